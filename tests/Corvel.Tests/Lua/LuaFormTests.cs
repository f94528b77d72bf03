/*
 * Runs forms whose behaviour comes from a Lua script and checks their life from opening to
 * destruction. The constructor starts the shared environment with a small Main.lua; Template then
 * builds a form around a script, and a test either starts a copy directly with Place or goes
 * through the UI manager with OpenThroughManager. Scripts report by assigning to _G, which the
 * tests read through Env. Stepping the rig lets pending UI work happen, so results are checked
 * after a step.
 */
using Corvel.Core;
using Corvel.Lua;
using Corvel.Tests.UI;
using Corvel.UI;
using Platform.Assets;
using Platform.UI;
using TestSupport;

namespace Corvel.Tests.Lua;

public sealed class LuaFormTests : IDisposable
{
    private readonly UIRig m_Rig = new();
    private readonly TempDirectory m_Shipped = new();

    /// <summary>
    /// Field initializers run before this body, so the rig is already up. The script folder must be
    /// set before Init, which runs Main.lua; the global Shared it defines is read by a form script
    /// further down.
    /// </summary>
    public LuaFormTests()
    {
        File.WriteAllText(Path.Combine(m_Shipped.Path, "Main.lua"), "Shared = 'from main'");
        GameEntry.Lua.ShippedScriptFolder = m_Shipped.Path;
        GameEntry.Lua.Init();
    }

    public void Dispose()
    {
        m_Shipped.Dispose();
        m_Rig.Dispose();
    }

    /// <summary>
    /// Set by Init and gone after CloseEnvironment, so it is only usable between the two.
    /// </summary>
    private static NLua.Lua Env => LuaManager.luaEnv!;

    /// <summary>A form with a text "Label" and a button "Btn"; two groups both expose a name "label".</summary>
    private static ObjectTemplate Template(string script, string name = "LuaProbe")
    {
        var template = new ObjectTemplate(name);
        var root = template.Root;
        root.Layer = Layers.UI;
        RectTransform.Of(root);
        root.AddComponent<Canvas>();
        var form = root.AddComponent<LuaForm>();
        form.luaScript = new TextAsset(name, System.Text.Encoding.UTF8.GetBytes(script));
        var label = UiBuilder.CreateText("Label", root.Transform, "hello", 20, System.Drawing.Color.White);
        var button = UiBuilder.CreateButton("Btn", root.Transform, System.Drawing.Color.White, null, new System.Numerics.Vector2(10, 10));
        // The entries cover three cases: "label" occurs in both groups with different targets,
        // "caption" points at the same text without a clash, and "noScroller" asks for a component
        // that the button lacks.
        form.m_LuaComGroups =
        [
            new LuaComGroup { Name = "texts", LuaComs = [new LuaCom { Name = "label", Type = LuaComType.Text, Trans = label.Transform }, new LuaCom { Name = "caption", Type = LuaComType.Text, Trans = label.Transform }] },
            new LuaComGroup { Name = "buttons", LuaComs = [new LuaCom { Name = "label", Type = LuaComType.GameObject, Trans = button.Transform }, new LuaCom { Name = "noScroller", Type = LuaComType.MulityScroller, Trans = button.Transform }] },
        ];
        return template;
    }

    /// <summary>
    /// Starts a copy without the UI manager. OnInit and OnOpen have both run by the time this
    /// returns, so a test can read their globals at once; "first" is the open argument they get.
    /// </summary>
    private LuaForm Place(string script)
    {
        var form = SceneObject.Instantiate(Template(script)).GetComponent<LuaForm>()!;
        form.Init(0, default, 0, disableUILayer: true, isLock: false, "first", null);
        m_Rig.Step();
        return form;
    }

