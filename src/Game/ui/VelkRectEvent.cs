using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>The recycling list's value-changed event: its normalized position.</summary>
public sealed class VelkRectEvent : UIEvent<Vector2>
{
}
