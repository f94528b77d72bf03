namespace Corvel.Resource;

/// <summary>The result of an HTTP request: whether it failed, the response text and the response body.</summary>
public sealed class HttpCallBackArgs
{
    public bool HasError { get; set; }
    /// <summary>The response text (UTF-8), or the error's description when <see cref="HasError"/>.</summary>
    public string? Value { get; set; }
    public byte[]? Data { get; set; }
    /// <summary>The HTTP status of the last answer, 0 when none came.</summary>
    public int StatusCode { get; set; }
    /// <summary>The answer's entity tag, null without one (a later request may send it back as If-None-Match).</summary>
    public string? ETag { get; set; }
    /// <summary>Whether the answer was 304: what the request's If-None-Match named is still current (no body then).</summary>
    public bool NotModified => StatusCode == 304;
}
