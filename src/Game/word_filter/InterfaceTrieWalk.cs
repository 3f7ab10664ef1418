/*
 * Forwards node lookups to the trie on each call, keeping no copies.
 */
namespace GameEngine.WordFilter;

/// <summary>Walks any other <see cref="IFWTree"/> through its interface.</summary>
internal readonly struct InterfaceTrieWalk(IFWTree tree) : ITrieWalk<object>
{
    public object Root => tree.GetRoot();

    /// <summary>
    /// IFWTree has no such query; answering false could miss one-character words.
    /// </summary>
    public bool HasRootEnds => true;

    public bool RootHas(char key) => tree.RootContainsKey(key);

    public object? Child(object node, char key) => tree.GetNode(node, key);

    public bool IsEnd(object node) => tree.IsTreeLeaf(node);
}
