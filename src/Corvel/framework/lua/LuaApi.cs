/*
 * Builds what form scripts can reach: ExposeFramework describes each type's properties and methods
 * to a LuaBinder, and RegisterGlobals places the manager and two functions in the binder's
 * interpreter. The binding lambdas receive the script's arguments and the target object; argument
 * 1 is the first one after the object, and methods with nothing to hand back return 0.
 * CreateAccess and GetString instead work on the raw interpreter stack: they read their arguments,
 * clear the stack, push one result and finish through LuaBinder.Succeed, or through LuaBinder.Fail
 * on an exception.
 */
using Color = System.Drawing.Color;
using KeraLua;
using Platform.UI;

namespace Corvel.Lua;

/// <summary>
/// The framework's part of the exposed API: the types and members form scripts may use, each listed here.
/// Nothing else of .NET is reachable from a script.
/// </summary>
public static class LuaApi
{
    /// <summary>
    /// Held in static fields so the delegates stay reachable: a native function pointer does not
    /// keep its delegate alive, and a temporary one could be collected while the interpreter can
    /// still call it.
    /// </summary>
    private static readonly LuaFunction s_CreateAccess = CreateAccess;
    private static readonly LuaFunction s_GetString = GetString;

    public static void ExposeFramework(LuaBinder binder, LuaManager manager)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // Scripts see this type under another name than .NET does. activeSelf has no setter here;
        // a script changes it through SetActive.
        binder.Expose<SceneObject>("GameObject")
            .Property("name", (a, o) => a.Push(o.Name))
            .Property("activeSelf", (a, o) => a.Push(o.ActiveSelf))
            .Property("transform", (a, o) => a.PushObject(o.Transform))
            .Method("SetActive", (a, o) => { o.SetActive(a.Bool(1)); return 0; });

        binder.Expose<Transform>("Transform")
            .Property("name", (a, t) => a.Push(t.SceneObject.Name))
            .Property("gameObject", (a, t) => a.PushObject(t.SceneObject))
            .Property("childCount", (a, t) => a.Push(t.ChildCount))
            .Method("GetChild", (a, t) =>
            {
                int i = a.Int(1);
                // Child indexes start at 0, unlike Lua's own arrays: with 3 children, 0 to 2 are
                // accepted and 3 raises "child 3 of 3".
                if (i < 0 || i >= t.ChildCount) throw new LuaBindingException($"child {i} of {t.ChildCount}");
                return a.PushObject(t.GetChild(i));
            })
            .Method("Find", (a, t) => a.PushObject(t.Find(a.Text(1))))
            .Method("SetAnchoredPosition", (a, t) => { RectTransform.Of(t.SceneObject).AnchoredPosition = new(a.Float(1), a.Float(2)); return 0; })
            // A child's component by path, for scripts that keep the parts of a list item.
            .Method("FindText", (a, t) => a.PushObject(t.Find(a.Text(1))?.SceneObject.GetComponent<Text>()))
            .Method("FindImage", (a, t) => a.PushObject(t.Find(a.Text(1))?.SceneObject.GetComponent<Image>()))
            .Method("FindButton", (a, t) => a.PushObject(t.Find(a.Text(1))?.SceneObject.GetComponent<Button>()));

        binder.Expose<Button>("Button")
            .Property("interactable", (a, b) => a.Push(b.Interactable), (a, b) => b.Interactable = a.Bool(1))
            .Property("gameObject", (a, b) => a.PushObject(b.SceneObject))
            .Method("AddClick", (a, b) =>
            {
                // The null check runs before the listener is added, so a missing function leaves
                // the button's clicks as they were.
                LuaClick.Add(b, a.Function(1) ?? throw new LuaBindingException("argument 1 must be a function"));
                return 0;
            })
            .Method("RemoveAllClicks", (a, b) => { LuaClick.RemoveAll(b); return 0; });

