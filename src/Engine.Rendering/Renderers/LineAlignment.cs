namespace Engine.Rendering;

/// <summary>How a line's strip faces: towards the camera, or in the plane of the transform's z axis.</summary>
public enum LineAlignment
{
    View,
    TransformZ,
}
