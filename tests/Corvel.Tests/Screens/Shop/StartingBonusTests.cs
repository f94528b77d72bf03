/*
 * Checks the two starting-bonus panels: one adds a cube to the starting stack for crystals or a
 * rewarded video, the other pays crystals for a video. Rig waits until both videos are loaded, so
 * that a press can start one, and Watch presses and steps until the video is over. The panels
 * learn the outcome through reward events on the shared CommonEvent, so some tests dispatch such
 * events by hand to see which ones a panel takes. The price tests at the end call
 * StartingBonusPrices.Parse directly and need no rig.
 */
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Shop;

/// <summary>The two starting-bonus panels of the prepare view, pressed through their buttons.</summary>
public sealed class StartingBonusTests
{
    /// <summary>
    /// The caller owns the rig and must dispose it. Loading takes frames, so both placements are
    /// awaited here and not in each test.
    /// </summary>
    private static ScreenRig Rig(int crystals = 0)
    {
        var rig = new ScreenRig(crystals: crystals);
        Assert.True(rig.StepUntil(() => rig.Loaded(ADType.Rewarded, InitAddCount.CubePlacementKey)
                                        && rig.Loaded(ADType.Rewarded, InitAddCount.DiaPlacementKey)), "the bonus videos did not load");
        return rig;
    }

    private static InitAddCount Cube(ScreenRig rig) => rig.Form.PrepareStage!.initAddCube!;
    private static InitAddCount Dia(ScreenRig rig) => rig.Form.PrepareStage!.initAddDia!;

    private static void Press(ScreenRig rig, InitAddCount panel) => rig.Click(panel.btnShowAd!);

    /// <summary>Presses the panel's video button and waits for the video to end.</summary>
    private static void Watch(ScreenRig rig, InitAddCount panel)
    {
        Press(rig, panel);
        // The panel can be done while the video still covers the game, so both must end before the
        // next press.
        Assert.True(rig.StepUntil(() => !panel.IsAdPending && !SdkServices.Current.Screen.CoversGame), "the bonus video did not end");
    }

    /// <summary>
    /// True when the panel offers a purchase for crystals. The video icon must be gone as well, so
    /// a panel that shows both offers does not count.
    /// </summary>
    private static bool BuyFace(InitAddCount p) =>
        p.m_imgDiaIcon!.SceneObject.ActiveSelf && p.m_txtArrows!.SceneObject.ActiveSelf && !p.m_imgAdIcon!.SceneObject.ActiveSelf;

    /// <summary>
    /// Reads the log from disk at each call; a missing file means that nothing was logged and
    /// counts as 0.
    /// </summary>
    private static int Events(string name) =>
        File.Exists(SdkServices.Current.Analytics.EventsPath)
            ? File.ReadAllLines(SdkServices.Current.Analytics.EventsPath).Count(l => l.Contains($"\"{name}\"", StringComparison.Ordinal))
            : 0;

    [Fact]
    public void Crystals_buy_the_next_cube_at_the_table_price_and_it_joins_the_stack_at_once()
    {
        // 700 covers the first price but not the second: 700 - 500 leaves 200, below 1000, so
        // after one purchase the panel must switch back to its video offer.
        using var rig = Rig(crystals: 700);
        var cube = Cube(rig);
        // The price goes by the current stack: with 1 starting cube it is the first entry, 500,
        // and with 2 it is the second, 1000. The four prices lead from 1 cube to the full 5.
        Assert.Equal([500, 1000, 2000, 4000], cube.m_ArrDiaBuyCount);
        Assert.True(BuyFace(cube));
        Assert.Equal("500", cube.m_txtArrows!.Content);
        // Counted before the press, because the bought cube must join the stack now standing in
        // the level, not just the stored number.
        int stack = rig.Player.CubeCount();

        Press(rig, cube);

        Assert.Equal(2, rig.User.InitFoodCubeCount);
        Assert.Equal(200, rig.User.CrystalCount);
        Assert.Equal(stack + 1, rig.Player.CubeCount());
        Assert.False(BuyFace(cube));
        Assert.Equal(1000, cube.m_NeedDia);
        Assert.False(cube.IsAdPending);
        Assert.Equal(1, Events("Cube_reward"));
        // Hiding the view saves it: the next run starts with the bigger stack too.
        rig.StartRun();
        rig.Scene.ResetGame(false);
        rig.Step();
        Assert.Equal(2, rig.Player.CubeCount());
    }