        binder.Expose<Image>("Image")
            .Property("gameObject", (a, i) => a.PushObject(i.SceneObject))
            .Property("enabled", (a, i) => a.Push(i.Enabled), (a, i) => i.Enabled = a.Bool(1))
            .Property("fillAmount", (a, i) => a.Push((double)i.FillAmount), (a, i) => i.FillAmount = a.Float(1))
            .Method("SetColor", (a, i) => { i.Color = ColorArgs(a); return 0; });

        // A font size below 1 is raised to 1, so a script that writes 0 or -5 gets 1. Writing text
        // goes through SetText, while reading it pushes the label's Content.
        binder.Expose<Text>("Text")
            .Property("gameObject", (a, t) => a.PushObject(t.SceneObject))
            .Property("text", (a, t) => a.Push(t.Content), SetText)
            .Property("fontSize", (a, t) => a.Push(t.FontSize), (a, t) => t.FontSize = Math.Max(1, a.Int(1)))
            .Method("SetColor", (a, t) => { t.Color = ColorArgs(a); return 0; });

        binder.Expose<Scrollbar>("Scrollbar")
            .Property("gameObject", (a, s) => a.PushObject(s.SceneObject))
            .Property("value", (a, s) => a.Push((double)s.Value), (a, s) => s.Value = a.Float(1));

        // Each setter reads the current position, replaces one axis and writes the whole value
        // back, so the other axis is kept: setting vertical to 0 at (0.25, 1) gives (0.25, 0).
        binder.Expose<ScrollRect>("ScrollView")
            .Property("gameObject", (a, s) => a.PushObject(s.SceneObject))
            .Property("verticalNormalizedPosition", (a, s) => a.Push((double)s.NormalizedPosition.Y),
                (a, s) => s.NormalizedPosition = s.NormalizedPosition with { Y = a.Float(1) })
            .Property("horizontalNormalizedPosition", (a, s) => a.Push((double)s.NormalizedPosition.X),
                (a, s) => s.NormalizedPosition = s.NormalizedPosition with { X = a.Float(1) });

        binder.Expose<LuaForm>("LuaForm")
            .Property("gameObject", (a, f) => a.PushObject(f.SceneObject))
            .Property("transform", (a, f) => a.PushObject(f.Transform))
            .Method("Close", (a, f) => { f.RequestClose(); return 0; });

        // Indexes pass through unchanged. For the setters argument 1 is the index and argument 2
        // the value, read as an integer or as a floating-point number to match the method.
        binder.Expose<LuaArrAccess>("LuaArrAccess")
            .Method("IsValid", (a, x) => a.Push(x.IsValid()))
            .Method("GetArrayCapacity", (a, x) => a.Push((long)x.GetArrayCapacity()))
            .Method("OnGC", (a, x) => { x.OnGC(); return 0; })
            .Method("AutoDetectArch", (a, x) => { x.AutoDetectArch(); return 0; })
            .Method("GetInt", (a, x) => a.Push(x.GetInt(a.Int(1))))
            .Method("GetDouble", (a, x) => a.Push(x.GetDouble(a.Int(1))))
            .Method("SetInt", (a, x) => { x.SetInt(a.Int(1), a.Int(2)); return 0; })
            .Method("SetDouble", (a, x) => { x.SetDouble(a.Int(1), a.Number(2)); return 0; })
            .Method("ToString", (a, x) => a.Push(x.ToString()));

        // LuaDataTableLife has no setter, so scripts can only read it; the two log switches can be
        // written as well.
        binder.Expose<LuaManager>("LuaManager")
            .Property("LuaDataTableLife", (a, m) => a.Push(m.LuaDataTableLife))
            .Property("DebugLog", (a, m) => a.Push(m.DebugLog), (a, m) => m.DebugLog = a.Bool(1))
            .Property("DebugLogProto", (a, m) => a.Push(m.DebugLogProto), (a, m) => m.DebugLogProto = a.Bool(1));

