/*
 * Turns field values into JSON nodes with Write and rebuilds them with TryRead, both driven by the
 * declared type and recursing through lists, arrays and nested types. The two walk in step, so a
 * form that one side produces must be one the other accepts. Nested types take their members from
 * FieldTable, and ReadFields leads back into TryRead for them. Bad input is reported by a false
 * result, which ReadFields turns into a warning while the field stays as it was. Two static caches
 * keep per-type answers until ForgetTypes clears them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// Converts field values to nodes and back: bool, integers, float, double, string, enums (written by name,
/// read by name or number), the registered value types (<see cref="SerializedValues"/>), arrays and lists of
/// these, nested <see cref="SerializedTypeAttribute"/> classes and structs, and references to engine objects.
/// </summary>
internal static class ValueCodec
{
    /// <summary>Nesting deeper than this is cut off, so a self-referencing nested type cannot recurse forever.</summary>
    public const int MaxDepth = 16;

    private static readonly ConcurrentDictionary<Type, bool> Supported = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();

    /// <summary>How a direct copy treats a value of a type, in the order <see cref="Write"/> tests them.</summary>
    internal enum CopyKind { Same, Converted, Reference, Array, List, Nested, Unsupported }

    /// <summary>Drops what is known about types and their field tables (a value type was registered).</summary>
    public static void ForgetTypes()
    {
        // These answers depend on SerializedValues.Find, so a type first judged unsupported would
        // stay so after its registration if the caches were kept.
        Supported.Clear();
        Kinds.Clear();
        FieldTable.Forget();
    }

    public static bool IsSupported(Type t)
    {
        if (Supported.TryGetValue(t, out var known)) return known;
        Supported[t] = true;   // provisional, so that a nested type naming itself terminates
        var ok = Compute(t);
        Supported[t] = ok;
        return ok;
    }

    /// <summary>
    /// A nested type is judged by its attribute alone; its fields are not examined here. Arrays and
    /// lists depend on their element type, so int[][] passes by way of int[] and then int, while
    /// int[,] is refused because the codec uses a single length and index.
    /// </summary>
    private static bool Compute(Type t)
    {
        if (t.IsPrimitive) return t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(string) || t.IsEnum || SerializedValues.Find(t) != null) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (IsList(t, out var element)) return IsSupported(element);
        return IsNestedType(t);
    }

    /// <summary>
    /// Classifies the outer type only and does not test support: char gives Same and int[,] gives
    /// Array, though IsSupported refuses both. Registered types come first, so a converter decides
    /// over the attribute.
    /// </summary>
    public static CopyKind KindOf(Type t) => Kinds.GetOrAdd(t, static t =>
    {
        if (SerializedValues.Find(t) is { } conv) return conv.Plain ? CopyKind.Same : CopyKind.Converted;
        if (t.IsEnum || t.IsPrimitive || t == typeof(string)) return CopyKind.Same;
        if (typeof(EngineObject).IsAssignableFrom(t)) return CopyKind.Reference;
        if (t.IsArray) return CopyKind.Array;
        if (IsList(t, out _)) return CopyKind.List;
        return IsNestedType(t) ? CopyKind.Nested : CopyKind.Unsupported;
    });

    /// <summary>
    /// The attribute is not inherited, so a subclass has to carry it itself. Abstract and open
    /// generic types are left out because no instance of them could be made when reading.
    /// </summary>
    private static bool IsNestedType(Type t) =>
        t.IsDefined(typeof(SerializedTypeAttribute), false) && !t.IsAbstract && !t.ContainsGenericParameters;

    /// <summary>
    /// Matches List&lt;&gt; exactly; a class derived from it does not count. On false, element is
    /// only a filler.
    /// </summary>
    private static bool IsList(Type t, out Type element)
    {
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return true;
        }
        element = typeof(void);
        return false;
    }

    public static JsonNode? Write(object? value, Type t, IReferenceWriter refs, int depth = 0)
    {
        if (value == null) return null;
        var conv = SerializedValues.Find(t);
        if (conv != null) return conv.Write(value);
        if (t.IsEnum)
        {
            var name = value.ToString()!;
            // An enum value without a name prints as digits, and no C# name starts with a digit or
            // a minus. With only A = 1 defined, the value 5 prints as "5" and is stored as the
            // number 5, while 1 is stored as "A".
            return name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-')
                ? JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture))
                : JsonValue.Create(name);
        }
        switch (value)
        {
            case bool b: return JsonValue.Create(b);
            case int i: return JsonValue.Create(i);
            case float f: return SerializedValues.Float(f);
            case string s: return JsonValue.Create(s);
            // JSON numbers cannot hold NaN or the infinities, so they become text, in the
            // spellings TryReadPrimitive accepts.
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
            case long l: return JsonValue.Create(l);
            case uint u: return JsonValue.Create(u);
            case ulong ul: return JsonValue.Create(ul);
            case short sh: return JsonValue.Create(sh);
            case ushort us: return JsonValue.Create(us);
            case byte by: return JsonValue.Create(by);
            case sbyte sb: return JsonValue.Create(sb);
            case EngineObject o: return refs.WriteReference(o);
        }
        // Simple values and references have returned by now, so the limit only cuts containers:
        // one at depth 15 is still written, one at depth 16 becomes null.
        if (depth >= MaxDepth)
        {
            Warnings.Once($"nesting:{t.FullName}", $"serialised value of {t.FullName} nested deeper than {MaxDepth} levels; cut off");
            return null;
        }
        if (t.IsArray || IsList(t, out _))
        {
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var a = new JsonArray();
            foreach (var item in (IList)value) a.Add(Write(item, element, refs, depth + 1));
            return a;
        }
        if (IsNestedType(t))
        {
            var o = new JsonObject();
            // The declared field type is passed on, not the runtime type, so an object of a
            // derived class is stored with the declared type's fields only.
            foreach (var f in FieldTable.For(t).Fields) o[f.Name] = Write(f.Field.GetValue(value), f.Type, refs, depth + 1);
            return o;
        }
        throw new ArgumentException($"{t.FullName} cannot be serialised");
    }

    /// <summary>False when the node does not hold a value of <paramref name="t"/>.</summary>
    public static bool TryRead(JsonNode? node, Type t, IReferenceReader refs, string where, out object? value, int depth = 0)
    {
        value = null;
        // JSON null is a valid value for reference types and empties the field; for a value type
        // it is a failure.
        if (node == null) return !t.IsValueType;
        var conv = SerializedValues.Find(t);
        if (conv != null)
        {
            (var ok, value) = conv.Read(node);
            return ok;
        }
        if (t.IsEnum) return TryReadEnum(node, t, out value);
        if (t.IsPrimitive) return TryReadPrimitive(node, t, out value);
        if (t == typeof(string))
        {
            if (node is not JsonValue sv || !sv.TryGetValue(out string? s)) return false;
            value = s;
            return true;
        }
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            if (node is not JsonObject refNode || !refs.TryReadReference(refNode, t, where, out var target)) return false;
            // A resolved object of the wrong type still counts as read, so the field is set to
            // null. An unreadable reference returns false instead, and the field is kept.
            if (target != null && !t.IsInstanceOfType(target))
            {
                Warnings.Once($"reftype:{where}", $"{where}: reference to {target.GetType().Name} '{target.name}' does not fit {t.Name}; left empty");
                target = null;
            }
            value = target;
            return true;
        }
        if (depth >= MaxDepth) return false;
        if (t.IsArray || IsList(t, out _))
        {
            if (node is not JsonArray a) return false;
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            // For three elements the array already has three slots to fill by index, while the
            // list gets only a capacity of three and a Count of 0, hence Add.
            IList list = t.IsArray ? Array.CreateInstance(element, a.Count) : (IList)Activator.CreateInstance(t, a.Count)!;
            for (var i = 0; i < a.Count; i++)
            {
                // One unreadable element fails the whole collection: [1, null, 3] does not read as
                // int[]. The elements share one path, so the same bad field in several of them is
                // warned about once.
                if (!TryRead(a[i], element, refs, where, out var item, depth + 1)) return false;
                if (t.IsArray) list[i] = item;
                else list.Add(item);
            }
            value = list;
            return true;
        }
        if (IsNestedType(t))
        {
            if (node is not JsonObject o) return false;
            var instance = NewInstance(t);
            // The depth is raised here because ReadFields passes it on unchanged. A struct works
            // too: instance is its box, and the fields are set inside that box.
            ReadFields(o, instance, FieldTable.For(t), refs, where, depth + 1);
            value = instance;
            return true;
        }
        return false;
    }

    /// <summary>Sets every field of the table present in <paramref name="fields"/>; absent fields keep their value.</summary>
    public static void ReadFields(JsonObject fields, object target, FieldTable table, IReferenceReader refs, string where, int depth = 0)
    {
        foreach (var f in table.Fields)
        {
            if (!fields.TryGetPropertyValue(f.Name, out var node)) continue;
            var at = where + "." + f.Name;
            if (TryRead(node, f.Type, refs, at, out var v, depth)) f.Field.SetValue(target, v);
            else Warnings.Mismatch(at, node, f.Type);
        }
    }

    internal static object NewInstance(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Without a parameterless constructor the object is made with no constructor or field
        // initialiser run, so fields absent from the JSON stay zero or null.
        return t.GetConstructor(any, Type.EmptyTypes) != null
            ? Activator.CreateInstance(t, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(t);
    }

    private static bool TryReadEnum(JsonNode node, Type t, out object? value)
    {
        value = null;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out string? s))
        {
            // Case matters, and an unknown name fails. Comma-separated names, as a flags value
            // prints, are accepted.
            if (!Enum.TryParse(t, s, ignoreCase: false, out var parsed)) return false;
            value = parsed;
            return true;
        }
        if (!NumberText.TryGetLong(v, out var l)) return false;
        // No check for a defined name, so an unnamed value written as a number comes back intact.
        value = Enum.ToObject(t, l);
        return true;
    }

    private static bool TryReadPrimitive(JsonNode node, Type t, out object? value)
    {
        value = null;
        if (node is not JsonValue v) return false;
        if (t == typeof(bool))
        {
            if (!v.TryGetValue(out bool b)) return false;
            value = b;
            return true;
        }
        if (t == typeof(float))
        {
            if (!SerializedValues.TryReadFloat(v, out var f)) return false;
            value = f;
            return true;
        }
        if (t == typeof(double))
        {
            if (v.TryGetValue(out string? s))
            {
                if (s is not ("NaN" or "Infinity" or "-Infinity")) return false;
                value = double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            if (!NumberText.TryGetDouble(v, out var d)) return false;
            value = d;
            return true;
        }
        // Handled apart because values above long.MaxValue do not fit the long used for the other
        // integers.
        if (t == typeof(ulong))
        {
            if (!NumberText.TryGetULong(v, out var u)) return false;
            value = u;
            return true;
        }
        if (!NumberText.TryGetLong(v, out var l)) return false;
        try
        {
            // Narrowing is range-checked: 300 for a byte or -1 for a uint throws
            // OverflowException, which becomes a false result instead of a wrapped number.
            value = Convert.ChangeType(checked(l), t, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
