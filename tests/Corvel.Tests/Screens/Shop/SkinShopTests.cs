/*
 * Checks the skin shop end to end: a draw that lights locked tiles in turn and unlocks the one it
 * stops on, choosing owned skins, closing, and the video that pays crystals. Each test builds a
 * ShopRig, which unlocks the wanted cubes, opens the shop with a click and passes later presses to
 * its ScreenRig. A draw runs over frames, so a test sets View.Random, presses btnGetSkin and then
 * steps, through RunDraw when it wants the tiles lit. Results are read from the tiles, from the
 * UserInfo shared with the view, and from Preferences and the analytics log.
 */
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.Screens;
using Corvel.Tests.Screens.Balloon;
using Corvel.UI;

namespace Corvel.Tests.Screens.Shop;

/// <summary>The skin shop, opened from the prepare view and pressed through its buttons.</summary>
public sealed class SkinShopTests
{
    /// <summary>
    /// Owns its ScreenRig: Dispose passes straight on to it, so a test keeps this rig in a using
    /// for as long as it reads the view or the user.
    /// </summary>
    private sealed class ShopRig : IDisposable
    {
        public ShopRig(int crystals, params int[] ownedCubes)
        {
            Screen = new ScreenRig(crystals: crystals);
            // Ownership is written before the click, so the view finds these cubes unlocked when
            // it opens.
            foreach (int id in ownedCubes) Screen.User.GetCubeSkin(id)!.IsUnlock = true;
            var button = Screen.Form.PrepareStage!.SceneObject.Transform.Find("btnSkin")!.SceneObject.GetComponent<Image>()!;
            Screen.Click(button);
            View = Screen.Form.skinView!;
            Assert.True(View.SceneObject.ActiveSelf, "the skin button did not open the shop");
        }

        public ScreenRig Screen { get; }
        public SkinView View { get; }
        public UserInfo User => Screen.User;

        public void Press(Button? button) => Screen.Click(button!.SceneObject.GetComponent<Image>()!);

        /// <summary>Steps frame by frame to the draw's end, noting the tile lit at each of its steps.</summary>
        public List<int> RunDraw(ItemView[] tiles)
        {
            var lit = new List<int>();
            // The cap of 2000 frames keeps a draw that never ends from hanging the run; the check
            // after the loop then turns it into a failure.
            for (int frame = 0; frame < 2000 && View.IsInRotate; frame++)
            {
                // The counter is read before and after the frame, so a tile is noted when the draw
                // moves on, not once for every frame it stays lit. A lit tile is a locked one with
                // SpriteType 1; if there is none, the winner is read from the current skin of the
                // page being drawn.
                int steps = View.CallRotateAniTime;
                Screen.Step();
                if (View.CallRotateAniTime != steps)
                    lit.Add(tiles.FirstOrDefault(t => !t.isUnLock && t.SpriteType == 1)?.Id ?? Won(tiles, lit));
            }
            Assert.False(View.IsInRotate, "the draw did not stop");
            return lit;
        }

        // The last step unlocks the tile it stops on, which then shows no lock.
        private int Won(ItemView[] tiles, List<int> lit) => View.currRotatePageId == 0 ? User.CurrCubeSkin : User.CurrCharacterSkin;

        public void Dispose() => Screen.Dispose();
    }

    /// <summary>
    /// The name is matched with its quotes, so a longer event name that merely contains it does not
    /// count. With no log file yet the count is 0.
    /// </summary>
    private static int Events(string name) =>
        File.Exists(SdkServices.Current.Analytics.EventsPath)
            ? File.ReadAllLines(SdkServices.Current.Analytics.EventsPath).Count(l => l.Contains($"\"{name}\"", StringComparison.Ordinal))
            : 0;

