using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Tile arithmetic shared by the texture-sheet animators: rows are counted from the top of the sheet.</summary>
internal static class SheetTile
{
    /// <summary>Frame number at <paramref name="seconds"/>: rounded to the nearest integer, halves to the even neighbour.</summary>
    public static int FrameAt(float seconds, float framesPerSecond) => (int)Math.Round((double)(seconds * framesPerSecond));

    public static bool Valid(int tilesX, int tilesY) => tilesX > 0 && tilesY > 0;

    public static Vector2 Size(int tilesX, int tilesY) => new(1f / tilesX, 1f / tilesY);

    /// <summary>Offset of tile <paramref name="index"/> (non-negative) for a sheet of <paramref name="tilesX"/> columns.</summary>
    public static Vector2 Offset(int index, int tilesX, int tilesY)
    {
        var size = Size(tilesX, tilesY);
        var column = index % tilesX;
        var row = index / tilesX;
        return new Vector2(column * size.x, 1f - size.y - row * size.y);
    }
}
