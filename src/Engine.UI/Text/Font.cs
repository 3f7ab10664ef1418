using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.UI;

/// <summary>
/// A font read from TTF/OTF/TTC bytes (CPU only), or a fixed-metric test font. Glyphs are looked up in the font
/// and then its fallback fonts in order; whichever file a glyph comes from, it is rasterised into this font's
/// atlas (an Alpha8 texture growing 512² → 1024² → 2048² → 4096²; a full 4096² atlas is cleared and rebuilt
/// from the glyphs requested this frame). Growth or rebuild raises <see cref="textureRebuilt"/> at the end of the
/// request that caused it.
/// </summary>
public sealed class Font : EngineObject
{
    private const int StartSize = 512, MaxSize = 4096, Pad = 1;

    private readonly Dictionary<GlyphKey, Entry> _glyphs = new();
    private Texture2D? _atlas;
    private Material? _material;
    private int _atlasSize;
    private int _shelfX, _shelfY, _shelfH;
    private bool _rebuiltPending;

    // TTF source
    private byte[]? _data;
    private GCHandle _pin;
    private stbtt_fontinfo? _info;
    private int _ascentUnits, _descentUnits, _lineGapUnits;
    private float _unitsPerPixelHeight;

    // fixed-metric source
    private bool _fixed;
    private float _fixedAdvance, _fixedAscent, _fixedDescent;

    private Font(string name) => this.name = name;

    /// <summary>Fonts tried in order for codepoints this font lacks.</summary>
    public List<Font> fallbackFonts { get; } = new();

    /// <summary>Raised when the atlas grew or was rebuilt (all uvs changed).</summary>
    public ListenerList<Action<Font>> textureRebuilt { get; } = new();

    public bool isFixedMetric => _fixed;

