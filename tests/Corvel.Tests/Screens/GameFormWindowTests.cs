using System.Numerics;
using Corvel.Core;
using Corvel.Play;
using Corvel.Screens;
using Corvel.Tests.Harness;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Screens;

public sealed class GameFormWindowTests
{
    [WindowFact]
    public void The_prepare_and_failure_views_are_drawn_over_the_scene_at_540x960()
    {
        using var dir = new TempDirectory();
        using var game = new GameHarness(game: true, start: false, level: 3, window: true);
        var host = game.Window;
        var scene = game.Scene;
        var form = (GameUICtrl)scene._GameUICtrl!;
        // Only the form is looked at. The scene stays undrawn: shared meshes uploaded here would keep
        // buffers of this window's graphics context, which the next window test could not draw.
        scene._PlayerCtrl._MainCamera.Enabled = false;
        game.StepUntil(() => !form.image_load!.SceneObject.ActiveSelf && GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel, 15_000);
        host.Run(30);

        var current = form.PrepareStage!.arrItemGameLevelView[2];
        Assert.Equal(3, current.Level);
        var prepare = Shot(host, dir.File("prepare.png"));
        // The current level's disc in the accent colour, beside its number; the counter's crystal in the top corner.
        AssertNear(UIStyle.Accent, Sample(prepare, current.imgCurrColor!, 0.6f));
        AssertNear(UIStyle.TipBackground, Sample(prepare, form.txt_CurrCrystal!.Transform.Parent!.SceneObject.GetComponent<Image>()!, -0.9f, 0.3f));

        GameLogic.Instance.GameStart();
        var player = scene._PlayerCtrl;
        while (player.CubeCount() > 0) player.RemoveCuble(player._ListEatCubes[0], true, 0);
        GameLogic.Instance.CheckGameOver();
        // The failure view comes up after its delay (at 60 frames a second).
        host.Run(30 + (int)MathF.Ceiling(GameUICtrl.FailureViewDelay * 60f));

        var failed = Shot(host, dir.File("failed.png"));
        var skip = form.failedView!.btnSkip!.SceneObject.GetComponent<Image>()!;
        AssertNear(UIStyle.Accent, Sample(failed, skip, 0.8f));
        var retry = form.failedView.btnRetry!.SceneObject.GetComponent<Image>()!;
        AssertNear(UIStyle.BackgroundLight, Sample(failed, retry, 0.8f));
    }

    private static (int R, int G, int B)[,] Shot(WindowHost host, string path)
    {
        host.Run(1, path);
        var image = Picture.Load(path);
        var pixels = new (int, int, int)[image.Width, image.Height];
        for (int x = 0; x < image.Width; x++)
            for (int y = 0; y < image.Height; y++)
            {
                var c = image.Pixel(x, y);
                pixels[x, y] = (c.R, c.G, c.B);
            }
        return pixels;
    }

    // A point of the element: its centre moved by the given share of its half width and half height.
    private static (int R, int G, int B) Sample((int R, int G, int B)[,] pixels, Graphic element, float dx, float dy = 0f)
    {
        var rect = element.RectTransform.GetWorldRect();
        var point = rect.Center + new Vector2(rect.Width * 0.5f * dx, rect.Height * 0.5f * dy);
        int height = pixels.GetLength(1);
        return pixels[(int)point.X, height - 1 - (int)point.Y];
    }

    private static void AssertNear(System.Drawing.Color expected, (int R, int G, int B) actual)
    {
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 40, $"Expected about ({expected.R}, {expected.G}, {expected.B}), found {actual}.");
    }
}
