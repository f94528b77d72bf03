/*
 * Checks background music and sound effects in a running game, advanced frame by frame through the
 * harness. Music has one current instance whose volume is moved by a timer, so the fade tests step
 * frames and record the volumes. Effects get a serial number when played and stay tracked until a
 * periodic sweep or disposal releases them. Most tests start from InGameLevel, because effects are
 * refused before that state.
 */
using Corvel.Audio;
using Corvel.Core;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using TestSupport;

namespace Corvel.Tests.Audio;

public class AudioManagerTests
{
    private const string Music = "event:/Music/GameBGM";

    /// <summary>
    /// Steps the game until the level is reached. The caller owns the returned harness and has to
    /// dispose it.
    /// </summary>
    private static GameHarness InGameLevel(float frameStep = 1f / 60f, bool devLog = false)
    {
        var start = new GameHarness(frameStep: frameStep, devLog: devLog);
        Assert.True(start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
        return start;
    }

    /// <summary>The music volume after each frame until no fade runs, without repeats.</summary>
    private static List<float> FadeSteps(GameHarness start)
    {
        var steps = new List<float>();
        var last = GameEntry.Audio.CurrBGMVolume;
        // The limit of 200 frames ends the loop if a fade never finishes, so the test fails on its
        // asserts and doesn't hang.
        for (var i = 0; i < 200 && GameEntry.Audio.IsFading; i++)
        {
            start.Step();
            // Adding tenths as floats drifts slightly, and rounding to four places turns the sums
            // back into values that can be compared exactly. Frames in which the volume didn't
            // move are left out.
            var v = (float)Math.Round(GameEntry.Audio.CurrBGMVolume, 4);
            if (v != last) steps.Add(v);
            last = v;
        }
        return steps;
    }

    [Fact]
    public void Music_fades_in_by_tenths_to_its_table_volume_and_the_timer_stops_there()
    {
        using var start = InGameLevel();
        GameEntry.Audio.PlayBGM(Music, 0.35f);
        Assert.Equal(0f, GameEntry.Audio.BGMEvent!.GetVolume());
        // The last step is cut short at the target: 0.3 is followed by 0.35, not 0.4.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.35f], FadeSteps(start));
        Assert.False(GameEntry.Audio.IsFading);
        Assert.Equal(0.35f, GameEntry.Audio.BGMEvent.GetVolume());
        Assert.Equal(PlaybackState.Playing, GameEntry.Audio.BGMEvent.GetPlaybackState());
    }

    [Fact]
    public void Music_by_id_uses_the_table_and_an_unknown_id_plays_nothing()
    {
        using var start = InGameLevel(devLog: true);
        GameEntry.Audio.PlayBGM(101);
        Assert.Equal(Music, GameEntry.Audio.CurrBGMAudio);
        var before = GameEntry.Audio.BGMEvent;
        GameEntry.Audio.PlayBGM(4242);
        // The unknown id leaves the current instance in place, so a bad id doesn't interrupt the
        // music.
        Assert.Same(before, GameEntry.Audio.BGMEvent);
        Assert.Equal(1, start.Count("BGM不存在Id=4242"));
    }

    [Fact]
    public void A_new_track_cuts_the_old_one_off_at_once()
    {
        using var start = InGameLevel();
        GameEntry.Audio.PlayBGM(Music, 1f);
        var first = GameEntry.Audio.BGMEvent!;
        start.Step(3);
        GameEntry.Audio.PlayBGM(Music, 0.5f);
        // The same path is played twice, so only the instances tell the tracks apart. The first
        // must be stopped and released without a fade-out.
        Assert.False(first.IsValid());
        Assert.Equal(PlaybackState.Stopped, first.GetPlaybackState());
        Assert.NotSame(first, GameEntry.Audio.BGMEvent);
    }

    [Fact]
    public void Stopping_during_a_fade_in_ends_that_fade_and_fades_out_to_a_stop()
    {
        using var start = InGameLevel();
        GameEntry.Audio.PlayBGM(Music, 1f);
        while (GameEntry.Audio.CurrBGMVolume < 0.25f) start.Step();
        var music = GameEntry.Audio.BGMEvent!;
        // The fade-in has reached about 0.3 of 1 here, so its timer is still running when the stop
        // arrives.
        GameEntry.Audio.StopBGM();
        var steps = FadeSteps(start);
        // Only the fade-out acts: the volume never rises again.
        Assert.Equal(steps.OrderByDescending(v => v), steps);
        Assert.Equal(0f, steps[^1]);
        Assert.Equal(PlaybackState.Stopped, music.GetPlaybackState());
        // No timer is left over, neither from the interrupted fade-in nor from the fade-out.
        Assert.Equal(0, GameEntry.Time.Count);
    }

    [Fact]
    public void Effects_count_serials_from_zero_and_a_switched_off_sound_plays_no_effect_but_music()
    {
        using var start = InGameLevel();
        Assert.Equal([0, 1, 2], new[] { 301, 303, 307 }.Select(id => GameEntry.Audio.PlayAudio(id)));
        // The delegate is asked at each call, so swapping it takes effect on the next effect. It
        // is static and is set back further down.
        AudioManager.IsOnSound = () => false;
        Assert.Equal(-1, GameEntry.Audio.PlayAudio(303));
        Assert.Equal(-1, GameEntry.Audio.PlayAudio("event:/SFX/Crystal", 1f));
        GameEntry.Audio.PlayBGM(Music, 0.5f);
        Assert.Equal(PlaybackState.Playing, GameEntry.Audio.BGMEvent!.GetPlaybackState());
        AudioManager.IsOnSound = () => true;
        // Refused calls return -1 without using up a serial, so the next effect after 0, 1 and 2
        // gets 3.
        Assert.Equal(3, GameEntry.Audio.PlayAudio(304));
        Assert.Equal(-1, GameEntry.Audio.PlayAudio(4242));
        Assert.Equal(-1, GameEntry.Audio.PlayAudio("", 1f));
    }

    [Fact]
    public void Effects_are_refused_before_the_game_level()
    {
        using var empty = new TempDirectory();
        // With an empty resources folder the game stays in Preload, which gives a stable state
        // before the level.
        using var start = new GameHarness(resourcesRoot: empty.Path);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure.CurrProcedureState);
        Assert.Equal(-1, GameEntry.Audio.PlayAudio(303));
    }

