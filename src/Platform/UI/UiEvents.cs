namespace Platform.UI;

/// <summary>Finds the object that handles a pointer event and calls its handlers.</summary>
public static class UiEvents
{
    /// <summary>The nearest object, from <paramref name="start"/> upwards, with an enabled component handling <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && IsLive(components[i])) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every live component of <paramref name="target"/> handling <typeparamref name="T"/>; a handler that throws is logged.</summary>
    public static bool Send<T>(SceneObject target, PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive) return false;
        bool sent = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try { call(handler, eventData); }
            catch (Exception e) { ConsoleLog.LogException(e); }
            sent = true;
        }
        return sent;
    }

    private static bool IsLive(Component c) => c.m_Alive && (c is not Behaviour b || b.IsActiveAndEnabled);
}
