/*
 * Clones components by reflection in two phases, both driven by ObjectCopier. CreateCopy makes a
 * bare instance while the new tree is being built; CopyFields fills it once the map from originals
 * to copies is complete, since an object not yet mapped would leave the copy pointing into the
 * source tree. BuildPlan sorts a type's fields into kinds, and the cached plan decides whether a
 * value is passed on, looked up in the map or copied as a collection.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Copies one component: a fresh instance of the same type takes over the public fields and the
/// <see cref="TemplateFieldAttribute"/> fields of the original. A value that is an object or component of
/// the tree being copied is replaced by its counterpart in the copy; arrays and lists are copied so that
/// two copies never share a collection. The plan of fields is found once per type.
/// </summary>
internal static class ComponentCopier
{
    private enum FieldKind { Value, Reference, Array, List }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind, bool ElementsMayReferTree);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> s_Plans = new();

    public static Component CreateCopy(Component original)
    {
        var type = original.GetType();
        try
        {
            // The constructor runs here, private ones included, so a field outside the plan keeps
            // what the constructor gave it.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"{type.Name} cannot be copied: it needs a parameterless constructor.", e);
        }
    }

    /// <summary>Copies the planned fields from <paramref name="original"/> into <paramref name="copy"/>.</summary>
    public static void CopyFields(Component original, Component copy, Dictionary<object, object> map)
    {
        foreach (var plan in s_Plans.GetOrAdd(original.GetType(), BuildPlan))
        {
            var value = plan.Field.GetValue(original);
            if (value is not null)
                value = plan.Kind switch
                {
                    FieldKind.Reference => map.TryGetValue(value, out var mapped) ? mapped : value,
                    FieldKind.Array => CopyArray((Array)value, plan.ElementsMayReferTree, map),
                    FieldKind.List => CopyList((IList)value, plan.Field.FieldType, plan.ElementsMayReferTree, map),
                    _ => value,
                };
            // Null is written too, so a field that is empty in the original does not keep its
            // constructor default in the copy.
            plan.Field.SetValue(copy, value);
        }
    }

    private static Array CopyArray(Array source, bool remap, Dictionary<object, object> map)
    {
        // The clone is shallow: elements without an entry in the map stay shared with the
        // original.
        var array = (Array)source.Clone();
        if (remap)
            for (int i = 0; i < array.Length; i++)
            {
                var element = array.GetValue(i);
                if (element is not null && map.TryGetValue(element, out var mapped)) array.SetValue(mapped, i);
            }
        return array;
    }

    private static IList CopyList(IList source, Type listType, bool remap, Dictionary<object, object> map)
    {
        var list = (IList)Activator.CreateInstance(listType, source)!;
        if (remap)
            for (int i = 0; i < list.Count; i++)
            {
                var element = list[i];
                if (element is not null && map.TryGetValue(element, out var mapped)) list[i] = mapped;
            }
        return list;
    }

    private static FieldPlan[] BuildPlan(Type type)
    {
        var plans = new List<FieldPlan>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is read by itself; DeclaredOnly keeps inherited public fields from being planned twice.
        // The walk stops at the engine's base types, whose state ObjectCopier carries over through
        // CopyBaseState.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsPublic && field.GetCustomAttribute<TemplateFieldAttribute>() is null)
                    continue;
                var ft = field.FieldType;
                if (ft.IsArray)
                    plans.Add(new FieldPlan(field, FieldKind.Array, MayReferTree(ft.GetElementType()!)));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    plans.Add(new FieldPlan(field, FieldKind.List, MayReferTree(ft.GetGenericArguments()[0])));
                else if (MayReferTree(ft))
                    plans.Add(new FieldPlan(field, FieldKind.Reference, true));
                else
                    plans.Add(new FieldPlan(field, FieldKind.Value, false));
            }
        }
        return plans.ToArray();
    }

    /// <summary>
    /// Judges the declared type, not the value: List&lt;int&gt; gives false and skips the element
    /// loop, while an object or interface field gives true because it could hold a component.
    /// </summary>
    private static bool MayReferTree(Type t) =>
        t == typeof(object) || t.IsInterface || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);
}
