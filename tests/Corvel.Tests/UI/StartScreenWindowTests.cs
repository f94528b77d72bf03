using Corvel.Audio;
using Corvel.Core;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using Platform.Audio;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Raylib_cs;
using TestSupport;

namespace Corvel.Tests.UI;

public sealed class StartScreenWindowTests
{
    [WindowFact]
    public void The_start_screen_draws_its_background_logo_and_a_full_progress_bar_at_540x960()
    {
        using var shots = new TempDirectory();
        var shot = shots.File("start.png");
        using (var game = new GameHarness(start: false, window: true))
        {
            game.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel);
            game.Window.Run(1, shot);
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            AssertNear(UIStyleColor(Corvel.UI.UIStyle.Background), Raylib.GetImageColor(image, 530, 480));
            // The top cube of the logo and the middle of the bar (filled to 100 %) in the accent colour.
            AssertNear(UIStyleColor(Corvel.UI.UIStyle.Accent), Raylib.GetImageColor(image, 270, 143));
            AssertNear(UIStyleColor(Corvel.UI.UIStyle.Accent), Raylib.GetImageColor(image, 270, 780));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int R, int G, int B) UIStyleColor(System.Drawing.Color c) => (c.R, c.G, c.B);

    private static void AssertNear((int R, int G, int B) expected, Raylib_cs.Color actual)
    {
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 24, $"Expected about {expected}, found ({actual.R}, {actual.G}, {actual.B}).");
    }
}
