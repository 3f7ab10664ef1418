namespace GameEngine.WordFilter;

/// <summary>
/// A trie node that keeps its keys and children in two parallel arrays searched linearly: little memory
/// per node at the price of a scan over its children. Entries keep the order they were added in.
/// </summary>
public sealed class ArrayFWTreeNode
{
    private char[] m_Keys;
    private ArrayFWTreeNode?[] m_Values;
    private int m_Capacity;
    private int m_Count;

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

    /// <summary>Appends a child; doubles both arrays when full. Does not look for an existing key.</summary>
    public void Add(char key, ArrayFWTreeNode value)
    {
        if (m_Count == m_Capacity)
        {
            var capacity = m_Capacity * 2;
            Array.Resize(ref m_Keys, capacity);
            Array.Resize(ref m_Values, capacity);
            m_Capacity = capacity;
        }
        m_Keys[m_Count] = key;
        m_Values[m_Count] = value;
        m_Count++;
    }

    /// <summary>Zeroes both arrays and resets the count; the capacity stays.</summary>
    public void Clear()
    {
        Array.Clear(m_Keys);
        Array.Clear(m_Values);
        m_Count = 0;
    }

    private int IndexOf(char key)
    {
        var keys = m_Keys;
        for (var i = 0; i < m_Count; i++)
            if (keys[i] == key) return i;
        return -1;
    }
}
