/*
 * Runs the game in a real window and judges the drawing by single pixels of saved pictures. The
 * test catches the loading bar about half full, then waits for the lab and takes a second picture.
 * Sample turns an element's layout rectangle into a picture position, and AssertNear and AssertFar
 * compare the colour found there with the theme's.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Scene;
using Corvel.Scenes;
using Corvel.Scenes.Lab;
using Corvel.Tests.Harness;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Scenes;

public sealed class LabWindowTests
{
    // Started in the lab, so that no game scene is drawn: its shared meshes would keep buffers of this
    // window's graphics context, which the next window test could not draw.
    [WindowFact]
    public void The_loading_bar_fills_on_the_way_into_the_lab_and_the_lab_draws_its_header_tabs_and_page_at_540x960()
    {
        using var dir = new TempDirectory();
        using var game = new GameHarness(game: true, start: false, window: true, sceneManager: true, startSceneId: GameScenes.LabSceneId);
        var host = game.Window;
        // Written by the listener and read by the wait below, which is how the test stops in the
        // middle of a load.
        float fraction = 0f;
        Assert.True(RunUntil(game, () => GameEntry.Event is not null));
        GameEntry.Event.CommonEvent.AddEventListener(CorvelSceneManager.LoadingSceneUpdate, e => fraction = ((BaseParams)e!).FloatParam1);

        Assert.True(RunUntil(game, () => fraction >= 0.5f));
        var form = (UI_LoadingForm)GameEntry.UI.OpenForms.Single(f => f.CurrUIFormId == CorvelSceneManager.LoadingFormId);
        var loading = Picture.Load(Shot(host, dir.File("loading.png")));
        var bar = form.m_Scrollbar!.GetComponent<Image>()!;
        // The shares -0.8 and 0.9 lie 10% and 95% along the bar. With the load just past one half,
        // the first point must be filled and the second not yet. The picture costs one more frame,
        // so the far point leaves room for the bar to move on.
        AssertNear(UIStyle.Accent, Sample(loading, bar, -0.8f));
        AssertFar(UIStyle.Accent, Sample(loading, bar, 0.9f));

        // Both conditions are needed: the controller can exist while the load is still finishing.
        Assert.True(RunUntil(game, () => LabCtrl.Instance is not null && !GameEntry.Scene.CurrSceneIsLoading));
        host.Run(20);
        var lab = LabCtrl.Instance!;
        var shot = Picture.Load(Shot(host, dir.File("lab.png")));
        var header = lab.Transform.Find("Header")!.SceneObject.GetComponent<Image>()!;
        // A share of -0.3 and -0.8 is 35% across the header and 10% up from its lower edge.
        AssertNear(UIStyle.Background, Sample(shot, header, -0.3f, -0.8f));
        AssertNear(UIStyle.Accent, Sample(shot, lab.BackButton!.GetComponent<Image>()!, -0.6f));
        var tab = lab.Transform.Find("Tabs")!.GetChild(0).SceneObject.GetComponent<Image>()!;
        AssertNear(UIStyle.Accent, Sample(shot, tab, 0.8f));
        var page = lab.Transform.Find("Pages")!.SceneObject.GetComponent<Image>()!;
        AssertNear(page.Color, Sample(shot, page, 0.95f, -0.95f));
        // The state panel's text is on the page: light pixels in its upper half.
        var rect = page.RectTransform.GetWorldRect();
        // The bounds are left, top, right and bottom in picture rows, which count from the top
        // while the layout counts from the bottom. For a picture 960 high and a page at Y 100 with
        // height 800, the rows run from 60 to 460, the page's upper half.
        int light = shot.Count(c => c.R > 200 && c.G > 200 && c.B > 200,
            (int)rect.X, shot.Height - (int)(rect.Y + rect.Height), (int)(rect.X + rect.Width), shot.Height - (int)(rect.Y + rect.Height / 2));
        Assert.True(light > 500, $"{light} light pixels on the page");
    }

    private static bool RunUntil(GameHarness game, Func<bool> condition) => game.StepUntil(condition, 15_000);

    /// <summary>
    /// Runs one frame, which writes the picture, and hands the path back so the call can sit inside
    /// Picture.Load.
    /// </summary>
    private static string Shot(WindowHost host, string path)
    {
        host.Run(1, path);
        return path;
    }

    // A point of the element: its centre moved by the given share of its half width and half height.
    private static (byte R, byte G, byte B) Sample(Picture picture, Graphic element, float dx, float dy = 0f)
    {
        // For an element 200 wide centred at x 300, a dx of -0.8 gives 300 - 80 = 220. The row is
        // mirrored, and the extra 1 maps layout height 0 to the last row, not to one past it.
        var rect = element.RectTransform.GetWorldRect();
        var point = rect.Center + new Vector2(rect.Width * 0.5f * dx, rect.Height * 0.5f * dy);
        return picture.Pixel((int)point.X, picture.Height - 1 - (int)point.Y);
    }

    /// <summary>
    /// Sums the three channel differences, so it runs from 0 to 765: (100, 100, 100) against (110,
    /// 90, 100) gives 20.
    /// </summary>
    private static int Distance(System.Drawing.Color expected, (byte R, byte G, byte B) actual) =>
        Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);

    private static void AssertNear(System.Drawing.Color expected, (byte R, byte G, byte B) actual) =>
        Assert.True(Distance(expected, actual) <= 40, $"Expected about ({expected.R}, {expected.G}, {expected.B}), found {actual}.");

    /// <summary>
    /// The limit is twice that of AssertNear, so a distance from 41 to 80 satisfies neither and a
    /// doubtful colour fails both ways.
    /// </summary>
    private static void AssertFar(System.Drawing.Color expected, (byte R, byte G, byte B) actual) =>
        Assert.True(Distance(expected, actual) > 80, $"Expected something other than ({expected.R}, {expected.G}, {expected.B}), found {actual}.");
}
