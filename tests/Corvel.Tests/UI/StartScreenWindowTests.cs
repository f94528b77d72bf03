/*
 * Runs the real start-up in a window until the game level is reached, saves one frame to a
 * temporary picture and compares single pixels with the style colours. The harness is disposed
 * before the picture is read, while the temporary directory outlives both.
 */
using Corvel.Core;
using Corvel.Tests.Harness;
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
            // The harness is created without starting, so the procedure manager may still be null
            // while the condition is polled.
            game.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel);
            game.Window.Run(1, shot);
        }

        var image = Picture.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Ten pixels from the right edge at half height, beside the centred logo and bar.
        AssertNear(UIStyleColor(Corvel.UI.UIStyle.Background), image.Pixel(530, 480));
        // The top cube of the logo and the middle of the bar (filled to 100 %) in the accent colour.
        AssertNear(UIStyleColor(Corvel.UI.UIStyle.Accent), image.Pixel(270, 143));
        AssertNear(UIStyleColor(Corvel.UI.UIStyle.Accent), image.Pixel(270, 780));
    }

    private static (int R, int G, int B) UIStyleColor(System.Drawing.Color c) => (c.R, c.G, c.B);

    /// <summary>
    /// Sums the differences of the three channels, so the limit is shared: 8 off in each channel
    /// gives 24 and passes, 25 off in one alone fails.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual)
    {
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 24, $"Expected about {expected}, found ({actual.R}, {actual.G}, {actual.B}).");
    }
}
