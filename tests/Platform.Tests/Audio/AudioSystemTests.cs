/*
 * Tests AudioSystem, its event instances and the reading of sound banks, with a silent output
 * whose clock the tests set. Most tests load a small bank, create an instance by event path, move
 * the clock forward and then look at the playback state or the number of live instances. No real
 * time passes, so a minute of looping music costs nothing. The second class damages a valid bank
 * at random and checks that parsing either gives a usable bank or fails with a bank error.
 */
using System.Numerics;
using System.Text;
using TestSupport;

namespace Platform.Tests.Audio;

public class AudioSystemTests
{
    private const string Bank = """
        { "Events": [
            { "Path": "event:/SFX/Click", "Sound": "click", "Volume": 0.5 },
            { "Path": "event:/Music/Bed", "Sound": "musicbed", "Loop": true },
            { "Path": "event:/SFX/Hum", "Sound": "hum", "Positional": true }
        ] }
        """;

    /// <summary>
    /// The time in seconds that the audio system sees. It starts at 0 for each test, because xUnit
    /// creates a new instance per test.
    /// </summary>
    private double m_Now;

    private AudioSystem NewSystem()
    {
        // The lambda reads the field on every call, so raising m_Now later moves the clock of a
        // system that already exists.
        var system = new AudioSystem(new SilentAudioOutput(() => m_Now));
        system.LoadBank("Test", Encoding.UTF8.GetBytes(Bank));
        return system;
    }

    [Fact]
    public void A_sound_plays_for_its_length_then_reads_stopped()
    {
        using var system = NewSystem();
        var click = system.CreateInstance("event:/SFX/Click")!;
        Assert.Equal(PlaybackState.Stopped, click.GetPlaybackState());
        click.Start();
        Assert.Equal(PlaybackState.Playing, click.GetPlaybackState());
        m_Now += SoundSynth.Create("click").Duration + 0.01;
        // No Update is called in between: the state has to follow from the clock alone.
        Assert.Equal(PlaybackState.Stopped, click.GetPlaybackState());
    }

    [Fact]
    public void A_looping_event_keeps_playing_until_stopped()
    {
        using var system = NewSystem();
        var bed = system.CreateInstance("event:/Music/Bed")!;
        bed.Start();
        m_Now += 60;
        system.Update();
        Assert.Equal(PlaybackState.Playing, bed.GetPlaybackState());
        bed.Stop();
        Assert.Equal(PlaybackState.Stopped, bed.GetPlaybackState());
    }

    [Fact]
    public void Released_instances_turn_invalid_and_are_freed_once_stopped()
    {
        using var system = NewSystem();
        var click = system.CreateInstance("event:/SFX/Click")!;
        click.Start();
        // Releasing a playing sound cuts off the caller at once, but the instance stays counted
        // until it has ended and an Update has run.
        click.Release();
        Assert.False(click.IsValid());
        system.Update();
        Assert.Equal(1, system.LiveInstanceCount);
        m_Now += 1;
        system.Update();
        Assert.Equal(0, system.LiveInstanceCount);
        // The using declaration disposes the system again at the end of the test, so a second
        // Dispose must be harmless.
        system.Dispose();
        // Accepts either null or an invalid instance after disposal.
        Assert.False(system.CreateInstance("event:/SFX/Click")?.IsValid() ?? false);
    }

    [Fact]
    public void Instances_keep_volume_parameters_and_position()
    {
        using var system = NewSystem();
        var hum = system.CreateInstance("event:/SFX/Hum")!;
        hum.SetVolume(0.25f);
        hum.SetParameterByName("Speed", 2f);
        hum.Set3DAttributes(new Vector3(1, 2, 3));
        Assert.Equal(0.25f, hum.GetVolume());
        Assert.Equal(2f, hum.GetParameterByName("Speed"));
        // Parameter names are case-sensitive, and a name that was not set reads as 0 instead of
        // throwing.
        Assert.Equal(0f, hum.GetParameterByName("speed"));
        Assert.Equal(new Vector3(1, 2, 3), hum.Position);
        Assert.True(hum.Description.Positional);
    }

    [Fact]
    public void Unknown_events_give_no_instance()
    {
        using var system = NewSystem();
        Assert.Null(system.CreateInstance("event:/SFX/Nothing"));
    }