        Corvel.UI.UIMultiScrollerLua.Expose(binder);
    }

    /// <summary>Globals every script sees: the manager's switches and the array access factory.</summary>
    public static void RegisterGlobals(LuaBinder binder, LuaManager manager)
    {
        ArgumentNullException.ThrowIfNull(binder);
        var s = binder.State;
        // SetGlobal pops the value on top of the stack, so each push must be followed directly by
        // its own SetGlobal; the stack then ends as it began.
        binder.Push(s, manager);
        s.SetGlobal("LuaManager");
        binder.PushWrapped(s_CreateAccess);
        s.SetGlobal("CreateLuaShareAccess");
        binder.PushWrapped(s_GetString);
        s.SetGlobal("GetString");
    }

    // Texts are set from the script's bytes in place: scrolling a list of labels makes no .NET strings.
    private static void SetText(LuaArgs a, Text t)
    {
        Span<char> buffer = stackalloc char[256];
        int count = a.Chars(1, buffer);
        // A negative count means the buffer cannot be used, and the text is then set through an
        // ordinary string. A count of 0 is valid and sets an empty text.
        if (count >= 0) t.SetCharacters(buffer[..count]);
        else t.Content = a.Text(1);
    }

    // SetColor(r, g, b[, a]) with components from 0 to 255.
    private static Color ColorArgs(LuaArgs a)
    {
        // Color.FromArgb throws for components outside 0 to 255, so each is clamped first. It also
        // takes alpha first, while scripts pass it last: SetColor(300, -5, 128) becomes
        // FromArgb(255, 255, 0, 128), opaque because alpha was left out.
        static int C(LuaArgs a, int n) => Math.Clamp(a.Int(n), 0, 255);
        return Color.FromArgb(a.IsNil(4) ? 255 : C(a, 4), C(a, 1), C(a, 2), C(a, 3));
    }

    // GetString(key, ...) -> the localized text, with {0}, {1}, ... filled from the further arguments; "" when
    // the key is unknown or the tables are not loaded.
    private static int GetString(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            // Passing false keeps the conversion from running a script's __tostring. Strings and
            // numbers convert; nil or a table gives null, which becomes "".
            string key = state.ToString(1, false) ?? "";
            // The key takes one stack place: GetString("k", 5, "x") has a top of 3 and a count of
            // 2. A call without arguments gives -1, which the test below treats like 0.
            int count = state.GetTop() - 1;
            string? text = null;
            if (Corvel.Core.GameEntry.Localization is { } localization && Corvel.Core.GameEntry.DataTable is not null)
            {
                if (count <= 0)
                {
                    text = localization.GetString(key);
                }
                else
                {
                    var args = new object[count];
                    // Stack index 1 is the key, so argument i sits at i + 2 and fills placeholder
                    // {i}. A nil argument becomes "" and keeps its place, so later placeholders do
                    // not shift.
                    for (int i = 0; i < count; i++) args[i] = state.ToString(i + 2, false) ?? "";
                    text = localization.GetString(key, args);
                }
            }
            // Clear the stack only now that key and arguments have been copied into .NET strings;
            // the result is then the sole value on it.
            state.SetTop(0);
            state.PushString(text ?? "");
            return LuaBinder.Succeed(state, 1);
        }
        catch (Exception e)
        {
            // Exceptions are turned into a Lua failure here, because they must not unwind through
            // the interpreter's native frames.
            return LuaBinder.Fail(state, e.Message);
        }
    }

    private static int CreateAccess(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            // This function is static and holds no binder, so it looks one up by the calling
            // interpreter; without one the object could not be pushed.
            var binder = LuaBinder.Of(luaState);
            if (binder is null) return LuaBinder.Fail(state, "no binder for this interpreter");
            state.SetTop(0);
            binder.Push(state, LuaArrAccessAPI.CreateLuaShareAccess());
            return LuaBinder.Succeed(state, 1);
        }
        catch (Exception e)
        {
            return LuaBinder.Fail(state, e.Message);
        }
    }
}
