namespace GameEngine.WordFilter;

/// <summary>A trie whose nodes are hash tables keyed by character: constant-time steps.</summary>
public sealed class HashtableFWTree : IFWTree
{
    private sealed class Node(int capacity) : Dictionary<char, Node>(Math.Max(0, capacity));

    private Node m_Root = new(0);
    private HashSet<Node> m_IsTreeLeaf = new(ReferenceEqualityComparer.Instance);

    public void Init(int capacity)
    {
        m_Root = new Node(capacity);
        m_IsTreeLeaf = new HashSet<Node>(ReferenceEqualityComparer.Instance);
    }

    public bool NodeContainsKey(object node, char key) => ((Node)node).ContainsKey(key);

    public bool RootContainsKey(char key) => m_Root.ContainsKey(key);

    public bool IsTreeLeaf(object node) => node is Node n && m_IsTreeLeaf.Contains(n);

    public void SetAsTreeLeaf(object node) => m_IsTreeLeaf.Add((Node)node);

    public object GetRoot() => m_Root;

    public object? GetNode(object parent, char key) => ((Node)parent).TryGetValue(key, out var child) ? child : null;

    public object? GetRootNode(char key) => m_Root.TryGetValue(key, out var child) ? child : null;

    public object CreateNode(int capacity) => new Node(capacity);

    /// <summary>Sets the child under the key, replacing any earlier one.</summary>
    public void AddNode(object parent, char key, object node) => ((Node)parent)[key] = (Node)node;

    public void Clear()
    {
        m_Root.Clear();
        m_IsTreeLeaf.Clear();
    }
}
