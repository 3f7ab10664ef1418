using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The home island's fog: a 256² mask over the island square from the world origin. Fog areas of scene 1 open
/// with hard interiors and soft round rims; the CPU buffer is the master copy and reaches the texture once
/// per batch. While begun and enabled, the mask and its world scale are published every frame.
/// </summary>
public sealed class PieceSceneFOGManager
{
    public const int PIXEL_PER_UNIT = 100;

    private static PieceSceneFOGManager? s_Instance;

    public static float range_param = 3;
    public static float range_pow = 1.25f;

    private bool _is_begin;
    private bool _enable_fow;
    private float _world_max_size = 7680;
    private float _world_to_tex = 1;
    private readonly int _texture_size = 256;
    private Texture2D? _mask_tex1;
    private Color32[]? _buffer1;
    private readonly Color32 open_color = new(255, 255, 255, 255);
    private readonly Color32 close_color = new(0, 0, 0, 255);
    private readonly float outer_range;
    private readonly HashSet<long> _cells = new();

    private PieceSceneFOGManager() => outer_range = range_param * RectBase.hex_draw_w;

    public static PieceSceneFOGManager instance => s_Instance ??= new PieceSceneFOGManager();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Ends the fog when begun and destroys the mask texture; the buffer and settings stay.</summary>
    public static void InstanceDestroy() => s_Instance?._Destroy();

    /// <summary>Drops the instance with its buffer; the next <see cref="instance"/> starts from the initial settings.</summary>
    public static void Release()
    {
        InstanceDestroy();
        s_Instance = null;
    }

    public int world_size => (int)(_world_max_size / PIXEL_PER_UNIT);

    public Texture2D? mask_tex1 => _mask_tex1;

    /// <summary>The CPU copy of the mask, bottom row first (tests and benchmarks read it).</summary>
    internal Color32[]? buffer => _buffer1;

    public bool enable_fow
    {
        get => _enable_fow && _is_begin;
        set => _enable_fow = value;
    }

    public bool IsFOWBegin() => _is_begin;

    public bool IsRCInFog(int r, int c) => false;

    /// <summary>Sizes the mask to the larger side of scene 1 and closes it.</summary>
    public void InitMap()
    {
        var d = PieceSceneDataMgr.instance.GetData(1);
        // A side below 100 px would give a zero world size and an infinite texel scale: keep the last size.
        if (d != null && Math.Max(d.total_size.x, d.total_size.y) >= PIXEL_PER_UNIT)
            _world_max_size = Math.Max(d.total_size.x, d.total_size.y);
        _MakesureMaskReady();
        _world_to_tex = _texture_size / (float)world_size;
        CloseAllRC();
    }

    public void BeginFOW()
    {
        if (_is_begin)
        {
            BaseLogger.Error("PieceSceneFOWManager BeginFow Error");
            return;
        }
        _MakesureMaskReady();
        _is_begin = true;
        _enable_fow = true;
    }

    public void EndFOW()
    {
        if (!_is_begin)
        {
            BaseLogger.Error("PieceSceneFOWManager EndFOW Error");
            return;
        }
        _is_begin = false;
        _enable_fow = false;
    }

    public void Update(float delta_time)
    {
        if (!_enable_fow || !_is_begin) return;
        Shader.SetGlobalTexture("_FogMask1", _mask_tex1);
        Shader.SetGlobalVector("_Params", new Vector4(0, 0, 1f / world_size, 0));
    }

    public void CloseAllRC()
    {
        if (_buffer1 == null) return;
        Array.Fill(_buffer1, close_color);
        _ApplyMaskTexture();
    }

    public void OpenAllRC()
    {
        if (_buffer1 == null) return;
        Array.Fill(_buffer1, open_color);
        _ApplyMaskTexture();
    }

    public void SetFogItemListOpen(int[]? area_ids)
    {
        if (area_ids == null) return;
        foreach (var id in area_ids) SetFogItemOpen(id);
        _ApplyMaskTexture();
    }

