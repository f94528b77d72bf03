/*
 * Starts the game in a real window with seeded records, opens the level list and checks by pixel
 * that a won, the current and a locked level get their own colours. The test runs frames until
 * play is ready, saves one frame as a picture and finds the wanted rows in the list. Sample turns
 * a spot on a row into a picture pixel, and AssertNear compares it with the expected colour.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Lua;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Screens;
using Corvel.Tests.Harness;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Screens;

public sealed class LevelListWindowTests
{
    [WindowFact]
    public void The_level_list_draws_won_current_and_locked_levels_in_their_colours()
    {
        using var dir = new TempDirectory();
        using var game = new GameHarness(game: true, start: false, level: 4, window: true, store: () =>
        {
            // With records for levels 1 to 3 and level 4 current, level 5 is the first locked one.
            for (int level = 1; level <= 3; level++)
            {
                Preferences.SetInt(LevelRecords.StarsKeyPrefix + level, 3);
                Preferences.SetInt(LevelRecords.PerfectKeyPrefix + level, 1);
                Preferences.SetInt(LevelRecords.BestMultiplierKeyPrefix + level, 4 + level);
            }
            Preferences.SetInt(LevelRecords.CountKey, 3);
        });
        var host = game.Window;
        var scene = game.Scene;
        var form = (GameUICtrl)scene._GameUICtrl!;
        scene._PlayerCtrl._MainCamera.Enabled = false;
        game.StepUntil(() => !form.image_load!.SceneObject.ActiveSelf && GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel, 15_000);
        LevelListScreen.Open();
        host.Run(20);

        var list = GameEntry.UI.OpenForms.OfType<LuaForm>().Single();
        var grid = list.SceneObject.GetComponentsInChildren<UIMultiScroller>().Single();
        // Item indexes start at zero, so level 4 is the item with index 3.
        Image Back(int level) => grid.Items.Single(i => i.Index == level - 1).Transform.Find("Back")!.SceneObject.GetComponent<Image>()!;
        host.Run(1, dir.File("levels.png"));
        var picture = Picture.Load(dir.File("levels.png"));

        AssertNear(UIStyle.AccentTeal, Sample(picture, Back(2), -0.8f, 0.8f));
        AssertNear(UIStyle.Accent, Sample(picture, Back(4), -0.8f, 0.8f));
        AssertNear(System.Drawing.Color.FromArgb(96, 100, 140), Sample(picture, Back(5), -0.8f, 0.8f));
    }

    // A point of the element: its centre moved by the given share of its half width and half height.
    private static (byte R, byte G, byte B) Sample(Picture picture, Graphic element, float dx, float dy)
    {
        var rect = element.RectTransform.GetWorldRect();
        var point = rect.Center + new Vector2(rect.Width * 0.5f * dx, rect.Height * 0.5f * dy);
        // Element Y grows upwards while picture rows count down from the top: in a picture 720
        // high, Y 700 is row 19.
        return picture.Pixel((int)point.X, picture.Height - 1 - (int)point.Y);
    }

    private static void AssertNear(System.Drawing.Color expected, (byte R, byte G, byte B) actual)
    {
        // The channel differences are summed: 10 off in each gives 30 and passes, 15 in each gives
        // 45 and fails.
        var distance = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(distance <= 40, $"Expected about ({expected.R}, {expected.G}, {expected.B}), found ({actual.R}, {actual.G}, {actual.B}).");
    }
}
