namespace GameEngine.WordFilter;

/// <summary>
/// A trie node that keeps its keys and children in two parallel arrays, sorted by key and searched by
/// halving: little memory per node at the price of a search over its children. Children added under an
/// equal key stay in the order they were added in, and the first of them answers.
/// </summary>
public sealed class ArrayFWTreeNode
{
    private char[] m_Keys;
    private ArrayFWTreeNode?[] m_Values;
    private int m_Capacity;
    private int m_Count;

    /// <summary>True when a stored word ends here.</summary>
    internal bool IsEnd;

    /// <summary>A node with room for one child.</summary>
    public ArrayFWTreeNode()
    {
        m_Capacity = 1;
        m_Keys = new char[1];
        m_Values = new ArrayFWTreeNode?[1];
    }

    /// <summary>A node with room for <paramref name="capacity"/> children; 0 or less gives 3.</summary>
    public ArrayFWTreeNode(int capacity)
    {
        m_Capacity = capacity <= 0 ? 3 : capacity;
        m_Keys = new char[m_Capacity];
        m_Values = new ArrayFWTreeNode?[m_Capacity];
    }

    public int Capacity => m_Capacity;

    public int Count => m_Count;

    public bool ContainsKey(char key) => IndexOf(key) >= 0;

    /// <summary>The child under the key (the first added one), or null.</summary>
    public ArrayFWTreeNode? GetValue(char key)
    {
        var i = IndexOf(key);
        return i >= 0 ? m_Values[i] : null;
    }

    /// <summary>Adds a child in key order, after any under an equal key; doubles both arrays when full.</summary>
    public void Add(char key, ArrayFWTreeNode value)
    {
        if (m_Count == m_Capacity)
        {
            var capacity = m_Capacity * 2;
            Array.Resize(ref m_Keys, capacity);
            Array.Resize(ref m_Values, capacity);
            m_Capacity = capacity;
        }
        // First index whose key is greater than the new one.
        int lo = 0, hi = m_Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (m_Keys[mid] <= key) lo = mid + 1;
            else hi = mid;
        }
        if (lo < m_Count)
        {
            Array.Copy(m_Keys, lo, m_Keys, lo + 1, m_Count - lo);
            Array.Copy(m_Values, lo, m_Values, lo + 1, m_Count - lo);
        }
        m_Keys[lo] = key;
        m_Values[lo] = value;
        m_Count++;
    }

    /// <summary>Zeroes both arrays and resets the count; the capacity stays.</summary>
    public void Clear()
    {
        Array.Clear(m_Keys);
        Array.Clear(m_Values);
        m_Count = 0;
    }

    internal IEnumerable<char> Keys
    {
        get
        {
            for (var i = 0; i < m_Count; i++) yield return m_Keys[i];
        }
    }

    internal bool AnyChildIsEnd()
    {
        for (var i = 0; i < m_Count; i++)
            if (m_Values[i]!.IsEnd) return true;
        return false;
    }

    /// <summary>Unmarks this node and every node below it.</summary>
    internal void ClearWordEnds()
    {
        var stack = new Stack<ArrayFWTreeNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            n.IsEnd = false;
            for (var i = 0; i < n.m_Count; i++) stack.Push(n.m_Values[i]!);
        }
    }

    /// <summary>Index of the first child under the key, or -1.</summary>
    private int IndexOf(char key)
    {
        var keys = m_Keys;
        int lo = 0, hi = m_Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo < m_Count && keys[lo] == key ? lo : -1;
    }
}
