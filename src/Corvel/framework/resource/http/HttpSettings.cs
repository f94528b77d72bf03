namespace Corvel.Resource;

/// <summary>
/// Where the download service is and how far the client trusts it: the base address of the bundle service,
/// the time a request may take, the largest answer read into memory and the time the start-up version check
/// waits before it goes on offline.
/// </summary>
public sealed class HttpSettings
{
    public const int MaxTimeoutSeconds = 300;

    /// <summary>Base address of the download service, ending in "/"; <c>--content-url</c> overrides it.</summary>
    public string SourceUrl = "http://127.0.0.1:8081/";

    /// <summary>Seconds a request may take from sending to its last byte (a download: until its headers).</summary>
    public int TimeoutSeconds = 10;

    /// <summary>The largest response body a request reads into memory; a longer one fails.</summary>
    public int MaxResponseBytes = 8 << 20;

    /// <summary>Whether the start checks the service's version file and downloads new bundles before the preload.</summary>
    public bool CheckVersionAtStart = true;

    /// <summary>Seconds the version check at start waits for the service before the game starts offline.</summary>
    public float VersionCheckTimeoutSeconds = 2f;

    public void Validate(string name)
    {
        if (!IsHttpUrl(SourceUrl))
            throw new ArgumentException($"{name}.SourceUrl must be an absolute http or https address ending in \"/\", not \"{SourceUrl}\"", nameof(name));
        if (TimeoutSeconds is < 1 or > MaxTimeoutSeconds)
            throw new ArgumentOutOfRangeException(nameof(name), TimeoutSeconds, $"{name}.TimeoutSeconds must be from 1 to {MaxTimeoutSeconds}, not {TimeoutSeconds}");
        if (MaxResponseBytes < 1024)
            throw new ArgumentOutOfRangeException(nameof(name), MaxResponseBytes, $"{name}.MaxResponseBytes must be at least 1024, not {MaxResponseBytes}");
        if (!(VersionCheckTimeoutSeconds > 0 && VersionCheckTimeoutSeconds <= MaxTimeoutSeconds))
            throw new ArgumentOutOfRangeException(nameof(name), VersionCheckTimeoutSeconds, $"{name}.VersionCheckTimeoutSeconds must be above 0 and at most {MaxTimeoutSeconds}, not {VersionCheckTimeoutSeconds}");
    }

    /// <summary>Whether the text is an absolute http(s) address ending in "/" (the form bundle addresses are built on).</summary>
    public static bool IsHttpUrl(string? url) =>
        url is not null && url.EndsWith('/')
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