    [Fact]
    public void The_crystal_panel_pays_a_growing_amount_until_it_is_used_up()
    {
        using var rig = Rig();
        var dia = Dia(rig);
        var paid = new List<int>();
        // The count of 10 ends the loop if the panel never runs out.
        while (!dia.IsExhausted && paid.Count < 10)
        {
            // The difference is noted, not the balance, so each entry is the pay of one video:
            // 100, plus 50 for each one watched before.
            int before = rig.User.CrystalCount;
            Watch(rig, dia);
            paid.Add(rig.User.CrystalCount - before);
        }

        // A fresh store holds no videos watched: five uses.
        Assert.Equal([100, 150, 200, 250, 300], paid);
        Assert.True(dia._imgAdGray!.SceneObject.ActiveSelf);
        Assert.Equal(InitAddCount.MaxText, dia.m_TxtAdBtn!.Content);
        Assert.Equal(5, Events("Diamond_reward"));
        // Using up one panel must leave the other open, and crystal videos must not add cubes.
        Assert.False(Cube(rig)._imgAdGray!.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.User.InitFoodCubeCount);

        // A press on the used-up panel asks for no video.
        Press(rig, dia);
        Assert.False(dia.IsAdPending);
        // 100 + 150 + 200 + 250 + 300 = 1000, so the extra press added nothing.
        Assert.Equal(1000, rig.User.CrystalCount);
    }

    [Fact]
    public void Each_panel_takes_only_the_videos_it_asked_for()
    {
        using var rig = Rig();
        var events = GameEntry.Event.CommonEvent;

        // One real video comes first and sets the counts that the events sent by hand must leave
        // as they are.
        Watch(rig, Dia(rig));
        Assert.Equal(1, rig.User.LookAdAddDiaTime);
        Assert.Equal(1, rig.User.InitFoodCubeCount);

        // The failure view's skip (offset 0) and completions no panel asked for change nothing.
        events.Dispatch(RequestedReward.Completed, ADType.Rewarded);
        events.Dispatch((ushort)(100 + RequestedReward.Completed), ADType.Rewarded);
        events.Dispatch((ushort)(110 + RequestedReward.Completed), ADType.Rewarded);
        rig.Step();
        Assert.Equal(1, rig.User.LookAdAddDiaTime);
        Assert.Equal(1, rig.User.InitFoodCubeCount);
        Assert.Equal(100, rig.User.CrystalCount);

        Watch(rig, Cube(rig));
        Assert.Equal(2, rig.User.InitFoodCubeCount);
        // The cube video must not count as a second use of the crystal panel.
        Assert.Equal(1, rig.User.LookAdAddDiaTime);
    }

    [Fact]
    public void A_failed_video_pays_nothing_and_a_late_completion_is_not_taken()
    {
        using var rig = Rig();
        var cube = Cube(rig);
        Press(rig, cube);
        Assert.True(cube.IsAdPending);
        // Both events go out on the cube panel's own offset with no frame between them. The
        // failure ends the wait, so the completion behind it finds no request to pay. The cast is
        // there because the sum is an int, while event keys are ushort.
        GameEntry.Event.CommonEvent.Dispatch((ushort)(cube.eventIdOffset + RequestedReward.Failed), ADType.Rewarded);
        GameEntry.Event.CommonEvent.Dispatch((ushort)(cube.eventIdOffset + RequestedReward.Completed), ADType.Rewarded);

        Assert.False(cube.IsAdPending);
        Assert.Equal(1, rig.User.InitFoodCubeCount);
    }

