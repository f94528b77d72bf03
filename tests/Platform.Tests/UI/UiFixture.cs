using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;
using TestSupport;

namespace Platform.Tests.UI;

/// <summary>A headless 540 x 960 screen with a root canvas of the same reference size (one unit per pixel) and an event system.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new TestHost();
        Canvas = UiBuilder.CreateCanvas("Root", 0, new Vector2(540, 960));
        Events = UiBuilder.CreateEventSystem();
        Host.Step();
    }

    public TestHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>An image of <paramref name="size"/> whose centre sits at <paramref name="centre"/> (screen pixels, y up).</summary>
    public Image Box(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var image = UiBuilder.CreateImage(name, parent ?? Root, Color.White, size: size);
        image.RectTransform.Set(Vector2.Zero, Vector2.Zero, centre, size);
        return image;
    }

    public List<RaycastResult> Hits(Vector2 point)
    {
        var hits = new List<RaycastResult>();
        Events.RaycastAll(point, hits);
        return hits;
    }

    public List<string> HitNames(Vector2 point) => Hits(point).Select(h => h.SceneObject.Name).ToList();

    public void Click(Vector2 at)
    {
        Host.Host.Input.Press(at);
        Host.Step();
        Host.Host.Input.Release();
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Host.Host.Input.Press(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.Host.Input.Move(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        if (!release) return;
        Host.Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
