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
    public const int CubeLostInPuddle = 308;
    public const int MultiplierStep = 309;
    public const int Failure = 310;

    /// <summary>Semitones the step tone rises per multiplier step, and the highest it goes.</summary>
    public const int SemitonesPerStep = 2;
    public const int HighestStepSemitones = 24;

    private static readonly PickupChain s_Chain = new();

    /// <summary>The chain of pickups the collect sound follows.</summary>
    public static PickupChain Chain => s_Chain;

    public static void Play(int audioId, float pitch = 0f)
    {
        // Scene tests run the game without the framework's managers: the run is silent there.
        if (GameEntry.IsRunning && GameEntry.Audio is { } audio)
            audio.PlayAudio(audioId, pitch != 0f ? AudioEventInstance.PitchParameter : null, pitch);
    }

    /// <summary>A cube joins the stack, one step higher than the last if it came soon after it.</summary>
    public static void PlayCollected(double time) => Play(CubeCollected, s_Chain.Next(time));

    public static void PlayLost(CubeLoss loss, int multiplier)
    {
        switch (loss)
        {
            case CubeLoss.Puddle: Play(CubeLostInPuddle); break;
            case CubeLoss.Step: Play(MultiplierStep, StepPitch(multiplier)); break;
            default: Play(CubeLost); break;
        }
    }

    /// <summary>The step tone's pitch in semitones for a step's multiplier (1 plays it as made).</summary>
    public static int StepPitch(int multiplier) => Math.Clamp((multiplier - 1) * SemitonesPerStep, 0, HighestStepSemitones);
}
