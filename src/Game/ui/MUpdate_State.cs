namespace GameEngine.UI;

/// <summary>The minimap mask's update cycle: idle between updates, the pixels to be recomputed, the pixels to be uploaded.</summary>
public enum MUpdate_State
{
    Blending = 0,
    NeedUpdate = 1,
    UpdateTexture = 2,
}
