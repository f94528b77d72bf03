using System.Runtime.CompilerServices;
using Platform.UI;

namespace Corvel.Lua;

/// <summary>
/// A click handler a script added to a button. It comes off again with the button's RemoveAllClicks, or when
/// the form whose script added it is destroyed; either way the script function is let go of.
/// </summary>
internal sealed class LuaClick
{
    private static readonly ConditionalWeakTable<Button, List<LuaClick>> s_ByButton = new();

    private readonly Button m_Button;
    private readonly LuaCallback m_Callback;
    private readonly Action m_Listener;

    private LuaClick(Button button, LuaCallback callback)
    {
        m_Button = button;
        m_Callback = callback;
        m_Listener = () => callback.Invoke();
    }

    public static void Add(Button button, LuaCallback callback)
    {
        var click = new LuaClick(button, callback);
        button.OnClick.AddListener(click.m_Listener);
        s_ByButton.GetOrCreateValue(button).Add(click);
        callback.Owner?.Add(click, click.Remove);
    }

    /// <summary>Takes every listener off the button, releasing the script functions among them.</summary>
    public static void RemoveAll(Button button)
    {
        button.OnClick.RemoveAllListeners();
        if (!s_ByButton.TryGetValue(button, out var clicks)) return;
        foreach (var click in clicks.ToArray()) click.Remove();
    }

    private void Remove()
    {
        m_Button.OnClick.RemoveListener(m_Listener);
        m_Callback.Owner?.Remove(this);
        m_Callback.Dispose();
        if (s_ByButton.TryGetValue(m_Button, out var clicks)) clicks.Remove(this);
    }
}
