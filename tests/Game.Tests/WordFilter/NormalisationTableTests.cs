/*
 * Checks the folding tables NumDict and T2SDict and the FWFilter methods that read them. The first
 * two tests give single characters and whole strings to those methods with different switches. The
 * number tables are then compared with a second listing, built here from code-point ranges by Run,
 * Keys and the two group methods, so a changed entry in either place makes the test fail. The
 * traditional table is not listed in full; its size, key range, selected rows and self-mapped keys
 * are checked instead.
 */
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

public class NormalisationTableTests
{
    [Theory]
    [InlineData('\uFF2F', "O")]    // full-width capital O stays a capital
    [InlineData('O', "0")]         // capital O reads as zero
    [InlineData('o', null)]        // small o stands for itself
    [InlineData('\uFF07', "\"")]   // full-width apostrophe gives a double quote
    [InlineData('\uFF02', "\"")]
    [InlineData('\u2469', "10")]   // circled ten
    [InlineData('\u32BF', "50")]
    [InlineData('\u3000', " ")]
    [InlineData('7', null)]
    public void Number_switch_forms(char c, string? expected)
    {
        Assert.Equal(expected, FWFilter.CharacterToNormalString(c, true, false));
        // With both switches off there is no normal form, even for a character that has one in the
        // table.
        Assert.Null(FWFilter.CharacterToNormalString(c, false, false));
    }

    [Theory]
    [InlineData("\u85B4", true, true, "\u82E7")]         // one step only: not on to U+82CE
    [InlineData("\u9678", true, true, "6")]              // number table first when folding text
    [InlineData("\u9678", false, true, "\u9646")]
    [InlineData("\u570B\u8AAA", false, true, "\u56FD\u8BF4")]
    [InlineData("\uFF21\u24B7c", true, true, "Abc")]     // a full-width capital is not folded again
    [InlineData("\u2469x", true, false, "10x")]
    [InlineData("\u570B", true, false, "\u570B")]
    [InlineData("", true, true, "")]
    [InlineData(null, true, true, null)]
    public void Text_forms(string? input, bool number, bool chinese, string? expected) =>
        Assert.Equal(expected, FWFilter.ToNormalString(input, number, chinese));

    /// <summary>
    /// Pairs consecutive code points with the characters of values: Run(0x2460, "123456789") gives
    /// 0x2460 as "1" up to 0x2468 as "9".
    /// </summary>
    private static IEnumerable<(int key, string value)> Run(int first, string values) =>
        values.Select((v, i) => (first + i, v.ToString()));

    /// <summary>
    /// For code points that do not follow one another: each key takes the character at its own
    /// position, so values must be at least as long as keys or the index fails.
    /// </summary>
    private static IEnumerable<(int key, string value)> Keys(int[] keys, string values) =>
        keys.Select((k, i) => (k, values[i].ToString()));

