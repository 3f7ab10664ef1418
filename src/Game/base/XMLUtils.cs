/*
 * Turns attribute text into typed values without depending on the device's culture. Nearly all
 * readers fetch the text through Attr, which accepts a null node, then parse it with the small
 * helpers or cut it with Parts and convert piece by piece. Two number scales coexist: single
 * floats and the float, Vector3 and Vector4 lists take integers in thousandths, while single
 * vectors, colours, matrices and curves take plain decimals. getNodeAttributeByClass sits on top
 * and fills an object by choosing one of these readers for each property type. There is no shared
 * state, so calls are independent of each other.
 */
using System.Globalization;
using System.Reflection;
using System.Xml.Linq;
using System.Xml.XPath;
using Engine.Mathematics;
using Plugins.Base;

namespace GameEngine.Utils;

/// <summary>
/// Typed readers of an XML element's attributes. A missing attribute gives the caller's default; lists are the
/// attribute text cut at every "," (empty parts kept, nothing trimmed). Fractional numbers are written as
/// integers in thousandths ("1500" is 1.5), or millionths in <see cref="getNodeAttributeFloatEx"/>.
/// Bad text never throws: it gives the default (logged where the reader is strict).
/// </summary>
public static class XMLUtils
{
    private const float Thousandth = 0.001f;
    private const float Millionth = 0.000001f;

    private static string? Attr(XElement? node, string attrName) => node?.Attribute(attrName)?.Value;

    /// <summary>
    /// Accepts surrounding spaces and a sign, but no decimal point: "1.5" and numbers outside the
    /// int range fail. On failure v is 0.
    /// </summary>
    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static int IntOr0(string s) => TryInt(s, out var v) ? v : 0;

    /// <summary>
    /// Plain decimals with "." as the point, exponent allowed: "1.5" is 1.5 here, whereas MilliOr0
    /// would give 0 for the same text.
    /// </summary>
    private static float FloatOr0(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    private static float MilliOr0(string s) => IntOr0(s) * Thousandth;

    private static string[] Parts(string text) => text.Split(',');

    /// <summary>
    /// A value outside 0 to 255, such as "256", fails to parse and gives the default rather than
    /// wrapping around.
    /// </summary>
    public static byte getNodeAttributeByte(XElement? node, string attrName, byte defaultValue) =>
        Attr(node, attrName) is { } s && byte.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static sbyte getNodeAttributeSbyte(XElement? node, string attrName, sbyte defaultValue) =>
        Attr(node, attrName) is { } s && sbyte.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>The four bytes of an int32, lowest first.</summary>
    public static byte[] getNodeAttributeByte4(XElement? node, string attrName)
    {
        var result = new byte[4];
        // Shifting by 8 * i picks byte i: 258 gives 2, 1, 0, 0, and -1 gives four times 255. A
        // missing or unreadable attribute leaves four zeros.
        if (Attr(node, attrName) is { } s && TryInt(s, out var v))
            for (var i = 0; i < 4; i++) result[i] = (byte)(v >> (8 * i));
        return result;
    }

    public static int getNodeAttributeInt(XElement? node, string attrName, int defaultValue) =>
        Attr(node, attrName) is { } s && TryInt(s, out var v) ? v : defaultValue;

    /// <summary>
    /// Covers the full unsigned 64-bit range; a negative number such as "-1" gives the default.
    /// </summary>
    public static ulong getNodeAttributeULong(XElement? node, string attrName, ulong defaultValue) =>
        Attr(node, attrName) is { } s && ulong.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>An integer in thousandths.</summary>
    public static float getNodeAttributeFloat(XElement? node, string attrName, float defaultValue) =>
        Attr(node, attrName) is { } s && TryInt(s, out var v) ? v * Thousandth : defaultValue;

    /// <summary>An integer in millionths.</summary>
    public static float getNodeAttributeFloatEx(XElement? node, string attrName, float defaultValue) =>
        Attr(node, attrName) is { } s && TryInt(s, out var v) ? v * Millionth : defaultValue;

    /// <summary>
    /// An attribute that is present but empty is returned as it is; the default stands in for a
    /// missing one.
    /// </summary>
    public static string getNodeAttributeStr(XElement? node, string attrName, string defaultValue) =>
        Attr(node, attrName) ?? defaultValue;

    /// <summary>True exactly for the integer 1.</summary>
    public static bool getNodeAttributeBool(XElement? node, string attrName, bool defaultValue) =>
        Attr(node, attrName) is { } s && TryInt(s, out var v) ? v == 1 : defaultValue;

    /// <summary>
    /// Needs exactly two parts, otherwise the default. An unreadable part becomes 0 without a log
    /// line, so "1.5,x" gives (1.5, 0).
    /// </summary>
    public static Vector2 getNodeAttributeVector2(XElement? node, string attrName, Vector2 defaultValue) =>
        Attr(node, attrName) is { } s && Parts(s) is { Length: 2 } p ? new Vector2(FloatOr0(p[0]), FloatOr0(p[1])) : defaultValue;

    public static Vector2Int getNodeAttributeVector2i(XElement? node, string attrName, Vector2Int defaultValue)
    {
        // A wrong number of parts gives the default silently; StrictInts logs a bad part.
        if (Attr(node, attrName) is not { } s || Parts(s) is not { Length: 2 } p) return defaultValue;
        return StrictInts(p, attrName, out var v) ? new Vector2Int(v[0], v[1]) : defaultValue;
    }

    public static Vector3Int getNodeAttributeVector3i(XElement? node, string attrName, Vector3Int defaultValue)
    {
        if (Attr(node, attrName) is not { } s || Parts(s) is not { Length: 3 } p) return defaultValue;
        return StrictInts(p, attrName, out var v) ? new Vector3Int(v[0], v[1], v[2]) : defaultValue;
    }

    // The integer vectors accept only whole integers; a bad part is reported rather than read as 0.
    private static bool StrictInts(string[] parts, string attrName, out int[] values)
    {
        // Stops at the first bad part, so the array may be partly filled; callers use it when the
        // answer is true.
        values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (TryInt(parts[i], out values[i])) continue;
            BaseLogger.Error("XMLUtils: attribute {0} has the non-integer part '{1}'", attrName, parts[i]);
            return false;
        }
        return true;
    }

