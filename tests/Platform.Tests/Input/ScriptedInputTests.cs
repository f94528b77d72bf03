/*
 * Drives a TestHost with scripted pointer, key and text input, and reads the result through the
 * static GameInput as game code would. Input is queued first and takes effect on a step, so tests
 * step the host and then read. Pointer events name the frame they belong to, while keys and text
 * apply to the next step.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Input;

public class ScriptedInputTests
{
    private readonly record struct Frame(bool Down, bool Held, bool Up, int Touches, TouchPhase? Phase, Vector2 Position);

    /// <summary>
    /// The touch count is checked first because GetTouch(0) throws when there are no touches, as
    /// the key test shows.
    /// </summary>
    private static Frame Read() => new(
        GameInput.GetMouseButtonDown(0), GameInput.GetMouseButton(0), GameInput.GetMouseButtonUp(0),
        GameInput.TouchCount, GameInput.TouchCount > 0 ? GameInput.GetTouch(0).Phase : null, GameInput.MousePosition);

    [Fact]
    public void A_scripted_drag_reads_as_pointer_edges_and_touch_phases()
    {
        using var host = new TestHost();
        var input = host.Host.Input;
        input.PressAt(2, new Vector2(100, 200));
        input.MoveAt(3, new Vector2(130, 200));
        input.ReleaseAt(5);

        var frames = new List<Frame>();
        // Index i holds frame i + 1, so the press scripted for frame 2 is read from frames[1].
        for (int i = 0; i < 6; i++) { host.Step(); frames.Add(Read()); }

        Assert.Equal(new Frame(false, false, false, 0, null, Vector2.Zero), frames[0]);
        Assert.Equal(new Frame(true, true, false, 1, TouchPhase.Began, new Vector2(100, 200)), frames[1]);
        Assert.Equal(new Frame(false, true, false, 1, TouchPhase.Moved, new Vector2(130, 200)), frames[2]);
        // Nothing is scripted for frame 4, so the touch stays down at its last position and its
        // phase turns from Moved to Stationary.
        Assert.Equal(new Frame(false, true, false, 1, TouchPhase.Stationary, new Vector2(130, 200)), frames[3]);
        // The release frame still reports one touch, in its Ended phase; the count drops to zero a
        // frame later.
        Assert.Equal(new Frame(false, false, true, 1, TouchPhase.Ended, new Vector2(130, 200)), frames[4]);
        Assert.Equal(0, frames[5].Touches);
    }

    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        using var host = new TestHost();
        var input = host.Host.Input;
        input.KeyDown(KeyCode.Escape);
        host.Step();
        Assert.True(GameInput.BackKeyDown);
        Assert.True(GameInput.GetKey(KeyCode.Escape));
        host.Step();
        Assert.False(GameInput.GetKeyDown(KeyCode.Escape));
        Assert.True(GameInput.GetKey(KeyCode.Escape));
        input.KeyUp(KeyCode.Escape);
        host.Step();
        Assert.True(GameInput.GetKeyUp(KeyCode.Escape));
        Assert.False(GameInput.GetKey(KeyCode.Escape));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameInput.GetTouch(0));
    }

    [Fact]
    public void Typed_text_is_read_in_order_on_one_frame_only()
    {
        using var host = new TestHost();
        host.Host.Input.Type("Ad");
        host.Host.Input.Type("a");
        host.Step();
        Assert.Equal("Ada", new string([.. GameInput.TypedChars]));
        host.Step();
        Assert.Empty(GameInput.TypedChars);
    }
}
