namespace Engine.Rendering;

/// <summary>What a camera clears before drawing. Skybox is treated as a solid colour.</summary>
public enum CameraClear
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
