/*
 * Checks how a channel's download address is put together and cached, and which strings pass as a
 * source address.
 */
using Corvel.Resource;

namespace Corvel.Tests.HotUpdate;

public sealed class ChannelConfigTests
{
    [Fact]
    public void The_real_source_address_is_built_once_from_the_source_and_the_version_folder()
    {
        var config = new ChannelConfigEntity { SourceUrl = "http://127.0.0.1:8081/" };
        Assert.Equal("http://127.0.0.1:8081//Android/", config.RealSourceUrl);

        // The first read above fixed the address, so neither change shows; the fresh object below
        // has its version before its first read and gets it as the folder ahead of Android.
        config.SourceVersion = "1.0.1";
        config.SourceUrl = "http://elsewhere/";
        Assert.Equal("http://127.0.0.1:8081//Android/", config.RealSourceUrl);

        Assert.Equal("http://h/1.0.1/Android/", new ChannelConfigEntity { SourceUrl = "http://h/", SourceVersion = "1.0.1" }.RealSourceUrl);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8081/", true)]
    [InlineData("https://cdn.example/v1/", true)]
    [InlineData("http://127.0.0.1:8081", false)]
    [InlineData("file:///etc/", false)]
    [InlineData("", false)]
    public void Only_http_addresses_ending_in_a_slash_are_source_addresses(string url, bool valid) =>
        Assert.Equal(valid, HttpSettings.IsHttpUrl(url));
}
