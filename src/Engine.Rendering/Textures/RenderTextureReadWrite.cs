/*
 * Supplies GetTemporary's optional mode, where an omitted argument is zero, hence Default.
 */
namespace Engine.Rendering;

public enum RenderTextureReadWrite
{
    Default,
    Linear,
    sRGB,
}
