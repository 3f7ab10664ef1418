/*
 * Runs the word filter over random word lists and texts on three tries and compares the answers,
 * then checks trie nodes directly. The random test builds three filters from one set of draws,
 * takes the first one's answers as the reference and holds the other two against it, so it proves
 * agreement, not that an answer is right. The tests after it pin fixed answers for one-character
 * words and for child lookup in nodes with many keys. The generators have fixed seeds, so a
 * failing round comes back on the next run.
 */
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

/// <summary>
/// The hash-table trie, the array trie and a trie reached only through its interface give the same answers
/// under every switch, and an answer does not change after a longer text went through the same buffers.
/// </summary>
public class TrieKindsAgreementTests
{
    /// <summary>Hands every call on to a hash-table trie, so the matcher can only use the interface.</summary>
    private sealed class WrappedTree : IFWTree
    {
        private readonly HashtableFWTree m_Inner = new();
        public void Init(int capacity) => m_Inner.Init(capacity);
        public bool NodeContainsKey(object node, char key) => m_Inner.NodeContainsKey(node, key);
        public bool RootContainsKey(char key) => m_Inner.RootContainsKey(key);
        public bool IsTreeLeaf(object node) => m_Inner.IsTreeLeaf(node);
        public void SetAsTreeLeaf(object node) => m_Inner.SetAsTreeLeaf(node);
        public object GetRoot() => m_Inner.GetRoot();
        public object? GetNode(object parent, char key) => m_Inner.GetNode(parent, key);
        public object? GetRootNode(char key) => m_Inner.GetRootNode(key);
        public object CreateNode(int capacity) => m_Inner.CreateNode(capacity);
        public void AddNode(object parent, char key, object node) => m_Inner.AddNode(parent, key, node);
        public void Clear() => m_Inner.Clear();
    }

    // Letters, a capital and a full-width letter, a circled one and ten, traditional and simplified forms,
    // a skip character and a full-width comma that folds to a skip-free comma.
    private const string Alphabet = "abcA\uFF41\u2460\u2469\u570B\u56FD1*\uFF0C";

    /// <summary>
    /// Both bounds are inclusive: Next leaves out its upper bound, hence max + 1. With 1 and 3 a
    /// word has one to three characters; with 0 and 20 the text can be empty. The alphabet is so
    /// small that random words often turn up in random texts.
    /// </summary>
    private static string RandomText(Random rng, int min, int max)
    {
        var n = rng.Next(min, max + 1);
        var chars = new char[n];
        for (var i = 0; i < n; i++) chars[i] = Alphabet[rng.Next(Alphabet.Length)];
        return new string(chars);
    }

    [Theory]
    [InlineData(20261227)]
    [InlineData(20261228)]
    public void Every_trie_kind_gives_the_same_answers(int seed)
    {
        // The draws of a run share this generator, so adding, removing or moving one changes the
        // cases that follow it.
        var rng = new Random(seed);
        for (var round = 0; round < 1500; round++)
        {
            // One to five words. ToArray is needed because the query is lazy and draws from rng:
            // without it each filter, and the long text below, would get different words.
            var black = Enumerable.Range(0, rng.Next(1, 6)).Select(_ => RandomText(rng, 1, 3)).ToArray();
            var white = Enumerable.Range(0, rng.Next(0, 3)).Select(_ => RandomText(rng, 1, 3)).ToArray();
            // About one round in three has a single temporary white word; in the others this is
            // null and SetTempWhiteWords is not called.
            var temp = rng.Next(3) == 0 ? new[] { RandomText(rng, 1, 3) } : null;
            var convert = rng.Next(2) == 0;
            var useWhite = rng.Next(2) == 0;
            var skip = rng.Next(2) == 0;
            // Kind 0 leaves UseLowMemory off, kind 1 turns it on, and kind 2 starts like 0 and
            // then gets a wrapped black trie. Everything else is the same for the three, so a
            // mismatch points at the trie.
            FWFilter Make(int kind)
            {
                var f = new FWFilter
                {
                    UseLowMemory = kind == 1,
                    UseConvertNumber = convert,
                    UseConvertChinese = convert,
                    UseWhiteWords = useWhite,
                };
                if (skip) f.InitSkipWords(true, 2, "*,");
                f.SetBlackWords(black);
                // The wrapper is published empty, so the words set above have to be added a second
                // time.
                if (kind == 2)
                {
                    var tree = new WrappedTree();
                    tree.Init(0);
                    f.PublishBlackTree(tree);
                    f.AddBlackWords(black);
                }
                if (white.Length > 0) f.SetWhiteWords(white);
                if (temp != null) f.SetTempWhiteWords(temp);
                return f;
            }

            var filters = new[] { Make(0), Make(1), Make(2) };
            var text = RandomText(rng, 0, 20);
            var replaceString = rng.Next(2) == 0 ? null : "<>";
            var context = $"round {round}: black [{string.Join(",", black)}] white [{string.Join(",", white)}] " +
                $"temp [{string.Join(",", temp ?? [])}] convert {convert} white {useWhite} skip {skip} text '{text}'";

            var found = filters[0].IsForbidden(text, false);
            var masked = filters[0].ReplaceForbidden(text, '#', replaceString, false);
            for (var k = 1; k < filters.Length; k++)
            {
                // Assert.True takes a message that names the failing case, and == treats two
                // nulls, the answer for a text without a hit, as equal.
                Assert.True(found == filters[k].IsForbidden(text, false), $"{context}: kind {k} found");
                Assert.True(masked == filters[k].ReplaceForbidden(text, '#', replaceString, false), $"{context}: kind {k} masked");
            }

            // A long text full of hits through the same buffers, then the same question again.
            var dirty = string.Concat(Enumerable.Repeat(string.Concat(black), 40));
            // The long text has 40 to 600 characters (1 to 15 from the words, times 40), always
            // more than the 20 that the first text can have, so anything left behind in a buffer
            // would reach past it.
            filters[0].ReplaceForbidden(dirty, '#', replaceString, false);
            filters[0].IsForbidden(dirty, false);
            Assert.True(found == filters[0].IsForbidden(text, false), $"{context}: found after a long text");
            Assert.True(masked == filters[0].ReplaceForbidden(text, '#', replaceString, false), $"{context}: masked after a long text");
        }
    }

