/*
 * Holds the data exchanged with the SDK as JSON text and offers one lookup over three stores: a
 * text map, the typed properties of the derived class and an object map. JsonImplWithNodeTree
 * reads and writes the JSON and supplies the property list, while put and putObj fill the maps.
 * Reads go through get, which yields text, and parseValue, which converts that text to the wanted
 * type. Copying between entities also goes through JSON.
 */
using System.Collections;
using System.Globalization;

namespace YarvSDK;

/// <summary>
/// An object crossing the SDK bridge: typed properties declared by its class plus a text map and an object map
/// (keys compared ignoring case, written in insertion order). A null value is never stored: putting null removes
/// the key.
/// </summary>
public class YarvEntity
{
    /// <summary>
    /// Types registered per key with setParseKeyType; this class only stores them and hands them
    /// out through getParseKeyType.
    /// </summary>
    private readonly Dictionary<string, Type> _mapKeyType = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _mapStr = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object> _mapObj = new(StringComparer.OrdinalIgnoreCase);
    private Type? _attrJsonKeyType;
    private Type? _attrJsonKeyInType;
    private Type? _attrJsonKeyOutType;

    public YarvEntity()
    {
    }

    /// <summary>
    /// fromJson is virtual, so an override in a derived class runs before that class's constructor
    /// body.
    /// </summary>
    public YarvEntity(string? jsonStr) => fromJson(jsonStr);

    public YarvEntity(YarvEntity? entity)
    {
        // Only what toJson writes is copied; the registered key types, for instance, stay behind.
        if (entity != null) fromJson(entity.toJson());
    }

    public string? this[string key]
    {
        get => get(key);
        set => put(key, value);
    }

    public virtual void fromJson(string? jsonStr) => JsonImplWithNodeTree.JsonStringToYarvEntity(jsonStr, this);

    public virtual string toJson() => JsonImplWithNodeTree.YarvEntityToJsonString(this, false, null);

    public string toJsonWithNull() => toJson();

    public virtual string toJson<T>() where T : BaseKeyAttribute =>
        JsonImplWithNodeTree.YarvEntityToJsonString(this, false, typeof(T));

    public override string ToString() => toJson();

    public string ToUrlQuery() => YarvUrlImpl.ToUrlQuery(this);

    /// <summary>
    /// Joins with "&amp;" if the address already has a "?", so "page?x=1" is continued with "&amp;"
    /// and "page" with "?".
    /// </summary>
    public string FillUrl(string? url)
    {
        var u = url ?? "null";
        return u + (u.Contains('?') ? "&" : "?") + ToUrlQuery();
    }

    public void setParseKeyType(string? key, Type type)
    {
        if (key != null) _mapKeyType[key] = type;
    }

    public Type? getParseKeyType(string key) => key != null && _mapKeyType.TryGetValue(key, out var t) ? t : null;

    public void setCustomAttributeJsonKey<T>() where T : BaseKeyAttribute => _attrJsonKeyType = typeof(T);
    public void setCustomAttributeJsonKeyNull() => _attrJsonKeyType = null;
    public Type? getCustomAttributeJsonKey() => _attrJsonKeyType;
    public void setCustomAttributeJsonKeyIn<T>() where T : BaseKeyAttribute => _attrJsonKeyInType = typeof(T);
    public void setCustomAttributeJsonKeyInNull() => _attrJsonKeyInType = null;
    public Type? getCustomAttributeJsonKeyIn() => _attrJsonKeyInType;
    public void setCustomAttributeJsonKeyOut<T>() where T : BaseKeyAttribute => _attrJsonKeyOutType = typeof(T);
    public void setCustomAttributeJsonKeyOutNull() => _attrJsonKeyOutType = null;
    public Type? getCustomAttributeJsonKeyOut() => _attrJsonKeyOutType;

    /// <summary>
    /// Returns the live map, not a copy: changes made through it show up at once in get.
    /// </summary>
    public Dictionary<string, string> getDictionary() => _mapStr;

