/*
 * Opens the Lua-driven level list from the prepare view's button and checks its cells, scrolling,
 * closing and release of Lua references. The rig starts at level 6 with wins recorded for levels 1
 * to 5, and the expected texts and stars follow from those records. Cells are found by their
 * current index, because scrolling changes which levels have one. Closing keeps the form for
 * reuse, so the last test also destroys it before counting references.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Lua;
using Corvel.Play;
using Corvel.Screens;
using Corvel.UI;

namespace Corvel.Tests.Screens;

public sealed class LevelListScreenTests : IDisposable
{
    private readonly ScreenRig m_Rig = new(level: 6);

    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own rig and just
    /// these records.
    /// </summary>
    public LevelListScreenTests()
    {
        // Levels 1 to 4 won perfect, level 5 won at x3 (one star).
        for (int level = 1; level <= 4; level++) m_Rig.User.Records.RecordWin(level, 4 + level, perfect: true);
        m_Rig.User.Records.RecordWin(5, 3, perfect: false);
    }

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Goes through the real button and waits until the form exists, then steps two more frames
    /// before the cells are read. Single also fails if a second Lua form is open.
    /// </summary>
    private LuaForm OpenList()
    {
        var button = m_Rig.Form.PrepareStage!.Transform.Find("btnLevels")!.SceneObject.GetComponent<Button>()!;
        m_Rig.Click(button);
        Assert.True(m_Rig.StepUntil(() => GameEntry.UI.IsExists(LevelListScreen.FormId)), "the level list did not open");
        m_Rig.Step(2);
        return GameEntry.UI.OpenForms.OfType<LuaForm>().Single();
    }

    private static UIMultiScroller Grid(LuaForm form) => form.SceneObject.GetComponentsInChildren<UIMultiScroller>().Single();

    /// <summary>
    /// Levels count from 1 and indices from 0, so level 13 is index 12. Single throws when no cell
    /// currently holds that index, so scroll the level into view first.
    /// </summary>
    private static Transform Cell(UIMultiScroller grid, int level) => grid.Items.Single(i => i.Index == level - 1).Transform;

    private static string TextOf(Transform cell, string path) => cell.Find(path)!.SceneObject.GetComponent<Text>()!.Content;

    private static bool Shown(Transform cell, string path) => cell.Find(path)!.SceneObject.ActiveSelf;

    [Fact]
    public void The_prepare_view_opens_a_grid_of_levels_with_their_records_the_current_one_highlighted_and_later_ones_locked()
    {
        var form = OpenList();
        var grid = Grid(form);

        Assert.False(form.ScriptFailed);
        Assert.Equal(new LevelListData(6, m_Rig.User.Records).LevelCount, grid.DataCount);
        var second = Cell(grid, 2);
        Assert.Equal("2", TextOf(second, "Back/Number"));
        Assert.Equal("x6", TextOf(second, "Back/Multiplier"));
        Assert.True(Shown(second, "Back/Perfect"));
        Assert.False(Shown(second, "Back/Lock"));
        // Compared as ARGB numbers, because Color equality also tells a named colour from an
        // unnamed one with the same channels.
        Assert.Equal(UIStyle.AccentYellow.ToArgb(), second.Find("Back/Star3")!.SceneObject.GetComponent<Image>()!.Color.ToArgb());

        var fifth = Cell(grid, 5);
        Assert.Equal("x3", TextOf(fifth, "Back/Multiplier"));
        Assert.False(Shown(fifth, "Back/Perfect"));
        // Level 5 has one star, so its second star must not be yellow.
        Assert.NotEqual(UIStyle.AccentYellow.ToArgb(), fifth.Find("Back/Star2")!.SceneObject.GetComponent<Image>()!.Color.ToArgb());

        var current = Cell(grid, 6);
        Assert.True(Shown(current, "Ring"));
        Assert.False(Shown(current, "Back/Lock"));
        Assert.False(Shown(second, "Ring"));

        var locked = Cell(grid, 7);
        Assert.True(Shown(locked, "Back/Lock"));
        Assert.Equal("", TextOf(locked, "Back/Multiplier"));
        Assert.Contains("5 won", form.Transform.Find("Panel/Subtitle")!.SceneObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);

        // A tap on the list, even beside its panel, does not start the run under it.
        m_Rig.Tap(new Vector2(4f, 4f));
        // Level 2 is already won and unlocked, yet a click on its cell must leave the game in the
        // prepare state.
        m_Rig.Click(second.Find("Back")!.SceneObject.GetComponent<Image>()!);
        Assert.Equal(GameState.Prepare, m_Rig.Logic._GameState);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_the_cells_that_enter_are_filled()
    {
        var form = OpenList();
        var grid = Grid(form);
        var view = form.Transform.Find("Panel/ScrollView")!;
        var centre = RectTransform.Of(view.SceneObject).GetWorldRect().Center;

        m_Rig.Host.Host.Input.Move(centre);
        // Three wheel steps down move the grid by three lines, which brings level 13 in. It is
        // beyond the current level 6 and so locked.
        m_Rig.Host.Host.Input.Scroll(-3f);
        m_Rig.Step(3);
        Assert.Equal(3, grid.FirstLine);
        Assert.Equal("13", TextOf(Cell(grid, 13), "Back/Number"));
        Assert.True(Shown(Cell(grid, 13), "Back/Lock"));

        var input = m_Rig.Host.Host.Input;
        input.Press(centre);
        m_Rig.Step();
        // Eight moves of 60 pixels with a frame after each make a drag of 480 pixels upward, which
        // brings in later lines.
        for (int i = 1; i <= 8; i++)
        {
            input.Move(centre + new Vector2(0f, i * 60f));
            m_Rig.Step();
        }
        input.Release();
        // Gives the list a second to settle after the release.
        m_Rig.StepSeconds(1f);
        Assert.True(grid.FirstLine > 3, $"the drag left the list at line {grid.FirstLine}");
        // A cell that took a new index without being refilled would still show its former level's
        // number.
        Assert.All(grid.Items, item => Assert.Equal((item.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(item.Transform, "Back/Number")));
    }

    [Fact]
    public void The_close_button_closes_the_list_and_the_pinned_records_are_let_go()
    {
        var form = OpenList();
        var close = form.Transform.Find("Panel/btnClose")!.SceneObject.GetComponent<Button>()!;
        close.Press();
        m_Rig.Step(2);

        Assert.False(GameEntry.UI.IsExists(LevelListScreen.FormId));
        // The script gives false both when the pin function is absent and when the shared access
        // is no longer valid.
        Assert.Equal(false, LuaManager.luaEnv!.DoString("return lua_safe_pin_bind ~= nil and CreateLuaShareAccess():IsValid()")[0]);
        // Opened again from the pool, with the records of a level won meanwhile.
        m_Rig.User.Records.RecordWin(6, 9, perfect: false);
        GameEntry.UI.OpenUIForm(LevelListScreen.FormId, new LevelListData(7, m_Rig.User.Records));
        m_Rig.Step(2);
        // The form variable from the first opening is used again, so this also shows that the
        // pooled form came back with the new records.
        Assert.Equal("x9", TextOf(Cell(Grid(form), 6), "Back/Multiplier"));
    }

    [Fact]
    public void A_list_opened_and_destroyed_again_and_again_leaves_the_interpreter_registry_as_it_was()
    {
        var state = LuaManager.luaEnv!.State;
        // The baseline is taken before the first opening. Each round must return to it exactly, so
        // even one reference left behind fails the test.
        int before = Corvel.Tests.Lua.LuaRegistryReferences.Live(state);
        for (int round = 0; round < 6; round++)
        {
            var form = OpenList();
            // Guards the final comparison: if opening added no references, their release would
            // prove nothing.
            Assert.True(Corvel.Tests.Lua.LuaRegistryReferences.Live(state) > before, "an open list holds its functions and records");
            form.Transform.Find("Panel/btnClose")!.SceneObject.GetComponent<Button>()!.Press();
            m_Rig.Step(2);
            // A closed form stays in the pool, so it is destroyed, and a frame is stepped, before
            // the references are counted.
            SceneObject.Destroy(form.SceneObject);
            m_Rig.Step();
            Assert.Equal(before, Corvel.Tests.Lua.LuaRegistryReferences.Live(state));
        }
    }
}
