/*
 * Plays a level to its result in a headless host and reads the captured sound back into memory as
 * one finished object. Play is the only way to get an instance, as the constructor is private. The
 * WAV file lives in a temporary directory that goes when Play returns, so the samples are loaded
 * before that. The entry registry outlives a run, so Play resets it on both sides.
 */
using Corvel.Autoplay;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using TestSupport;

namespace Corvel.Tests.Audio;

/// <summary>
/// A headless bot run of one level as the executable plays it (entry object, scenes, sound), with the mix
/// captured to a WAV file and the game time of every frame in which the stack grew.
/// </summary>
public sealed class CapturedLevel
{
    /// <summary>
    /// 7200 frames, two minutes at 60 frames a second; a run with no report by then fails at the
    /// null check in Play.
    /// </summary>
    private const int FrameLimit = 60 * 120;

    private CapturedLevel(RunReport report, int frames, float frameStep, IReadOnlyList<double> pickups, short[] samples, int rate,
        float musicPeak, float effectsPeak)
    {
        Report = report;
        Frames = frames;
        FrameStep = frameStep;
        Pickups = pickups;
        Samples = samples;
        Rate = rate;
        MusicPeak = musicPeak;
        EffectsPeak = effectsPeak;
    }

    public RunReport Report { get; }
    /// <summary>Frames stepped, from the engine's first to the result.</summary>
    public int Frames { get; }
    public float FrameStep { get; }
    public IReadOnlyList<double> Pickups { get; }
    public short[] Samples { get; }
    public int Rate { get; }
    public float MusicPeak { get; }
    public float EffectsPeak { get; }

    public static CapturedLevel Play(int level, bool soundOn)
    {
        using var dir = new TempDirectory();
        var wav = Path.Combine(dir.Path, "capture.wav");
        GameEntry.ResetRegistry();
        try
        {
            RunReport? report;
            var pickups = new List<double>();
            int frames = 0;
            float musicPeak, effectsPeak;
            using (var host = new HeadlessHost(Path.Combine(dir.Path, "data"), productName: GameComposition.ProductName))
            {
                // Under this key 1 means off, in spite of its name, and it is stored before the
                // level starts.
                if (!soundOn) Preferences.SetInt(UserInfo.IsOnSoundKey, 1);
                host.Engine.Audio.StartCapture(wav);
                var bot = HeadlessAutoplay.Compose(host, level);
                while (bot.LastReport is null && frames < FrameLimit)
                {
                    var before = SceneCtrl.Instance?._PlayerCtrl?.CubeCount() ?? 0;
                    host.Step();
                    frames++;
                    var after = SceneCtrl.Instance?._PlayerCtrl?.CubeCount() ?? 0;
                    // A jump from 3 cubes to 5 in one frame adds one time, not two; the state
                    // check keeps out growth before play, such as a starting stack appearing where
                    // the missing scene counted as 0.
                    if (after > before && GameLogic.Instance._GameState == GameState.InTheGame) pickups.Add(host.Engine.Clock.Time);
                }
                report = bot.LastReport;
                musicPeak = host.Engine.Audio.Mixer.MusicPeak;
                effectsPeak = host.Engine.Audio.Mixer.EffectsPeak;
                host.Engine.Audio.StopCapture();
            }
            Assert.NotNull(report);
            var (samples, rate) = WavFile.Read(wav);
            return new CapturedLevel(report, frames, HeadlessHost.DefaultFrameStep, pickups, samples, rate, musicPeak, effectsPeak);
        }
        finally
        {
            // Runs after a failed assertion too, so the next run finds the registry reset.
            GameEntry.ResetRegistry();
        }
    }
}
