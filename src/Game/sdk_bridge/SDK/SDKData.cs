using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using YarvSDK;

namespace Plugins.SDK;

/// <summary>A parameter bag of strings and nested bags (keys compared exactly), with its JSON form.</summary>
public sealed class SDKData
{
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public readonly Dictionary<string, object> m_Values = new(StringComparer.Ordinal);

    public void Set(string? key, string? value) => Store(key, value);

    public void SetObject(string? key, SDKData? value) => Store(key, value);

    private void Store(string? key, object? value)
    {
        if (key == null) return;
        if (value == null) m_Values.Remove(key);
        else m_Values[key] = value;
    }

    /// <summary>The text under the key; a nested bag gives its type name.</summary>
    public string? Get(string? key) => key != null && m_Values.TryGetValue(key, out var v) ? v.ToString() : null;

    public SDKData? GetObject(string? key) => key != null && m_Values.TryGetValue(key, out var v) ? v as SDKData : null;

    public YarvParam ConvertToYarvParam()
    {
        var p = new YarvParam();
        foreach (var (k, v) in m_Values)
        {
            if (v is SDKData d) p.putObj(k, d.ConvertToYarvParam());
            else p.put(k, (string)v);
        }
        return p;
    }

    public JsonObject ToJsonData()
    {
        var o = new JsonObject();
        foreach (var (k, v) in m_Values)
            o[k] = v is SDKData d ? d.ToJsonData() : JsonValue.Create((string)v);
        return o;
    }

    public string ToJson() => ToJsonData().ToJsonString(WriteOptions).Trim();

    /// <summary>
    /// Null for null or empty text; an object text keeps its strings and nested objects (numbers, booleans, arrays
    /// and nulls are dropped); any other text, or text that does not parse, is kept whole as "_result_".
    /// </summary>
    public static SDKData? FromJson(string? content)
    {
        if (string.IsNullOrEmpty(content)) return null;
        if (content[0] == '{')
        {
            try
            {
                if (JsonInput.Node(content) is JsonObject o) return FromJsonData(o);
            }
            catch (JsonException)
            {
                // Kept whole below.
            }
        }
        var bag = new SDKData();
        bag.Set(YarvParam.KEY_RESULT, content);
        return bag;
    }

    public static SDKData FromJsonData(JsonObject? data)
    {
        var bag = new SDKData();
        if (data == null) return bag;
        foreach (var (k, n) in data)
        {
            if (n is JsonObject o) bag.SetObject(k, FromJsonData(o));
            else if (n?.GetValueKind() == JsonValueKind.String) bag.Set(k, n.GetValue<string>());
        }
        return bag;
    }

    /// <summary>
    /// A bag of an object's public instance fields, then properties: booleans as "true"/"false", other
    /// primitives as their text, enumerations as their integer, other values as nested bags; nulls skipped.
    /// A failure is logged and the bag keeps what was filled.
    /// </summary>
    public static SDKData FromObject(object? obj)
    {
        var data = new SDKData();
        if (obj != null) Fill(data, obj, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return data;
    }

    public static void InsertReflectionValue(SDKData data, string name, object? v) =>
        Insert(data, name, v, new HashSet<object>(ReferenceEqualityComparer.Instance));

    // Nesting kept in a bag: values (a struct whose property is another of its kind) are not on the path.
    private const int MaxDepth = 16;

    [ThreadStatic]
    private static int s_Depth;

    private static void Fill(SDKData data, object obj, HashSet<object> path)
    {
        var type = obj.GetType();
        // An object that (indirectly) holds itself is written once; the inner reference is left out.
        if (s_Depth >= MaxDepth || !type.IsValueType && !path.Add(obj)) return;
        s_Depth++;
        try
        {
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) Insert(data, f.Name, f.GetValue(obj), path);
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanRead && p.GetIndexParameters().Length == 0) Insert(data, p.Name, p.GetValue(obj), path);
        }
        catch (Exception e)
        {
            EngineLog.Error("SDKData.FromObject failed, raw type: " + type.Name + "\n" + (e.InnerException ?? e).Message);
        }
        finally
        {
            s_Depth--;
            if (!type.IsValueType) path.Remove(obj);
        }
    }

    private static void Insert(SDKData data, string name, object? v, HashSet<object> path)
    {
        switch (v)
        {
            case null:
                return;
            case bool b:
                data.Set(name, b ? "true" : "false");
                return;
            case string s:
                data.Set(name, s);
                return;
            case Enum e:
                data.Set(name, Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return;
        }
        if (v.GetType().IsPrimitive)
        {
            data.Set(name, Convert.ToString(v, CultureInfo.InvariantCulture));
            return;
        }
        var nested = new SDKData();
        Fill(nested, v, path);
        data.SetObject(name, nested);
    }
}
