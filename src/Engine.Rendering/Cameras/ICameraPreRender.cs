namespace Engine.Rendering;

/// <summary>Implemented by behaviours on a camera's object: called after the draw list is built, before it is submitted.</summary>
public interface ICameraPreRender
{
    void OnPreRender();
}
