using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>A run of triangles in draw order that share one page material and blend mode.</summary>
public readonly record struct SkelSubDraw(Material? material, SkelBlendMode blendMode, int firstIndex, int indexCount);
