using System.Text.Json;
using System.Text.Json.Nodes;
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
                if (JsonNode.Parse(content) is JsonObject o) return FromJsonData(o);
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
}
