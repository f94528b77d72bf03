namespace Platform.Audio;

/// <summary>The mixer's two groups: the music ducks under effects that ask for it; effects never duck.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
