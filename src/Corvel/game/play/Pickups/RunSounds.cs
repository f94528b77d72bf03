using Corvel.Core;

namespace Corvel.Play;

/// <summary>The run's sound ids, played through the audio manager when the framework runs.</summary>
public static class RunSounds
{
    public const int CubeCollected = 301;
    public const int CubeLost = 302;
    public const int Crystal = 303;
    public const int SpeedPad = 304;
    public const int Checkpoint = 305;
    public const int Victory = 306;
    public const int Magnet = 307;

    public static void Play(int audioId)
    {
        // Scene tests run the game without the framework's managers: the run is silent there.
        if (GameEntry.IsRunning && GameEntry.Audio is { } audio) audio.PlayAudio(audioId);
    }
}
