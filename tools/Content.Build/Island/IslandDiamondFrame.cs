namespace Content.Build;

/// <summary>One atlas frame of a diamond tile set as the table stores it: page, sizes, pivot and polygon (pixels, y down).</summary>
public sealed record IslandDiamondFrame(
    string name,
    int texOrder,
    (int w, int h) texSize,
    (int w, int h) sourceSize,
    (float x, float y) pivot,
    IReadOnlyList<(int a, int b, int c)> triangles,
    IReadOnlyList<(int x, int y)> vertices,
    IReadOnlyList<(int x, int y)> uvs);
