using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// The sample home island drawn from one function of the scene's pixel position: deep water, a sandy shore and
/// a grassy island with meadows and paths. Value noise from an integer hash keeps every build identical.
/// </summary>
public static class IslandArt
{
    public const int SceneWidth = 7680, SceneHeight = 5120, Tile = 512;

    private static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / 16777215f;
    }

    /// <summary>Smooth value noise in [0, 1] with cells of <paramref name="cell"/> pixels.</summary>
    public static float Noise(float x, float y, float cell, int seed)
    {
        var fx = x / cell;
        var fy = y / cell;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        var a = Hash(ix, iy, seed) + (Hash(ix + 1, iy, seed) - Hash(ix, iy, seed)) * tx;
        var b = Hash(ix, iy + 1, seed) + (Hash(ix + 1, iy + 1, seed) - Hash(ix, iy + 1, seed)) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Distance from the island's centre in units of its radius, with a ragged coast (1 = the shore).</summary>
    public static float Shore(float px, float py)
    {
        var dx = (px - 3840) / 3300;
        var dy = (py - 2560) / 2150;
        return MathF.Sqrt(dx * dx + dy * dy) + (Noise(px, py, 700, 3) - 0.5f) * 0.18f;
    }

    public static Color32 Ground(float px, float py)
    {
        var d = Shore(px, py);
        var n = Noise(px, py, 90, 7);
        if (d > 1.0f)
        {
            var deep = Math.Clamp((d - 1.0f) * 4, 0, 1);
            var wave = Noise(px * 1.6f, py * 0.5f, 60, 11) > 0.72f ? 18 : 0;
            return new Color32((byte)(40 - 22 * deep + wave), (byte)(150 - 60 * deep + wave), (byte)(196 - 40 * deep + wave), 255);
        }
        if (d > 0.93f) return new Color32((byte)(226 + 14 * n), (byte)(204 + 12 * n), (byte)(140 + 10 * n), 255);
        // Paths: two crossing lanes through the middle.
        if (MathF.Abs(py - 2560 - (px - 3840) * 0.15f) < 26 || MathF.Abs(px - 3840 + (py - 2560) * 0.2f) < 26)
            return new Color32((byte)(196 + 20 * n), (byte)(170 + 16 * n), (byte)(118 + 10 * n), 255);
        var meadow = Noise(px, py, 420, 5);
        var g = 0.55f + 0.25f * n + 0.2f * meadow;
        return new Color32((byte)(70 * g + 20), (byte)(170 * g + 30), (byte)(60 * g + 12), 255);
    }

    /// <summary>The piece at (row, column), <paramref name="size"/> texels square, bottom row first.</summary>
    public static Image Piece(int row, int col, int size)
    {
        var img = new Image(size, size);
        var step = (float)Tile / size;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                img[x, y] = Ground(col * Tile + (x + 0.5f) * step, row * Tile + (y + 0.5f) * step);
        return img;
    }

    /// <summary>The terrain weights over world [0, worldSize)²: red = sand near the shore, green = flower meadows.</summary>
    public static Image WeightMask(int size, int worldSize)
    {
        var img = new Image(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var px = (x + 0.5f) / size * worldSize * 100;
                var py = (y + 0.5f) / size * worldSize * 100;
                var d = Shore(px, py);
                var sand = d is > 0.8f and <= 1.0f ? (d - 0.8f) / 0.13f : 0;
                var flowers = d < 0.8f ? Math.Clamp((Noise(px, py, 300, 21) - 0.62f) * 4, 0, 1) : 0;
                img[x, y] = new Color32((byte)(Math.Clamp(sand, 0, 1) * 255), (byte)(flowers * 200), 90, 255);
            }
        return img;
    }

    /// <summary>A round patch of bare ground for under buildings: red falls off from the centre.</summary>
    public static Image DirtStamp(int size)
    {
        var img = new Image(size, size);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var v = Math.Clamp(1.2f - r * 1.2f, 0, 1);
                img[x, y] = new Color32((byte)(v * 255), 0, 0, 255);
            }
        return img;
    }

    public static Image Backdrop(int size)
    {
        var img = new Image(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = Noise(x * 8, y * 8, 64, 31);
                img[x, y] = new Color32((byte)(18 + 20 * n), (byte)(84 + 30 * n), (byte)(140 + 30 * n), 255);
            }
        return img;
    }

    /// <summary>A diamond atlas page: one 128 × 64 paved diamond per colour along the top (page rows run downwards).</summary>
    public static Image DiamondPage(int size, Color32[] colours)
    {
        var img = new Image(size, size, new Color32(0, 0, 0, 0));
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            for (var y = 0; y < 64; y++)
                for (var x = 0; x < 128; x++)
                {
                    // Inside the diamond |x - 64| / 64 + |y - 32| / 32 <= 1, with a darker rim and a paving pattern.
                    var d = MathF.Abs(x + 0.5f - 64) / 64 + MathF.Abs(y + 0.5f - 32) / 32;
                    if (d > 1) continue;
                    var k = d > 0.9f ? 0.7f : ((x / 16 + y / 8) % 2 == 0 ? 1f : 0.9f);
                    img[i * 128 + x, size - 1 - y] = new Color32((byte)(c.r * k), (byte)(c.g * k), (byte)(c.b * k), 255);
                }
        }
        return img;
    }

    /// <summary>A building picture: walls, a roof and a door in the given colours, on a transparent ground.</summary>
    public static Image Building(int size, Color32 wall, Color32 roof, bool tower)
    {
        var img = new Image(size, size, new Color32(0, 0, 0, 0));
        var s = size / 128f;
        img.FillCircle(64 * s, 22 * s, 44 * s, new Color32(0, 0, 0, 60));
        if (tower)
        {
            img.FillRoundedRect(42 * s, 20 * s, 44 * s, 78 * s, 4 * s, wall);
            img.FillRoundedRect(36 * s, 94 * s, 56 * s, 14 * s, 3 * s, roof);
            for (var i = 0; i < 4; i++) img.FillRect((38 + i * 14) * s, 106 * s, 8 * s, 10 * s, roof);
            img.FillRoundedRect(56 * s, 20 * s, 16 * s, 24 * s, 7 * s, new Color32(90, 60, 36, 255));
            img.FillRect(58 * s, 62 * s, 12 * s, 14 * s, new Color32(60, 80, 120, 255));
        }
        else
        {
            img.FillRoundedRect(24 * s, 18 * s, 80 * s, 50 * s, 4 * s, wall);
            for (var i = 0; i < 30; i++)
                img.FillRect((18 + i * 1.5f) * s, (66 + i * 1.3f) * s, (92 - i * 3) * s, 2 * s, roof);
            img.FillRoundedRect(56 * s, 18 * s, 16 * s, 26 * s, 7 * s, new Color32(96, 64, 38, 255));
            img.FillRect(32 * s, 40 * s, 14 * s, 12 * s, new Color32(250, 230, 150, 255));
            img.FillRect(82 * s, 40 * s, 14 * s, 12 * s, new Color32(250, 230, 150, 255));
        }
        return img;
    }
}
