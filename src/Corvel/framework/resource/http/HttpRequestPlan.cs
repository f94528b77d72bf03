namespace Corvel.Resource;

/// <summary>What one request sends and the bounds it runs under.</summary>
internal sealed record HttpRequestPlan(
    HttpMethod Method,
    Uri Url,
    byte[]? Body,
    string ContentType,
    int Retry,
    TimeSpan RetryInterval,
    TimeSpan Timeout,
    int MaxResponseBytes,
    IReadOnlyList<KeyValuePair<string, string>>? Headers = null)
{
    public bool IsIdempotent => Method == HttpMethod.Get || Method == HttpMethod.Head || Method == HttpMethod.Put || Method == HttpMethod.Delete;
}