    public static Vector3 getNodeAttributeVector3(XElement? node, string attrName, Vector3 defaultValue) =>
        Attr(node, attrName) is { } s && Parts(s) is { Length: 3 } p ? new Vector3(FloatOr0(p[0]), FloatOr0(p[1]), FloatOr0(p[2])) : defaultValue;

    public static Vector4 getNodeAttributeVector4(XElement? node, string attrName, Vector4 defaultValue)
    {
        if (Attr(node, attrName) is not { } s) return defaultValue;
        var p = Parts(s);
        // Three numbers are accepted as well and get w = 0; any other count gives the default.
        return p.Length switch
        {
            4 => new Vector4(FloatOr0(p[0]), FloatOr0(p[1]), FloatOr0(p[2]), FloatOr0(p[3])),
            3 => new Vector4(FloatOr0(p[0]), FloatOr0(p[1]), FloatOr0(p[2]), 0f),
            _ => defaultValue,
        };
    }

    public static Color getNodeAttributeColor(XElement? node, string attrName, Color defaultValue)
    {
        if (Attr(node, attrName) is not { } s) return defaultValue;
        var p = Parts(s);
        // Three numbers make an opaque colour with alpha 1. Components are taken as written,
        // without division by 255, so "1,0,0" is full red.
        return p.Length switch
        {
            4 => new Color(FloatOr0(p[0]), FloatOr0(p[1]), FloatOr0(p[2]), FloatOr0(p[3])),
            3 => new Color(FloatOr0(p[0]), FloatOr0(p[1]), FloatOr0(p[2]), 1f),
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Sixteen numbers row by row; unless <paramref name="fix"/> is 1 every element is divided by it (an
    /// element scale of 1 when fix is about 0).
    /// </summary>
    public static Matrix4x4 getNodeAttributeMatrix4x4(XElement? node, string attrName, Matrix4x4 defaultValue, float fix)
    {
        if (Attr(node, attrName) is not { } s) return defaultValue;
        var p = Parts(s);
        if (p.Length < 16)
        {
            BaseLogger.Error("XMLUtils: attribute {0} holds {1} numbers, a matrix needs 16", attrName, p.Length);
            return defaultValue;
        }
        // Both comparisons allow a tolerance of 0.001. A fix of 1000 gives a scale of 0.001; a fix
        // of 0 would divide by zero, so the scale stays 1.
        var scale = MathF.Abs(fix - 1f) > 0.001f ? (MathF.Abs(fix) <= 0.001f ? 1f : 1f / fix) : 1f;
        var m = new Matrix4x4();
        // i / 4 is the row and i % 4 the column: part 6 lands in row 1, column 2. Parts after the
        // sixteenth are ignored.
        for (var i = 0; i < 16; i++) m[i / 4, i % 4] = FloatOr0(p[i]) * scale;
        return m;
    }

    /// <summary>
    /// Elements written in thousandths: "1000" becomes 1. They are still parsed as decimals, so a
    /// fraction is allowed, unlike in getNodeAttributeFloat.
    /// </summary>
    public static Matrix4x4 getNodeAttributeExMatrix4x4(XElement? node, string attrName, Matrix4x4 defaultValue) =>
        getNodeAttributeMatrix4x4(node, attrName, defaultValue, 1000f);

    /// <summary>
    /// A list_cnt of 0 accepts any length; a positive one guarantees an array of exactly that
    /// length. Missing text gives zeros, or an empty array for 0, while present but empty text
    /// gives null for 0.
    /// </summary>
    public static byte[]? getNodeAttributeByteList(XElement? node, string attrName, int list_cnt)
    {
        var zeros = list_cnt > 0 ? new byte[list_cnt] : [];
        if (Attr(node, attrName) is not { } s) return zeros;
        if (s.Length == 0) return list_cnt == 0 ? null : zeros;
        var p = Parts(s);
        // A wrong count discards the whole text: "1,2,3" with list_cnt 4 gives four zeros, not
        // three values and a zero.
        if (list_cnt != 0 && list_cnt != p.Length) return zeros;
        // A part that is not a byte becomes 0, so "7,300" gives 7, 0.
        return p.Select(x => byte.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : (byte)0).ToArray();
    }

    /// <summary>
    /// Null for missing or empty text, so callers must test for it. Bad or empty parts become 0 and
    /// keep their place: "5,,7" gives 5, 0, 7.
    /// </summary>
    public static int[]? getNodeAttributeIntList(XElement? node, string attrName) =>
        NonEmpty(node, attrName) is { } s ? Parts(s).Select(IntOr0).ToArray() : null;

    public static List<int>? getNodeAttributeIntList2(XElement? node, string attrName) =>
        getNodeAttributeIntList(node, attrName)?.ToList();

    /// <summary>
    /// Parts are integers in thousandths: "1500,250" gives 1.5 and 0.25, but a part written "1.5"
    /// gives 0.
    /// </summary>
    public static float[]? getNodeAttributeFloatList(XElement? node, string attrName) =>
        NonEmpty(node, attrName) is { } s ? Parts(s).Select(MilliOr0).ToArray() : null;

    /// <summary>
    /// The flat list is cut into pairs: "1,2,3,4" gives (1, 2) and (3, 4), while "1,2,3" gives null
    /// without a log line.
    /// </summary>
    public static Vector2Int[]? getNodeAttributeVector2iList(XElement? node, string attrName) =>
        Groups(node, attrName, 2, IntOr0, v => new Vector2Int(v[0], v[1]));

    public static Vector3Int[]? getNodeAttributeVector3iList(XElement? node, string attrName) =>
        Groups(node, attrName, 3, IntOr0, v => new Vector3Int(v[0], v[1], v[2]));

    public static Vector3[]? getNodeAttributeVector3List(XElement? node, string attrName) =>
        Groups(node, attrName, 3, MilliOr0, v => new Vector3(v[0], v[1], v[2]));

    public static Vector4[]? getNodeAttributeVector4List(XElement? node, string attrName) =>
        Groups(node, attrName, 4, MilliOr0, v => new Vector4(v[0], v[1], v[2], v[3]));

    /// <summary>Keys of four numbers each: time, value, in-tangent, out-tangent.</summary>
    public static AnimCurve? getNodeAttributeCurve(XElement? node, string attrName)
    {
        if (NonEmpty(node, attrName) is not { } s) return null;
        var p = Parts(s);
        // Unlike the vector lists, a wrong count is reported here before null is returned.
        if (p.Length % 4 != 0)
        {
            BaseLogger.Assert(false, "XMLUtils: curve {0} has {1} numbers, not a multiple of 4", attrName, p.Length);
            return null;
        }
        // Eight numbers make two keys; key i starts at part 4 * i. The numbers are plain decimals,
        // not thousandths.
        var keys = new CurveKey[p.Length / 4];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new CurveKey(FloatOr0(p[4 * i]), FloatOr0(p[4 * i + 1]), FloatOr0(p[4 * i + 2]), FloatOr0(p[4 * i + 3]));
        return new AnimCurve(keys);
    }

    public static string[]? getNodeAttributeStringList(XElement? node, string attrName) =>
        NonEmpty(node, attrName) is { } s ? Parts(s) : null;

    /// <summary>The attribute of the first element the path <paramref name="child_name"/> selects under the node.</summary>
    public static string getChildAttributeStr(XElement? node, string child_name, string attrName, string defaultValue)
    {
        // A null node must be caught here, since the path call below needs an element. A path that
        // selects nothing leaves child null, which Attr turns into the default.
        if (node == null) return defaultValue;
        XElement? child;
        try
        {
            child = node.XPathSelectElement(child_name);
        }
        catch (Exception e) when (e is XPathException or InvalidOperationException)
        {
            // A malformed path, or one that evaluates to a number, text or truth value instead of elements.
            BaseLogger.Error("XMLUtils: bad child path '{0}': {1}", child_name, e.Message);
            return defaultValue;
        }
        return Attr(child, attrName) ?? defaultValue;
    }

    /// <summary>An enumeration member by name or number, case-insensitive; the default otherwise.</summary>
    public static T getNodeAttributeEnum<T>(XElement? node, string attrName, T defaultValue) where T : struct, Enum =>
        Attr(node, attrName) is { } s && Enum.TryParse<T>(s, true, out var v) ? v : defaultValue;

    /// <summary>
    /// Writes every public read-write property of <paramref name="class_obj"/> from the attribute of its name
    /// (a missing attribute writes the type's default, white for colours).
    /// </summary>
    public static void getNodeAttributeByClass(object? class_obj, XElement? node)
    {
        // Properties are overwritten even when node is null, so values set earlier on the object
        // do not survive for the supported types.
        if (class_obj == null) return;
        foreach (var prop in class_obj.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // CanWrite is also true for a non-public setter, so such properties are written too.
            // Indexers are passed over because they need an argument.
            if (!prop.CanRead || !prop.CanWrite || prop.GetIndexParameters().Length > 0) continue;
            var name = prop.Name;
            var t = prop.PropertyType;
            // A float property takes thousandths ("1500" is 1.5) while a vector property takes
            // plain decimals. No reader returns null here, so null means that the type is
            // unsupported.
            object? value =
                t == typeof(int) ? getNodeAttributeInt(node, name, 0) :
                t == typeof(byte) ? getNodeAttributeByte(node, name, 0) :
                t == typeof(string) ? getNodeAttributeStr(node, name, "") :
                t == typeof(float) ? getNodeAttributeFloat(node, name, 0f) :
                t == typeof(bool) ? getNodeAttributeBool(node, name, false) :
                t == typeof(Vector2Int) ? getNodeAttributeVector2i(node, name, default) :
                t == typeof(Vector3Int) ? getNodeAttributeVector3i(node, name, default) :
                t == typeof(Vector2) ? getNodeAttributeVector2(node, name, default) :
                t == typeof(Vector3) ? getNodeAttributeVector3(node, name, default) :
                t == typeof(Vector4) ? getNodeAttributeVector4(node, name, default) :
                t == typeof(Color) ? getNodeAttributeColor(node, name, new Color(1f, 1f, 1f, 1f)) :
                null;
            if (value == null)
            {
                // Types whose full name mentions the game's namespace are passed over quietly,
                // including generic types with such an argument; others are logged. Either way the
                // property keeps its value.
                if (!(t.FullName ?? "").Contains("GameEngine.", StringComparison.Ordinal))
                    BaseLogger.Error("不支持的数据类型:{0}", name);
                continue;
            }
            prop.SetValue(class_obj, value);
        }
    }

    /// <summary>
    /// Treats missing and empty text alike, which is why the list readers built on it return null
    /// for both.
    /// </summary>
    private static string? NonEmpty(XElement? node, string attrName) => Attr(node, attrName) is { Length: > 0 } s ? s : null;

    private static T[]? Groups<TPart, T>(XElement? node, string attrName, int size, Func<string, TPart> parse, Func<TPart[], T> make)
    {
        if (NonEmpty(node, attrName) is not { } s) return null;
        var p = Parts(s);
        if (p.Length % size != 0) return null;
        var result = new T[p.Length / size];
        // One buffer serves all groups, so make must copy the numbers out, as the vector
        // constructors do, and not keep the array.
        var group = new TPart[size];
        for (var i = 0; i < result.Length; i++)
        {
            for (var k = 0; k < size; k++) group[k] = parse(p[i * size + k]);
            result[i] = make(group);
        }
        return result;
    }
}
