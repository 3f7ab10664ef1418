namespace Engine.Rendering;

/// <summary>Implemented by behaviours on a camera's object: called after the camera (and its image effects) finished.</summary>
public interface ICameraPostRender
{
    void OnPostRender();
}
