/*
 * Finds by reflection which per-frame hooks a behaviour type overrides and caches the flags by
 * type for the Behaviour constructor; Engine then registers a behaviour only in the lists its
 * flags name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.SceneGraph;

internal static class BehaviourHooksCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_ByType = new();

    public static BehaviourHooks Of(Type type) => s_ByType.GetOrAdd(type, Find);

    private static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes);
        // GetMethod returns the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
