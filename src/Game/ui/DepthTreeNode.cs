namespace GameEngine.UI;

/// <summary>One element of a view while its orders are computed: its rule, list position, parent and children.</summary>
public sealed class DepthTreeNode : IComparable<DepthTreeNode>
{
    public int sortType;
    public int index;
    public CanvasDepth comp;
    public CanvasDepth? parent;
    public readonly List<CanvasDepth> children = new();

    public DepthTreeNode(CanvasDepth comp) => this.comp = comp;

    /// <summary>By the element's value, then by list position.</summary>
    public int CompareTo(DepthTreeNode? other)
    {
        if (other == null) return 1;
        var c = comp.value.CompareTo(other.comp.value);
        return c != 0 ? c : index.CompareTo(other.index);
    }
}
