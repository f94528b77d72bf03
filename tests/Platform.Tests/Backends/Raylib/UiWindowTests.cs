/*
 * Checks the UI canvases and the font loading in a real window. The canvas test builds one scene
 * per language, takes a screenshot and compares chosen pixels with the colours that sorting,
 * filling, masking and layers should leave there. BuildScene and DrawAndCheck are tied together by
 * coordinates: moving an element in one means moving its sample point in the other. Positions
 * count from the bottom in the scene and from the top in the picture, so the checks flip y for a
 * picture 960 pixels high. The font tests need a host too, and create it before their fonts.
 */
using System.Numerics;
using TestSupport;
using DColor = System.Drawing.Color;

namespace Platform.Tests.Backends.Raylib;

public class UiWindowTests
{
    [WindowFact]
    public void Canvases_draw_in_sorting_order_with_fills_masks_and_hidden_canvases_left_out()
    {
        // Chinese draws every text with the Chinese font, borrowing Latin letters from the Latin one.
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Chinese })
            DrawAndCheck(language);
    }

    [WindowFact]
    public void An_unreadable_font_file_falls_back_to_the_built_in_font_with_one_warning()
    {
        using var dir = new TempDirectory();
        var bogus = dir.File("broken.ttf");
        File.WriteAllText(bogus, "not a font");
        var warnings = new List<string>();
        // Kept in a variable so that the same delegate can be removed in the finally block; the
        // event is static, and a handler left on it would go on collecting after this test.
        LogCallback capture = (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };
        ConsoleLog.MessageLogged += capture;
        try
        {
            // Both using declarations end with the try block, the font before the host, and so
            // before the handler is removed.
            using var host = new WindowHost(dir.Path, SystemLanguage.English, audio: new SilentAudioOutput());
            using var font = new DynamicFont(bogus, [65, 66]);
            Assert.True(font.Advance('A', 20f) > 0f);
            // C is not among the code points given at construction (65 and 66 are A and B), so
            // this asks for more glyphs from a font whose file cannot be read. The count below
            // shows that it brings no second warning.
            font.Require("ABC");
            font.EnsureLoaded();
            Assert.True(font.IsBuiltIn);
            // Filtering by file name lets unrelated warnings pass; exactly one must name the
            // broken file.
            Assert.Single(warnings, w => w.Contains("broken.ttf"));
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }
    }

    [WindowFact]
    public void A_font_collection_loads_like_the_font_it_holds()
    {
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // On a machine without this font the test ends here and passes.
        if (!File.Exists(dejaVu)) return;
        using var dir = new TempDirectory();
        var collection = dir.File("fonts.ttc");
        File.WriteAllBytes(collection, FontCollectionTests.Collect(File.ReadAllBytes(dejaVu)));
        using var host = new WindowHost(dir.Path, SystemLanguage.English, audio: new SilentAudioOutput());
        using var plain = new DynamicFont(dejaVu, [65, 87]);
        using var collected = new DynamicFont(collection, [65, 87]);
        Assert.True(collected.HasGlyph('W'));
        Assert.False(collected.IsBuiltIn);   // read after the load: a failed load would have switched to the built-in font
        // Exact equality is meant: the same glyph at the same size from the same font data must
        // give the same width.
        Assert.Equal(plain.Advance('W', 30f), collected.Advance('W', 30f));
    }

    private static void DrawAndCheck(SystemLanguage language)
    {
        using var dir = new TempDirectory();
        var shot = dir.File("ui.png");
        var showcase = Environment.GetEnvironmentVariable("UI_SHOWCASE");   // a path keeps a copy to look at
        using (var host = new WindowHost(dir.Path, language, audio: new SilentAudioOutput()))
        {
            var renderer = new UiOnlyRenderer();
            host.Engine.Renderer = renderer;
            BuildScene();
            // Two frames run before the screenshot is requested, and the next Run supplies the
            // frame that takes it.
            host.Run(maxFrames: 2);
            renderer.RequestScreenshot(shot);
            host.Run(maxFrames: 1);
            // Called while the host and its engine are still alive, before the using block
            // disposes them.
            UiRenderer.Unload(host.Engine);
        }
        // The language goes into the name so that the two runs keep separate copies: ui.png
        // becomes ui-English.png and ui-Chinese.png.
        if (!string.IsNullOrEmpty(showcase)) File.Copy(shot, showcase.Replace(".png", "-" + language + ".png"), overwrite: true);

        var image = Picture.Load(shot);
        // Pixel positions in the picture count from the top.
        (byte R, byte G, byte B) At(int x, int yUp) => image.Pixel(x, 960 - 1 - yUp);
        AssertColour(DColor.Red, At(100, 900));          // the top canvas covers the blue one below it
        AssertColour(DColor.Blue, At(250, 900));         // where only the lower canvas draws
        AssertColour(DColor.Lime, At(60, 700));          // the filled half of the bar...
        AssertColour(DColor.FromArgb(40, 40, 40), At(480, 700));   // ...and the empty half
        AssertColour(DColor.Yellow, At(100, 600));       // inside the mask
        AssertColour(DColor.FromArgb(20, 20, 30), At(400, 600));   // the masked-off part of the same image
        AssertColour(DColor.FromArgb(20, 20, 30), At(270, 300));   // the canvas on layer 0 is not drawn
        // The region spans y 400 to 520, which is the two text boxes stacked. Every second pixel
        // each way is read, 250 × 60 = 15000 samples.
        Assert.True(CountDiffering(image, 20, 400, 500, 120, DColor.FromArgb(20, 20, 30)) > 200, "the texts drew nothing");
    }

    private static void BuildScene()
    {
        var low = UiBuilder.CreateCanvas("Low", 0, new Vector2(540, 960));
        Place(UiBuilder.CreateImage("Blue", low.Transform, DColor.Blue), new Vector2(20, 860), new Vector2(300, 80));
        var top = UiBuilder.CreateCanvas("Top", 10, new Vector2(540, 960));
        Place(UiBuilder.CreateImage("Red", top.Transform, DColor.Red, Sprite.RoundedRectangle(12)), new Vector2(20, 860), new Vector2(180, 80));

        Place(UiBuilder.CreateImage("BarBack", low.Transform, DColor.FromArgb(40, 40, 40)), new Vector2(20, 680), new Vector2(500, 40));
        var fill = UiBuilder.CreateImage("BarFill", low.Transform, DColor.Lime);
        Place(fill, new Vector2(20, 680), new Vector2(500, 40));
        fill.Type = ImageType.Filled;
        // Half of 500 from x 20 ends the fill at x 270, between the sample points at 60 and 480.
        fill.FillAmount = 0.5f;

        var mask = UiBuilder.CreateRect("Mask", low.Transform);
        mask.Set(Vector2.Zero, Vector2.Zero, new Vector2(20, 580), new Vector2(200, 40), Vector2.Zero);
        mask.SceneObject.AddComponent<RectMask>();
        var wide = UiBuilder.CreateImage("Wide", mask.Transform, DColor.Yellow);
        // Placed at the mask's own corner, the image would reach x 520, but the mask ends at 220;
        // the samples at 100 and 400 fall on either side of that edge.
        wide.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 40), Vector2.Zero);

        var hidden = UiBuilder.CreateCanvas("Hidden", 20, new Vector2(540, 960));
        Place(UiBuilder.CreateImage("Ghost", hidden.Transform, DColor.White), new Vector2(0, 200), new Vector2(540, 200));
        // Order 20 would put this white canvas above the others, so only its layer keeps it out of
        // the picture. Its sample at y 300 lies just above the Play button, whose top is at 290.
        hidden.SceneObject.Layer = 0;

        var latin = UiBuilder.CreateText("Latin", low.Transform, "Level 12  ×5  Crystal 12 499", 30, DColor.White);
        Place(latin, new Vector2(20, 460), new Vector2(500, 60));
        latin.Bold = true;
        latin.OutlineColor = DColor.Black;
        var chinese = UiBuilder.CreateText("Chinese", low.Transform, "正在进入场景, 加载进度 100%", 30, DColor.White);
        Place(chinese, new Vector2(20, 400), new Vector2(500, 60));

        var icons = Enum.GetValues<IconKind>();
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UiBuilder.CreateImage(icons[i].ToString(), low.Transform, DColor.FromArgb(255, 90, 200, 255), Sprite.Icon(icons[i]));
            // Nine icons to a row, rows going down: icon 10 is in column 1 of row 1, at (68, 60).
            // The last column ends at 474 + 54 = 528, inside the 540 width.
            Place(icon, new Vector2(10 + (i % 9) * 58, 120 - (i / 9) * 60), new Vector2(54, 54));
        }
        var round = UiBuilder.CreateButton("Play", low.Transform, DColor.FromArgb(255, 255, 170, 40), Sprite.RoundedRectangle(30), new Vector2(260, 80), "PLAY", 40);
        Place(round.GetComponent<Platform.UI.Image>()!, new Vector2(140, 220), new Vector2(260, 70));
    }

    /// <summary>
    /// The zero vectors make bottomLeft count from the parent's lower-left corner to the element's
    /// own, so scene numbers can be compared directly with the sample points.
    /// </summary>
    private static void Place(Graphic graphic, Vector2 bottomLeft, Vector2 size) =>
        graphic.RectTransform.Set(Vector2.Zero, Vector2.Zero, bottomLeft, size, Vector2.Zero);

    /// <summary>
    /// Each channel may be off by 8, which still separates the empty bar (40, 40, 40) from the
    /// background (20, 20, 30). Alpha is not compared.
    /// </summary>
    private static void AssertColour(DColor expected, (byte R, byte G, byte B) actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"expected {expected}, got ({actual.R}, {actual.G}, {actual.B})");

    private static int CountDiffering(Picture image, int x0, int yUp0, int width, int height, DColor background)
    {
        int count = 0;
        for (int y = yUp0; y < yUp0 + height; y += 2)
            for (int x = x0; x < x0 + width; x += 2)
            {
                var c = image.Pixel(x, 960 - 1 - y);
                // The three channel differences are summed: against (20, 20, 30), a pixel of (40,
                // 40, 50) gives exactly 60 and is not counted.
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 60) count++;
            }
        return count;
    }
}
