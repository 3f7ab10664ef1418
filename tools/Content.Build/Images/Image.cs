using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// A CPU RGBA image for procedural art, bottom row first (index = y × width + x, row 0 at the bottom), with
/// anti-aliased drawing primitives. Coordinates are in pixels with the origin at the bottom-left corner; pixel
/// (x, y) covers [x, x + 1) × [y, y + 1). Shapes blend source-over with their edge coverage. Every operation is
/// plain float arithmetic with fixed rounding, so the same calls give the same pixels everywhere.
/// </summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image must not be empty");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public Image(int width, int height, Color32 fill) : this(width, height) => Fill(fill);

    public int width { get; }
    public int height { get; }

    /// <summary>The pixels, bottom row first.</summary>
    public Color32[] pixels { get; }

    public Color32 this[int x, int y]
    {
        get => pixels[Index(x, y)];
        set => pixels[Index(x, y)] = value;
    }

    /// <summary>Sets every pixel (no blending).</summary>
    public Image Fill(Color32 c)
    {
        Array.Fill(pixels, c);
        return this;
    }

    public Image FillRect(float x, float y, float w, float h, Color32 c) => FillRoundedRect(x, y, w, h, 0, c);

    public Image FillRoundedRect(float x, float y, float w, float h, float radius, Color32 c)
    {
        var hx = w / 2;
        var hy = h / 2;
        var cx = x + hx;
        var cy = y + hy;
        var r = Math.Clamp(radius, 0, Math.Min(hx, hy));
        return Shade(x, y, x + w, y + h, c, (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - (hx - r);
            var qy = MathF.Abs(py - cy) - (hy - r);
            var outside = MathF.Sqrt(Sq(MathF.Max(qx, 0)) + Sq(MathF.Max(qy, 0)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    public Image FillCircle(float cx, float cy, float radius, Color32 c) =>
        Shade(cx - radius, cy - radius, cx + radius, cy + radius, c,
            (px, py) => MathF.Sqrt(Sq(px - cx) + Sq(py - cy)) - radius);

    /// <summary>The band between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>.</summary>
    public Image Ring(float cx, float cy, float outerRadius, float innerRadius, Color32 c) =>
        Shade(cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, c, (px, py) =>
        {
            var d = MathF.Sqrt(Sq(px - cx) + Sq(py - cy));
            return MathF.Max(d - outerRadius, innerRadius - d);
        });

    /// <summary>A line of the given thickness with round caps.</summary>
    public Image Line(float x0, float y0, float x1, float y1, float thickness, Color32 c)
    {
        var half = thickness / 2;
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        return Shade(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half, c,
            (px, py) =>
            {
                var t = len2 > 0 ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1) : 0;
                return MathF.Sqrt(Sq(px - (x0 + t * dx)) + Sq(py - (y0 + t * dy))) - half;
            });
    }

    /// <summary>Blends a linear gradient over the rectangle, from <paramref name="from"/> at the bottom (or left) to <paramref name="to"/>.</summary>
    public Image Gradient(int x, int y, int w, int h, Color from, Color to, bool vertical = true)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(width, x + w);
        var y1 = Math.Min(height, y + h);
        var span = Math.Max(1, (vertical ? h : w) - 1);
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                var t = (float)(vertical ? py - y : px - x) / span;
                Blend(px, py, Color.Lerp(from, to, t), 1);
            }
        return this;
    }

    /// <summary>
    /// Blends per-pixel noise: each pixel gets <paramref name="color"/> with an alpha drawn uniformly from
    /// 0..<paramref name="amount"/> by a generator seeded with <paramref name="seed"/>.
    /// </summary>
    public Image Noise(int seed, Color32 color, float amount)
    {
        var state = (uint)seed * 2654435761u + 0x9e3779b9u;
        for (var i = 0; i < pixels.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var a = (state >> 8) * (1f / 16777216f) * amount;
            Blend(i % width, i / width, color, a);
        }
        return this;
    }

    /// <summary>Copies <paramref name="source"/> with its bottom-left corner at (x, y), clipped (no blending).</summary>
    public Image Blit(Image source, int x, int y)
    {
        for (var sy = 0; sy < source.height; sy++)
        {
            var ty = y + sy;
            if (ty < 0 || ty >= height) continue;
            for (var sx = 0; sx < source.width; sx++)
            {
                var tx = x + sx;
                if (tx >= 0 && tx < width) pixels[ty * width + tx] = source.pixels[sy * source.width + sx];
            }
        }
        return this;
    }

    /// <summary>The pixels as RGBA bytes, bottom row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bytes[i * 4] = p.r;
            bytes[i * 4 + 1] = p.g;
            bytes[i * 4 + 2] = p.b;
            bytes[i * 4 + 3] = p.a;
        }
        return bytes;
    }

    public byte[] EncodePng() => PngEncoder.Encode(width, height, ToRgba());

    /// <summary>
    /// Blends <paramref name="c"/> over the pixels of the bounds whose centres lie inside the shape, with
    /// coverage 0.5 − distance (one pixel of anti-aliasing across the edge).
    /// </summary>
    private Image Shade(float xMin, float yMin, float xMax, float yMax, Color32 c, Func<float, float, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(xMin) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(yMin) - 1);
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(xMax) + 1);
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(yMax) + 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage > 0) Blend(x, y, c, coverage);
            }
        return this;
    }

    private void Blend(int x, int y, Color src, float coverage)
    {
        var a = src.a * coverage;
        if (a <= 0) return;
        ref var d = ref pixels[y * width + x];
        Color dst = d;
        var outA = a + dst.a * (1 - a);
        if (outA <= 0)
        {
            d = default;
            return;
        }
        var k = dst.a * (1 - a);
        d = new Color(
            (src.r * a + dst.r * k) / outA,
            (src.g * a + dst.g * k) / outA,
            (src.b * a + dst.b * k) / outA,
            outA);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {width}x{height}");
        return y * width + x;
    }

    private static float Sq(float v) => v * v;
}
