namespace Corvel.Core;

/// <summary>System-side data of the framework: the current channel configuration.</summary>
public sealed class SysDataManager : IDisposable
{
    public SysDataManager()
    {
        // The download service's address is a setting (the command line may override it before the start).
        CurrChannelConfig = new Corvel.Resource.ChannelConfigEntity();
        if (GameEntry.ParamsSettings is { } settings) CurrChannelConfig.SourceUrl = settings.Http.SourceUrl;
        if (ContentUrlOverride is { } url) CurrChannelConfig.SourceUrl = url;
    }

    /// <summary>The download service's address given on the command line; it wins over the settings' one.</summary>
    public static string? ContentUrlOverride { get; set; }

    public Corvel.Resource.ChannelConfigEntity CurrChannelConfig { get; }

    public void Dispose() { }
}