    /// <summary>Paints one fog area of scene 1 into the buffer; openness only grows, so order does not matter.</summary>
    public void SetFogItemOpen(int area_id)
    {
        var buf = _buffer1;
        if (buf == null) return;
        var area = BuildAreaFogDataMgr.instance.GetItemBuildFogArea(1, area_id);
        if (area == null || area.rc_list.Count == 0) return;
        _cells.Clear();
        foreach (var rc in area.rc_list) _cells.Add(RectBase.GetIRCIndex(1, rc.x, rc.y));
        var world = RectCoord_World.instance;
        foreach (var rc in area.rc_list)
        {
            var p = world.IRCToWorld(1, rc.x, rc.y);
            if (p.x < 0 || p.y < 0) continue;
            int r = rc.x, c = rc.y;
            if (_cells.Contains(RectBase.GetIRCIndex(1, r - 1, c)) && _cells.Contains(RectBase.GetIRCIndex(1, r + 1, c))
                && _cells.Contains(RectBase.GetIRCIndex(1, r, c - 1)) && _cells.Contains(RectBase.GetIRCIndex(1, r, c + 1)))
                FillCell(buf, p.x, p.y);
            else StampRim(buf, p.x, p.y);
        }
    }

    private static int R(float v) => (int)Math.Round((double)v);

    private void FillCell(Color32[] buf, float x, float y)
    {
        var w = _world_to_tex;
        var n = _texture_size;
        int x0 = Math.Max(0, R(x * w)), x1 = Math.Min(n, R((x + RectBase.hex_draw_w) * w));
        int y0 = Math.Max(0, R(y * w)), y1 = Math.Min(n, R((y + RectBase.hex_draw_h) * w));
        for (var ty = y0; ty < y1; ty++)
            buf.AsSpan(ty * n + x0, Math.Max(0, x1 - x0)).Fill(open_color);
    }

    private void StampRim(Color32[] buf, float x, float y)
    {
        var w = _world_to_tex;
        var n = _texture_size;
        var o = outer_range;
        var cx = R(x * w);
        var cy = R(y * w);
        var r2 = R(o * o * w * w);
        if (r2 <= 0) return;
        int x0 = Math.Max(0, R((x - o) * w)), x1 = Math.Min(n, R((x + o) * w));
        int y0 = Math.Max(0, R((y - o) * w)), y1 = Math.Min(n, R((y + o) * w));
        var pow = range_pow;
        for (var ty = y0; ty < y1; ty++)
        {
            var dy = ty - cy;
            for (var tx = x0; tx < x1; tx++)
            {
                var dx = tx - cx;
                var d2 = dx * dx + dy * dy;
                if (d2 >= r2) continue;
                var t = Math.Clamp(MathF.Pow((float)d2 / r2, pow), 0f, 1f);
                var v = 1 - (3 * t * t - 2 * t * t * t);
                ref var texel = ref buf[ty * n + tx];
                var red = Math.Max(texel.r, (byte)(int)(v * 255));
                texel = new Color32(red, 255, 255, 255);
            }
        }
    }

    private void _MakesureMaskReady()
    {
        var n = _texture_size;
        if (_mask_tex1 == null || !EngineObject.IsAlive(_mask_tex1))
            _mask_tex1 = new Texture2D(n, n, TextureFormat.RGBA32, false) { name = "IslandFogMask", wrapMode = TextureWrapMode.Clamp };
        if (_buffer1 == null)
        {
            _buffer1 = new Color32[n * n];
            Array.Fill(_buffer1, close_color);
        }
    }

    private void _ApplyMaskTexture()
    {
        if (_mask_tex1 == null || _buffer1 == null || !EngineObject.IsAlive(_mask_tex1)) return;
        _mask_tex1.SetPixels32(_buffer1);
        _mask_tex1.Apply(false);
    }

    private void _DestroyMask()
    {
        if (_mask_tex1 != null) EngineObject.Destroy(_mask_tex1);
        _mask_tex1 = null;
    }

    private void _Destroy()
    {
        if (_is_begin) EndFOW();
        _DestroyMask();
    }
}
