namespace ContentServer;

/// <summary>One request the server saw: its path, its Range and If-None-Match headers (null without them) and the status it got.</summary>
public sealed record ContentRequest(string Path, string? Range, int Status, string? IfNoneMatch = null);
