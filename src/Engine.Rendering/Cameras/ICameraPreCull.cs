namespace Engine.Rendering;

/// <summary>Implemented by behaviours on a camera's object: called before culling and the draw-list build.</summary>
public interface ICameraPreCull
{
    void OnPreCull();
}
