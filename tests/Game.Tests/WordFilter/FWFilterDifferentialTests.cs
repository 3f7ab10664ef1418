/*
 * Feeds random word lists and texts to FWFilter and to SearchValues and requires the two to agree.
 * Each round sets up a new filter, compares the answer of IsForbidden with the index of the first
 * occurrence, and then checks the output of ReplaceForbidden character by character. The seed is
 * fixed per kind of trie, so a failing round comes back on the next run, and the context string
 * shows its words and text.
 */
using System.Buffers;
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

/// <summary>The plain path against .NET's multi-string search on random texts and word lists.</summary>
public class FWFilterDifferentialTests
{
    [Theory]
    [InlineData(false, 20261226)]
    [InlineData(true, 20261227)]
    public void Plain_path_agrees_with_SearchValues(bool lowMemory, int seed)
    {
        var rng = new Random(seed);
        // With five characters and words of one to three, hits, shared prefixes and overlaps come
        // up often; U+4E2D puts a character outside ASCII among them.
        const string alphabet = "abcx\u4E2D";
        string RandomText(int min, int max)
        {
            var n = rng.Next(min, max + 1);
            var chars = new char[n];
            for (var i = 0; i < n; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            return new string(chars);
        }

        for (var round = 0; round < 3000; round++)
        {
            var words = Enumerable.Range(0, rng.Next(1, 6)).Select(_ => RandomText(1, 3)).Distinct().ToArray();
            var f = new FWFilter { UseLowMemory = lowMemory };
            f.SetBlackWords(words);
            var search = SearchValues.Create(words, StringComparison.Ordinal);

            var text = RandomText(0, 24);
            var answer = f.IsForbidden(text, false);
            var p = text.AsSpan().IndexOfAny(search);
            var context = $"round {round}: words [{string.Join(",", words)}] text '{text}'";
            Assert.True((answer != null) == (p >= 0), context);
            if (p < 0)
            {
                Assert.Equal(text, f.ReplaceForbidden(text, '#', null, false));
                continue;
            }
            Assert.StartsWith(answer!, text[p..], StringComparison.Ordinal);
            // The answer may be longer than the word that matched, so a prefix is enough: words
            // "ab" and "abcd" on "abcx" answer "abc".
            Assert.Contains(words, w => answer!.StartsWith(w, StringComparison.Ordinal));

            // Masking: hits do not overlap, so an occurrence that starts inside an earlier hit may end
            // unmasked, but the first character of every occurrence is masked, and only '#' replaces characters.
            var masked = f.ReplaceForbidden(text, '#', null, false)!;
            Assert.Equal(text.Length, masked.Length);
            for (var i = 0; i < text.Length; i++)
            {
                if (masked[i] != '#') Assert.Equal(text[i], masked[i]);
                foreach (var w in words)
                    if (string.CompareOrdinal(text, i, w, 0, w.Length) == 0 && i + w.Length <= text.Length)
                        Assert.True(masked[i] == '#', context);
            }
        }
    }
}
