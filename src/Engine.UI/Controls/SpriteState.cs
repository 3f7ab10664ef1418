using Engine.Rendering;

namespace Engine.UI;

/// <summary>The sprites of a selectable's states for sprite-swap transitions.</summary>
[Engine.Core.SerializedType]
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}