    /// <summary>
    /// Each row pairs a faulty bank with a fragment of the message it must cause. "event 1" for the
    /// first array element shows that messages count events from one.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{ "Sounds": [] }""", "\"Events\" array")]
    [InlineData("""{ "Events": [ { "Sound": "click" } ] }""", "event 1: \"Path\" is missing")]
    [InlineData("""{ "Events": [ { "Path": "event:/A", "Sound": "kazoo" } ] }""", "unknown sound \"kazoo\"")]
    [InlineData("""{ "Events": [ { "Path": "event:/A", "Sound": "click", "Volume": -1 } ] }""", "\"Volume\"")]
    [InlineData("""{ "Events": [ { "Path": "event:/A", "Sound": "click", "Bus": "Drums" } ] }""", "\"Bus\" must be")]
    public void Bad_banks_are_refused_with_the_bank_and_the_problem(string text, string expected)
    {
        using var system = new AudioSystem(new SilentAudioOutput(() => 0));
        // Assert.Throws wants exactly this type, so an exception leaking from the JSON reader
        // would fail the test.
        var e = Assert.Throws<AudioBankException>(() => system.LoadBank("Broken", Encoding.UTF8.GetBytes(text)));
        Assert.Contains("Broken", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_named_sound_synthesises_audible_samples()
    {
        foreach (var name in SoundSynth.Names)
        {
            var clip = SoundSynth.Create(name);
            Assert.True(clip.Duration > 0.01, name);
            // The cast to int matters: Math.Abs on a short throws for -32768.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
        }
    }

    [Fact]
    public void The_shipped_bank_loads()
    {
        // The platform's tests do not get the content folder copied; read the bank from the source tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "content", "Resources", "Audio", "Master.json"))) dir = dir.Parent!;
        // The loop above climbs from the test's output folder to the first parent that holds the
        // bank, so the tests have to run from somewhere below the source tree.
        var path = Path.Combine(dir.FullName, "content", "Resources", "Audio", "Master.json");
        using var system = new AudioSystem(new SilentAudioOutput(() => 0));
        var bank = system.LoadBank("Master", File.ReadAllBytes(path));
        Assert.Contains(bank.Events, e => e.Loop);
    }

    [Fact]
    public void An_engine_without_an_output_plays_silently_and_ends_its_audio_with_it()
    {
        // Declared outside the using block so that it can still be examined after the host is
        // gone.
        AudioSystem audio;
        using (var host = new TestHost())
        {
            audio = host.Engine.Audio;
            Assert.False(audio.IsAudible);
            Assert.False(audio.IsDisposed);
        }
        Assert.True(audio.IsDisposed);
    }
}

public class AudioBankFuzzTests
{
    [Fact]
    public void Damaged_banks_are_read_or_refused_with_a_bank_error_never_anything_else()
    {
        var shipped = Encoding.UTF8.GetBytes("""
            { "Events": [
                { "Path": "event:/Music/Bed", "Sound": "musicbed", "Volume": 0.6, "Loop": true, "Bus": "Music" },
                { "Path": "event:/SFX/Win", "Sound": "jingle", "Volume": 0.8, "Ducks": true },
                { "Path": "event:/SFX/Hum", "Sound": "hum", "Positional": true }
            ] }
            """);
        // The fixed seed gives the same damage on each run with the same runtime, so a failing
        // round can be repeated.
        var random = new Random(22);
        for (var round = 0; round < 2000; round++)
        {
            // A fresh copy per round keeps damage from piling up over the rounds.
            var bytes = (byte[])shipped.Clone();
            var damage = 1 + random.Next(4);
            for (var d = 0; d < damage; d++)
            {
                // Three kinds of damage: a random byte, a cut to a shorter length (possibly zero),
                // or a character that means something in JSON and so gets deeper into the parser.
                switch (random.Next(3))
                {
                    case 0: bytes[random.Next(bytes.Length)] = (byte)random.Next(256); break;
                    case 1: bytes = bytes[..random.Next(bytes.Length)]; break;
                    default: bytes[random.Next(bytes.Length)] = (byte)"{}[]\":,0-e"[random.Next(10)]; break;
                }
                // An empty array has no byte left to damage, and indexing it would throw; the loop
                // ends and the empty bank is parsed as it is.
                if (bytes.Length == 0) break;
            }
            try
            {
                var bank = AudioBank.Parse("Fuzz", bytes);
                // Damage can leave valid JSON, so a bank that is accepted must still hold only
                // known sounds, volumes of at least 0 (NaN fails too) and defined buses.
                Assert.All(bank.Events, e => Assert.True(SoundSynth.IsKnown(e.Sound) && e.Volume >= 0 && Enum.IsDefined(e.Bus)));
            }
            catch (AudioBankException e)
            {
                // Any other exception type passes this catch and fails the test.
                Assert.Contains("Fuzz", e.Message);
            }
        }
    }
}
