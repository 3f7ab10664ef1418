namespace Engine.Rendering;

/// <summary>Which faces are dropped. Front faces are clockwise as seen from the camera.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}
