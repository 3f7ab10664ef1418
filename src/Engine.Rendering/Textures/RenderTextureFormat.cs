/*
 * Distinguishes pooled render textures: GetTemporary reuses one only when its format is equal.
 */
namespace Engine.Rendering;

public enum RenderTextureFormat
{
    Default,
    ARGB32,
    Depth,
    ARGBHalf,
    R8,
}
