namespace ContentServer;

/// <summary>One request the server saw: its path and its Range header (null without one).</summary>
public sealed record ContentRequest(string Path, string? Range, int Status);
