using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture (texels from the bottom-left) with a pivot (pixels from the rect's bottom-left),
/// pixels per unit and a 9-slice border (left, bottom, right, top).
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D? texture, Rect rect, Vector2 pivotPixels, float ppu, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        pixelsPerUnit = ppu > 0 ? ppu : 100f;
        this.border = border;
        name = texture?.name ?? "Sprite";
    }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="tex"/>; the pivot is given normalised (0..1 of the rect).</summary>
    public static Sprite Create(Texture2D? tex, Rect rect, Vector2 pivotNormalised, float ppu = 100f, Vector4 border = default)
    {
        if (tex == null) EngineLog.Warning("Sprite.Create with no texture");
        if (rect.width < 0 || rect.height < 0)
        {
            EngineLog.Error($"Sprite.Create: negative rect {rect}");
            rect = new Rect(rect.x, rect.y, Math.Max(0, rect.width), Math.Max(0, rect.height));
        }
        return new Sprite(tex, rect, new Vector2(pivotNormalised.x * rect.width, pivotNormalised.y * rect.height), ppu, border);
    }

    public Texture2D? texture { get; }

    /// <summary>Texels of the texture, from its bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Where the sprite's pixels lie in the texture (no packing: the same as <see cref="rect"/>).</summary>
    public Rect textureRect => rect;

    /// <summary>Pivot in pixels from the rect's bottom-left.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Local bounds in world units, the pivot at the origin.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var min = new Vector3(-pivot.x / pixelsPerUnit, -pivot.y / pixelsPerUnit, 0f);
            return new Bounds(min + size * 0.5f, size);
        }
    }

    /// <summary>UV of the corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] uv
    {
        get
        {
            var (u0, v0, u1, v1) = UVRect();
            return [new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0)];
        }
    }

    /// <summary>(uMin, vMin, uMax, vMax) of the rect in the texture.</summary>
    public (float u0, float v0, float u1, float v1) UVRect()
    {
        var t = texture;
        if (t == null || t.isEmpty) return (0f, 0f, 1f, 1f);
        return (rect.xMin / t.width, rect.yMin / t.height, rect.xMax / t.width, rect.yMax / t.height);
    }

    /// <summary>A copy with a new name (atlases hand out copies).</summary>
    public Sprite Copy(string newName) => new(texture, rect, pivot, pixelsPerUnit, border) { name = newName };
}
