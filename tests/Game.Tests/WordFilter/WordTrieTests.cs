/*
 * Pins what the two trie kinds have in common behind IFWTree and where they differ. Make creates
 * and initialises a trie, and Add builds a word in it node by node through the interface. Theories
 * over Kinds cover shared behaviour, while the single facts cover array capacity and duplicate
 * keys. The last test goes through FWFilter to show that words with nothing to match stay silent.
 */
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

public class WordTrieTests
{
    public static TheoryData<string> Kinds => new() { "hash", "array" };

    private static IFWTree Make(string kind, int capacity)
    {
        IFWTree t = kind == "array" ? new ArrayFWTree() : new HashtableFWTree();
        t.Init(capacity);
        return t;
    }

    /// <summary>
    /// Reuses the nodes of a shared prefix: after "ab", adding "abc" creates only the node for 'c'.
    /// Returns the word's last node; an empty word would mark the root itself.
    /// </summary>
    private static object Add(IFWTree t, string word)
    {
        var node = t.GetRoot();
        foreach (var c in word)
        {
            var child = t.GetNode(node, c);
            if (child == null)
            {
                child = t.CreateNode(0);
                t.AddNode(node, c, child);
            }
            node = child;
        }
        t.SetAsTreeLeaf(node);
        return node;
    }

    /// <summary>
    /// A word end may have children: "ab" is marked and still leads to 'c', while 'a' has a child
    /// but no mark. The root must not report 'b', which exists only below 'a'.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Word_end_with_children_and_absent_keys(string kind)
    {
        var t = Make(kind, 0);
        var ab = Add(t, "ab");
        Add(t, "abc");
        Assert.True(t.IsTreeLeaf(ab));
        Assert.True(t.NodeContainsKey(ab, 'c'));
        Assert.False(t.IsTreeLeaf(t.GetRootNode('a')!));
        Assert.Null(t.GetNode(ab, 'x'));
        Assert.Null(t.GetRootNode('z'));
        Assert.False(t.RootContainsKey('b'));
        Assert.True(t.RootContainsKey('a'));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Clear_empties_words_and_the_trie_stays_usable(string kind)
    {
        var t = Make(kind, 3000);
        var ab = Add(t, "ab");
        t.Clear();
        Assert.False(t.RootContainsKey('a'));
        // The node held from before must lose its mark too, so clearing has to reach below the
        // root.
        Assert.False(t.IsTreeLeaf(ab));
        var x = Add(t, "xy");
        Assert.True(t.IsTreeLeaf(x));
        Assert.Same(x, t.GetNode(t.GetRootNode('x')!, 'y'));
    }

    [Fact]
    public void Array_root_keeps_its_capacity_after_clear()
    {
        var t = Make("array", 3000);
        Add(t, "ab");
        var root = (ArrayFWTreeNode)t.GetRoot();
        t.Clear();
        Assert.Same(root, t.GetRoot());
        Assert.Equal(3000, root.Capacity);
        Assert.Equal(0, root.Count);
    }

    /// <summary>
    /// Capacity starts at 3 and doubles when a full node gets another key: the 4th key makes it 6,
    /// the 7th 12 and the 13th 24.
    /// </summary>
    [Fact]
    public void Array_node_grows_and_keeps_every_key_with_its_child()
    {
        var node = new ArrayFWTreeNode(0);
        Assert.Equal(3, node.Capacity);
        var children = new List<ArrayFWTreeNode>();
        for (var i = 0; i < 13; i++)
        {
            var child = new ArrayFWTreeNode(0);
            children.Add(child);
            node.Add((char)('a' + i), child);
            Assert.Equal(i < 3 ? 3 : i < 6 ? 6 : i < 12 ? 12 : 24, node.Capacity);
        }
        for (var i = 0; i < 13; i++) Assert.Same(children[i], node.GetValue((char)('a' + i)));
        Assert.Null(node.GetValue('z'));
    }

    /// <summary>
    /// The kinds differ here, so code that must work with both has to look a key up before adding
    /// it, as Add does.
    /// </summary>
    [Fact]
    public void Array_node_answers_the_first_of_duplicate_keys_and_hash_node_replaces()
    {
        var array = Make("array", 0);
        var first = array.CreateNode(0);
        array.AddNode(array.GetRoot(), 'a', first);
        array.AddNode(array.GetRoot(), 'a', array.CreateNode(0));
        Assert.Same(first, array.GetRootNode('a'));

        var hash = Make("hash", 0);
        hash.AddNode(hash.GetRoot(), 'a', hash.CreateNode(0));
        var second = hash.CreateNode(0);
        hash.AddNode(hash.GetRoot(), 'a', second);
        Assert.Same(second, hash.GetRootNode('a'));
    }

    /// <summary>
    /// With '*' skipped, "**" has nothing left to match, just like "". If either marked the root as
    /// a word end, any text could hit. "zz" shows that the rest of the list still works.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Empty_or_all_skipped_words_are_never_reported(bool lowMemory)
    {
        var f = new FWFilter { UseLowMemory = lowMemory };
        f.InitSkipWords(true, 2, "*");
        f.SetBlackWords(["", "**", "zz"]);
        Assert.Null(f.IsForbidden("abc**", false));
        Assert.Equal("abc**", f.ReplaceForbidden("abc**", '#', null, false));
        Assert.Equal("zz", f.IsForbidden("a zz", false));
    }
}
