namespace GameEngine.WordFilter;

/// <summary>A trie of <see cref="ArrayFWTreeNode"/>s, for when memory is short.</summary>
public sealed class ArrayFWTree : IFWTree
{
    private ArrayFWTreeNode m_Root = new(0);
    private HashSet<ArrayFWTreeNode> m_IsTreeLeaf = new(ReferenceEqualityComparer.Instance);

    public void Init(int capacity)
    {
        m_Root = new ArrayFWTreeNode(capacity);
        m_IsTreeLeaf = new HashSet<ArrayFWTreeNode>(ReferenceEqualityComparer.Instance);
    }

    public bool NodeContainsKey(object node, char key) => ((ArrayFWTreeNode)node).ContainsKey(key);

    public bool RootContainsKey(char key) => m_Root.ContainsKey(key);

    public bool IsTreeLeaf(object node) => node is ArrayFWTreeNode n && m_IsTreeLeaf.Contains(n);

    public void SetAsTreeLeaf(object node) => m_IsTreeLeaf.Add((ArrayFWTreeNode)node);

    public object GetRoot() => m_Root;

    public object? GetNode(object parent, char key) => ((ArrayFWTreeNode)parent).GetValue(key);

    public object? GetRootNode(char key) => m_Root.GetValue(key);

    public object CreateNode(int capacity) => new ArrayFWTreeNode(capacity);

    /// <summary>Appends the child; callers test <see cref="NodeContainsKey"/> first.</summary>
    public void AddNode(object parent, char key, object node) => ((ArrayFWTreeNode)parent).Add(key, (ArrayFWTreeNode)node);

    public void Clear()
    {
        m_Root.Clear();
        m_IsTreeLeaf.Clear();
    }
}
