namespace Corvel.Resource;

/// <summary>What a download runs with: the flush size, the retries, the shared client and the stall timeout.</summary>
internal sealed record DownloadSettings(int FlushSize, int Retry, HttpClient Client, TimeSpan Timeout);
