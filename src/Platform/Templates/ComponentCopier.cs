using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Templates;

/// <summary>
/// Copies one component: a fresh instance of the same type takes over the public fields and the
/// <see cref="TemplateFieldAttribute"/> fields of the original. A value that is an object or component of
/// the tree being copied is replaced by its counterpart in the copy; arrays and lists are copied so that
/// two copies never share a collection.
/// </summary>
/// <remarks>
/// A type's first copies read and write its fields by reflection, which costs nothing to set up; a type
/// copied <see cref="CompileAfterCopies"/> times gets a compiled copier, built on a worker thread and used
/// from the copy after it is ready. Most types are copied once or twice at start (forms, effects), so
/// compiling them all up front would only delay the first frame; both ways copy exactly the same fields.
/// </remarks>
internal static class ComponentCopier
{
    /// <summary>Copies of one type after which its compiled copier is built.</summary>
    public const int CompileAfterCopies = 4;

    private enum FieldKind { Value, Reference, Array, List }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind, bool ElementsMayReferTree);

    internal delegate void FieldCopier(Component original, Component copy);

    private static readonly ConcurrentDictionary<Type, TypeCopier> s_Copiers = new();

    public static Component CreateCopy(Component original) => CopierOf(original.GetType()).Create();

    /// <summary>Copies the planned fields from <paramref name="original"/> into <paramref name="copy"/>.</summary>
    public static void CopyFields(Component original, Component copy) =>
        CopierOf(original.GetType()).CopyFields(original, copy);

    /// <summary>Builds the compiled copier of <paramref name="type"/> now, on this thread (tests and benchmarks).</summary>
    internal static void CompileNow(Type type) => CopierOf(type).CompileNow();

    /// <summary>Whether copies of <paramref name="type"/> go through its compiled copier yet.</summary>
    internal static bool IsCompiled(Type type) => s_Copiers.TryGetValue(type, out var copier) && copier.IsCompiled;

    private static TypeCopier CopierOf(Type type) => s_Copiers.GetOrAdd(type, static t => new TypeCopier(t));

    private sealed class TypeCopier
    {
        private readonly Type m_Type;
        private readonly FieldPlan[] m_Plan;
        private volatile FieldCopier? m_Compiled;
        private int m_Copies;

        public TypeCopier(Type type)
        {
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
                throw new InvalidOperationException($"{type.Name} cannot be copied: it needs a parameterless constructor.");
            m_Type = type;
            m_Plan = BuildPlan(type);
        }

        public bool IsCompiled => m_Compiled is not null;

        public Component Create()
        {
            try
            {
                return (Component)Activator.CreateInstance(m_Type, nonPublic: true)!;
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                // The constructor's own exception, as a direct call would have thrown it.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
                throw;
            }
        }

        public void CopyFields(Component original, Component copy)
        {
            if (m_Compiled is { } compiled)
            {
                compiled(original, copy);
                return;
            }
            foreach (var plan in m_Plan)
            {
                var value = plan.Field.GetValue(original);
                plan.Field.SetValue(copy, plan.Kind == FieldKind.Value ? value : CopyValue(value, plan));
            }
            if (Interlocked.Increment(ref m_Copies) == CompileAfterCopies)
                ThreadPool.UnsafeQueueUserWorkItem(static copier => copier.TryCompile(), this, preferLocal: false);
        }

        public void CompileNow() => m_Compiled ??= Compile(m_Type, m_Plan);

        private void TryCompile()
        {
            try
            {
                CompileNow();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Where code cannot be compiled at run time, copies simply stay on reflection.
                ConsoleLog.LogWarning($"Copies of {m_Type.Name} stay on reflection: {e.Message}");
            }
        }
    }

    private static FieldCopier Compile(Type type, FieldPlan[] plans)
    {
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
        foreach (var plan in plans)
        {
            if (plan.Field.IsInitOnly) { readOnly.Add(plan); continue; }   // expression trees cannot write these
            Expression value = Expression.Field(from, plan.Field);
            if (plan.Kind != FieldKind.Value)
            {
                var boxed = Expression.Convert(value, typeof(object));
                var copied = plan.Kind switch
                {
                    FieldKind.Reference => Expression.Call(typeof(ObjectCopier).GetMethod(nameof(ObjectCopier.Redirect))!, boxed),
                    _ => Expression.Call(typeof(ComponentCopier).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!,
                        boxed, Expression.Constant(plan)),
                };
                value = Expression.Convert(copied, plan.Field.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(to, plan.Field), value));
        }
        var compiled = Expression.Lambda<FieldCopier>(Expression.Block(new[] { from, to }, body), original, copy).Compile();
        if (readOnly.Count == 0)
            return compiled;
        var rest = readOnly.ToArray();
        return (o, c) =>
        {
            compiled(o, c);
            foreach (var plan in rest)
                plan.Field.SetValue(c, CopyValue(plan.Field.GetValue(o), plan));
        };
    }

    private static object? CopyValue(object? value, FieldPlan plan) => plan.Kind switch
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
