/*
 * Stores four integer edge widths, zero by default, and sums them per axis for LayoutGroup.
 * Changing an edge in place queues no rebuild; assigning LayoutGroup.padding does.
 */
using Engine.Core;
namespace Engine.UI;

/// <summary>Padding of a layout group.</summary>
[Engine.Core.SerializedType]
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    [field: Serialized]
    public int left { get; set; }

    [field: Serialized]
    public int right { get; set; }

    [field: Serialized]
    public int top { get; set; }

    [field: Serialized]
    public int bottom { get; set; }

    public int horizontal => left + right;

    public int vertical => top + bottom;
}
