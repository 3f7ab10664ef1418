using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh with every channel.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0, uv1, uv2, uv3;

    /// <summary>Normal (0, 0, −1), tangent (1, 0, 0, −1), white, zero uvs.</summary>
    public static readonly UIVertex simpleVert = new()
    {
        position = Vector3.zero,
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };
}
