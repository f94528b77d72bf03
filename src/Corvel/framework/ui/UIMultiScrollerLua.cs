using Corvel.Lua;

namespace Corvel.UI;

/// <summary>What scripts may do with a grid list: its entry count, its item callback and a reset.</summary>
public static class UIMultiScrollerLua
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIMultiScroller, LuaCallback> s_ItemCallbacks = new();

    public static void Expose(LuaBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Expose<UIMultiScroller>("UIMultiScroller")
            .Property("gameObject", (a, s) => a.PushObject(s.SceneObject))
            .Property("DataCount", (a, s) => a.Push(s.DataCount), (a, s) => s.DataCount = a.Int(1))
            .Property("maxPerLine", (a, s) => a.Push(s.maxPerLine))
            .Property("OnItemCreate", null, (a, s) =>
            {
                var callback = a.Function(1);
                // The function it replaces is let go of at once, not when the form goes.
                if (s_ItemCallbacks.TryGetValue(s, out var previous)) previous.Dispose();
                if (callback is null) s_ItemCallbacks.Remove(s);
                else s_ItemCallbacks.AddOrUpdate(s, callback);
                s.OnItemCreate = callback is null ? null : (index, item) => callback.Invoke(index, item);
            })
            .Method("ResetScroller", (a, s) => { s.ResetScroller(); return 0; })
            .Method("ScrollToLine", (a, s) =>
            {
                var view = s._content?.Transform.Parent is { } parent ? RectTransform.Of(parent.SceneObject).Rect : default;
                s.ScrollToLine(a.Int(1), s._movement == Arrangement.Horizontal ? view.Width : view.Height);
                return 0;
            });
    }
}
