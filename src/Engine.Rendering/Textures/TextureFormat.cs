namespace Engine.Rendering;

/// <summary>CPU and upload formats of 2D textures. ARGB32 is accepted as RGBA32.</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
    Alpha8,
    ARGB32 = RGBA32,
}
