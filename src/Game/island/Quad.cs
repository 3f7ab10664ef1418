using System.Globalization;
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>An axis-aligned rectangle with its size and centre (the centre is set by the constructors only).</summary>
public struct Quad
{
    public float MinX, MinY, MaxX, MaxY, w, h, center_x, center_y;

    public static readonly Quad Zero = default;

    public Quad(float minX, float minY, float maxX, float maxY)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
        w = maxX - minX;
        h = maxY - minY;
        center_x = (maxX - minX) * 0.5f + minX;
        center_y = (maxY - minY) * 0.5f + minY;
    }

    public Quad(Vector4 ltrb_bound) : this(ltrb_bound.x, ltrb_bound.y, ltrb_bound.z, ltrb_bound.w)
    {
    }

    public void Set(float minX, float minY, float maxX, float maxY)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
        w = maxX - minX;
        h = maxY - minY;
    }

    public void SetMin(float minX, float minY)
    {
        MinX = minX;
        MinY = minY;
        w = MaxX - minX;
        h = MaxY - minY;
    }

    public float left { get => MinX; set => MinX = value; }
    public float bottom { get => MinY; set => MinY = value; }

    public float right
    {
        get => MinX + w;
        set
        {
            w = value - MinX;
            MaxX = MinX + w;
        }
    }

    public float top
    {
        get => MinY + h;
        set
        {
            h = value - MinY;
            MaxY = MinY + h;
        }
    }

    /// <summary>Grows to hold the point's x and z (as y).</summary>
    public void Union(Vector3 point)
    {
        var minX = Math.Min(Math.Min(MinX, point.x), MinX + w);
        var nw = Math.Max(Math.Max(MinX + w, MinX), point.x) - minX;
        var minY = Math.Min(Math.Min(MinY, point.z), MinY + h);
        var nh = Math.Max(Math.Max(MinY + h, MinY), point.z) - minY;
        MinX = minX;
        w = nw;
        MaxX = MinX + w;
        MinY = minY;
        h = nh;
        MaxY = MinY + h;
    }

    /// <summary>Strict overlap: rectangles that only touch do not intersect.</summary>
    public readonly bool Intersects(in Quad other) => MinX < other.MaxX && MinY < other.MaxY && MaxX > other.MinX && MaxY > other.MinY;

    /// <summary>Strict overlap, and the squared centre distance less a quarter of the other's area.</summary>
    public readonly bool Intersects(in Quad other, out float dist_pow)
    {
        var dx = center_x - other.center_x;
        var dy = center_y - other.center_y;
        dist_pow = dx * dx + dy * dy - other.w * other.h * 0.25f;
        return Intersects(other);
    }

    /// <summary>The other lies inside, edges included.</summary>
    public readonly bool Contains(in Quad other) => other.MinX >= MinX && other.MinY >= MinY && other.MaxX <= MaxX && other.MaxY <= MaxY;

    /// <summary>The point lies strictly inside.</summary>
    public readonly bool Contains(float x, float y) => x > MinX && y > MinY && x < MaxX && y < MaxY;

    public readonly string GetPrintStr() =>
        string.Format(CultureInfo.InvariantCulture, "[{0:0.0},{1:0.0} | {2:0.0},{3:0.0}]", MinX, MinY, MaxX, MaxY);
}
