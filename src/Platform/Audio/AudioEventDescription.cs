namespace Platform.Audio;

/// <summary>One event of a bank: which sound it plays, how loud, whether it loops and whether it is positional.</summary>
public sealed record AudioEventDescription(string Path, string Sound, float Volume, bool Loop, bool Positional);
