namespace Engine.Rendering;

/// <summary>Texture addressing outside [0, 1].</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
    MirrorOnce,
}
