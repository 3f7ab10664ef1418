namespace Engine.Rendering;

/// <summary>
/// Implemented by behaviours on a camera's object: post-processing. The camera renders into a temporary
/// <paramref name="source"/>; effects run in component order, each reading the previous one's destination;
/// the last one's destination is the camera's target (null: the screen viewport).
/// </summary>
public interface ICameraImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