    private LuaForm OpenThroughManager(string script)
    {
        // Registering the template under the probe's resource path makes opening form 10 load this
        // script's form.
        BuiltInResources.Register(FrameworkFormTemplates.ResourcePath(UIRig.ProbeTemplate), Template(script));
        LuaForm? form = null;
        GameEntry.UI.OpenUIForm(10, "first", f => form = (LuaForm)f);
        m_Rig.Step(2);
        // The callback also arrives for a form whose script failed, which lets the failure test
        // inspect it; a null here means that no form was started at all.
        return form ?? throw new InvalidOperationException("The form did not start.");
    }

    [Fact]
    public void A_script_with_only_OnOpen_gets_no_OnInit_and_OnOpen_on_every_open()
    {
        var form = OpenThroughManager("function OnOpen(arg) _G.log = (_G.log or '') .. 'open:' .. tostring(arg) .. ';' end");

        Assert.Null(form.onInit);
        GameEntry.UI.CloseUIForm(form);
        GameEntry.UI.OpenUIForm(10, "second");
        m_Rig.Step();
        // The closed form is opened again rather than rebuilt, as the check on OpenForms shows,
        // and OnOpen runs with the new argument on the second open.
        Assert.Equal("open:first;open:second;", Env["log"]);
        Assert.Contains(form, GameEntry.UI.OpenForms);
    }

    [Fact]
    public void OnInit_gets_the_form_transform_and_the_open_argument_and_self_is_the_form()
    {
        Place("function OnInit(t, arg) _G.init = t.childCount .. ':' .. arg .. ':' .. tostring(self.transform == t) end");
        Assert.Equal("2:first:true", Env["init"]);
    }

    [Fact]
    public void Globals_a_script_assigns_stay_in_its_own_environment()
    {
        // A plain assignment lands in the form's own environment and only _G reaches the shared
        // one, while reading Shared falls through to the global from Main.lua.
        Place("Secret = 42 function OnOpen() _G.seenA = Secret .. Shared end");
        Place("function OnOpen() _G.seenB = tostring(Secret) end");

        Assert.Equal("42from main", Env["seenA"]);
        Assert.Equal("nil", Env["seenB"]);
        Assert.Null(Env["Secret"]);
    }

    [Fact]
    public void Of_two_components_with_one_name_the_later_one_wins_and_a_missing_component_is_nil()
    {
        // The "buttons" group comes after "texts", so label ends up as the button's object and the
        // text stays reachable only as caption.
        Place("function OnInit() _G.kind = tostring(label) _G.caption = caption.text _G.none = tostring(noScroller) end");

        Assert.Equal("GameObject: Btn", Env["kind"]);
        Assert.Equal("hello", Env["caption"]);
        Assert.Equal("nil", Env["none"]);
    }

    [Fact]
    public void The_copy_exposes_its_own_children_not_the_templates()
    {
        var form = Place("function OnInit() caption.text = 'changed' end");
        // Looked up under the copy itself: had its component entries still pointed into the
        // template, this text would read "hello".
        var label = form.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("changed", label.Content);
    }

    [Fact]
    public void After_OnBeforDestroy_the_groups_keep_their_lengths_but_hold_no_entries()
    {
        var form = Place("function OnBeforDestroy() _G.destroyed = true end");
        SceneObject.Destroy(form.SceneObject);
        m_Rig.Step();

        // The hook can only have set this if it was called before the form let go of its script
        // environment.
        Assert.Equal(true, Env["destroyed"]);
        Assert.Equal([2, 2], form.m_LuaComGroups.Select(g => g.LuaComs.Length));
        Assert.All(form.m_LuaComGroups, g => Assert.All(g.LuaComs, Assert.Null));
        Assert.Equal(0, form.scriptEnv);
        Assert.Null(form.onBeforDestroy);
    }

