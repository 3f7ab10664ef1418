/*
 * Carries a move as a vector and a direction; EventExec.moveHandler casts its payload to this
 * type.
 */
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A navigation move.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? es) : base(es)
    {
    }

    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}