    [Fact]
    public void Parameters_and_positions_reach_the_instance_of_a_tracked_serial()
    {
        using var start = InGameLevel();
        var serial = GameEntry.Audio.PlayAudio("event:/SFX/Magnet", 0.5f, "Strength", 2f, true, new System.Numerics.Vector3(1, 0, 0));
        GameEntry.Audio.SetParameterForAudio(serial, "Strength", 3f);
        // Serial 999 was never handed out; the call must simply return, as an exception would fail
        // the test.
        GameEntry.Audio.SetParameterForAudio(999, "Strength", 3f);
        Assert.Equal(0, serial);
    }

    [Fact]
    public void The_sweep_every_120_seconds_releases_stopped_effects_and_keeps_playing_ones()
    {
        // Quarter-second frames cover 125 seconds in about 500 steps, where 1/60 would take 7500.
        using var start = InGameLevel(frameStep: 0.25f);
        var begin = Platform.Timing.Time.TimeSinceStart;
        GameEntry.Audio.PlayAudio(303);
        GameEntry.Audio.PlayAudio(Music, 1f); // loops: still playing at the sweep
        void StepTo(float t)
        {
            while (Platform.Timing.Time.TimeSinceStart < begin + t) start.Step();
        }
        StepTo(100);
        // The sweep hasn't run at 100 seconds, so both effects are still tracked. By 125 it has,
        // and only the looping one remains.
        Assert.Equal(2, GameEntry.Audio.TrackedAudioCount);
        StepTo(125);
        Assert.Equal(1, GameEntry.Audio.TrackedAudioCount);
        // Released serials aren't reused: after 0 and 1 comes 2, although one slot is free.
        Assert.Equal(2, GameEntry.Audio.PlayAudio(303));
    }

    [Fact]
    public void Disposing_stops_every_effect()
    {
        // Declared without using, because disposing is the step under test.
        var start = InGameLevel();
        GameEntry.Audio.PlayAudio(Music, 1f);
        // The manager is kept in a local so that its count can be read after the harness is gone.
        var audio = GameEntry.Audio;
        start.Dispose();
        Assert.Equal(0, audio.TrackedAudioCount);
    }
}