    public Dictionary<string, object> getDictionaryObj() => _mapObj;

    /// <summary>
    /// Returns this for chaining and ignores a null key. Keys differing only in case share an entry
    /// that keeps its first spelling: putting "Uid" and then "uid" leaves "Uid" with the second
    /// value.
    /// </summary>
    public YarvEntity put(string? key, string? val)
    {
        if (key == null) return this;
        // Only the text map changes. A stored text hides a property of the same name in get, and
        // removing it makes the property visible again.
        if (val == null) _mapStr.Remove(key);
        else _mapStr[key] = val;
        return this;
    }

    /// <summary>
    /// Fills a map separate from put's, so one key may exist in both; get then returns the text and
    /// getObj the object.
    /// </summary>
    public YarvEntity putObj(string? key, object? val)
    {
        if (key == null) return this;
        if (val == null) _mapObj.Remove(key);
        else _mapObj[key] = val;
        return this;
    }

    public YarvEntity from(YarvEntity? param)
    {
        if (param != null) fromJson(param.toJson());
        return this;
    }

    /// <summary>
    /// The text map first (ignoring case); then the property of exactly this name (its value, or null without
    /// consulting the object map); then the first property equal ignoring case holding a value; then the object map.
    /// </summary>
    public string? get(string? key)
    {
        if (key == null) return null;
        if (_mapStr.TryGetValue(key, out var s)) return s;
        // An empty key can match only a map entry, so the property search is skipped.
        if (key.Length > 0)
        {
            var props = JsonImplWithNodeTree.PropertiesOf(GetType());
            foreach (var p in props)
                if (p.Name == key) return TextOf(p.GetValue(this));
            foreach (var p in props)
                if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase) && p.GetValue(this) is { } v)
                    return TextOf(v);
        }
        return _mapObj.TryGetValue(key, out var o) ? TextOf(o) : null;
    }

    /// <summary>
    /// The default covers both a missing key and unusable text: reading "abc" as int with default 5
    /// gives 5.
    /// </summary>
    public T get<T>(string key, T defaultValue) => parseValue(get(key), defaultValue);

    /// <summary>
    /// Looks in the object map alone, not in the text map or the properties.
    /// </summary>
    public object? getObj(string? key) => key != null && _mapObj.TryGetValue(key, out var o) ? o : null;

    public static List<T> parseList<T>(string? jsonArrStr) => JsonImplWithNodeTree.parseList<T>(jsonArrStr);

    public static string listToString(IList? list) => JsonImplWithNodeTree.listToString(list);

    /// <summary>Typed read of a text: numbers parsed invariantly, bool true for "true" or "1", entities from JSON.</summary>
    public static T parseValue<T>(string? str, T defaultValue)
    {
        if (str == null) return defaultValue;
        var t = typeof(T);
        object? r = null;
        // A number that fails to parse leaves null here: " 12 " reads as 12, but "1,000" does not
        // parse. A bool always gets a value, so "yes" is false even when the default is true.
        if (t == typeof(string)) r = str;
        else if (t == typeof(int)) r = int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;
        else if (t == typeof(long)) r = long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null;
        else if (t == typeof(float)) r = float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
        else if (t == typeof(double)) r = double.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
        else if (t == typeof(bool)) r = str.Equals("true", StringComparison.OrdinalIgnoreCase) || str == "1";
        else if (typeof(YarvEntity).IsAssignableFrom(t) && Activator.CreateInstance(t) is YarvEntity e)
        {
            // The entity type needs a public parameterless constructor, or CreateInstance throws
            // before this point.
            e.fromJson(str);
            r = e;
        }
        // Null from a failed parse or an unsupported T ends in the default.
        return r is T v ? v : defaultValue;
    }

    /// <summary>The text form of a value: entities as JSON, lists as list text, numbers invariant.</summary>
    internal static string? TextOf(object? v) => v switch
    {
        null => null,
        string s => s,
        YarvEntity e => e.toJson(),
        IList l => listToString(l),
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString(),
    };
}
