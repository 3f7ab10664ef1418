namespace GameEngine.WordFilter;

/// <summary>A trie whose nodes are hash tables keyed by character: constant-time steps.</summary>
public sealed class HashtableFWTree : IFWTree
{
    internal sealed class Node(int capacity) : Dictionary<char, Node>(Math.Max(0, capacity))
    {
        /// <summary>True when a stored word ends here.</summary>
        public bool IsEnd;
    }

    private Node m_Root = new(0);
    private bool? m_HasRootEnds;

    internal Node Root => m_Root;

    /// <summary>True when a one-character word is stored (a child of the root is a word end).</summary>
    internal bool HasRootEnds => m_HasRootEnds ??= m_Root.Values.Any(n => n.IsEnd);

    public void Init(int capacity)
    {
        m_Root = new Node(capacity);
        m_HasRootEnds = null;
    }

    public bool NodeContainsKey(object node, char key) => ((Node)node).ContainsKey(key);

    public bool RootContainsKey(char key) => m_Root.ContainsKey(key);

    public bool IsTreeLeaf(object node) => node is Node { IsEnd: true };

    public void SetAsTreeLeaf(object node)
    {
        ((Node)node).IsEnd = true;
        m_HasRootEnds = null;
    }

    public object GetRoot() => m_Root;

    public object? GetNode(object parent, char key) => ((Node)parent).TryGetValue(key, out var child) ? child : null;

    public object? GetRootNode(char key) => m_Root.TryGetValue(key, out var child) ? child : null;

    public object CreateNode(int capacity) => new Node(capacity);

    /// <summary>Sets the child under the key, replacing any earlier one.</summary>
    public void AddNode(object parent, char key, object node)
    {
        ((Node)parent)[key] = (Node)node;
        if (ReferenceEquals(parent, m_Root)) m_HasRootEnds = null;
    }

    /// <summary>Empties the root; nodes handed out before no longer count as word ends.</summary>
    public void Clear()
    {
        var stack = new Stack<Node>();
        stack.Push(m_Root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            n.IsEnd = false;
            foreach (var child in n.Values) stack.Push(child);
        }
        m_Root.Clear();
        m_HasRootEnds = null;
    }
}