    /// <summary>
    /// Asks about the same text before the word is added, after it is added and after the list is
    /// cleared. Clearing has to take back a one-character word just as it does a longer one, with
    /// either trie kind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_character_words_count_once_added_and_stop_counting_once_cleared(bool lowMemory)
    {
        var f = new FWFilter { UseLowMemory = lowMemory, UseConvertNumber = true, UseConvertChinese = true };
        f.SetBlackWords(["ab"]);
        Assert.Null(f.IsForbidden("xyz", false));
        Assert.Equal("xyz", f.ReplaceForbidden("xyz", '*', null, false));
        f.AddBlackWord("y");
        Assert.Equal("y", f.IsForbidden("xyz", false));
        Assert.Equal("x*z", f.ReplaceForbidden("xyz", '*', null, false));
        f.ClearBlackWords();
        Assert.Null(f.IsForbidden("xyz", false));
        Assert.Equal("xyz", f.ReplaceForbidden("xyz", '*', null, false));
    }

    [Fact]
    public void Array_node_finds_keys_added_in_any_order_and_the_first_of_equal_keys()
    {
        var node = new ArrayFWTreeNode(0);
        var rng = new Random(7);
        // Keys lie 7 apart from 0x4E00 and are shuffled by a random sort key, so the node cannot
        // rely on them arriving in order.
        var keys = Enumerable.Range(0, 300).Select(i => (char)(0x4E00 + i * 7)).OrderBy(_ => rng.Next()).ToArray();
        var children = keys.ToDictionary(k => k, _ => new ArrayFWTreeNode(0));
        foreach (var k in keys) node.Add(k, children[k]);
        // The duplicate is stored as well, which makes the count 301, yet a lookup must still give
        // the child added first.
        node.Add(keys[5], new ArrayFWTreeNode(0));
        Assert.Equal(301, node.Count);
        foreach (var k in keys) Assert.Same(children[k], node.GetValue(k));
        // The absent keys lie between two stored ones, below the lowest and above the highest,
        // which covers both ends of a search.
        Assert.Null(node.GetValue((char)0x4E01));
        Assert.Null(node.GetValue('\0'));
        Assert.Null(node.GetValue('\uFFFF'));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wide_nodes_find_every_child_added_in_any_order(bool lowMemory)
    {
        IFWTree t = lowMemory ? new ArrayFWTree() : new HashtableFWTree();
        t.Init(0);
        var rng = new Random(11);
        // Keys that share low bits, so a hashed node sees collisions while it grows.
        var keys = Enumerable.Range(0, 2000).Select(i => (char)(i * 32)).OrderBy(_ => rng.Next()).ToArray();
        var children = new Dictionary<char, object>();
        // The highest key is 1999 * 32 = 63968, which still fits a char, so the 2000 keys are
        // distinct and ToDictionary-style overwriting cannot hide a lost child.
        foreach (var k in keys)
        {
            var child = t.CreateNode(0);
            children[k] = child;
            t.AddNode(t.GetRoot(), k, child);
        }
        foreach (var k in keys) Assert.Same(children[k], t.GetRootNode(k));
        // One past a multiple of 32 is never a stored key, so a lookup among colliding keys has to
        // end in null.
        for (var i = 0; i < 2000; i++) Assert.Null(t.GetRootNode((char)(i * 32 + 1)));
    }
}
