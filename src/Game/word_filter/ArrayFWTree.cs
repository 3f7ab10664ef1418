namespace GameEngine.WordFilter;

/// <summary>A trie of <see cref="ArrayFWTreeNode"/>s, for when memory is short.</summary>
public sealed class ArrayFWTree : IFWTree
{
    private ArrayFWTreeNode m_Root = new(0);
    private bool? m_HasRootEnds;
    private CharBitSet? m_RootKeys;

    /// <summary>The keys under the root, made on first use (tries that are only walked through the interface never need them).</summary>
    internal CharBitSet RootKeys => m_RootKeys ??= CharBitSet.Of(m_Root.Keys);

    internal ArrayFWTreeNode Root => m_Root;

    /// <summary>True when a one-character word is stored (a child of the root is a word end).</summary>
    internal bool HasRootEnds => m_HasRootEnds ??= m_Root.AnyChildIsEnd();

    public void Init(int capacity)
    {
        m_Root = new ArrayFWTreeNode(capacity);
        m_HasRootEnds = null;
        m_RootKeys?.Clear();
    }

    public bool NodeContainsKey(object node, char key) => ((ArrayFWTreeNode)node).ContainsKey(key);

    public bool RootContainsKey(char key) => m_Root.ContainsKey(key);

    public bool IsTreeLeaf(object node) => node is ArrayFWTreeNode { IsEnd: true };

    public void SetAsTreeLeaf(object node)
    {
        ((ArrayFWTreeNode)node).IsEnd = true;
        m_HasRootEnds = null;
    }

    public object GetRoot() => m_Root;

    public object? GetNode(object parent, char key) => ((ArrayFWTreeNode)parent).GetValue(key);

    public object? GetRootNode(char key) => m_Root.GetValue(key);

    public object CreateNode(int capacity) => new ArrayFWTreeNode(capacity);

    /// <summary>Adds the child; callers test <see cref="NodeContainsKey"/> first.</summary>
    public void AddNode(object parent, char key, object node)
    {
        ((ArrayFWTreeNode)parent).Add(key, (ArrayFWTreeNode)node);
        if (!ReferenceEquals(parent, m_Root)) return;
        m_HasRootEnds = null;
        m_RootKeys?.Add(key);
    }

    /// <summary>Empties the root, keeping its capacity; nodes handed out before no longer count as word ends.</summary>
    public void Clear()
    {
        m_Root.ClearWordEnds();
        m_Root.Clear();
        m_RootKeys?.Clear();
        m_HasRootEnds = null;
    }
}
