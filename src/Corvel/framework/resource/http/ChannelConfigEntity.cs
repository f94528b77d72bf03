using System.Globalization;

namespace Corvel.Resource;

/// <summary>The channel's configuration: above all the address of the download service for asset bundles.</summary>
public sealed class ChannelConfigEntity
{
    public const string DefaultSourceUrl = "http://127.0.0.1:8081/";
    private const string PlatformFolder = "Android";

    private string? m_RealSourceUrl;

    public short ChannelId { get; set; }
    public short InnerVersion { get; set; }
    public long ServerTime { get; set; }
    /// <summary>Version folder of the bundle set on the download service.</summary>
    public string? SourceVersion { get; set; }
    /// <summary>Base address of the download service, ending in "/".</summary>
    public string SourceUrl { get; set; } = DefaultSourceUrl;
    public string? RechargeUrl { get; set; }
    public string? TDAppId { get; set; }
    public bool IsOpenTD { get; set; }
    public short PayServerNo { get; set; }

    /// <summary>
    /// The address bundles are fetched under, built on first use from the source address, the version folder
    /// and the platform folder, and kept: later changes of either do not move it.
    /// </summary>
    public string RealSourceUrl
    {
        get
        {
            if (string.IsNullOrEmpty(m_RealSourceUrl))
                m_RealSourceUrl = string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}/", SourceUrl, SourceVersion, PlatformFolder);
            return m_RealSourceUrl;
        }
    }
}