    /// <summary>
    /// With n locked tiles and stop index s the list has n + s + 1 entries: one full lap, then on
    /// to the stop. Owning 0 and 1 leaves 2, 3, 4 and 5, so n = 4 and s = 2 give seven steps that
    /// end on tile 4. The stop counts within the locked tiles, not within the ids: with tile 5
    /// alone left, index 0 lights it twice.
    /// </summary>
    public static TheoryData<int[], int, int[]> Draws => new()
    {
        // Owned cubes, stop index, the tiles lit step by step (the last is the one won).
        { [0, 1], 2, [2, 3, 4, 5, 2, 3, 4] },
        { [0, 1, 2, 3, 4], 0, [5, 5] },
        { [0], 4, [1, 2, 3, 4, 5, 1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_highlight_laps_the_locked_tiles_and_stops_on_the_drawn_one(int[] owned, int stop, int[] lit)
    {
        using var rig = new ShopRig(5000, owned);
        rig.View.Random = new ScriptedRandom(stop);

        rig.Press(rig.View.btnGetSkin);
        // Paid at the end, not at the start.
        Assert.Equal(5000, rig.User.CrystalCount);
        var seen = rig.RunDraw(rig.View.arrCubeItemView);

        Assert.Equal(lit, seen);
        // The counter keeps its final value after the draw. Two steps within one frame would be
        // noted once by RunDraw and show up here as a mismatch.
        Assert.Equal(lit.Length, rig.View.CallRotateAniTime);
        int won = lit[^1];
        Assert.True(rig.User.GetCubeSkin(won)!.IsUnlock);
        Assert.True(rig.View.arrCubeItemView[won].isUnLock);
        Assert.False(rig.View.arrCubeItemView[won].imgLock!.SceneObject.ActiveSelf);
        Assert.Equal(won, rig.User.CurrCubeSkin);
        Assert.True(rig.View.arrCubeItemView[won].imgSelect!.SceneObject.ActiveSelf);
        // The earlier choice must lose its mark when the won tile gets one.
        Assert.Equal(1, rig.View.arrCubeItemView.Count(t => t.imgSelect!.SceneObject.ActiveSelf));
        Assert.Equal(0, rig.User.CrystalCount);
        Assert.Equal(1, Events("Cube_purchase_clicks"));
        // No locked tile may stay lit. When the last locked tile was won the filter is empty and
        // the check passes by itself.
        Assert.All(rig.View.arrCubeItemView.Where(t => !t.isUnLock), t => Assert.Equal(0, t.SpriteType));
    }

    [Fact]
    public void Too_few_crystals_or_a_full_page_start_no_draw()
    {
        // One crystal short of the 5000 a draw costs.
        using var rig = new ShopRig(4999);
        rig.Press(rig.View.btnGetSkin);
        Assert.False(rig.View.IsInRotate);
        Assert.Equal(4999, rig.User.CrystalCount);

        // Money is no obstacle now, so the refusal must come from the full page. The skins are
        // unlocked while the view stays open, so the press has to notice it without a reopening.
        rig.User.CrystalCount = 20_000;
        foreach (var skin in rig.User.GetCubeSkins()!) skin.IsUnlock = true;
        rig.Press(rig.View.btnGetSkin);
        Assert.False(rig.View.IsInRotate);
        Assert.Equal(20_000, rig.User.CrystalCount);
    }

    /// <summary>
    /// The shown page and the page being drawn are tracked apart: the tab changes currSelectPageId,
    /// while RunDraw still finds the winner through currRotatePageId, which must stay 0.
    /// </summary>
    [Fact]
    public void A_draw_goes_on_on_its_own_page_when_the_player_turns_the_page()
    {
        using var rig = new ShopRig(5000, 0, 1, 2, 3, 4);
        rig.View.Random = new ScriptedRandom(0);
        rig.Press(rig.View.btnGetSkin);
        rig.Press(rig.View.btnTabRole);
        Assert.Equal(1, rig.View.currSelectPageId);

        rig.RunDraw(rig.View.arrCubeItemView);

        Assert.True(rig.User.GetCubeSkin(5)!.IsUnlock);
        Assert.Equal(5, rig.User.CurrCubeSkin);
        Assert.Equal(0, rig.User.CurrCharacterSkin);
        // One character is unlocked from the start; a draw paid out to the shown page would make
        // it two.
        Assert.Equal(1, rig.User.GetCharacterSkins()!.Count(s => s.IsUnlock));
        Assert.Equal(0, rig.User.CrystalCount);
    }

    [Fact]
    public void Tapping_a_locked_tile_changes_nothing_and_an_owned_one_is_chosen()
    {
        // No crystals, with cubes 0 and 2 owned: tile 3 is locked, and tile 2 can be chosen
        // without paying.
        using var rig = new ShopRig(0, 0, 2);
        rig.Press(rig.View.arrCubeItemView[3].btnItem);
        Assert.Equal(0, rig.User.CurrCubeSkin);
        Assert.False(rig.View.arrCubeItemView[3].imgSelect!.SceneObject.ActiveSelf);
        Assert.True(rig.View.arrCubeItemView[0].imgSelect!.SceneObject.ActiveSelf);

        rig.Press(rig.View.arrCubeItemView[2].btnItem);
        Assert.Equal(2, rig.User.CurrCubeSkin);
        Assert.True(rig.View.arrCubeItemView[2].imgSelect!.SceneObject.ActiveSelf);
        Assert.False(rig.View.arrCubeItemView[0].imgSelect!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_applies_the_skins_to_the_level_and_the_runner_and_saves()
    {
        using var rig = new ShopRig(0, 0, 3);
        // This unlock comes after the shop was opened, so the view is hidden and shown once to let
        // the character tiles pick it up.
        rig.User.GetCharacterSkin(2)!.IsUnlock = true;
        rig.View.SceneObject.SetActive(false);
        rig.View.SceneObject.SetActive(true);
        rig.Press(rig.View.arrCubeItemView[3].btnItem);
        Assert.Equal(3, rig.User.CurrCubeSkin);
        rig.Press(rig.View.btnTabRole);
        // The character page slides in.
        rig.Screen.StepSeconds(1f);
        rig.Press(rig.View.arrRoleItemView[2].btnItem);

        Assert.Equal(3, rig.User.CurrCubeSkin);
        Assert.Equal(2, rig.User.CurrCharacterSkin);
        rig.Press(rig.View.btnClose);

        Assert.False(rig.View.SceneObject.ActiveSelf);
        Assert.Equal(3, rig.User.CurrCubeSkin);
        // Compared by reference below: the stacked cubes must share the skin's own material
        // object, not an equal copy.
        var cubeSkin = rig.User.GetCubeSkin(3)!.SkinMaterial;
        var player = rig.Screen.Player;
        Assert.All(player._ListEatCubes, c => Assert.Same(cubeSkin, c.SceneObject.GetComponentInChildren<MeshRenderer>()!.Material));
        // The test itself calls no Save, so the stored values show that choosing and closing did.
        Assert.Equal(3, Preferences.GetInt(UserInfo.CurrCubeSkinKey));
        Assert.Equal(2, Preferences.GetInt(UserInfo.CurrCharacterSkinKey));
        Assert.Equal("Character_Bunny(Clone)", player._CharacterModel!.Name);

        // The next run keeps them.
        rig.Screen.Scene.ResetGame(false);
        rig.Screen.Step();
        Assert.Equal(3, rig.User.CurrCubeSkin);
        Assert.All(rig.Screen.Player._ListEatCubes, c => Assert.Same(cubeSkin, c.SceneObject.GetComponentInChildren<MeshRenderer>()!.Material));
    }

    [Fact]
    public void Closing_during_a_draw_wins_nothing_and_pays_nothing()
    {
        using var rig = new ShopRig(5000);
        rig.View.Random = new ScriptedRandom(3);
        rig.Press(rig.View.btnGetSkin);
        // Twenty frames put the close in the middle of the draw; the next check makes sure it has
        // not ended already.
        rig.Screen.Step(20);
        Assert.True(rig.View.IsInRotate);

        rig.Press(rig.View.btnClose);

        Assert.False(rig.View.IsInRotate);
        Assert.Equal(5000, rig.User.CrystalCount);
        // One cube is owned from the start, so a count of one means that nothing was won.
        Assert.Equal(1, rig.User.GetCubeSkins()!.Count(s => s.IsUnlock));
        Assert.All(rig.View.arrCubeItemView, t => Assert.Equal(0, t.SpriteType));
        // Reopening and stepping on shows that the draw was dropped, not paused: a remembered one
        // would go on or take its payment here.
        rig.Screen.Form.OnClickSelectSkin();
        rig.Screen.Step(30);
        Assert.False(rig.View.IsInRotate);
        Assert.Equal(5000, rig.User.CrystalCount);
    }

    [Fact]
    public void The_video_pays_1000_crystals_and_only_the_video_the_shop_asked_for()
    {
        using var rig = new ShopRig(0);
        Assert.True(rig.Screen.StepUntil(() => rig.Screen.Loaded(ADType.Rewarded, SkinView.PlacementKey)));
        // Another screen's completion on the same offset is not the shop's.
        GameEntry.Event.CommonEvent.Dispatch(RequestedReward.Completed, ADType.Rewarded);
        Assert.Equal(0, rig.User.CrystalCount);

        rig.Press(rig.View.btnShowAd);
        Assert.True(rig.View.IsAdPending);
        // The back key belongs to the video while it covers the game.
        rig.Screen.StepUntil(() => SdkServices.Current.Screen.CoversGame);
        var input = rig.Screen.Host.Host.Input;
        // The shop must ignore Escape for now. The key is released again so that the later KeyDown
        // counts as a new press.
        input.KeyDown(KeyCode.Escape);
        rig.Screen.Step();
        input.KeyUp(KeyCode.Escape);
        Assert.True(rig.View.SceneObject.ActiveSelf);

        // Both must hold before going on: a settled reward is not enough while the video still
        // covers the game, since the shop would not get the next Escape.
        Assert.True(rig.Screen.StepUntil(() => !rig.View.IsAdPending && !SdkServices.Current.Screen.CoversGame));
        Assert.Equal(1000, rig.User.CrystalCount);
        Assert.Equal(1, Events("Store_clicks"));

        input.KeyDown(KeyCode.Escape);
        rig.Screen.Step();
        input.KeyUp(KeyCode.Escape);
        rig.Screen.Step();
        Assert.False(rig.View.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_preview_shows_the_first_figure_for_an_id_past_the_end()
    {
        using var rig = new ShopRig(0);
        // The test makes this holder itself and the three figures are its children, so the one
        // DestroyImmediate at the end removes them together.
        var holder = new SceneObject("PreviewTest");
        var preview = holder.AddComponent<RenderModeToUICtrl>();
        preview.ArrRoleSkin = [new SceneObject("A", holder.Transform), new SceneObject("B", holder.Transform), new SceneObject("C", holder.Transform)];

        // Figure 1 comes first so that falling back to 0 for id 3 is a visible change. A negative
        // id falls back the same way, and 2, the last valid index, must still work after a
        // fallback.
        foreach (var (id, shown) in new[] { (1, 1), (3, 0), (-1, 0), (2, 2) })
        {
            preview.SetCurrRole(id);
            for (int i = 0; i < 3; i++) Assert.Equal(i == shown, preview.ArrRoleSkin[i]!.ActiveSelf);
        }
        SceneObject.DestroyImmediate(holder);
    }
}
