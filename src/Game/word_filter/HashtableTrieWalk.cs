/*
 * Steps a match through a hash-table trie, starting from the root taken at construction.
 */
namespace GameEngine.WordFilter;

internal readonly struct HashtableTrieWalk(HashtableFWTree tree) : ITrieWalk<HashtableFWTree.Node>
{
    private readonly HashtableFWTree.Node m_Root = tree.Root;

    public HashtableFWTree.Node Root => m_Root;

    private readonly CharBitSet m_RootKeys = tree.RootKeys;

    /// <summary>
    /// Read once at construction, so after a one-character word is added only a new walker sees
    /// true.
    /// </summary>
    public bool HasRootEnds { get; } = tree.HasRootEnds;

    public bool RootHas(char key) => m_RootKeys.Contains(key);

    public HashtableFWTree.Node? Child(HashtableFWTree.Node node, char key) => node.Get(key);

    public bool IsEnd(HashtableFWTree.Node node) => node.IsEnd;
}
