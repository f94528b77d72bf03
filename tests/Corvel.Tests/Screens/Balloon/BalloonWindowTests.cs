/*
 * Draws the balloon panel in a real 540x960 window and compares single pixels of two saved frames,
 * one before any pop and one after three. Sample points and colours are collected while the window
 * is alive; the images are checked once it has been disposed. The layout is designed for 720x1280,
 * so points come from world rectangles and not from fixed numbers.
 */
using System.Numerics;
using Corvel.Screens;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Screens.Balloon;

public sealed class BalloonWindowTests
{
    [WindowFact]
    public void The_panel_draws_its_balloons_and_after_three_pops_the_menu_at_540x960()
    {
        using var dir = new TempDirectory();
        string before = dir.File("before.png"), after = dir.File("after.png");
        Vector2 balloonCentre, adPoint, poppedCentre;
        System.Drawing.Color balloonColor;
        using (var host = new WindowHost(dir.Path, SystemLanguage.English, 540, 960, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            var camera = new SceneObject("UICamera") { Layer = Layers.UI }.AddComponent<Camera>();
            // The camera draws only the UI layer.
            camera.CullingMask = 1 << Layers.UI;
            var canvas = UiBuilder.CreateCanvas("UIRoot", 0, new Vector2(720f, 1280f));
            var view = BalloonViewBuilder.Build(canvas.Transform);
            view.SceneObject.SetActive(true);
            host.Run(2);
            // Frozen, so the sampled point stays on the balloon.
            view.ArrBalloonItemView[4].m_Animator!.Enabled = false;
            host.Run(1, before);
            balloonCentre = view.ArrBalloonItemView[4].imgBalloon!.RectTransform.GetWorldRect().Center;
            balloonColor = view.ArrBalloonItemView[4].imgBalloon!.Color;
            poppedCentre = view.ArrBalloonItemView[0].imgBalloon!.RectTransform.GetWorldRect().Center;

            for (int i = 0; i < 3; i++) view.ArrBalloonItemView[i].OnClickBalloon();
            // 45 frames at 1/60 s are 0.75 s, enough for the half-second shrink to end and the
            // menu to appear.
            host.Run(45, after);
            var ad = RectTransform.Of(view.btnLookAD!.SceneObject).GetWorldRect();
            // The point lies 8% of the width in from the right edge, at mid height: on a button
            // 200 wide, 16 from the edge.
            adPoint = new Vector2(ad.XMax - ad.Width * 0.08f, ad.Center.Y);
        }

        AssertPixel(before, balloonCentre, balloonColor);
        AssertPixel(after, adPoint, UIStyle.AccentTeal);
        // A popped balloon no longer covers its place: the board shows there.
        AssertPixel(after, poppedCentre + new Vector2(40f, -15f), UIStyle.BackgroundLight);
    }

    /// <summary>
    /// Passes when the red, green and blue differences add up to 30 or less, which leaves room for
    /// blending. A point at y = 0 reads the last image row.
    /// </summary>
    private static void AssertPixel(string file, Vector2 screenPoint, System.Drawing.Color expected)
    {
        var image = Picture.Load(file);
        // Screen points count y from the bottom; image rows from the top.
        var actual = image.Pixel((int)screenPoint.X, image.Height - 1 - (int)screenPoint.Y);
        int distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 30, $"At {screenPoint} expected about ({expected.R}, {expected.G}, {expected.B}), found ({actual.R}, {actual.G}, {actual.B}).");
    }
}
