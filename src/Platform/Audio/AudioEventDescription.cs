namespace Platform.Audio;

/// <summary>
/// One event of a bank: which sound it plays, how loud, whether it loops and whether it is positional, the
/// bus it plays on, and whether the music ducks while it plays (stings).
/// </summary>
public sealed record AudioEventDescription(string Path, string Sound, float Volume, bool Loop, bool Positional,
    AudioBus Bus = AudioBus.Effects, bool Ducks = false);
