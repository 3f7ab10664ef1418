/*
 * Gives a trie walker typed access to an ArrayFWTree, taking what it needs at construction.
 */
namespace GameEngine.WordFilter;

internal readonly struct ArrayTrieWalk(ArrayFWTree tree) : ITrieWalk<ArrayFWTreeNode>
{
    private readonly ArrayFWTreeNode m_Root = tree.Root;

    public ArrayFWTreeNode Root => m_Root;

    /// <summary>
    /// Shared with the tree, so keys added later show up here, while HasRootEnds keeps its value
    /// from construction.
    /// </summary>
    private readonly CharBitSet m_RootKeys = tree.RootKeys;

    public bool HasRootEnds { get; } = tree.HasRootEnds;

    public bool RootHas(char key) => m_RootKeys.Contains(key);

    public ArrayFWTreeNode? Child(ArrayFWTreeNode node, char key) => node.GetValue(key);

    public bool IsEnd(ArrayFWTreeNode node) => node.IsEnd;
}
