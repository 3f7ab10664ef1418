/*
 * Converts between JSON and YarvEntity objects by reflection over their public properties. Reading
 * matches each JSON member to a property by name or key attribute, converts the node to the
 * property's type, and puts unmatched members into the entity's own maps through put and putObj.
 * Writing goes the other way: properties first, then the two maps, into one JsonObject. Single
 * values and List<T> have separate converters in both directions, tried in that order, and nested
 * entities recurse through them. The only shared state is two reflection caches.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace YarvSDK;

/// <summary>Maps between JSON node trees and entities: property matching, map storage, typed conversions.</summary>
public static class JsonImplWithNodeTree
{
    /// <summary>
    /// Caps the "|"-separated keys compared for one property and member; the count runs on across
    /// the property's key attributes, so keys after the hundredth are not compared.
    /// </summary>
    private const int MaxKeysPerProperty = 100;

    /// <summary>
    /// Reflection results are kept for the life of the process and may be used from several
    /// threads. Callers get the cached array itself, so they must not change its contents.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> Properties = new();
    private static readonly ConcurrentDictionary<PropertyInfo, Attribute[]> Attributes = new();

    /// <summary>A node that writes its value's text form unquoted; used for list text.</summary>
    public sealed class JSONObjectAll
    {
        public JSONObjectAll(object? data) => m_Data = data;

        public object? m_Data { get; }

        /// <summary>
        /// A null value and a null text form both give the word null, so list text has no gap
        /// between commas.
        /// </summary>
        public string Value => m_Data == null ? "null" : YarvEntity.TextOf(m_Data) ?? "null";

        public override string ToString() => Value;
    }

    /// <summary>Public properties, the class's own first then inherited ones, each in declaration order; no indexer.</summary>
    internal static PropertyInfo[] PropertiesOf(Type type) => Properties.GetOrAdd(type, static t =>
    {
        var list = new List<PropertyInfo>();
        // Walking from the class up to its bases puts a redeclared property ahead of the inherited
        // one, and reading stops at the first match. Reflection promises no order, hence the sort
        // by metadata token within each class.
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            list.AddRange(c.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.Name != "Item" && p.GetIndexParameters().Length == 0 && p.CanRead)
                .OrderBy(p => p.MetadataToken));
        return list.ToArray();
    });

    internal static Attribute[] AttributesOf(PropertyInfo p) =>
        Attributes.GetOrAdd(p, static q => q.GetCustomAttributes(true).OfType<Attribute>().ToArray());

    // Text as a native side writes it: non-ASCII unescaped, quotes as \".
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static string Write(JsonNode node) => node.ToJsonString(WriteOptions);

    public static void LogErr(string str) => EngineLog.Log(str);

    // ---- reading --------------------------------------------------------------------------------------------

    /// <summary>Reads a JSON object text into <paramref name="obj"/>; short or non-object text leaves it unchanged.</summary>
    public static void JsonStringToYarvEntity(string? jsonStr, YarvEntity obj)
    {
        // The shortest object text is "{}", so anything under two characters cannot hold one. The
        // second parse below only separates broken text, which is warned about, from valid JSON
        // that is no object, which is passed over silently.
        if (jsonStr == null || jsonStr.Length < 2) return;
        if (JsonInput.ParseNode(jsonStr) is JsonObject o) JSONObjectToYarvEntity(o, obj);
        else if (!JsonInput.TryParseNode(jsonStr, out _, out var error)) EngineLog.Warning("JsonStringToYarvEntity: not readable JSON (" + error + ")");
    }

    /// <summary>
    /// Each member goes to the first writable property that matches, ignoring case, by its name or
    /// by one of its keys: with the key "id|uid", a member "UID" matches. A member that no property
    /// claims ends in the maps, so unknown data can be written out again. The three flags below
    /// record why a member must not reach the maps.
    /// </summary>
    public static void JSONObjectToYarvEntity(JsonObject? json, YarvEntity? obj)
    {
        if (json == null || obj == null) return;
        var props = PropertiesOf(obj.GetType());
        foreach (var (key, node) in json)
        {
            // A JSON null leaves the property at its present value and adds nothing to the maps.
            if (node == null) continue;
            var ignore = false;
            var taken = false;
            var dropped = false;
            foreach (var p in props)
            {
                if (!p.CanWrite) continue;
                var attrs = AttributesOf(p);
                var matches = string.Equals(key, p.Name, StringComparison.OrdinalIgnoreCase);
                var ignored = false;
                var keys = 0;
                foreach (var a in attrs)
                {
                    if (a is JsonKeyIgnoreAttribute or JsonKeyInIgnoreAttribute)
                    {
                        ignored = true;
                        break;
                    }
                    // The entity can name further attribute types that carry keys. They must
                    // derive from BaseKeyAttribute, because the cast below throws for others.
                    if (a is JsonKeyAttribute or JsonKeyInAttribute || IsType(a, obj.getCustomAttributeJsonKey())
                        || IsType(a, obj.getCustomAttributeJsonKeyIn()))
                    {
                        foreach (var k in ((BaseKeyAttribute)a).Key.Split('|'))
                        {
                            if (keys++ >= MaxKeysPerProperty) break;
                            if (string.Equals(key, k, StringComparison.OrdinalIgnoreCase)) matches = true;
                        }
                    }
                }
                if (!matches) continue;
                // An excluded property keeps its member out of the properties and the maps.
                if (ignored)
                {
                    ignore = true;
                    break;
                }
                var target = p.PropertyType;
                // Lets the entity name a more specific type, such as a concrete class for a
                // property declared abstract. A type that cannot be assigned to the property is
                // disregarded and the declared one stays.
                if (obj.getParseKeyType(p.Name) is { } parseType && target.IsAssignableFrom(parseType)) target = parseType;
                // Both converters answer false only for a type they do not handle. The search then
                // goes on to later properties, and the member falls to the maps if none takes it.
                if (!JSONNodeToBaseType(node, target, out var value) && !JSONNodeToList(node, target, out value))
                {
                    LogErr("YarvJson not surpport type: " + target.Name);
                    continue;
                }
                try
                {
                    // The list converter accepts a non-array node but returns null for it.
                    // Throwing here keeps the property's present list from being replaced by null,
                    // and the handler below marks the member as dropped.
                    if (value == null && IsList(target)) throw new InvalidCastException("not an array: " + Write(node));
                    p.SetValue(obj, value);
                    taken = true;
                }
                catch (Exception e)
                {
                    // Reflection wraps an exception from a setter in TargetInvocationException, so
                    // the inner one carries the useful message.
                    var err = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                    LogErr("YarvJson SetValue(" + obj.toJson() + ", " + YarvEntity.TextOf(value) + ") err: " + err.Message);
                    dropped = true;
                }
                break;
            }
            if (ignore || taken || dropped) continue;
            StoreInMaps(obj, key, node);
        }
    }

    private static bool IsType(Attribute a, Type? t) => t != null && t.IsInstanceOfType(a);

    /// <summary>
    /// With no property to give a type, the JSON kind decides: objects become YarvParam, arrays
    /// become typed lists, and other values are stored as text, so the number 5 is kept as "5".
    /// </summary>
    private static void StoreInMaps(YarvEntity obj, string key, JsonNode node)
    {
        switch (node.GetValueKind())
        {
            case JsonValueKind.Object:
                obj.putObj(key, ParamOf(Write(node)));
                return;
            case JsonValueKind.Array:
                var arr = node.AsArray();
                // An empty array has no element to take a type from, so nothing is stored and the
                // key is lost.
                if (arr.Count == 0) return;
                // The first element sets the type for the whole list, and later ones are converted
                // to it. A null among them becomes "", 0 or false in text, number and boolean
                // lists.
                var first = arr[0];
                switch (first?.GetValueKind())
                {
                    case JsonValueKind.String:
                        obj.putObj(key, arr.Select(n => TextValue(n)).ToList());
                        return;
                    case JsonValueKind.Number:
                        // A decimal point in the first number selects doubles: [1.5, 2] gives 1.5
                        // and 2, while [1, 2.5] gives the integers 1 and 2.
                        if (TextValue(first).Contains('.')) obj.putObj(key, arr.Select(NumberOf).ToList());
                        else obj.putObj(key, arr.Select(n => IntOf(n)).ToList());
                        return;
                    case JsonValueKind.True or JsonValueKind.False:
                        obj.putObj(key, arr.Select(BoolOf).ToList());
                        return;
                    case JsonValueKind.Object:
                        obj.putObj(key, arr.Select(n => ParamOf(n == null ? null : Write(n))).ToList());
                        return;
                    default:
                        // Reached when the first element is null or itself an array, neither of
                        // which gives an element type.
                        obj.putObj(key, null);
                        return;
                }
            default:
                obj.put(key, TextValue(node));
                return;
        }
    }

    private static YarvParam ParamOf(string? json)
    {
        var p = new YarvParam();
        p.fromJson(json);
        return p;
    }

    /// <summary>A string's content, a number's decimal text, "True"/"False"; empty for objects, arrays and null.</summary>
    internal static string TextValue(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.Number => Write(node),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => "",
    };

    /// <summary>A number's value, or a string holding a number; 0 otherwise.</summary>
    private static double NumberOf(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.Number => node.GetValue<double>(),
        JsonValueKind.String when double.TryParse(node.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => 0,
    };

    private static int IntOf(JsonNode? node)
    {
        // Drops the fraction toward zero and then clamps, so 2.9 gives 2, -2.9 gives -2 and
        // 3000000000 gives 2147483647. NaN fails both range tests and becomes 0, which keeps it
        // away from the cast.
        var d = Math.Truncate(NumberOf(node));
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : double.IsNaN(d) ? 0 : (int)d;
    }

    /// <summary>
    /// Used for list elements in the maps, where any non-zero number is true. A bool property is
    /// stricter: its number must truncate to 1, so 2 is true here but false there.
    /// </summary>
    private static bool BoolOf(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.Number => NumberOf(node) != 0,
        JsonValueKind.String => bool.TryParse(node.GetValue<string>(), out var b) && b,
        _ => false,
    };

    /// <summary>Converts a node to one value of <paramref name="type"/>; false when the type is not a single-value type.</summary>
    public static bool JSONNodeToBaseType(JsonNode node, Type type, out object? value)
    {
        // Unreadable content gives a default, not a failure. A string target receives an object as
        // its JSON text but an array as "". A long is parsed from the number's text, not through
        // double, so large values keep all their digits; text with a fraction or exponent gives 0.
        value = null;
        if (type == typeof(string))
            value = node is JsonObject ? Write(node) : TextValue(node);
        else if (type == typeof(int)) value = IntOf(node);
        else if (type == typeof(float)) value = (float)NumberOf(node);
        else if (type == typeof(double)) value = NumberOf(node);
        else if (type == typeof(long))
            value = long.TryParse(TextValue(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L;
        else if (type == typeof(bool))
            value = node.GetValueKind() switch
            {
                JsonValueKind.String => TextValue(node) is var s && (s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase)),
                JsonValueKind.Number => IntOf(node) == 1,
                _ => BoolOf(node),
            };
        else if (typeof(YarvEntity).IsAssignableFrom(type) && !type.IsAbstract)
        {
            // The class needs a public parameterless constructor, or CreateInstance throws. A
            // string node is handed over by its content, so an object that was encoded as a string
            // inside the JSON is read too.
            var e = (YarvEntity)Activator.CreateInstance(type)!;
            e.fromJson(node is JsonObject ? Write(node) : TextValue(node));
            value = e;
        }
        else if (type.IsEnum)
        {
            var text = TextValue(node);
            // Names match without regard to case. Enum.TryParse also accepts digits, so the
            // integer test sends those to the numeric branch, where a number with no named member
            // is still kept. Other text gives the value 0.
            if (Enum.TryParse(type, text, true, out var named) && !int.TryParse(text, out _)) value = named;
            else if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) value = Enum.ToObject(type, n);
            else value = Enum.ToObject(type, 0);
        }
        else return false;
        // True says that the type is supported, even when the content only yielded a default.
        return true;
    }

    /// <summary>
    /// Matches List&lt;T&gt; alone; arrays, interfaces such as IList&lt;T&gt; and non-generic
    /// subclasses are not treated as lists.
    /// </summary>
    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Converts an array node to a list of the target's element type; a non-array gives no list.</summary>
    public static bool JSONNodeToList(JsonNode node, Type type, out object? value)
    {
        value = null;
        if (!IsList(type)) return false;
        // True with a null value means "right type, wrong node"; JSONObjectToYarvEntity relies on
        // that pair to reject the member.
        if (node is not JsonArray arr) return true;
        var elem = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var n in arr)
        {
            // Null elements are left out, so the list can be shorter than the array and positions
            // can shift.
            if (n == null) continue;
            if (typeof(YarvEntity).IsAssignableFrom(elem) && !elem.IsAbstract)
            {
                var e = (YarvEntity)Activator.CreateInstance(elem)!;
                // An element that is not an object still adds an entity, left as its constructor
                // made it.
                if (n is JsonObject o) JSONObjectToYarvEntity(o, e);
                list.Add(e);
            }
            else if (JSONNodeToBaseType(n, elem, out var v)) list.Add(v);
        }
        value = list;
        return true;
    }

    // ---- writing --------------------------------------------------------------------------------------------

    public static string YarvEntityToJsonString(YarvEntity? obj, bool withNull, Type? jsonOutAttrType) =>
        Write(YarvEntityToJSONObject(obj, withNull, jsonOutAttrType));

    public static JsonObject YarvEntityToJSONObject(YarvEntity? obj, bool withNull, Type? jsonOutAttrType)
    {
        var json = new JsonObject();
        if (obj == null) return json;
        foreach (var p in PropertiesOf(obj.GetType()))
        {
            // Attributes are sorted into these slots before a key is picked. The caller's key
            // counts only beside a custom out key; otherwise the order is custom key, out key,
            // plain key, custom out key, property name. A property with no key attribute is
            // therefore written under its own name.
            string? callerKey = null, customOut = null, customKey = null, outKey = null, plainKey = null;
            var skip = false;
            foreach (var a in AttributesOf(p))
            {
                if (a is BaseKeyAttribute k)
                {
                    // Only the first key is used for writing: "id|uid" is read under both names
                    // but written as "id".
                    var first = k.Key.Split('|')[0];
                    if (IsType(a, jsonOutAttrType)) callerKey = first;
                    else if (IsType(a, obj.getCustomAttributeJsonKeyOut())) customOut = first;
                    else if (IsType(a, obj.getCustomAttributeJsonKey())) customKey = first;
                    else if (a is JsonKeyAttribute) plainKey = first;
                    else if (a is JsonKeyOutAttribute)
                    {
                        outKey = first;
                        break;
                    }
                }
                else if (a is JsonKeyIgnoreAttribute or JsonKeyOutIgnoreAttribute)
                {
                    skip = true;
                    break;
                }
            }
            if (skip) continue;
            // A property with a custom out key is written under the caller's out key when there is one.
            var key = !string.IsNullOrEmpty(customOut) && !string.IsNullOrEmpty(callerKey) ? callerKey
                : !string.IsNullOrEmpty(customKey) ? customKey
                : !string.IsNullOrEmpty(outKey) ? outKey
                : !string.IsNullOrEmpty(plainKey) ? plainKey
                : !string.IsNullOrEmpty(customOut) ? customOut
                : p.Name;
            var val = p.GetValue(obj);
            if (!BaseTypeAddToJSONNode(json, p.PropertyType, key, val, withNull, jsonOutAttrType)
                && !ListAddToJSONNode(json, p.PropertyType, key, val, withNull, jsonOutAttrType))
                LogErr("YarvJson not surpport type: " + p.PropertyType.Name);
        }
        // Map entries come after the properties, so an entry with the same key replaces the
        // property's value in the output.
        foreach (var (k, v) in obj.getDictionary())
            json[k] = JsonValue.Create(v);
        foreach (var (k, v) in obj.getDictionaryObj())
        {
            // Map values have no declared type, so the run-time type picks the converter.
            var t = v.GetType();
            if (!BaseTypeAddToJSONNode(json, t, k, v, withNull, jsonOutAttrType)
                && !ListAddToJSONNode(json, t, k, v, withNull, jsonOutAttrType))
                LogErr("\nYarvJson not surpport type: " + t.Name);
        }
        return json;
    }

    /// <summary>Adds one single value under key; false when the type is not a single-value type.</summary>
    public static bool BaseTypeAddToJSONNode(JsonObject json, Type type, string key, object? val, bool withNull, Type? jsonOutAttrType)
    {
        if (!TryNode(type, val, withNull, jsonOutAttrType, out var node)) return false;
        // Without withNull a null value leaves the key out, yet the method still returns true so
        // that the caller does not report the type as unsupported.
        if (val != null || withNull) json[key] = node;
        return true;
    }

    public static bool ListAddToJSONNode(JsonObject json, Type type, string key, object? val, bool withNull, Type? jsonOutAttrType)
    {
        if (!IsList(type)) return false;
        if (val == null)
        {
            if (withNull) json[key] = null;
            return true;
        }
        var elem = type.GetGenericArguments()[0];
        var arr = new JsonArray();
        // Null elements are skipped even with withNull. The element's run-time type is preferred,
        // so a List<object> can hold mixed supported values; elements of other types are left out
        // without a log entry. An empty list still writes [].
        foreach (var e in (IList)val)
            if (e != null && TryNode(elem.IsAssignableFrom(e.GetType()) ? e.GetType() : elem, e, withNull, jsonOutAttrType, out var n))
                arr.Add(n);
        json[key] = arr;
        return true;
    }

    /// <summary>
    /// Returns false only for an unsupported type; a null value of a supported type gives true with
    /// a null node. Enums are written as numbers, which the reading side accepts. Entities recurse,
    /// so their references must not form a cycle.
    /// </summary>
    private static bool TryNode(Type type, object? val, bool withNull, Type? outType, out JsonNode? node)
    {
        node = null;
        if (type == typeof(string)) node = val == null ? null : JsonValue.Create((string)val);
        else if (type == typeof(int)) node = val == null ? null : JsonValue.Create((int)val);
        else if (type == typeof(long)) node = val == null ? null : JsonValue.Create((long)val);
        else if (type == typeof(float)) node = val == null ? null : JsonValue.Create((float)val);
        else if (type == typeof(double)) node = val == null ? null : JsonValue.Create((double)val);
        else if (type == typeof(bool)) node = val == null ? null : JsonValue.Create((bool)val);
        else if (typeof(YarvEntity).IsAssignableFrom(type)) node = val == null ? null : YarvEntityToJSONObject((YarvEntity)val, withNull, outType);
        else if (type.IsEnum) node = val == null ? null : JsonValue.Create(Convert.ToInt64(val, CultureInfo.InvariantCulture));
        else return false;
        return true;
    }

    // ---- lists ----------------------------------------------------------------------------------------------

    /// <summary>A list from JSON array text; text that does not parse or holds no array gives an empty list.</summary>
    public static List<T> parseList<T>(string? jsonArrStr)
    {
        var list = new List<T>();
        if (string.IsNullOrEmpty(jsonArrStr)) return list;
        JsonArray? arr;
        try
        {
            arr = JsonInput.Node(jsonArrStr) as JsonArray;
        }
        catch (JsonException)
        {
            return list;
        }
        if (arr == null) return list;
        foreach (var n in arr)
        {
            // As in JSONNodeToList, null elements do not reach the result.
            if (n == null) continue;
            if (typeof(YarvEntity).IsAssignableFrom(typeof(T)) && !typeof(T).IsAbstract)
            {
                var e = (YarvEntity)Activator.CreateInstance(typeof(T))!;
                // TextValue is empty for an object, which is then written out as JSON; a string
                // element passes its content, so entities encoded as strings are read as well.
                var text = TextValue(n);
                e.fromJson(text.Length > 0 ? text : Write(n));
                list.Add((T)(object)e);
            }
            else if (JSONNodeToBaseType(n, typeof(T), out var v) && v is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>A JSON array of each element's own text form, unquoted; a null list gives "[]".</summary>
    public static string listToString(IList? list)
    {
        if (list == null) return "[]";
        var sb = new StringBuilder("[");
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            // No quotes or escapes are added here, so plain strings give text such as [a,b], which
            // a JSON parser does not accept.
            sb.Append(new JSONObjectAll(list[i]).Value);
        }
        return sb.Append(']').ToString();
    }
}
