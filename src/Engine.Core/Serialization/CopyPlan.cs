using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// How a direct copy moves the fields of one field table, compiled once per table: the fields whose values are
/// taken as they are in one call, every other field through a getter and a setter of its own.
/// </summary>
internal sealed class CopyPlan
{
    internal readonly record struct Slot(FieldTable.Entry entry, ValueCodec.CopyKind kind, Func<object, object?> get, Action<object, object?> set);

    // Keyed by the table itself: a value-type registration replaces the tables, and with them their plans.
    private static readonly ConditionalWeakTable<FieldTable, CopyPlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object>> ListClones = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> ListMakers = new();

    public readonly Action<object, object>? copySame;
    public readonly Slot[] others;

    private CopyPlan(Action<object, object>? copySame, Slot[] others)
    {
        this.copySame = copySame;
        this.others = others;
    }

    /// <param name="owner">The type the table belongs to.</param>
    public static CopyPlan For(FieldTable table, Type owner) =>
        Plans.TryGetValue(table, out var plan) ? plan : Plans.GetValue(table, t => Build(t, owner));

    private static CopyPlan Build(FieldTable table, Type owner)
    {
        // A boxed struct is written through reflection, which changes the box in place.
        if (owner.IsValueType)
            return new CopyPlan(null, table.Fields.Select(f => new Slot(f, ValueCodec.KindOf(f.Type), f.Field.GetValue, f.Field.SetValue)).ToArray());
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var s = Expression.Variable(owner, "s");
        var d = Expression.Variable(owner, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, owner)), Expression.Assign(d, Expression.Convert(dst, owner)) };
        var others = new List<Slot>();
        foreach (var f in table.Fields)
        {
            var kind = ValueCodec.KindOf(f.Type);
            if (kind == ValueCodec.CopyKind.Same)
                body.Add(Expression.Assign(Expression.Field(d, f.Field), Expression.Field(s, f.Field)));
            else
                others.Add(new Slot(f, kind, Getter(owner, f.Field), Setter(owner, f.Field)));
        }
        var copySame = body.Count > 2
            ? Expression.Lambda<Action<object, object>>(Expression.Block([s, d], body), src, dst).Compile()
            : null;
        return new CopyPlan(copySame, others.ToArray());
    }

    private static Func<object, object?> Getter(Type owner, FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var read = Expression.Convert(Expression.Field(Expression.Convert(o, owner), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(read, o).Compile();
    }

    private static Action<object, object?> Setter(Type owner, FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var write = Expression.Assign(Expression.Field(Expression.Convert(o, owner), f), Expression.Convert(v, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(write, o, v).Compile();
    }

    /// <summary>A new list of type <paramref name="listType"/> with the same elements.</summary>
    public static object CloneList(Type listType, object list) =>
        ListClones.GetOrAdd(listType, static t => Generic<Func<object, object>>(nameof(Clone), t))(list);

    /// <summary>An empty list of type <paramref name="listType"/> with room for <paramref name="capacity"/> elements.</summary>
    public static IList NewList(Type listType, int capacity) =>
        ListMakers.GetOrAdd(listType, static t => Generic<Func<int, IList>>(nameof(Make), t))(capacity);

    private static TDelegate Generic<TDelegate>(string method, Type listType) where TDelegate : Delegate =>
        typeof(CopyPlan).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate<TDelegate>();

    private static object Clone<T>(object list) => new List<T>((List<T>)list);

    private static IList Make<T>(int capacity) => new List<T>(capacity);
}