    /// <summary>The one-character table, group by group, as its groups define it.</summary>
    private static IEnumerable<(int key, string value)> SingleGroups()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyz";
        // Zero is left out because the runs start at one; the characters that read as "0" have
        // their own group below.
        const string digits = "123456789";
        var groups = new List<IEnumerable<(int, string)>>
        {
            // The 94 full-width forms lie at a fixed distance from printable ASCII, so 0xFF21
            // gives 0xFF21 - 0xFF01 + 0x21 = 0x41, 'A'. Only 0xFF07 departs from the shift.
            Enumerable.Range(0xFF01, 94).Select(k => (k, k == 0xFF07 ? "\"" : ((char)(k - 0xFF01 + '!')).ToString())),
            new[] { (0xFF00, " "), (0x3000, " ") },
            Enumerable.Range('A', 26).Select(k => (k, k == 'O' ? "0" : letters[k - 'A'].ToString())),
            new[] { 0x24EA, 0x96F6, 0x00BA, 0x2080, 0x24FF, 0x25CB, 0x3007 }.Select(k => (k, "0")),
            Run(0x249C, letters), Run(0x24B6, letters), Run(0x24D0, letters),
            Keys([0x4E00, 0x4E8C, 0x4E09, 0x56DB, 0x4E94, 0x516D, 0x4E03, 0x516B, 0x4E5D], digits),
            Keys([0x58F9, 0x8D30, 0x53C1, 0x8086, 0x4F0D, 0x9646, 0x67D2, 0x634C, 0x7396], digits),
            Keys([0x8CAE, 0x53C2, 0x9678, 0x2014], "2361"),
            Keys([0x3002, 0x70B9, 0x9EDE], "..."),
            Keys([0xB9, 0xB2, 0xB3, 0x2074, 0x2075, 0x2076, 0x2077, 0x2078, 0x2079], digits),
            Run(0x2081, digits),
        };
        // Nine starts with nine digits each add 81 pairs to the 250 above, which makes the 331 the
        // test expects.
        foreach (var first in new[] { 0x2460, 0x2474, 0x2488, 0x2776, 0x2780, 0x278A, 0x3220, 0x24F5, 0x3280 })
            groups.Add(Run(first, digits));
        return groups.SelectMany(g => g);
    }

    private static IEnumerable<(int key, string value)> DoubleGroups()
    {
        // Both ends are included: Numbers(0x2469, 10, 20) gives eleven pairs, from 0x2469 as "10"
        // to 0x2473 as "20".
        IEnumerable<(int, string)> Numbers(int first, int from, int to) =>
            Enumerable.Range(from, to - from + 1).Select(n => (first + n - from, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return new[] { 0x3289, 0x3229, 0x2789, 0x2793, 0x277F }.Select(k => (k, "10"))
            .Concat(Numbers(0x2469, 10, 20)).Concat(Numbers(0x247D, 10, 20)).Concat(Numbers(0x2491, 10, 20))
            .Concat(Numbers(0x24EB, 11, 20)).Concat(Numbers(0x3251, 21, 35)).Concat(Numbers(0x32B1, 36, 50));
    }

    [Fact]
    public void Number_tables_hold_exactly_their_groups()
    {
        var single = SingleGroups().ToList();
        // Equal counts together with a lookup of each expected pair also rule out extra entries in
        // the table, as long as the groups repeat no key. Adding a character to the table
        // therefore means adding it to a group and raising both counts.
        Assert.Equal(331, single.Count);
        Assert.Equal(331, NumDict.Dict.Count);
        foreach (var (k, v) in single) Assert.True(NumDict.Dict.TryGetValue((char)k, out var got) && got == v, $"U+{k:X4}");

        var dbl = DoubleGroups().ToList();
        Assert.Equal(78, dbl.Count);
        Assert.Equal(78, NumDict.DoubleDict.Count);
        foreach (var (k, v) in dbl) Assert.True(NumDict.DoubleDict.TryGetValue((char)k, out var got) && got == v, $"U+{k:X4}");

        // No character is in both number tables, so its number form does not depend on which one
        // is looked up first.
        Assert.Empty(NumDict.Dict.Keys.Intersect(NumDict.DoubleDict.Keys));
    }

    [Fact]
    public void Traditional_table_has_its_size_range_fixed_rows_and_one_step_chains()
    {
        var d = T2SDict.Dict;
        Assert.Equal(2978, d.Count);
        Assert.Equal(35, d.Keys.Count(k => k is >= '\u3400' and <= '\u4DBF'));
        Assert.All(d.Keys, k => Assert.InRange(k, '\u346F', '\u9F9C'));
        // Values of one char mean that folding through this table never changes the length of a
        // text, unlike the two-digit number forms.
        Assert.All(d.Values, v => Assert.Equal(1, v.Length));
        Assert.Contains(d.Values, v => v[0] is >= '\u3400' and <= '\u4DBF');

        // Some rows form chains, such as 0x85B4 to 0x82E7 and 0x82E7 to 0x82CE. Each row keeps its
        // direct target, because a lookup takes one step only.
        var rows = new (int, int)[]
        {
            (0x570B, 0x56FD), (0x8AAA, 0x8BF4), (0x6771, 0x4E1C), (0x9F8D, 0x9F99), (0x9AD4, 0x4F53), (0x5011, 0x4EEC),
            (0x9019, 0x8FD9), (0x500B, 0x4E2A), (0x5F8C, 0x540E), (0x767C, 0x53D1), (0x346F, 0x3454),
            (0x85B4, 0x82E7), (0x82E7, 0x82CE), (0x93C7, 0x955F), (0x955F, 0x65CB), (0x700B, 0x6C88),
            (0x9678, 0x9646), (0x9EDE, 0x70B9),
        };
        foreach (var (k, v) in rows) Assert.Equal(((char)v).ToString(), d[(char)k]);

        // These keys map to themselves, so a lookup succeeds but leaves the character as it was.
        // Both sides are sorted because a dictionary promises no order.
        var selfMaps = new[] { 0x5F77, 0x6C88, 0x7274, 0x77AD, 0x7947, 0x85B0, 0x85C9, 0x8879, 0x8986, 0x962A };
        Assert.Equal(selfMaps.Order(), d.Where(p => p.Value[0] == p.Key).Select(p => (int)p.Key).Order());

        // The two keys shared with the number table.
        Assert.Equal(new[] { '\u9678', '\u9EDE' }, d.Keys.Intersect(NumDict.Dict.Keys).Order());
    }
}
