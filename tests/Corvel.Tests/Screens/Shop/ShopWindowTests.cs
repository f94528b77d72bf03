/*
 * Draws the prepare view and then the shop's cube and role pages in a real window, and checks
 * single pixels of each against the expected colours. Shot turns one drawn frame into a pixel
 * grid, Sample picks a point of an element from it, and AssertNear or AssertHue judges the colour.
 * Element rectangles are read live, so each page must be sampled before the form moves on to the
 * next.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Play;
using Corvel.Screens;
using Corvel.Tests.Harness;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Screens.Shop;

public sealed class ShopWindowTests
{
    [WindowFact]
    public void The_bonus_panels_and_both_shop_pages_are_drawn_at_540x960()
    {
        using var dir = new TempDirectory();
        using var game = new GameHarness(game: true, start: false, window: true);
        var host = game.Window;
        var scene = game.Scene;
        var form = (GameUICtrl)scene._GameUICtrl!;
        // Only the form is looked at (see the game form's window test).
        scene._PlayerCtrl._MainCamera.Enabled = false;
        game.StepUntil(() => !form.image_load!.SceneObject.ActiveSelf && GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel, 15_000);
        host.Run(30);

        var prepare = Shot(host, dir.File("prepare.png"));
        var cube = form.PrepareStage!.initAddCube!;
        var dia = form.PrepareStage.initAddDia!;
        // Both panels with their ad face: the teal button beside the play icon.
        AssertNear(UIStyle.AccentTeal, Sample(prepare, cube.btnShowAd!.SceneObject.GetComponent<Image>()!, 0.85f));
        AssertNear(UIStyle.AccentTeal, Sample(prepare, dia.btnShowAd!.SceneObject.GetComponent<Image>()!, 0.85f));

        // Unlocked before the shop opens, so tile 2 is drawn as owned, while tile 4 is sampled as
        // a locked one.
        UserInfo.Instance.GetCubeSkin(2)!.IsUnlock = true;
        form.OnClickSelectSkin();
        host.Run(30);
        var view = form.skinView!;
        var cubePage = Shot(host, dir.File("shop-cube.png"));
        // The cube tab is the chosen one; an owned tile shows its skin's own colour, a locked one the lock.
        AssertNear(UIStyle.Accent, Sample(cubePage, view.imgCheckCubeSelect!, 0.9f));
        AssertHue(SkinIcon.ToDrawing(UserInfo.Instance.GetCubeSkin(2)!.SkinMaterial!.Color), Sample(cubePage, view.arrCubeItemView[2].imgIcon!, 0f, -0.35f));
        var lockColor = view.arrCubeItemView[4].arrLockColorType[0];
        // The lock colour can be translucent, so the expected value is its mix with the opaque
        // colour behind it.
        AssertNear(Blend(lockColor, System.Drawing.Color.FromArgb(255, 150, 138, 246)), Sample(cubePage, view.arrCubeItemView[4].imgLock!, 0.8f, 0.8f), 50);

        view.OnClickRoleTab();
        host.Run(60);
        var rolePage = Shot(host, dir.File("shop-role.png"));
        AssertNear(UIStyle.Accent, Sample(rolePage, view.imgCheckRoleSelect!, 0.9f));
        var (body, _) = SkinIcon.Colors(UserInfo.Instance.GetCharacterSkin(0)!);
        AssertHue(body!.Value, Sample(rolePage, view.arrRoleItemView[0].imgIcon!, 0f, -0.5f));
    }

    // The icons are shaded, so only the strongest channel is compared (and the pixel is not the grey of a generic icon).
    private static void AssertHue(System.Drawing.Color expected, (int R, int G, int B) actual)
    {
        // Gives 0, 1 or 2 for red, green or blue; a tie goes to the earlier channel. A pixel of
        // (200, 120, 80) gives 0 with a spread of 120, while a grey has a spread near 0 and fails.
        static int Strongest(int r, int g, int b) => r >= g && r >= b ? 0 : g >= b ? 1 : 2;
        int spread = Math.Max(actual.R, Math.Max(actual.G, actual.B)) - Math.Min(actual.R, Math.Min(actual.G, actual.B));
        Assert.True(Strongest(expected.R, expected.G, expected.B) == Strongest(actual.R, actual.G, actual.B) && spread > 40,
            $"Expected the hue of ({expected.R}, {expected.G}, {expected.B}), found {actual}.");
    }

    private static System.Drawing.Color Blend(System.Drawing.Color over, System.Drawing.Color under)
    {
        // An alpha of 51 weighs 0.2, so 255 over 150 gives 51 + 120 = 171.
        float a = over.A / 255f;
        int Mix(int o, int u) => (int)MathF.Round(o * a + u * (1f - a));
        return System.Drawing.Color.FromArgb(255, Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B));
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

    private static (int R, int G, int B) Sample((int R, int G, int B)[,] pixels, Graphic element, float dx, float dy = 0f)
    {
        var rect = element.RectTransform.GetWorldRect();
        // Shares run from -1 to 1 across the element: 0.85 on a 200-wide button lands 85 right of
        // its centre, and a positive dy goes up.
        var point = rect.Center + new Vector2(rect.Width * 0.5f * dx, rect.Height * 0.5f * dy);
        int height = pixels.GetLength(1);
        // World y grows upwards but image rows count down, so in a 960-high shot y 100 is row 859.
        return pixels[(int)point.X, height - 1 - (int)point.Y];
    }

    private static void AssertNear(System.Drawing.Color expected, (int R, int G, int B) actual, int tolerance = 40)
    {
        // The tolerance covers the three channel differences added together: 10 + 10 + 20 just
        // passes at 40.
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= tolerance, $"Expected about ({expected.R}, {expected.G}, {expected.B}), found {actual}.");
    }
}
