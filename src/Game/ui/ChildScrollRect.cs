using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A toolkit scroll view that decides at the start of each drag, from its first movement, whether the whole drag
/// is its own or its parent's: a horizontal view hands vertical drags over, a vertical one horizontal drags.
/// </summary>
public sealed class ChildScrollRect : ScrollView
{
    public enum DragDirection { Horizontal = 0, Vertical = 1, All = 2 }

    public enum MoveDirection { Left = 0, Up = 1, Right = 2, Down = 3, None = 4 }

    [Serialized] public ScrollView? m_Parent;
    [Serialized] public DragDirection m_DragDir = DragDirection.Horizontal;
    private bool m_IsDistaching;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_IsDistaching = false;
    }

    /// <summary>The direction of one pointer movement; 0.6 pixels or less is none.</summary>
    public static MoveDirection Classify(Engine.Mathematics.Vector2 delta)
    {
        if (delta.sqrMagnitude <= 0.36f) return MoveDirection.None;
        if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) return delta.x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return delta.y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private ScrollView? parent => m_Parent != null && m_Parent.IsAlive() ? m_Parent : null;

    public override void OnBeginDrag(PointerEvent e)
    {
        if (e.button != PointerButton.Left) return;
        var dir = Classify(e.delta);
        var handOver = m_DragDir == DragDirection.Horizontal && dir is MoveDirection.Up or MoveDirection.Down
                       || m_DragDir == DragDirection.Vertical && dir is MoveDirection.Left or MoveDirection.Right;
        if (handOver && parent != null)
        {
            m_IsDistaching = true;
            parent.OnBeginDrag(e);
            return;
        }
        m_IsDistaching = false;
        base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (m_IsDistaching) parent?.OnDrag(e);
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (m_IsDistaching)
        {
            parent?.OnEndDrag(e);
            m_IsDistaching = false;
        }
        else base.OnEndDrag(e);
    }
}
