/*
 * Escapes and unescapes URL text by working on UTF-8 bytes rather than characters, so one
 * character may become several "%XX" groups. The two escapers share the unreserved test and the
 * hex writer and differ in how they treat spaces and reserved characters. Null or empty input
 * gives "" throughout.
 */
using System.Text;

namespace Engine.Net;

/// <summary>URL escaping helpers (UTF-8 throughout).</summary>
public static class WebUtil
{
    private const string Hex = "0123456789ABCDEF";
    private const string Reserved = ":/?#[]@!$&'()*+,;=";

    /// <summary>
    /// Form-value escaping: unreserved characters (letters, digits, "-", "_", ".", "~") kept, space as "+",
    /// every other UTF-8 byte as upper-case "%XX". Null gives "".
    /// </summary>
    public static string EscapeURL(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var bytes = Encoding.UTF8.GetBytes(s);
        var sb = new StringBuilder(bytes.Length + 8);
        foreach (var b in bytes)
        {
            // For example "a b&é" becomes "a+b%26%C3%A9": the space has its own form, "&" is one
            // byte and "é" is two.
            if (IsUnreserved(b)) sb.Append((char)b);
            else if (b == (byte)' ') sb.Append('+');
            else AppendEscaped(sb, b);
        }
        return sb.ToString();
    }

    /// <summary>Percent-encodes every UTF-8 byte not allowed in a URI, keeping reserved and unreserved characters.</summary>
    public static string EscapeUri(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var bytes = Encoding.UTF8.GetBytes(s);
        var sb = new StringBuilder(bytes.Length + 8);
        foreach (var b in bytes)
        {
            // "%" is in neither set, so text that is already escaped gets escaped again: "%20"
            // becomes "%2520". A space becomes "%20" here, not "+".
            if (IsUnreserved(b) || (b < 0x80 && Reserved.Contains((char)b))) sb.Append((char)b);
            else AppendEscaped(sb, b);
        }
        return sb.ToString();
    }

    /// <summary>Reverses <see cref="EscapeURL"/>: "+" as space, "%XX" as bytes; malformed escapes are kept as text.</summary>
    public static string UnEscapeURL(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        // Bytes are gathered first and decoded together at the end, because a character such as
        // "%C3%A9" is spread over several escapes.
        var bytes = new List<byte>(s.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            // Needs two hex digits after "%"; otherwise the "%" falls through to the ASCII branch,
            // so "100%" and "%zz" come out unchanged.
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%' && i + 2 < s.Length && HexValue(s[i + 1]) is var hi and >= 0 && HexValue(s[i + 2]) is var lo and >= 0)
            {
                bytes.Add((byte)(hi * 16 + lo));
                i += 2;
            }
            else if (c < 0x80) bytes.Add((byte)c);
            else
            {
                // A surrogate pair is encoded as one unit of four bytes, and i++ steps over its
                // second half.
                var len = char.IsHighSurrogate(c) && i + 1 < s.Length
                    ? Encoding.UTF8.GetBytes(s.AsSpan(i++, 2), utf8)
                    : Encoding.UTF8.GetBytes(s.AsSpan(i, 1), utf8);
                for (var k = 0; k < len; k++) bytes.Add(utf8[k]);
            }
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static bool IsUnreserved(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~';

    /// <summary>
    /// The high four bits come first: 0xE9 gives index 14 and then 9, so "%E9".
    /// </summary>
    private static void AppendEscaped(StringBuilder sb, byte b) => sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);

    /// <summary>
    /// Returns 0 to 15, or -1 for a character that is not a hex digit, which the caller tests for.
    /// </summary>
    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
