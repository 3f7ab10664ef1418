using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>A textured quad placed relative to its slot's bone.</summary>
public sealed class RegionAttachment : SkelAttachment
{
    public const int BLX = 0, BLY = 1, ULX = 2, ULY = 3, URX = 4, URY = 5, BRX = 6, BRY = 7;

    public string path;
    public AtlasRegion? region;
    public float x, y, rotation, scaleX = 1, scaleY = 1, width, height;
    public Color color = Color.white;
    public readonly float[] offsets = new float[8];
    public readonly float[] uvs = new float[8];

    public RegionAttachment(string name, string? path = null) : base(name) { this.path = path ?? name; }

    /// <summary>Recomputes the four corner offsets in bone space (order BL, UL, UR, BR) from the placement.</summary>
    public void UpdateOffset()
    {
        float regionScaleX = scaleX, regionScaleY = scaleY, offX = 0, offY = 0, w = width, h = height;
        if (region != null && region.originalWidth > 0 && region.originalHeight > 0)
        {
            // Trimmed regions: place the packed rectangle inside the original size.
            regionScaleX = width / region.originalWidth * scaleX;
            regionScaleY = height / region.originalHeight * scaleY;
            offX = region.offsetX; offY = region.offsetY;
            w = region.width; h = region.height;
            float lx = -width / 2 * scaleX + offX * regionScaleX, ly = -height / 2 * scaleY + offY * regionScaleY;
            SetCorners(lx, ly, lx + w * regionScaleX, ly + h * regionScaleY);
            return;
        }
        SetCorners(-w / 2 * scaleX, -h / 2 * scaleY, w / 2 * scaleX, h / 2 * scaleY);
    }

    private void SetCorners(float x1, float y1, float x2, float y2)
    {
        float rad = rotation * Mathx.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Corner(BLX, x1, y1, cos, sin);
        Corner(ULX, x1, y2, cos, sin);
        Corner(URX, x2, y2, cos, sin);
        Corner(BRX, x2, y1, cos, sin);
    }

    private void Corner(int i, float lx, float ly, float cos, float sin)
    {
        offsets[i] = lx * cos - ly * sin + x;
        offsets[i + 1] = lx * sin + ly * cos + y;
    }

    /// <summary>Sets the corner uvs from a region's v-up rectangle ((u, v) top-left, (u2, v2) bottom-right).</summary>
    public void SetUVs(float u, float v, float u2, float v2, bool rotate)
    {
        if (rotate)
        {
            // The region is stored turned a quarter clockwise in the page.
            Set(BLX, u2, v2); Set(ULX, u, v2); Set(URX, u, v); Set(BRX, u2, v);
        }
        else
        {
            Set(BLX, u, v2); Set(ULX, u, v); Set(URX, u2, v); Set(BRX, u2, v2);
        }
    }

    private void Set(int i, float a, float b) { uvs[i] = a; uvs[i + 1] = b; }

    /// <summary>Writes the four world corners (BL, UL, UR, BR) into <paramref name="world"/> from <paramref name="offset"/> with <paramref name="stride"/> floats between vertices.</summary>
    public void ComputeWorldVertices(Bone bone, float[] world, int offset, int stride)
    {
        for (int c = 0; c < 4; c++)
        {
            float ox = offsets[c * 2], oy = offsets[c * 2 + 1];
            int o = offset + c * stride;
            world[o] = ox * bone.a + oy * bone.b + bone.worldX;
            world[o + 1] = ox * bone.c + oy * bone.d + bone.worldY;
        }
    }

    public override SkelAttachment Copy()
    {
        var copy = new RegionAttachment(name, path)
        {
            region = region, x = x, y = y, rotation = rotation, scaleX = scaleX, scaleY = scaleY,
            width = width, height = height, color = color,
        };
        Array.Copy(offsets, copy.offsets, 8);
        Array.Copy(uvs, copy.uvs, 8);
        return CopyBase(copy);
    }
}
