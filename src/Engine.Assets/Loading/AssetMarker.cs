using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The mark phase of <see cref="Assets.UnloadUnused"/>. Every marked object is walked once: its fields of engine
/// object types (directly, or in arrays, lists and dictionary values) are marked, then its own
/// <see cref="IAssetReferences"/> if it has one. The walk is deliberately conservative: every field counts.
/// </summary>
public sealed class AssetMarker
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly HashSet<EngineObject> _marked = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<EngineObject> _pending = new();

    internal AssetMarker() { }

    public bool IsMarked(EngineObject o) => _marked.Contains(o);

    /// <summary>Marks <paramref name="o"/> (and later everything it references). Null and destroyed objects are ignored.</summary>
    public void Mark(EngineObject? o)
    {
        if (o == null || o.IsDestroyed || !_marked.Add(o)) return;
        _pending.Push(o);
    }

    /// <summary>Marks every engine object held by the fields of any object (for example a plain manager).</summary>
    public void MarkFieldsOf(object? holder)
    {
        if (holder == null) return;
        foreach (var f in FieldsOf(holder.GetType())) MarkValue(f.GetValue(holder));
    }

    internal void Run()
    {
        while (_pending.Count > 0)
        {
            var o = _pending.Pop();
            Guard.Run(o, () =>
            {
                MarkFieldsOf(o);
                if (o is IAssetReferences refs) refs.MarkReferences(this);
            });
        }
    }

    private void MarkValue(object? value)
    {
        switch (value)
        {
            case null:
                return;
            case EngineObject eo:
                Mark(eo);
                return;
            case IDictionary dict:
                foreach (var v in dict.Values) if (v is EngineObject e) Mark(e);
                return;
            case IEnumerable list when value is not string:
                foreach (var v in list) if (v is EngineObject e) Mark(e);
                return;
        }
    }

    /// <summary>Fields (of any accessibility, base types included) that can hold engine objects.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (CanHoldEngineObjects(f.FieldType)) list.Add(f);
        }
        return list.ToArray();
    });

    private static bool CanHoldEngineObjects(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return CanHoldEngineObjects(t.GetElementType()!);
        if (!t.IsGenericType || !typeof(IEnumerable).IsAssignableFrom(t)) return t == typeof(object);
        return t.GetGenericArguments().Any(CanHoldEngineObjects);
    }
}
