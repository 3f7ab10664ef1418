using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The serialised fields of a type, found once by reflection: public instance fields and non-public ones
/// marked <see cref="SerializedAttribute"/>, minus <see cref="NotSerializedAttribute"/>, of every class from
/// the engine's base classes down, base fields first. Read-only fields and fields of a type the serialiser
/// cannot hold are left out.
/// </summary>
internal sealed class FieldTable
{
    internal readonly record struct Entry(string Name, FieldInfo Field, Type Type);

    private static readonly ConcurrentDictionary<Type, FieldTable> Tables = new();

    public readonly Entry[] Fields;

    private FieldTable(Entry[] fields) => Fields = fields;

    public static FieldTable For(Type t) => Tables.GetOrAdd(t, Build);

    public static void Forget() => Tables.Clear();

    private static FieldTable Build(Type t)
    {
        var levels = new List<List<Entry>>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        for (var x = t; x != null && x != typeof(object) && x != typeof(ValueType) && !IsEngineBase(x); x = x.BaseType)
        {
            var level = new List<Entry>();
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute), false)) continue;
                if (!ValueCodec.IsSupported(f.FieldType)) continue;
                var name = FieldName(f);
                if (!taken.Add(name)) continue;   // a field of a derived class hides the base one
                level.Add(new Entry(name, f, f.FieldType));
            }
            levels.Add(level);
        }
        levels.Reverse();
        return new FieldTable(levels.SelectMany(l => l).ToArray());
    }

    private static bool IsEngineBase(Type x) =>
        x == typeof(EngineObject) || x == typeof(Component) || x == typeof(Behaviour);

    /// <summary>The field's name; the property's name for the backing field of an auto-property.</summary>
    private static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        if (n.Length > 0 && n[0] == '<')
        {
            var end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }
}
