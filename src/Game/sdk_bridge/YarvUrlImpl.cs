/*
 * Builds a key=value query from an entity: first its properties, named by their key attributes,
 * then the entries of its two maps. Both halves of a pair pass through UrlEncode. Names are not
 * checked for duplicates, so one found both as a property and in a map appears twice.
 */
using System.Text;

namespace YarvSDK;

/// <summary>An entity as a URL query, with the SDK's own percent-encoding (lower-case hex, "+" for space).</summary>
public static class YarvUrlImpl
{
    /// <summary>
    /// "+" and "%" must stay in this set, otherwise a literal plus would read as a space and a
    /// literal percent as an escape.
    /// </summary>
    private const string Reserved = "@&;:<>=?/\\!#%+$,{}|^[]`\"'";

    public static string ToUrlQuery(YarvEntity? obj)
    {
        if (obj == null) return "";
        var pairs = new List<string>();
        void Add(string? key, string? val)
        {
            // An empty value is kept, giving "a=", while a null value or an empty key drops the
            // pair.
            if (!string.IsNullOrEmpty(key) && val != null) pairs.Add(UrlEncode(key) + "=" + UrlEncode(val));
        }
        foreach (var p in JsonImplWithNodeTree.PropertiesOf(obj.GetType()))
        {
            string? customOut = null, custom = null, outKey = null, plain = null;
            var skip = false;
            foreach (var a in JsonImplWithNodeTree.AttributesOf(p))
            {
                if (a is JsonKeyIgnoreAttribute) skip = true;
                else if (a is BaseKeyAttribute k)
                {
                    // The entity's own attribute types are tested first, so an attribute that also
                    // matches a built-in type counts as custom.
                    if (obj.getCustomAttributeJsonKeyOut()?.IsInstanceOfType(a) == true) customOut = k.Key;
                    else if (obj.getCustomAttributeJsonKey()?.IsInstanceOfType(a) == true) custom = k.Key;
                    else if (a is JsonKeyOutAttribute) outKey = k.Key;
                    else if (a is JsonKeyAttribute) plain = k.Key;
                }
            }
            if (skip) continue;
            // The first non-empty key wins, in the order custom out, custom, JsonKeyOut, JsonKey,
            // and last the property name.
            var key = !string.IsNullOrEmpty(customOut) ? customOut
                : !string.IsNullOrEmpty(custom) ? custom
                : !string.IsNullOrEmpty(outKey) ? outKey
                : !string.IsNullOrEmpty(plain) ? plain
                : p.Name;
            Add(key, YarvEntity.TextOf(p.GetValue(obj)));
        }
        foreach (var (k, v) in obj.getDictionary()) Add(k, v);
        foreach (var (k, v) in obj.getDictionaryObj()) Add(k, YarvEntity.TextOf(v));
        return string.Join("&", pairs);
    }

    /// <summary>
    /// UTF-8 bytes: space as "+", control and non-ASCII bytes and the reserved characters as "%xx" in lower-case
    /// hex, everything else unchanged.
    /// </summary>
    public static string UrlEncode(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        const string hex = "0123456789abcdef";
        var bytes = Encoding.UTF8.GetBytes(str);
        var sb = new StringBuilder(bytes.Length + 8);
        foreach (var b in bytes)
        {
            // For example, "a b+é" becomes "a+b%2b%c3%a9".
            if (b == ' ') sb.Append('+');
            else if (b < 32 || b > 126 || Reserved.Contains((char)b)) sb.Append('%').Append(hex[b >> 4]).Append(hex[b & 15]);
            else sb.Append((char)b);
        }
        return sb.ToString();
    }
}
