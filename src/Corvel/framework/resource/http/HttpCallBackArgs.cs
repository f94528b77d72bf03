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
}