    [Fact]
    public void A_video_that_ends_after_the_view_was_hidden_still_pays_and_is_saved()
    {
        using var rig = Rig();
        var cube = Cube(rig);
        Press(rig, cube);
        Assert.True(cube.IsAdPending);
        // Hiding the view saves too, but here it happens before the payment. The stored 2 at the
        // end therefore shows that a late payment is saved by itself.
        rig.Form.PrepareStage!.SceneObject.SetActive(false);

        Assert.True(rig.StepUntil(() => !cube.IsAdPending), "the video did not end");

        Assert.Equal(2, rig.User.InitFoodCubeCount);
        Assert.Equal(2, Preferences.GetInt(UserInfo.InitFoodCubeCountKey));
    }

    [Fact]
    public void A_full_starting_stack_greys_the_cube_panel_only()
    {
        using var rig = Rig(crystals: 9000);
        // Five is the full stack. The count is set behind the panel's back, so the reset and one
        // frame follow to bring the panel up to date.
        rig.User.InitFoodCubeCount = 5;
        rig.User.Save();
        rig.Scene.ResetGame(false);
        rig.Step();
        var cube = Cube(rig);

        Assert.True(cube._imgAdGray!.SceneObject.ActiveSelf);
        Assert.Equal(InitAddCount.MaxText, cube.m_TxtAdBtn!.Content);
        Assert.Equal(InitAddCount.MaxText, cube.m_txtArrows!.Content);
        // 9000 crystals would cover even the highest price, 4000, so it is the full stack that
        // stops this press, not the purse.
        Press(rig, cube);
        Assert.Equal(5, rig.User.InitFoodCubeCount);
        Assert.Equal(9000, rig.User.CrystalCount);
        Assert.False(cube.IsAdPending);
        Assert.False(Dia(rig)._imgAdGray!.SceneObject.ActiveSelf);
        Assert.NotEqual(InitAddCount.MaxText, Dia(rig).m_TxtAdBtn!.Content);
    }

    /// <summary>
    /// An empty list is a valid table, and entries keep the order they are written in.
    /// </summary>
    [Theory]
    [InlineData("{\"CubePrices\": [500, 1000]}", new[] { 500, 1000 })]
    [InlineData("{\"CubePrices\": []}", new int[0])]
    public void The_price_table_reads_whole_prices(string json, int[] expected) =>
        Assert.Equal(expected, StartingBonusPrices.Parse(System.Text.Encoding.UTF8.GetBytes(json), "t.json"));

    /// <summary>
    /// The root must be an object, CubePrices an array, and its entries whole, non-negative numbers
    /// that fit an int; 99999999999 is above 2147483647. A quoted number and JSON that is cut off
    /// are refused as well.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"CubePrices\": 5}")]
    [InlineData("{\"CubePrices\": [-1]}")]
    [InlineData("{\"CubePrices\": [1.5]}")]
    [InlineData("{\"CubePrices\": [\"500\"]}")]
    [InlineData("{\"CubePrices\": [99999999999]}")]
    [InlineData("{\"CubePrices\": [1,")]
    public void A_bad_price_table_is_an_error_naming_the_file(string json)
    {
        // Assert.Throws accepts this exact type alone, so a JSON reader's own exception has to be
        // turned into InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => StartingBonusPrices.Parse(System.Text.Encoding.UTF8.GetBytes(json), "t.json"));
        Assert.Contains("t.json", e.Message);
    }

    [Fact]
    public void Random_bytes_never_escape_the_price_reader_as_anything_but_bad_data()
    {
        // The fixed seed gives the same damage on each run, so a failure can be repeated.
        var random = new Random(17);
        var seed = System.Text.Encoding.UTF8.GetBytes("{\"CubePrices\": [500, 1000, 2000, 4000]}");
        for (int i = 0; i < 2000; i++)
        {
            var bytes = (byte[])seed.Clone();
            // One to three bytes are overwritten, since the upper bound of Next is exclusive.
            // Working on a clone keeps the damage from adding up over the rounds.
            for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try
            {
                // Damaged bytes can still form a valid table, for example when one digit becomes
                // another, so both outcomes are accepted. An exception of another type is not
                // caught and fails the test.
                var table = StartingBonusPrices.Parse(bytes, "fuzz");
                Assert.All(table, p => Assert.True(p >= 0));
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}
