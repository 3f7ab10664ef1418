namespace GameEngine.WordFilter;

/// <summary>A trie whose nodes are hash tables keyed by character: constant-time steps.</summary>
public sealed class HashtableFWTree : IFWTree
{
    /// <summary>
    /// A node: an open-addressing table of its children, keyed by character, with linear probing over a
    /// power-of-two number of slots kept at most half full.
    /// </summary>
    internal sealed class Node
    {
        private char[] m_Keys;
        private Node?[] m_Children;
        private int m_Count;

        /// <summary>True when a stored word ends here.</summary>
        public bool IsEnd;

        public Node(int capacity)
        {
            var slots = 2;
            while (slots < capacity * 2) slots <<= 1;
            m_Keys = new char[slots];
            m_Children = new Node?[slots];
        }

        public int Count => m_Count;

        public IEnumerable<char> Keys
        {
            get
            {
                for (var i = 0; i < m_Children.Length; i++)
                    if (m_Children[i] != null) yield return m_Keys[i];
            }
        }

        public IEnumerable<Node> Values
        {
            get
            {
                foreach (var c in m_Children)
                    if (c != null) yield return c;
            }
        }

        public bool ContainsKey(char key) => Get(key) != null;

        public Node? Get(char key)
        {
            var keys = m_Keys;
            var mask = keys.Length - 1;
            var i = Slot(key, mask);
            while (true)
            {
                var child = m_Children[i];
                if (child == null) return null;
                if (keys[i] == key) return child;
                i = (i + 1) & mask;
            }
        }

        /// <summary>Sets the child under the key, replacing any earlier one.</summary>
        public void Set(char key, Node child)
        {
            if ((m_Count + 1) * 2 > m_Keys.Length) Grow();
            if (Put(m_Keys, m_Children, key, child)) m_Count++;
        }

        public void Clear()
        {
            Array.Clear(m_Keys);
            Array.Clear(m_Children);
            m_Count = 0;
        }

        private static int Slot(char key, int mask) => (int)((key * 2654435769u) >> 16) & mask;

        /// <summary>True when the key was new.</summary>
        private static bool Put(char[] keys, Node?[] children, char key, Node child)
        {
            var mask = keys.Length - 1;
            var i = Slot(key, mask);
            while (children[i] != null)
            {
                if (keys[i] == key)
                {
                    children[i] = child;
                    return false;
                }
                i = (i + 1) & mask;
            }
            keys[i] = key;
            children[i] = child;
            return true;
        }

        private void Grow()
        {
            var keys = new char[m_Keys.Length * 2];
            var children = new Node?[keys.Length];
            for (var i = 0; i < m_Keys.Length; i++)
                if (m_Children[i] is { } c) Put(keys, children, m_Keys[i], c);
            m_Keys = keys;
            m_Children = children;
        }
    }

    private Node m_Root = new(0);
    private bool? m_HasRootEnds;
    private CharBitSet? m_RootKeys;

    /// <summary>The keys under the root, made on first use (tries that are only walked through the interface never need them).</summary>
    internal CharBitSet RootKeys => m_RootKeys ??= CharBitSet.Of(m_Root.Keys);

    internal Node Root => m_Root;

    /// <summary>True when a one-character word is stored (a child of the root is a word end).</summary>
    internal bool HasRootEnds => m_HasRootEnds ??= m_Root.Values.Any(n => n.IsEnd);

    public void Init(int capacity)
    {
        m_Root = new Node(capacity);
        m_HasRootEnds = null;
        m_RootKeys?.Clear();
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

    public object? GetNode(object parent, char key) => ((Node)parent).Get(key);

    public object? GetRootNode(char key) => m_Root.Get(key);

    public object CreateNode(int capacity) => new Node(capacity);

    /// <summary>Sets the child under the key, replacing any earlier one.</summary>
    public void AddNode(object parent, char key, object node)
    {
        ((Node)parent).Set(key, (Node)node);
        if (!ReferenceEquals(parent, m_Root)) return;
        m_HasRootEnds = null;
        m_RootKeys?.Add(key);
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
        m_RootKeys?.Clear();
        m_HasRootEnds = null;
    }
}
