namespace GameEngine.SceneNS;

/// <summary>The fog mask's step: waiting for the next pass, blending, or uploading.</summary>
public enum FOW_State
{
    Blending = 0,
    NeedUpdate = 1,
    UpdateTexture = 2,
}
