using System.Runtime.CompilerServices;

namespace GameEngine.WordFilter;

/// <summary>
/// A set of UTF-16 code units as one bit each (8 KB): the keys under a trie's root, so that a walk passes over
/// a position whose character begins no word with a single bit test, or the characters that have a normal form.
/// </summary>
internal sealed class CharBitSet
{
    private readonly ulong[] m_Bits = new ulong[65536 / 64];

    public static CharBitSet Of(IEnumerable<char> keys)
    {
        var set = new CharBitSet();
        foreach (var k in keys) set.Add(k);
        return set;
    }

    public void Add(char key) => m_Bits[key >> 6] |= 1UL << key;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(char key) => (m_Bits[key >> 6] & (1UL << key)) != 0;

    public void Clear() => Array.Clear(m_Bits);

    /// <summary>Index of the first character of <paramref name="text"/> in the set, or -1.</summary>
    public int IndexOfAny(ReadOnlySpan<char> text)
    {
        var bits = m_Bits;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if ((bits[c >> 6] & (1UL << c)) != 0) return i;
        }
        return -1;
    }
}