    [Theory]
    [InlineData("local x = \nfunction OnOpen() end", 2)]
    [InlineData("function OnInit() local t = nil\n return t.x end", 2)]
    [InlineData("function OnOpen()\n\n error('no data') end", 3)]
    public void A_failing_script_is_logged_with_name_and_line_and_leaves_the_form_closed(string script, int line)
    {
        var form = OpenThroughManager(script);

        Assert.True(form.ScriptFailed);
        Assert.DoesNotContain(form, GameEntry.UI.OpenForms);
        Assert.Contains(m_Rig.Start.Console, l => l.Contains("Lua script LuaProbe, line " + line, StringComparison.Ordinal));
    }

    [Fact]
    public void Before_init_a_lua_form_is_a_plain_form()
    {
        // Undoes the Init from the constructor. The script would raise as soon as it ran, so an
        // unset ScriptFailed proves that it was never started.
        LuaManager.CloseEnvironment();
        var form = Place("error('never runs')");
        Assert.False(form.ScriptFailed);
        Assert.Null(form.onOpen);
    }

    [Fact]
    public void A_button_click_calls_the_script_function_it_was_given()
    {
        var form = Place("function OnInit() label:SetActive(true) end");
        var button = form.Transform.Find("Btn")!.SceneObject.GetComponent<Button>()!;
        LuaManager.Binder!.Push(Env.State, button);
        Env.State.SetGlobal("btn");
        GameEntry.Lua.DoString("btn:AddClick(function() _G.clicks = (_G.clicks or 0) + 1 end)");
        button.Press();
        button.Press();
        // Both presses must reach the same Lua function: the first turns nil into 1, the second
        // makes it 2.
        Assert.Equal(2L, Convert.ToInt64(Env["clicks"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_destroyed_form_lets_go_of_every_function_and_table_its_script_handed_over()
    {
        // A button outside the form, which outlives it.
        var outside = UiBuilder.CreateButton("Outside", new SceneObject("Elsewhere").Transform, System.Drawing.Color.White, null, new System.Numerics.Vector2(10, 10));
        LuaManager.Binder!.Push(Env.State, outside);
        Env.State.SetGlobal("outside");
        const string script = """
            local records, access = { 1, 2, 3 }, CreateLuaShareAccess()
            function OnInit()
              outside:AddClick(function() _G.outsideClicks = (_G.outsideClicks or 0) + 1 end)
            end
            function OnOpen()
              -- Every open replaces its own click handler and pins the records again, and nothing lets go.
              local own = self.transform:FindButton("Btn")
              own:RemoveAllClicks()
              own:AddClick(function() _G.ownClicks = (_G.ownClicks or 0) + 1 end)
              lua_safe_pin_bind(records, access)
            end
            """;
        // Taken after the outside button was pushed, so the references that the push itself needs
        // belong to the baseline.
        int before = LuaRegistryReferences.Live(Env.State);
        int whileOpen = -1;
        for (int round = 0; round < 5; round++)
        {
            var form = Place(script);
            // Place has opened the form once already, so the script has replaced its click handler
            // and pinned its records five times before the count.
            for (int open = 0; open < 4; open++) form.Open(null, isFormInit: false);
            form.Transform.Find("Btn")!.SceneObject.GetComponent<Button>()!.Press();
            int live = LuaRegistryReferences.Live(Env.State);
            Assert.True(live > before);
            // An equal count in successive rounds shows that nothing piles up from one form to the
            // next.
            if (whileOpen >= 0) Assert.Equal(whileOpen, live);
            whileOpen = live;

            SceneObject.Destroy(form.SceneObject);
            m_Rig.Step();
            Assert.Equal(before, LuaRegistryReferences.Live(Env.State));
        }

        // The button is still there but its handler went with the form, so the press must neither
        // run Lua nor count.
        outside.Press();
        Assert.Equal(0, outside.OnClick.ListenerCount);
        Assert.Null(Env["outsideClicks"]);
        // Five rounds with one press each. If the repeated opens had stacked their handlers, each
        // press would count five times and give 25.
        Assert.Equal(5L, Convert.ToInt64(Env["ownClicks"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain(m_Rig.Start.Console, l => l.Contains("Lua script", StringComparison.Ordinal));
    }
}
