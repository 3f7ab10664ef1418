namespace GameEngine.WordFilter;

/// <summary>
/// An add-only character trie. Nodes are opaque: a caller gets them only from the trie and hands them back
/// to the same trie. Word ends are kept apart from the nodes, so a word end may still have children.
/// </summary>
public interface IFWTree
{
    /// <summary>Creates the root with the given initial capacity and an empty word-end set. Called once.</summary>
    void Init(int capacity);

    bool NodeContainsKey(object node, char key);

    bool RootContainsKey(char key);

    bool IsTreeLeaf(object node);

    /// <summary>Marks the node as the end of a stored word (marking twice is harmless).</summary>
    void SetAsTreeLeaf(object node);

    object GetRoot();

    /// <summary>The child under <paramref name="key"/>, or null when there is none.</summary>
    object? GetNode(object parent, char key);

    object? GetRootNode(char key);

    /// <summary>A new node of this trie's kind, not yet attached.</summary>
    object CreateNode(int capacity);

    void AddNode(object parent, char key, object node);

    /// <summary>Empties the root and the word-end set; the trie stays usable.</summary>
    void Clear();
}
