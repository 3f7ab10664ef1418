namespace Engine.Rendering;

/// <summary>The value kinds of shader properties.</summary>
public enum PropertyKind : byte
{
    None,
    Float,
    Int,
    Vector,
    Color,
    Matrix,
    Texture,
    FloatArray,
    VectorArray,
    MatrixArray,
}
