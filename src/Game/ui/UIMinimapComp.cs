/*
 * Two independent jobs run here. LateUpdate moves the picture's uv window after the bound element.
 * For the mask, the region methods record the wanted state in _map_values, queue the id in
 * _change_map_list and request NeedUpdate; Update then advances one state per frame, from
 * UpdateBuffer (pixels in _buffer) to UploadTexture (to the texture) to a wait in Blending.
 * OpenAllMap and CloseAllMap fill the pixels themselves and go straight to the upload. OnEnable
 * must have created the texture before an upload can reach it.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// A minimap on a raw image: the uv window onto the big map picture follows a bound UI element, and a 256 × 1
/// mask texture ("_MaskTex") tells the material which of regions 1..127 are open, closed or fading open.
/// Pixel i holds region i (R how open, G fade percent, B target), pixel i + 128 the inverse of its R. The
/// mask is recomputed and uploaded on a 0.1 s cycle; an opening fade takes about two seconds.
/// </summary>
public sealed class UIMinimapComp : Behaviour
{
    public const int MAX_MAP_CNT = 128;
    public const float UPDATE_FREQ = 0.1f;
    public const string MASK_TEX = "_MaskTex";
    private const int TexWidth = MAX_MAP_CNT * 2;

    public SceneObject? bind_obj;
    public float world_size = 5040f;
    /// <summary>
    /// Used as raw mask data, not only as a tint: the default open pixel has R and B at 255 and a G
    /// above 100, which the fade loop takes as settled.
    /// </summary>
    public Color32 open_color = new(255, 255, 255, 255);
    public Color32 close_color = new(0, 0, 0, 255);
    /// <summary>
    /// Seconds a full opening fade lasts; zero or less completes it in one step.
    /// </summary>
    [Serialized] private float _texture_blend_time = 2f;

    // x: state set at once, y: target (100 open, 0 closed), z: fade progress (< 0 set at once, 0 to start, 0..1 fading)
    private readonly Vector3[] _map_values = new Vector3[MAX_MAP_CNT];
    /// <summary>
    /// Ids with work pending. An id leaves once it is written at once or its fade has finished.
    /// </summary>
    private readonly HashSet<int> _change_map_list = new();
    /// <summary>
    /// Collects finished ids so that _change_map_list is not altered while it is being enumerated.
    /// </summary>
    private readonly List<int> _remove_list = new();
    /// <summary>
    /// Inclusive range of pixels touched by fades, -1 when there is none; it is reset once no
    /// change is pending.
    /// </summary>
    private int _dirty_min = -1, _dirty_max = -1;
    /// <summary>
    /// Share of a full fade that has passed since the last upload. At a blend time of 2 s, 0.1 s
    /// adds 0.05.
    /// </summary>
    private float _blend_factor;
    private float _update_timer;
    private MUpdate_State _update_state = MUpdate_State.Blending;
    private Texture2D? _mask_tex;
    private Color32[] _buffer = new Color32[TexWidth];
    private RawImage? _rimg;
    private RectTransform? _rtf;
    private RectTransform? _bind_rtf;
    private bool _warnedSize;

    internal Texture2D? maskTexture => _mask_tex;

    internal MUpdate_State updateState => _update_state;

    /// <summary>Mask uploads so far.</summary>
    internal int uploads { get; private set; }

    internal Color32 Pixel(int i) => _buffer[i];

    internal Vector3 MapValue(int id) => _map_values[id];

    protected override void OnEnable()
    {
        _rimg = sceneObject.GetComponent<RawImage>();
        _rtf = sceneObject.GetComponent<RectTransform>();
        // Enabling can happen repeatedly, so the earlier texture is destroyed before a new one
        // replaces it.
        if (_mask_tex != null && _mask_tex.IsAlive()) EngineObject.Destroy(_mask_tex);
        _mask_tex = new Texture2D(TexWidth, 1, TextureFormat.RGBA32, false, true)
        {
            name = "minimap mask",
            filterMode = FilterMode.Point,
            wrapMode = TextureWrapMode.Clamp,
        };
        _buffer = new Color32[TexWidth];
        // The lower half starts with every region closed, the upper half with the inverse.
        for (var i = 0; i < MAX_MAP_CNT; i++) _buffer[i] = close_color;
        for (var i = MAX_MAP_CNT; i < TexWidth; i++) _buffer[i] = open_color;
        // Uploaded right here so that the material has a valid mask before the first update cycle.
        _mask_tex.SetPixels32(_buffer);
        _mask_tex.Apply();
        if (_rimg != null) _rimg.material.SetTexture(MASK_TEX, _mask_tex);
        UpdateWindow();
    }

    protected override void OnDestroy()
    {
        if (_mask_tex != null && _mask_tex.IsAlive()) EngineObject.Destroy(_mask_tex);
        _mask_tex = null;
    }

    // ---- the window ----------------------------------------------------------------------------------------

    public void SetWorldSize(float world_size)
    {
        this.world_size = world_size;
        UpdateWindow();
    }

    private void UpdateWindow()
    {
        if (bind_obj != null && bind_obj.IsAlive()) _bind_rtf = bind_obj.GetComponent<RectTransform>();
        if (_rimg == null || !_rimg.IsAlive() || _rtf == null) return;
        var s = world_size;
        // The size is a divisor below. The negated comparison also catches NaN, and the warning is
        // given once rather than every frame.
        if (!(s > 0f) || !float.IsFinite(s))
        {
            if (!_warnedSize) BaseLogger.Warning("UIMinimapComp {0}: world size {1} is not positive, the window stays as it is", name, s);
            _warnedSize = true;
            return;
        }
        var r = _rtf.rect;
        float w = r.width, h = r.height;
        var uv = _rimg.uvRect;
        // With nothing to follow, only the window's size is updated and its position is kept.
        if (_bind_rtf == null || !_bind_rtf.IsAlive())
        {
            _rimg.uvRect = new Rect(uv.x, uv.y, w / s, h / s);
            return;
        }
        var p = _bind_rtf.localPosition;
        var b = _bind_rtf.rect;
        float bw = b.width, bh = b.height;
        // Horizontally the element's width cancels out, leaving (s / 2 - p.x - w / 2) / s. With s
        // 5040, w 504 and p.x 0 this gives 0.45 and a width of 0.1, so the window is centred on
        // the picture. Moving the element right moves the window left.
        _rimg.uvRect = new Rect((bw / 2f - p.x - w / 2f + (s - bw) / 2f) / s, (bh / 2f - p.y - h / 2f) / s, w / s, h / s);
    }

    protected override void LateUpdate()
    {
        // Done in LateUpdate so that movement of the bound element during this frame's Update is
        // already included.
        if (_bind_rtf != null && _bind_rtf.IsAlive()) UpdateWindow();
    }

    // ---- region states -------------------------------------------------------------------------------------

    private static bool IsRegion(int map_id) => map_id > 0 && map_id < MAX_MAP_CNT;

    /// <summary>Opens or closes a region at once.</summary>
    public void SetMapState(int map_id, bool is_open)
    {
        if (!IsRegion(map_id)) return;
        var v = is_open ? 100f : 0f;
        var e = _map_values[map_id];
        // Both x and y must match. A region fading open from closed has x 0 and y 100, so opening
        // it at once still gets through and cuts the fade short.
        if (e.x == v && e.y == v) return;
        _map_values[map_id] = new Vector3(v, v, -1f);
        _change_map_list.Add(map_id);
        _update_state = MUpdate_State.NeedUpdate;
    }

    /// <summary>Starts the opening fade of a region whose target is not open yet.</summary>
    public void MapBeginOpen(int map_id)
    {
        if (!IsRegion(map_id)) return;
        var e = _map_values[map_id];
        // A target of 100 means open or already fading, so a repeated call does not restart the
        // fade.
        if (e.y == 100f) return;
        // A z of 0 tells UpdateBuffer to prepare the pixel before the first step.
        _map_values[map_id] = new Vector3(e.x, 100f, 0f);
        _change_map_list.Add(map_id);
        _update_state = MUpdate_State.NeedUpdate;
    }

    /// <summary>Opens at once every region id among the table's values (keys are ignored).</summary>
    public void MapArrayOpen(NLua.LuaTable? state_table)
    {
        if (state_table == null) return;
        foreach (var value in state_table.Values)
        {
            // Lua numbers arrive as long or double; fractions are cut, so 5.7 opens region 5.
            // Other types and values beyond int become 0, which SetMapState ignores as no region.
            var id = value switch
            {
                long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
                double d when double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue => (int)d,
                _ => 0,
            };
            SetMapState(id, true);
        }
    }

    public void OpenAllMap()
    {
        // Ids still queued now carry z -1, so the next pass writes them as open instead of
        // continuing their fade.
        for (var i = 0; i < MAX_MAP_CNT; i++) _map_values[i] = new Vector3(100f, 100f, -1f);
        for (var i = 0; i < TexWidth; i++) _buffer[i] = open_color;
        // Index 0 is no region and stays closed.
        _buffer[0] = close_color;
        for (var i = MAX_MAP_CNT; i < TexWidth; i++) _buffer[i] = close_color;
        _update_state = MUpdate_State.UpdateTexture;
    }

    public void CloseAllMap()
    {
        // The negative z also ends running fades: ids still queued are written as closed on the
        // next pass.
        for (var i = 0; i < MAX_MAP_CNT; i++) _map_values[i] = new Vector3(0f, 0f, -1f);
        for (var i = 0; i < TexWidth; i++) _buffer[i] = close_color;
        for (var i = MAX_MAP_CNT; i < TexWidth; i++) _buffer[i] = open_color;
        _update_state = MUpdate_State.UpdateTexture;
    }

    // ---- the update cycle ----------------------------------------------------------------------------------

    protected override void Update()
    {
        var blend = _texture_blend_time;
        // A blend time of zero or less fades in one step.
        _blend_factor += blend > 0f ? Time.deltaTime / blend : 1f;
        // One state per frame: pixels are computed in one Update and uploaded in the next.
        switch (_update_state)
        {
            case MUpdate_State.NeedUpdate:
                UpdateBuffer();
                break;
            case MUpdate_State.UpdateTexture:
                UploadTexture();
                break;
            default:
                // The timer is set on leaving this state, so the 0.1 s includes the frames spent
                // computing and uploading.
                if (Time.time > _update_timer)
                {
                    _update_state = MUpdate_State.NeedUpdate;
                    _update_timer = Time.time + UPDATE_FREQ;
                }
                break;
        }
    }

    private void UpdateBuffer()
    {
        // With nothing pending the state stays NeedUpdate, so a new change is picked up by the
        // next Update. Clearing the factor keeps idle time from counting towards a later fade.
        if (_change_map_list.Count == 0)
        {
            _blend_factor = 0f;
            _dirty_min = _dirty_max = -1;
            return;
        }
        _remove_list.Clear();
        foreach (var id in _change_map_list)
        {
            var e = _map_values[id];
            if (e.z < 0f)
            {
                WriteAtOnce(id, e);
                _remove_list.Add(id);
                continue;
            }
            if (e.z == 0f)
            {
                WriteFadeStart(id, e);
                // Leaves 0 behind even if no time has passed, so that the next pass does not start
                // the fade again.
                e.z = 0.01f;
            }
            // From 0.01 in steps of 0.05, the fade reaches 1 on its 20th pass.
            e.z += _blend_factor;
            _map_values[id] = e;
            if (e.z >= 1f)
            {
                // A finished fade shows its target exactly, whatever the stepping left in the pixel.
                WriteFadeEnd(id, e);
                _remove_list.Add(id);
            }
        }
        foreach (var id in _remove_list) _change_map_list.Remove(id);
        _remove_list.Clear();
        if (_dirty_min >= 0)
            for (var i = _dirty_min; i <= _dirty_max; i++)
            {
                var c = _buffer[i];
                // G at 100 marks a finished fade and 255 a state set at once; neither is stepped.
                // Closed pixels inside the range have R equal to B, so stepping them leaves R
                // unchanged.
                if (c.g >= 100) continue;
                var g = Math.Clamp(c.g / 100f + _blend_factor, 0f, 1f) * 100f;
                c.g = (byte)MathF.Round(g);
                var k = MathF.Min(c.g / 100f, 1f);
                // Covers the share k of the distance still left, so R rises faster than linearly.
                // With a factor of 0.05 and target 255, G 5 gives R 13, then G 10 gives R 37; at G
                // 100 R equals the target.
                c.r = (byte)Math.Clamp(MathF.Round(c.r + (c.b - c.r) * k), 0f, 255f);
                _buffer[i] = c;
                SetInverse(i, (byte)(255 - c.r));
            }
        _update_state = MUpdate_State.UpdateTexture;
    }

    private static byte Target(Vector3 e) => e.y != 0f ? (byte)255 : (byte)0;

    private void WriteAtOnce(int id, Vector3 e)
    {
        var c = _buffer[id];
        c.b = Target(e);
        c.r = c.b;
        // Above 100, so the stepping loop in UpdateBuffer passes over this pixel.
        c.g = 255;
        _buffer[id] = c;
        SetInverse(id, e.y == 0f ? (byte)255 : (byte)0);
    }

    /// <summary>
    /// Leaves R alone so that the fade begins from what is shown now, and widens the dirty range to
    /// include the pixel.
    /// </summary>
    private void WriteFadeStart(int id, Vector3 e)
    {
        var c = _buffer[id];
        c.b = Target(e);
        c.g = 0;
        _buffer[id] = c;
        if (_dirty_min < 0 || id < _dirty_min) _dirty_min = id;
        if (_dirty_max < 0 || id > _dirty_max) _dirty_max = id;
    }

    private void WriteFadeEnd(int id, Vector3 e)
    {
        var c = _buffer[id];
        c.b = Target(e);
        c.r = c.b;
        // Exactly 100 keeps the loop that follows in the same pass from stepping the pixel again.
        c.g = 100;
        _buffer[id] = c;
        SetInverse(id, (byte)(255 - c.r));
    }

    private void SetInverse(int id, byte r)
    {
        var c = _buffer[id + MAX_MAP_CNT];
        c.r = r;
        _buffer[id + MAX_MAP_CNT] = c;
    }

    private void UploadTexture()
    {
        if (_update_state != MUpdate_State.UpdateTexture)
        {
            BaseLogger.Error("_UpdateTexture cant be happen!");
            return;
        }
        // Without a living texture the upload is skipped, but the cycle still moves on.
        if (_mask_tex != null && _mask_tex.IsAlive())
        {
            _mask_tex.SetPixels32(_buffer);
            _mask_tex.Apply(false);
            uploads++;
        }
        _update_state = MUpdate_State.Blending;
        // The time gathered so far is spent; the next pass counts from this upload.
        _blend_factor = 0f;
    }
}
