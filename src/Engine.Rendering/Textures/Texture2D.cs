using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A 2D texture whose CPU pixel array is authoritative: bottom row first, index = y × width + x. Changes
/// reach the GPU after <see cref="Apply"/>, which bumps <see cref="Texture.version"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private bool _readable = true;
    private static Texture2D? _white, _black, _gray, _normal;

    public Texture2D(int w, int h, TextureFormat f = TextureFormat.RGBA32, bool mipChain = true, bool linear = false)
    {
        (width, height) = CheckSize(w, h, "Texture2D");
        format = f;
        this.mipChain = mipChain;
        this.linear = linear;
        _pixels = new Color32[width * height];
    }

    public TextureFormat format { get; private set; }

    public bool mipChain { get; private set; }

    public bool linear { get; }

    public int mipmapCount => mipChain && !isEmpty ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;

    /// <summary>False after <c>Apply(makeNoLongerReadable: true)</c>: CPU reads then throw.</summary>
    public bool isReadable => _readable;

    /// <summary>The CPU pixels for the backend's upload (bottom row first), whether or not the texture is readable.</summary>
    public ReadOnlySpan<Color32> uploadPixels => _pixels;

    /// <summary>
    /// The texels in the upload layout of <see cref="format"/>, bottom row first: RGBA32 4 bytes, RGB24 3 bytes
    /// (alpha dropped), Alpha8 1 byte (alpha only) per texel. Works whether or not the texture is readable.
    /// </summary>
    public byte[] GetRawTextureData()
    {
        var px = _pixels;
        switch (format)
        {
            case TextureFormat.RGB24:
            {
                var r = new byte[px.Length * 3];
                for (var i = 0; i < px.Length; i++)
                {
                    r[i * 3] = px[i].r;
                    r[i * 3 + 1] = px[i].g;
                    r[i * 3 + 2] = px[i].b;
                }
                return r;
            }
            case TextureFormat.Alpha8:
            {
                var r = new byte[px.Length];
                for (var i = 0; i < px.Length; i++) r[i] = px[i].a;
                return r;
            }
            default:
            {
                var r = new byte[px.Length * 4];
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan()).CopyTo(r);
                return r;
            }
        }
    }

    // ---- reads ------------------------------------------------------------------------------------------

    public Color32[] GetPixels32()
    {
        CheckReadable();
        return (Color32[])_pixels.Clone();
    }

    public Color[] GetPixels()
    {
        CheckReadable();
        var r = new Color[_pixels.Length];
        for (var i = 0; i < r.Length; i++) r[i] = _pixels[i];
        return r;
    }

    /// <summary>The texel at (x, y); coordinates outside the texture follow the wrap modes.</summary>
    public Color GetPixel(int x, int y)
    {
        CheckReadable();
        if (isEmpty) return Color.clear;
        return _pixels[Wrap(y, height, wrapModeV) * width + Wrap(x, width, wrapModeU)];
    }

    /// <summary>Bilinear sample with texel centres at ((i + 0.5) / w, (j + 0.5) / h), addressed per wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        CheckReadable();
        if (isEmpty) return Color.clear;
        var fx = u * width - 0.5f;
        var fy = v * height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        int xa = Wrap(x0, width, wrapModeU), xb = Wrap(x0 + 1, width, wrapModeU);
        int ya = Wrap(y0, height, wrapModeV), yb = Wrap(y0 + 1, height, wrapModeV);
        Color c00 = _pixels[ya * width + xa], c10 = _pixels[ya * width + xb];
        Color c01 = _pixels[yb * width + xa], c11 = _pixels[yb * width + xb];
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    /// <summary>
    /// Bilinear sample with texel centres as in <see cref="GetPixelBilinear"/>, always clamped at the edges
    /// whatever the wrap mode: u = 0 and u = 1 give the edge texels exactly.
    /// </summary>
    public Color GetPixelBilinearClamped(float u, float v)
    {
        CheckReadable();
        if (isEmpty) return Color.clear;
        var fx = Math.Clamp(u * width - 0.5f, 0f, width - 1);
        var fy = Math.Clamp(v * height - 0.5f, 0f, height - 1);
        var x0 = (int)fx;
        var y0 = (int)fy;
        var tx = fx - x0;
        var ty = fy - y0;
        var x1 = Math.Min(x0 + 1, width - 1);
        var y1 = Math.Min(y0 + 1, height - 1);
        Color c00 = _pixels[y0 * width + x0], c10 = _pixels[y0 * width + x1];
        Color c01 = _pixels[y1 * width + x0], c11 = _pixels[y1 * width + x1];
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    internal static int Wrap(int i, int size, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.Repeat:
                i %= size;
                return i < 0 ? i + size : i;
            case TextureWrapMode.Mirror:
            {
                var period = 2 * size;
                var m = i % period;
                if (m < 0) m += period;
                return m < size ? m : period - 1 - m;
            }
            case TextureWrapMode.MirrorOnce:
            {
                var m = i < 0 ? -i - 1 : i;
                return m >= size ? size - 1 : m;
            }
            default:
                return i < 0 ? 0 : i >= size ? size - 1 : i;
        }
    }

    // ---- writes -----------------------------------------------------------------------------------------

    /// <summary>Replaces every texel (bottom row first). A wrong length is logged and ignored.</summary>
    public void SetPixels32(Color32[] c)
    {
        ArgumentNullException.ThrowIfNull(c);
        BeginWrite("SetPixels32");
        if (c.Length != _pixels.Length)
        {
            EngineLog.Error($"Texture2D.SetPixels32 on '{name}': {c.Length} colours for {width}x{height} texels");
            return;
        }
        Array.Copy(c, _pixels, c.Length);
    }

    /// <summary>Replaces a block of texels; <paramref name="c"/> holds w × h colours, bottom row first.</summary>
    public void SetPixels32(int x, int y, int w, int h, Color32[] c)
    {
        ArgumentNullException.ThrowIfNull(c);
        BeginWrite("SetPixels32");
        if (!CheckBlock(x, y, w, h, c.Length)) return;
        for (var row = 0; row < h; row++) Array.Copy(c, row * w, _pixels, (y + row) * width + x, w);
    }

    public void SetPixels(Color[] c)
    {
        ArgumentNullException.ThrowIfNull(c);
        BeginWrite("SetPixels");
        if (c.Length != _pixels.Length)
        {
            EngineLog.Error($"Texture2D.SetPixels on '{name}': {c.Length} colours for {width}x{height} texels");
            return;
        }
        for (var i = 0; i < c.Length; i++) _pixels[i] = c[i];
    }

    public void SetPixels(int x, int y, int w, int h, Color[] c)
    {
        ArgumentNullException.ThrowIfNull(c);
        BeginWrite("SetPixels");
        if (!CheckBlock(x, y, w, h, c.Length)) return;
        for (var row = 0; row < h; row++)
        for (var col = 0; col < w; col++)
            _pixels[(y + row) * width + x + col] = c[row * w + col];
    }

    /// <summary>Sets one texel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        BeginWrite("SetPixel");
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    /// <summary>Publishes the CPU pixels: bumps the version so the backend uploads them at the next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        this.ThrowIfDestroyed("Apply");
        if (makeNoLongerReadable) _readable = false;
        BumpVersion();
    }

    /// <summary>Resizes the texture; the texels become transparent black. False for a size without texels.</summary>
    public bool Reinitialize(int w, int h) => Reinitialize(w, h, format, mipChain);

    public bool Reinitialize(int w, int h, TextureFormat f, bool hasMipMap)
    {
        this.ThrowIfDestroyed("Reinitialize");
        if (w <= 0 || h <= 0)
        {
            EngineLog.Error($"Texture2D.Reinitialize on '{name}': size {w}x{h} has no texels");
            return false;
        }
        width = w;
        height = h;
        format = f;
        mipChain = hasMipMap;
        _pixels = new Color32[w * h];
        _readable = true;
        BumpVersion();
        return true;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture (resizing it): RGBA32, or RGB24 for images without alpha
    /// from a JPEG; readable. Bad bytes are logged and leave the texture unchanged.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        this.ThrowIfDestroyed("LoadImage");
        var img = ImageCodec.Decode(data, name);
        if (img == null) return false;
        width = img.Value.width;
        height = img.Value.height;
        _pixels = img.Value.pixels;
        format = img.Value.isJpeg ? TextureFormat.RGB24 : TextureFormat.RGBA32;
        _readable = !markNonReadable;
        BumpVersion();
        return true;
    }

    /// <summary>PNG bytes of the texels (rows written top first, as image files store them).</summary>
    public byte[] EncodeToPNG()
    {
        CheckReadable();
        return ImageCodec.EncodePng(width, height, _pixels);
    }

    /// <summary>
    /// Copies a block of the active render texture (or of the screen when none is active) into this texture at
    /// (destX, destY). Apply afterwards to upload.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        BeginWrite("ReadPixels");
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        if (sw <= 0 || sh <= 0) return;
        var block = new Color32[sw * sh];
        RenderBackends.ReadPixels(RenderTexture.active, sx, sy, sw, sh, block);
        for (var row = 0; row < sh; row++)
        {
            var ty = destY + row;
            if ((uint)ty >= (uint)height) continue;
            for (var col = 0; col < sw; col++)
            {
                var tx = destX + col;
                if ((uint)tx < (uint)width) _pixels[ty * width + tx] = block[row * sw + col];
            }
        }
    }

    private bool CheckBlock(int x, int y, int w, int h, int length)
    {
        if (w < 0 || h < 0 || x < 0 || y < 0 || x + w > width || y + h > height)
        {
            EngineLog.Error($"Texture2D '{name}': block ({x}, {y}, {w}, {h}) is outside {width}x{height}");
            return false;
        }
        if (length < w * h)
        {
            EngineLog.Error($"Texture2D '{name}': {length} colours for a {w}x{h} block");
            return false;
        }
        return true;
    }

    private void BeginWrite(string member)
    {
        this.ThrowIfDestroyed(member);
        CheckReadable();
    }

    private void CheckReadable()
    {
        if (!_readable)
            throw new InvalidOperationException($"Texture2D '{name}' is not readable (its CPU copy was dropped)");
    }

    // ---- built-in textures -------------------------------------------------------------------------------

    /// <summary>4×4 opaque white.</summary>
    public static Texture2D white => Builtin(ref _white, "white", new Color32(255, 255, 255, 255));

    /// <summary>4×4 opaque black.</summary>
    public static Texture2D black => Builtin(ref _black, "black", new Color32(0, 0, 0, 255));

    /// <summary>4×4 mid grey.</summary>
    public static Texture2D gray => Builtin(ref _gray, "grey", new Color32(128, 128, 128, 255));

    /// <summary>4×4 flat tangent-space normal (0.5, 0.5, 1).</summary>
    public static Texture2D normalTexture => Builtin(ref _normal, "normal", new Color32(128, 128, 255, 255));

    /// <summary>The built-in texture for a default name of a shader property ("white", "black", "grey"/"gray", "bump"/"normal").</summary>
    public static Texture2D? ForDefaultName(string? n) => n?.ToLowerInvariant() switch
    {
        "white" => white,
        "black" => black,
        "grey" or "gray" => gray,
        "bump" or "normal" => normalTexture,
        _ => null,
    };

    private static Texture2D Builtin(ref Texture2D? slot, string n, Color32 c)
    {
        if (slot != null && IsAlive(slot)) return slot;
        var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = n, keepAlive = true };
        Array.Fill(t._pixels, c);
        t.Apply();
        return slot = t;
    }
}
