using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Templates;

/// <summary>
/// Copies one component: a fresh instance of the same type takes over the public fields and the
/// <see cref="TemplateFieldAttribute"/> fields of the original. A value that is an object or component of
/// the tree being copied is replaced by its counterpart in the copy; arrays and lists are copied so that
/// two copies never share a collection. Each type's copier is compiled once, on its first copy.
/// </summary>
internal static class ComponentCopier
{
    private enum FieldKind { Value, Reference, Array, List }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind, bool ElementsMayReferTree);

    private delegate void FieldCopier(Component original, Component copy);

    private sealed record TypeCopier(Func<Component> Create, FieldCopier CopyFields);

    private static readonly ConcurrentDictionary<Type, TypeCopier> s_Copiers = new();

    public static Component CreateCopy(Component original) => CopierOf(original.GetType()).Create();

    /// <summary>Copies the planned fields from <paramref name="original"/> into <paramref name="copy"/>.</summary>
    public static void CopyFields(Component original, Component copy) =>
        CopierOf(original.GetType()).CopyFields(original, copy);

    private static TypeCopier CopierOf(Type type) => s_Copiers.GetOrAdd(type, Compile);

    private static TypeCopier Compile(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} cannot be copied: it needs a parameterless constructor.");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(constructor), typeof(Component))).Compile();

        var original = Expression.Parameter(typeof(Component), "original");
        var copy = Expression.Parameter(typeof(Component), "copy");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(original, type)),
            Expression.Assign(to, Expression.Convert(copy, type)),
        };
        var readOnly = new List<FieldPlan>();
        foreach (var plan in BuildPlan(type))
        {
            if (plan.Field.IsInitOnly) { readOnly.Add(plan); continue; }   // expression trees cannot write these
            Expression value = Expression.Field(from, plan.Field);
            if (plan.Kind != FieldKind.Value)
            {
                var boxed = Expression.Convert(value, typeof(object));
                var copied = plan.Kind switch
                {
                    FieldKind.Reference => Expression.Call(typeof(ObjectCopier).GetMethod(nameof(ObjectCopier.Redirect))!, boxed),
                    _ => Expression.Call(typeof(ComponentCopier).GetMethod(nameof(CopyCollection), BindingFlags.NonPublic | BindingFlags.Static)!,
                        boxed, Expression.Constant(plan)),
                };
                value = Expression.Convert(copied, plan.Field.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(to, plan.Field), value));
        }
        var compiled = Expression.Lambda<FieldCopier>(Expression.Block(new[] { from, to }, body), original, copy).Compile();
        if (readOnly.Count == 0)
            return new TypeCopier(create, compiled);
        return new TypeCopier(create, (o, c) =>
        {
            compiled(o, c);
            foreach (var plan in readOnly)
                plan.Field.SetValue(c, CopyCollection(plan.Field.GetValue(o), plan));
        });
    }

    private static object? CopyCollection(object? value, FieldPlan plan) => plan.Kind switch
    {
        _ when value is null => null,
        FieldKind.Array => CopyArray((Array)value, plan.ElementsMayReferTree),
        FieldKind.List => CopyList((IList)value, plan.Field.FieldType, plan.ElementsMayReferTree),
        FieldKind.Reference => ObjectCopier.Redirect(value),
        _ => value,
    };

    private static Array CopyArray(Array source, bool remap)
    {
        var array = (Array)source.Clone();
        if (remap)
            for (int i = 0; i < array.Length; i++)
            {
                var element = array.GetValue(i);
                if (element is not null) array.SetValue(ObjectCopier.Redirect(element), i);
            }
        return array;
    }

    private static IList CopyList(IList source, Type listType, bool remap)
    {
        var list = (IList)Activator.CreateInstance(listType, source)!;
        if (remap)
            for (int i = 0; i < list.Count; i++)
            {
                var element = list[i];
                if (element is not null) list[i] = ObjectCopier.Redirect(element);
            }
        return list;
    }

    private static FieldPlan[] BuildPlan(Type type)
    {
        var plans = new List<FieldPlan>();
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

    private static bool MayReferTree(Type t) =>
        t == typeof(object) || t.IsInterface || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject);
}