    /// <summary>Reads a font file; the first face of a collection. Null with a log line for bytes that are no font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        if (data == null || data.Length < 12)
        {
            EngineLog.Error($"font '{name}': no font data");
            return null;
        }
        if (FontCheck.Check(data, out _) is { } problem)
        {
            EngineLog.Error($"font '{name}': refused ({problem})");
            return null;
        }
        var f = new Font(name);
        try
        {
            if (!f.InitTrueType(data)) { EngineLog.Error($"font '{name}': not a TrueType/OpenType font"); f.FreeFont(); return null; }
        }
        catch (Exception e)
        {
            EngineLog.Error($"font '{name}': unreadable font data ({e.GetType().Name}: {e.Message})");
            f.FreeFont();
            return null;
        }
        return f;
    }

    /// <summary>Reads a font file from disk; null with a log line when missing or unreadable.</summary>
    public static Font? FromFile(string path, string? name = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            EngineLog.Error($"font file '{path}' can't be read: {e.Message}");
            return null;
        }
        return FromBytes(bytes, name ?? Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// A test font whose printable glyphs are solid boxes with the same advance; whitespace has no box. Metrics
    /// are per unit of font size.
    /// </summary>
    public static Font CreateFixedMetric(string name, float advance = 0.5f, float ascent = 0.8f, float descent = -0.2f) =>
        new(name) { _fixed = true, _fixedAdvance = advance, _fixedAscent = ascent, _fixedDescent = descent };

    private unsafe bool InitTrueType(byte[] data)
    {
        _data = data;
        _pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        var ptr = (byte*)_pin.AddrOfPinnedObject();
        var offset = stbtt_GetFontOffsetForIndex(ptr, 0);
        if (offset < 0) return false;
        var info = new stbtt_fontinfo();
        if (stbtt_InitFont(info, ptr, offset) == 0) return false;
        _info = info;
        int a, d, g;
        stbtt_GetFontVMetrics(info, &a, &d, &g);
        _ascentUnits = a;
        _descentUnits = d;
        _lineGapUnits = g;
        _unitsPerPixelHeight = a - d;
        return _unitsPerPixelHeight > 0;
    }

    private void FreeFont()
    {
        if (_pin.IsAllocated) _pin.Free();
        _info = null;
        _data = null;
    }

    protected override void ReleaseResources()
    {
        FreeFont();
        if (_atlas != null) DestroyNow(_atlas);
        if (_material != null) DestroyNow(_material);
    }

    ~Font()
    {
        if (_pin.IsAllocated) _pin.Free();
    }

    // ---- metrics (pixels at a pixel size) ----------------------------------------------------------------

    private float Scale(int size) => _unitsPerPixelHeight > 0 ? size / _unitsPerPixelHeight : 0f;

    public float ascent(int size) => _fixed ? _fixedAscent * size : _ascentUnits * Scale(size);

    /// <summary>Descent below the baseline (negative).</summary>
    public float descent(int size) => _fixed ? _fixedDescent * size : _descentUnits * Scale(size);

    public float lineGap(int size) => _fixed ? 0f : _lineGapUnits * Scale(size);

    /// <summary>ascent − descent + line gap.</summary>
    public float lineHeight(int size) => ascent(size) - descent(size) + lineGap(size);

    // ---- atlas ----------------------------------------------------------------------------------------------

    /// <summary>The atlas texture (Alpha8, white with coverage in alpha).</summary>
    public Texture2D texture
    {
        get
        {
            EnsureAtlas();
            return _atlas!;
        }
    }

    /// <summary>The default UI material showing the atlas.</summary>
    public Material material
    {
        get
        {
            if (_material == null || !IsAlive(_material))
            {
                _material = new Material(RenderingModule.defaultUIMaterial) { name = name + " Material", keepAlive = true };
                _material.SetTexture("_MainTex", texture);
            }
            return _material;
        }
    }

    private void EnsureAtlas()
    {
        if (_atlas != null && IsAlive(_atlas)) return;
        _atlasSize = StartSize;
        _atlas = new Texture2D(_atlasSize, _atlasSize, TextureFormat.Alpha8, false) { name = name + " Atlas", keepAlive = true };
        _shelfX = _shelfY = _shelfH = 0;
        foreach (var e in _glyphs.Values) e.placed = false;
    }

    public int atlasSize => _atlas == null ? 0 : _atlasSize;

    /// <summary>Rasterises the glyphs of <paramref name="text"/> missing at this size and style.</summary>
    public void RequestCharacters(string text, int size, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || IsDestroyed) return;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            Lookup(cp, size, style, true);
        }
        FlushRebuilt();
    }

    /// <summary>The same as <see cref="RequestCharacters"/>.</summary>
    public void PrepareCharacters(string text, int size, FontStyle style = FontStyle.Normal) => RequestCharacters(text, size, style);

    public bool TryGetAdvance(char c, int size, FontStyle style, out float advance)
    {
        var e = Lookup(c, size, style, false);
        advance = e?.glyph.advance ?? 0f;
        return e != null;
    }

    /// <summary>Glyph data of a UTF-16 unit at a size; false when nothing could be made.</summary>
    public bool GetCharacterInfo(char c, out CharGlyph info, int size, FontStyle style = FontStyle.Normal) =>
        GetCodepointInfo(c, out info, size, style);

    public bool GetCodepointInfo(int codepoint, out CharGlyph info, int size, FontStyle style = FontStyle.Normal)
    {
        var e = Lookup(codepoint, size, style, true);
        FlushRebuilt();
        if (e == null)
        {
            info = default;
            return false;
        }
        info = e.glyph;
        info.uv = UV(e);
        return true;
    }

    /// <summary>True when this font (not its fallbacks) has a glyph for the codepoint.</summary>
    public bool HasCharacter(int codepoint)
    {
        if (_fixed) return codepoint >= 0x20 || codepoint is '\t' or '\n' or '\r';
        return _info != null && MappedGlyph(_info, codepoint) != 0;
    }

    internal Vector4 UV(Entry e)
    {
        if (!e.placed || !e.glyph.hasBox || _atlasSize == 0) return Vector4.zero;
        float s = _atlasSize;
        return new Vector4(e.x / s, e.y / s, (e.x + e.w) / s, (e.y + e.h) / s);
    }

    internal void FlushRebuilt()
    {
        if (!_rebuiltPending) return;
        _rebuiltPending = false;
        _atlas?.Apply(false);
        textureRebuilt.Dispatch(d => d(this), this);
        FontUpdateTracker.Notify(this);
    }

    internal Entry? Lookup(int cp, int size, FontStyle style, bool rasterise)
    {
        if (size <= 0 || IsDestroyed) return null;
        var (src, glyph) = Resolve(cp);
        var key = new GlyphKey(src.InstanceId, glyph, size, style);
        if (!_glyphs.TryGetValue(key, out var e))
        {
            e = src.MakeGlyph(glyph, cp, size, style);
            e.source = src;
            _glyphs[key] = e;
        }
        e.lastFrame = Time.frameCount;
        if (rasterise && !e.placed && e.glyph.hasBox) Place(e);
        return e;
    }

    /// <summary>The font of the chain that has the codepoint, and its glyph index (glyph 0 of this font when none has it).</summary>
    private (Font, int) Resolve(int cp)
    {
        if (HasCharacter(cp)) return (this, GlyphIndex(cp));
        foreach (var f in fallbackFonts)
        {
            if (f == null || !IsAlive(f) || ReferenceEquals(f, this)) continue;
            if (f.HasCharacter(cp)) return (f, f.GlyphIndex(cp));
        }
        return (this, 0);
    }

    private int GlyphIndex(int cp) => _fixed ? cp : _info != null ? MappedGlyph(_info, cp) : 0;

    /// <summary>The glyph the character map names, or glyph 0 when it names one the font does not have.</summary>
    private static int MappedGlyph(stbtt_fontinfo info, int cp)
    {
        var g = stbtt_FindGlyphIndex(info, cp);
        return g >= 0 && g < info.numGlyphs ? g : 0;
    }

    private static bool IsWhitespaceOrControl(int cp) => cp <= 0x20 || cp == 0x3000 || cp is >= 0x200B and <= 0x200D || cp == 0xFEFF;

    /// <summary>Metrics and bitmap of one glyph of this font (the source), not yet placed.</summary>
    private unsafe Entry MakeGlyph(int glyph, int cp, int size, FontStyle style)
    {
        var e = new Entry();
        var bold = (style & FontStyle.Bold) != 0;
        var dilate = bold ? Math.Max(1, size / 24) : 0;
        if (_fixed)
        {
            var adv = _fixedAdvance * size;
            e.glyph = new CharGlyph { index = glyph, advance = adv + dilate };
            if (!IsWhitespaceOrControl(cp) && glyph != 0)
            {
                var w = Math.Max(1, (int)MathF.Round(adv)) + dilate;
                var top = (int)MathF.Round(_fixedAscent * size);
                var bottom = (int)MathF.Round(_fixedDescent * size);
                var h = Math.Max(1, top - bottom);
                e.glyph.minX = 0; e.glyph.maxX = w; e.glyph.minY = bottom; e.glyph.maxY = top;
                e.glyph.hasBox = true;
                e.w = w; e.h = h;
                e.bitmap = new byte[w * h];
                Array.Fill(e.bitmap, (byte)255);
            }
            return e;
        }
        var info = _info;
        if (info == null) return e;
        var scale = Scale(size);
        int advance, lsb;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &lsb);
        e.glyph = new CharGlyph { index = glyph, advance = advance * scale + dilate };
        if (IsWhitespaceOrControl(cp) && glyph != 0 || stbtt_IsGlyphEmpty(info, glyph) != 0) return e;
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int gw = x1 - x0, gh = y1 - y0;
        if (gw <= 0 || gh <= 0 || gw > 2048 || gh > 2048) return e;
        var top2bottom = new byte[gw * gh];
        fixed (byte* p = top2bottom) stbtt_MakeGlyphBitmap(info, p, gw, gh, gw, scale, scale, glyph);
        var w2 = gw + dilate;
        var bmp = new byte[w2 * gh];
        // flip rows to bottom-first and dilate horizontally for synthetic bold
        for (var row = 0; row < gh; row++)
        {
            var src = (gh - 1 - row) * gw;
            var dst = row * w2;
            for (var x = 0; x < w2; x++)
            {
                byte v = 0;
                for (var k = 0; k <= dilate; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < gw && top2bottom[src + sx] > v) v = top2bottom[src + sx];
                }
                bmp[dst + x] = v;
            }
        }
        e.glyph.minX = x0; e.glyph.maxX = x1 + dilate; e.glyph.minY = -y1; e.glyph.maxY = -y0;
        e.glyph.hasBox = true;
        e.w = w2; e.h = gh;
        e.bitmap = bmp;
        return e;
    }

    private void Place(Entry e)
    {
        EnsureAtlas();
        if (e.w + Pad > _atlasSize || e.h + Pad > _atlasSize && _atlasSize >= MaxSize) return;
        while (!TryPack(e.w, e.h, out e.x, out e.y))
        {
            if (_atlasSize < MaxSize) Grow();
            else
            {
                RebuildFromRecent(e);
                if (!TryPack(e.w, e.h, out e.x, out e.y)) return;
                break;
            }
        }
        Blit(e);
        e.placed = true;
    }

    private bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (_shelfX + w + Pad > _atlasSize)
        {
            _shelfY += _shelfH + Pad;
            _shelfX = 0;
            _shelfH = 0;
        }
        if (_shelfY + h + Pad > _atlasSize) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += w + Pad;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    private void Grow()
    {
        var old = _atlas!;
        var oldSize = _atlasSize;
        var pixels = old.GetPixels32();
        _atlasSize *= 2;
        old.Reinitialize(_atlasSize, _atlasSize);
        old.SetPixels32(0, 0, oldSize, oldSize, pixels);
        // shelves continue above the old square: start a new shelf row at the old top, full width
        _shelfY = 0;
        _shelfX = oldSize + Pad;
        _shelfH = oldSize;
        _rebuiltPending = true;
    }


    /// <summary>Clears a full atlas and re-places only the glyphs requested in the current frame.</summary>
    private void RebuildFromRecent(Entry wanted)
    {
        var frame = Time.frameCount;
        _atlas!.Reinitialize(_atlasSize, _atlasSize);
        _shelfX = _shelfY = _shelfH = 0;
        foreach (var g in _glyphs.Values) g.placed = false;
        foreach (var g in _glyphs.Values)
        {
            if (ReferenceEquals(g, wanted) || g.lastFrame != frame || !g.glyph.hasBox) continue;
            if (TryPack(g.w, g.h, out g.x, out g.y)) { Blit(g); g.placed = true; }
        }
        _rebuiltPending = true;
        EngineLog.Warning($"font '{name}': atlas full at {_atlasSize}²; rebuilt from this frame's glyphs");
    }

    private void Blit(Entry e)
    {
        if (e.bitmap == null) return;
        var c = new Color32[e.w * e.h];
        for (var i = 0; i < c.Length; i++) c[i] = new Color32(255, 255, 255, e.bitmap[i]);
        _atlas!.SetPixels32(e.x, e.y, e.w, e.h, c);
        _dirtyTexture = true;
    }

    private bool _dirtyTexture;

    /// <summary>Uploads texel changes (bumps the texture version) when glyphs were added.</summary>
    internal void ApplyIfDirty()
    {
        if (!_dirtyTexture || _atlas == null) return;
        _dirtyTexture = false;
        _atlas.Apply(false);
    }

    internal readonly record struct GlyphKey(int font, int glyph, int size, FontStyle style);

    internal sealed class Entry
    {
        public CharGlyph glyph;
        public Font? source;
        public byte[]? bitmap;
        public int x, y, w, h;
        public bool placed;
        public int lastFrame;
    }
}
