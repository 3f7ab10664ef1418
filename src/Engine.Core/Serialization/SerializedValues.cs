using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Value types with their own node shape in templates and copies. Core registers the math structs; modules
/// register theirs (curves, gradients, particle values) at start-up, before any template is read.
/// </summary>
public static class SerializedValues
{
    public delegate bool TryReadValue<T>(JsonNode node, out T value);

    /// <param name="Plain">The core math structs: plain data whose node shape gives back the same value, so a copy
    /// may take the value as it is.</param>
    internal sealed record Converter(Func<object, JsonNode?> Write, Func<JsonNode, (bool ok, object? value)> Read, bool Plain);

    // Replaced as a whole on registration, so lookups (one per value written or read) take no lock.
    private static volatile Dictionary<Type, Converter> _converters = new();
    private static readonly object Gate = new();

    static SerializedValues()
    {
        RegisterPlain<Vector2>(v => Floats(v.x, v.y), (JsonNode n, out Vector2 v) => TryVector(n, 2, f => new Vector2(f[0], f[1]), out v));
        RegisterPlain<Vector3>(v => Floats(v.x, v.y, v.z), (JsonNode n, out Vector3 v) => TryVector(n, 3, f => new Vector3(f[0], f[1], f[2]), out v));
        RegisterPlain<Vector4>(v => Floats(v.x, v.y, v.z, v.w), (JsonNode n, out Vector4 v) => TryVector(n, 4, f => new Vector4(f[0], f[1], f[2], f[3]), out v));
        RegisterPlain<Quaternion>(v => Floats(v.x, v.y, v.z, v.w), (JsonNode n, out Quaternion v) => TryVector(n, 4, f => new Quaternion(f[0], f[1], f[2], f[3]), out v));
        RegisterPlain<Color>(v => Floats(v.r, v.g, v.b, v.a), (JsonNode n, out Color v) => TryVector(n, 4, f => new Color(f[0], f[1], f[2], f[3]), out v));
        RegisterPlain<Rect>(v => Floats(v.x, v.y, v.width, v.height), (JsonNode n, out Rect v) => TryVector(n, 4, f => new Rect(f[0], f[1], f[2], f[3]), out v));
        RegisterPlain<Bounds>(v => Floats(v.center.x, v.center.y, v.center.z, v.extents.x, v.extents.y, v.extents.z),
            (JsonNode n, out Bounds v) => TryVector(n, 6, f =>
                new Bounds { center = new Vector3(f[0], f[1], f[2]), extents = new Vector3(f[3], f[4], f[5]) }, out v));
        RegisterPlain<Matrix4x4>(m =>
            {
                var f = new float[16];
                for (var i = 0; i < 16; i++) f[i] = m[i];
                return Floats(f);
            },
            (JsonNode n, out Matrix4x4 v) => TryVector(n, 16, f =>
            {
                var m = new Matrix4x4();
                for (var i = 0; i < 16; i++) m[i] = f[i];
                return m;
            }, out v));
        RegisterPlain<Color32>(c => new JsonArray(c.r, c.g, c.b, c.a), (JsonNode n, out Color32 v) =>
        {
            v = default;
            if (!TryInts(n, 4, out var i) || i.Any(x => x is < 0 or > 255)) return false;
            v = new Color32((byte)i[0], (byte)i[1], (byte)i[2], (byte)i[3]);
            return true;
        });
        RegisterPlain<Vector2Int>(v => new JsonArray(v.x, v.y), (JsonNode n, out Vector2Int v) =>
        {
            v = default;
            if (!TryInts(n, 2, out var i)) return false;
            v = new Vector2Int(i[0], i[1]);
            return true;
        });
        RegisterPlain<Vector3Int>(v => new JsonArray(v.x, v.y, v.z), (JsonNode n, out Vector3Int v) =>
        {
            v = default;
            if (!TryInts(n, 3, out var i)) return false;
            v = new Vector3Int(i[0], i[1], i[2]);
            return true;
        });
        Register<AnimCurve>(AnimCurve.ToJson, AnimCurve.TryFromJson);
        Register<Gradient>(Gradient.ToJson, Gradient.TryFromJson);
    }

    /// <summary>Gives <typeparamref name="T"/> its own node shape; a later registration replaces an earlier one.</summary>
    public static void Register<T>(Func<T, JsonNode?> write, TryReadValue<T> read) => Register(write, read, plain: false);

    private static void RegisterPlain<T>(Func<T, JsonNode?> write, TryReadValue<T> read) where T : struct =>
        Register(write, read, plain: true);

    private static void Register<T>(Func<T, JsonNode?> write, TryReadValue<T> read, bool plain)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        var c = new Converter(o => write((T)o), n => read(n, out var v) ? (true, v) : (false, null), plain);
        lock (Gate) _converters = new Dictionary<Type, Converter>(_converters) { [typeof(T)] = c };
        // Field tables built before this registration left fields of this type out.
        ValueCodec.ForgetTypes();
    }

    internal static Converter? Find(Type t) => _converters.GetValueOrDefault(t);

    /// <summary>An array of floats; non-finite values become the strings "NaN", "Infinity", "-Infinity".</summary>
    public static JsonArray Floats(params float[] values)
    {
        var a = new JsonArray();
        foreach (var f in values) a.Add(Float(f));
        return a;
    }

    /// <summary>A float node; non-finite values as strings, since JSON numbers cannot hold them.</summary>
    public static JsonNode Float(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads a float node written by <see cref="Float"/> (any JSON number is accepted).</summary>
    public static bool TryReadFloat(JsonNode? node, out float f)
    {
        f = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out f)) return true;
        if (v.TryGetValue(out string? s))
            return s is "NaN" or "Infinity" or "-Infinity" && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        if (!NumberText.TryGetDouble(v, out var d)) return false;
        f = (float)d;
        return true;
    }

    /// <summary>Reads exactly <paramref name="count"/> floats from an array node.</summary>
    public static bool TryReadFloats(JsonNode? node, int count, out float[] values)
    {
        values = new float[count];
        if (node is not JsonArray a || a.Count != count) return false;
        for (var i = 0; i < count; i++)
            if (!TryReadFloat(a[i], out values[i])) return false;
        return true;
    }

    private static bool TryVector<T>(JsonNode n, int count, Func<float[], T> make, out T value)
    {
        value = default!;
        if (!TryReadFloats(n, count, out var f)) return false;
        value = make(f);
        return true;
    }

    private static bool TryInts(JsonNode n, int count, out int[] values)
    {
        values = new int[count];
        if (n is not JsonArray a || a.Count != count) return false;
        for (var i = 0; i < count; i++)
        {
            if (a[i] is not JsonValue v || !NumberText.TryGetLong(v, out var l) || l is < int.MinValue or > int.MaxValue) return false;
            values[i] = (int)l;
        }
        return true;
    }
}
