using System.Collections.Frozen;

namespace GameEngine.WordFilter;

/// <summary>
/// Digit-like characters and letters mapped to a normal form: full-width forms, capitals, zero look-alikes,
/// enclosed letters and digits, Chinese and financial numerals, superscripts and subscripts
/// (<see cref="Dict"/>, one character each), and enclosed numbers from ten up (<see cref="DoubleDict"/>,
/// two digits each). No key stands in both.
/// </summary>
public static class NumDict
{
    public static readonly FrozenDictionary<char, string> Dict = BuildSingle();

    public static readonly FrozenDictionary<char, string> DoubleDict = BuildDouble();

    private static FrozenDictionary<char, string> BuildSingle()
    {
        var d = new Dictionary<char, string>();
        void Put(int key, char value) => d.Add((char)key, value.ToString());
        void Run(int first, string values)
        {
            for (var i = 0; i < values.Length; i++) Put(first + i, values[i]);
        }

        // Full-width forms give their ASCII character; the full-width apostrophe gives a double quote.
        for (var c = 0xFF01; c <= 0xFF5E; c++) Put(c, c == 0xFF07 ? '"' : (char)(c - 0xFEE0));
        Put(0xFF00, ' ');
        Put(0x3000, ' ');
        // Capitals give small letters, except O, which reads as a zero.
        for (var c = 'A'; c <= 'Z'; c++) Put(c, c == 'O' ? '0' : char.ToLowerInvariant(c));
        foreach (var c in new[] { 0x24EA, 0x96F6, 0x00BA, 0x2080, 0x24FF, 0x25CB, 0x3007 }) Put(c, '0');
        const string Letters = "abcdefghijklmnopqrstuvwxyz";
        Run(0x249C, Letters);
        Run(0x24B6, Letters);
        Run(0x24D0, Letters);
        const string Digits = "123456789";
        void Each(int[] keys, string values)
        {
            for (var i = 0; i < keys.Length; i++) Put(keys[i], values[i]);
        }
        Each([0x4E00, 0x4E8C, 0x4E09, 0x56DB, 0x4E94, 0x516D, 0x4E03, 0x516B, 0x4E5D], Digits);
        Each([0x58F9, 0x8D30, 0x53C1, 0x8086, 0x4F0D, 0x9646, 0x67D2, 0x634C, 0x7396], Digits);
        Each([0x8CAE, 0x53C2, 0x9678, 0x2014], "2361");
        Each([0x3002, 0x70B9, 0x9EDE], "...");
        Each([0x00B9, 0x00B2, 0x00B3, 0x2074, 0x2075, 0x2076, 0x2077, 0x2078, 0x2079], Digits);
        Run(0x2081, Digits);
        foreach (var first in new[] { 0x2460, 0x2474, 0x2488, 0x2776, 0x2780, 0x278A, 0x3220, 0x24F5, 0x3280 })
            Run(first, Digits);
        return d.ToFrozenDictionary();
    }

    private static FrozenDictionary<char, string> BuildDouble()
    {
        var d = new Dictionary<char, string>();
        void Run(int first, int from, int to)
        {
            for (var n = from; n <= to; n++) d.Add((char)(first + n - from), n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var c in new[] { 0x3289, 0x3229, 0x2789, 0x2793, 0x277F }) d.Add((char)c, "10");
        Run(0x2469, 10, 20);
        Run(0x247D, 10, 20);
        Run(0x2491, 10, 20);
        Run(0x24EB, 11, 20);
        Run(0x3251, 21, 35);
        Run(0x32B1, 36, 50);
        return d.ToFrozenDictionary();
    }
}
