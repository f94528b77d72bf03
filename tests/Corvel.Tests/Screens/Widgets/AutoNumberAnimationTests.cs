/*
 * Checks the counter widget, which moves the number in a text to a target in steps of a twentieth
 * of the difference. Make builds a text with its widget, and Record starts a count and notes the
 * text after each frame until the widget is free. Most tests run the host at one frame per
 * interval, so the notes can be compared value by value with a list from Range. Queued targets,
 * another frame rate, hiding and destruction are covered as well.
 */
using System.Globalization;
using Corvel.Screens;
using TestSupport;

namespace Corvel.Tests.Screens.Widgets;

public sealed class AutoNumberAnimationTests
{
    // One frame per value, so every value shown can be read.
    private const float Frame = AutoNumberAnimation.Interval;

    /// <summary>
    /// The text is added first and m_text is left unset, so the widget works on the text it finds
    /// on its own object.
    /// </summary>
    private static (AutoNumberAnimation Widget, Text Text) Make(string shown)
    {
        var obj = new SceneObject("Counter") { Layer = Layers.UI };
        var text = obj.AddComponent<Text>();
        text.Content = shown;
        return (obj.AddComponent<AutoNumberAnimation>(), text);
    }

    /// <summary>What the text shows right after the call and after each following frame, until the widget is free.</summary>
    private static List<string> Record(TestHost host, AutoNumberAnimation widget, Text text, Action start)
    {
        var shown = new List<string>();
        start();
        shown.Add(text.Content);
        // The 500 frames bound a count that never ends. The frame that frees the widget is noted
        // too, so counting from 0 to 3 gives 0, 1, 2, 3 and 3 again.
        for (int i = 0; i < 500 && widget.IsBusy; i++)
        {
            host.Step();
            shown.Add(text.Content);
        }
        return shown;
    }

    /// <summary>
    /// Builds the expected values from the start up to, but not including, the target, then adds
    /// the target once; 0, 2, 45 gives 0, 2 and so on to 44, then 45. The step must not be zero,
    /// and its sign sets the direction.
    /// </summary>
    private static List<string> Range(int from, int step, int to)
    {
        var values = new List<string>();
        // The long matters near int.MaxValue: 2147483646 + 2 would wrap to a negative int and the
        // loop would run on.
        for (long v = from; step > 0 ? v < to : v > to; v += step) values.Add(v.ToString(CultureInfo.InvariantCulture));
        values.Add(to.ToString(CultureInfo.InvariantCulture));
        return values;
    }

    /// <summary>
    /// Each row holds the text at the start, the target and the values shown. The last row spans
    /// 4000000000, more than an int holds, and must still give steps of 200000000.
    /// </summary>
    public static TheoryData<string, int, List<string>> Counts => new()
    {
        { "0", 100, Range(0, 5, 100) },
        { "100", 0, Range(100, -5, 0) },
        // Steps of a twentieth, truncated: 45 / 20 = 2, and the target closes the list.
        { "0", 45, Range(0, 2, 45) },
        // A difference under twenty still moves by one.
        { "0", 3, ["0", "1", "2", "3"] },
        { "7", -5, Range(7, -1, -5) },
        // A text that is no number counts from 0.
        { "abc", 10, Range(0, 1, 10) },
        { "5", 5, ["5"] },
        { "2147483600", int.MaxValue, Range(2147483600, 2, int.MaxValue) },
        { "-2000000000", 2000000000, Range(-2000000000, 200000000, 2000000000) },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Counts_to_the_target_in_steps_of_a_twentieth(string shown, int target, List<string> expected)
    {
        using var host = new TestHost(Frame);
        var (widget, text) = Make(shown);
        host.Step();

        var values = Record(host, widget, text, () => widget.DoNumber(target));

        // The last value stays one interval before the widget is free again.
        Assert.Equal([.. expected, expected[^1]], values);
        Assert.Equal(target.ToString(CultureInfo.InvariantCulture), text.Content);
    }

    [Fact]
    public void Shows_one_value_every_two_hundredths_whatever_the_frame_rate()
    {
        // Steps of 50 reach 500 after ten values, one every 0.02 s. A frame lasts about 0.0167 s,
        // so leftover time must carry over: starting afresh after each value would take two frames
        // apiece, and the twelve frames would reach just 300.
        using var host = new TestHost(1f / 60f);
        var (widget, text) = Make("0");
        host.Step();

        widget.DoNumber(1000);
        host.StepSeconds(0.2f);

        Assert.Equal("500", text.Content);
    }

    [Fact]
    public void Targets_given_while_counting_run_one_after_another_from_where_the_last_ended()
    {
        using var host = new TestHost(Frame);
        var (widget, text) = Make("0");
        host.Step();

        var values = Record(host, widget, text, () =>
        {
            widget.DoNumber(40);
            widget.DoNumber(0);
            widget.DoNumber(3);
        });

        // Each count takes its step from its own difference, and 40 and 0 appear twice: as the end
        // of one count and the start of the next.
        Assert.Equal([.. Range(0, 2, 40), .. Range(40, -2, 0), .. Range(0, 1, 3), "3"], values);
        Assert.Equal(0, widget.QueuedCount);
    }

    [Fact]
    public void A_destroyed_widget_stops_where_it_was_and_forgets_its_queue()
    {
        using var host = new TestHost(Frame);
        // The text sits on an object of its own, so it outlives the widget and can still be read.
        var text = new SceneObject("Text").AddComponent<Text>();
        text.Content = "0";
        var widget = new SceneObject("Counter").AddComponent<AutoNumberAnimation>();
        widget.m_text = text;
        host.Step();

        widget.DoNumber(100);
        widget.DoNumber(-100);
        // Four steps of 5 lead to 20, with the second target still waiting in the queue.
        host.Step(4);
        Assert.Equal("20", text.Content);
        SceneObject.Destroy(widget.SceneObject);
        host.Step();
        // Read after the frame that carries out the destruction, so the test does not depend on
        // whether that frame still counts.
        string stopped = text.Content;
        host.Step(60);

        Assert.Equal(stopped, text.Content);
        Assert.False(widget.IsBusy);
        Assert.Equal(0, widget.QueuedCount);
    }

    [Fact]
    public void A_hidden_counter_waits_and_then_goes_on()
    {
        using var host = new TestHost(Frame);
        var (widget, text) = Make("0");
        host.Step();

        widget.DoNumber(100);
        host.Step(2);
        widget.SceneObject.SetActive(false);
        host.Step(10);
        Assert.Equal("10", text.Content);
        widget.SceneObject.SetActive(true);
        // 18 steps of 5 remain from 10 to 100, plus the closing interval, so 30 frames are enough.
        host.Step(30);

        Assert.Equal("100", text.Content);
        Assert.False(widget.IsBusy);
    }
}
