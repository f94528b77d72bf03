/*
 * Builds the lab's scroller panel on a page of its own, without the rest of the lab, and checks
 * its list and its drawing. The headless test presses the buttons of single rows, steps a frame
 * and reads the count and the row texts. The window test draws the same panel and compares one
 * pixel of a row with the theme colour.
 */
using System.Numerics;
using Corvel.Scenes.Lab;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Scenes;

public sealed class ScrollerPanelTests
{
    private static ScrollerPanel Build(out RectTransform page)
    {
        var canvas = UiBuilder.CreateCanvas("LabCanvas", 0, new Vector2(720, 1280));
        page = UiBuilder.CreateRect("Page", canvas.Transform, new Vector2(680, 960));
        var panel = new ScrollerPanel();
        panel.Build(page);
        return panel;
    }

    [Fact]
    public void The_panel_lists_100_entries_with_a_window_of_rows_whose_buttons_insert_and_delete()
    {
        using var host = new TestHost();
        var panel = Build(out _);
        host.Step();
        panel.Refresh();
        var list = panel.Scroller!;

        Assert.Equal(100, list.DataCount);
        // Nine rows serve 100 entries. They are sorted first because the order of Items is not
        // part of the check.
        Assert.Equal(Enumerable.Range(0, 9), list.Items.Select(i => i.Index).Order());
        list.Items.Single(i => i.Index == 3)._buttonAdd!.Press();
        host.Step();
        Assert.Equal(101, list.DataCount);
        // The new entry went in before index 5, so the entry that was at 4 now stands at 5: its
        // index text follows the position, while its old text still reads 4.
        Assert.Equal("5", list.Items.Single(i => i.Index == 5)._textIndex!.Content);
        Assert.Equal("4", list.Items.Single(i => i.Index == 5)._textOld!.Content);

        list.Items.Single(i => i.Index == 0)._buttonDel!.Press();
        host.Step();
        panel.Refresh();
        Assert.Equal(100, list.DataCount);
        // The row added earlier is still alive: the window keeps ten rows until the next scroll trims it.
        Assert.Equal(Enumerable.Range(0, 10), list.Items.Where(i => i.IsAlive).Select(i => i.Index).Order());
    }

    [WindowFact]
    public void The_panel_draws_its_rows_in_a_window()
    {
        using var dir = new TempDirectory();
        using var host = new WindowHost(dir.Path, SystemLanguage.English, 540, 960, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput());
        var panel = Build(out var page);
        host.Run(3);
        host.Run(1, dir.File("scroller.png"));

        var picture = Picture.Load(dir.File("scroller.png"));
        var row = panel.Scroller!.Items.Single(i => i.Index == 1).Transform.Find("Back")!.SceneObject.GetComponent<Image>()!;
        var rect = row.RectTransform.GetWorldRect();
        // Reads a point 40% across the row at half its height, with the row number mirrored
        // because pictures count from the top.
        var (r, g, b) = picture.Pixel((int)(rect.X + rect.Width * 0.4f), picture.Height - 1 - (int)rect.Center.Y);
        var expected = UIStyle.BackgroundLight;
        Assert.True(Math.Abs(r - expected.R) + Math.Abs(g - expected.G) + Math.Abs(b - expected.B) <= 40, $"found ({r}, {g}, {b})");
        _ = page;
    }
}
