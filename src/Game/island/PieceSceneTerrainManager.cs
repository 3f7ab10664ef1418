/*
 * Draws pictures into a Color32 buffer in memory and copies that buffer whole to the mask texture.
 * InitMap sets the world-to-texel scale and requests the base; OnBaseLoaded makes the texture,
 * fills the buffer and replays the opens queued meanwhile. RCArrayOpen and RCArrayClose go through
 * Stamp, which finds or loads the picture, to StampWith, which writes the texels and uploads once
 * no picture is awaited. InstanceDestroy keeps the buffer, so after the base has arrived InitMap
 * or BeginTerrain can rebuild the texture without a load; Release forgets everything.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>
/// The island's terrain weight mask: 512² texels over the island square, seeded from a base texture (red,
/// green and alpha kept, blue 0). Pictures are stamped in (per-channel maximum of their halved, bilinearly
/// sampled texels) and out (RGB cleared); uploads wait until no stamp is pending and uploads are allowed.
/// While begun, the island's terrain material is refreshed every 0.2 s.
/// </summary>
public sealed class PieceSceneTerrainManager
{
    public const int PIXEL_PER_UNIT = 100;
    public const string MaskPath = "scene/InnerScene/back/terrain_mask.assetbundle";
    public const string PicturePath = "scene/InnerScene/back/{0}.assetbundle";

    private static PieceSceneTerrainManager? s_Instance;

    private bool _is_begin;
    private float _world_max_size = 7680;
    /// <summary>
    /// Texels per world unit, 1 until InitMap sets it: the default extent gives 7680 / 100 = 76
    /// units after truncation, and 512 / 76 is about 6.74.
    /// </summary>
    private float _world_to_tex = 1;
    private readonly int _texture_size = 512;
    /// <summary>
    /// Stamps begun but not finished: Stamp raises it, StampWith lowers it.
    /// </summary>
    private int _cur_load_cnt;
    private Texture2D? _mask_tex;
    private Color32[]? _buffer;
    private Color[]? originalPixels;
    /// <summary>
    /// A null value records an answer that was not a texture: that path is not requested again and
    /// its stamps draw nothing.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> allPicTex = new(StringComparer.Ordinal);
    private readonly Color32 empty_color = new(0, 0, 0, 0);
    private float count_time;
    private bool _is_init_mask_tex;
    /// <summary>
    /// Set once a readable base came, whereas _is_init_mask_tex only says that it was requested.
    /// </summary>
    private bool _base_arrived;
    private bool _is_can_update_mask = true;
    private readonly List<cache_rc_open> cache_rc_open_list = new();
    public float build_tex_scale = 2;
    private readonly ResManager.LoadFinished _on_base;

    private PieceSceneTerrainManager() => _on_base = OnBaseLoaded;

    public static PieceSceneTerrainManager instance => s_Instance ??= new PieceSceneTerrainManager();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Ends the mask and destroys its texture; buffer, pictures and queue stay.</summary>
    public static void InstanceDestroy()
    {
        if (s_Instance == null) return;
        s_Instance._is_begin = false;
        s_Instance._DestroyMask();
    }

    /// <summary>Drops the instance with its buffer and pictures; the next <see cref="instance"/> starts afresh.</summary>
    public static void Release()
    {
        // A base still awaited is cancelled first, or its answer would create a texture on the
        // dropped instance.
        if (s_Instance is { } t && t._is_init_mask_tex && !t._base_arrived) ResManager.Instance.CancelLoadRes(MaskPath, t._on_base);
        InstanceDestroy();
        s_Instance = null;
    }

    public int world_size => (int)(_world_max_size / PIXEL_PER_UNIT);

    public Texture2D? mask_tex1 => _mask_tex;

    internal Color32[]? buffer => _buffer;

    internal int pending => _cur_load_cnt;

    internal int queued => cache_rc_open_list.Count;

    public void InitMap()
    {
        var d = PieceSceneDataMgr.instance.GetData(1);
        // A smaller extent would make world_size 0 and the scale a division by zero, so the former
        // value is kept.
        if (d != null && Math.Max(d.total_size.x, d.total_size.y) >= PIXEL_PER_UNIT)
            _world_max_size = Math.Max(d.total_size.x, d.total_size.y);
        // The scale first: a base texture answered inside the request replays its queue at this scale.
        _world_to_tex = _texture_size / (float)world_size;
        _MakesureMaskReady();
    }

    public void BeginTerrain()
    {
        if (_is_begin) return;
        _MakesureMaskReady();
        _is_begin = true;
    }

    public void EndTerrain() => _is_begin = false;

    public bool GetIsBeginTerrain() => _is_begin;

    public void Update(float delta_time)
    {
        if (!_is_begin) return;
        // The sum is tested before the frame's time is added: with frames of 0.1 s it reaches 0.2
        // on the second frame and the refresh comes on the third.
        if ((double)count_time >= 0.2)
        {
            count_time = 0;
            CPieceSceneMgr.instance.ChangeSceneMatInfo();
        }
        else count_time += delta_time;
    }

    public void CloseAllRC()
    {
        if (_buffer == null) return;
        // Alpha goes to zero as well, and the base colours do not come back.
        Array.Fill(_buffer, empty_color);
        _ApplyMaskTexture();
    }

    public void SetIsCanUpdateMask(bool state)
    {
        _is_can_update_mask = state;
        if (state && _cur_load_cnt <= 0) _ApplyMaskTexture();
    }

    public void RCArrayOpen(Vector3 centerPos, string? path, int left_right_offset, int top_bottom_offset)
    {
        if (string.IsNullOrEmpty(path)) return;
        // Without a live texture, before the base arrives or after InstanceDestroy, the open waits
        // in the queue for Replay.
        if (!IsAlive(_mask_tex))
        {
            cache_rc_open_list.Add(new cache_rc_open { centerPos = centerPos, path = path, left_right_offset = left_right_offset, top_bottom_offset = top_bottom_offset });
            return;
        }
        Stamp(centerPos, path, left_right_offset, top_bottom_offset, true);
    }

    public void RCArrayClose(Vector3 centerPos, string? path, int left_right_offset, int top_bottom_offset)
    {
        if (string.IsNullOrEmpty(path)) return;
        Stamp(centerPos, path, left_right_offset, top_bottom_offset, false);
    }

    private void Stamp(Vector3 centerPos, string path, int lr, int tb, bool open)
    {
        _cur_load_cnt++;
        if (allPicTex.TryGetValue(path, out var cached))
        {
            StampWith(cached, centerPos, lr, tb, open);
            return;
        }
        ResManager.Instance.SimLoadRes(string.Format(System.Globalization.CultureInfo.InvariantCulture, PicturePath, path), asset =>
        {
            // Several stamps may await the same path; the first answer fills the cache and the
            // later ones use that texture.
            if (!allPicTex.TryGetValue(path, out var pic))
            {
                pic = asset as Texture2D;
                allPicTex[path] = pic;
            }
            StampWith(pic, centerPos, lr, tb, open);
        });
    }

    internal void StampWith(Texture2D? pic, Vector3 centerPos, int lr, int tb, bool open)
    {
        var n = _texture_size;
        var buf = _buffer;
        // This is the picture's first texel, not its middle: at 6.74 texels per unit, x = 10 and
        // lr = -4 give 67 - 4 = 63.
        var x0 = (int)(centerPos.x * _world_to_tex) + lr;
        var y0 = (int)(centerPos.y * _world_to_tex) + tb;
        // A missing picture or a start outside the mask draws nothing, but the count is still
        // lowered afterwards, or uploads would stall.
        if (buf != null && pic != null && EngineObject.IsAlive(pic) && x0 >= 0 && x0 < n && y0 >= 0 && y0 < n)
        {
            var W = (int)(pic.width / build_tex_scale);
            var H = (int)(pic.height / build_tex_scale);
            var readable = pic.isReadable;
            for (var i = 0; i < H; i++)
            {
                // Spreads the rows over 0 to 1 so that the first and last sample the picture's
                // edges; a single row uses 0 and avoids dividing by zero.
                var v = H > 1 ? (float)i / (H - 1) : 0f;
                for (var j = 0; j < W; j++)
                {
                    var k = (y0 + i) * n + x0 + j;
                    if (k >= buf.Length) break;
                    ref var t = ref buf[k];
                    if (!open)
                    {
                        // A close clears the W by H rectangle whatever the picture shows, so it
                        // needs no readable pixels.
                        t = new Color32(0, 0, 0, t.a);
                        continue;
                    }
                    if (!readable) continue;
                    var u = W > 1 ? (float)j / (W - 1) : 0f;
                    var s = pic.GetPixelBilinearClamped(u, v);
                    // Taking the maximum makes overlapping opens independent of order: a channel
                    // at 51 (0.2) meeting a sample of 0.6 becomes 153, and a repeat changes
                    // nothing.
                    t = new Color32(ToByte(Math.Max(t.r / 255f, s.r)), ToByte(Math.Max(t.g / 255f, s.g)), ToByte(Math.Max(t.b / 255f, s.b)), t.a);
                }
            }
        }
        _cur_load_cnt--;
        if (_cur_load_cnt <= 0 && _is_can_update_mask) _ApplyMaskTexture();
    }

    /// <summary>Clamp to [0, 1], × 255, nearest with halves to even.</summary>
    internal static byte ToByte(float c) => (byte)Math.Round((double)(Math.Clamp(c, 0f, 1f) * 255f));

    private static bool IsAlive(Texture2D? t) => t != null && EngineObject.IsAlive(t);

    private void _MakesureMaskReady()
    {
        _buffer ??= new Color32[_texture_size * _texture_size];
        if (IsAlive(_mask_tex)) return;
        if (_base_arrived)
        {
            // The texture was destroyed after the base arrived: rebuild it from the kept buffer.
            MakeTexture();
            _ApplyMaskTexture();
            Replay();
            return;
        }
        if (_is_init_mask_tex) return;
        _is_init_mask_tex = true;
        ResManager.Instance.LoadRes(MaskPath, _on_base);
    }

    private void OnBaseLoaded(LoadResult r)
    {
        if (r.item?.res is not Texture2D baseTex || !baseTex.isReadable) return;
        _base_arrived = true;
        MakeTexture();
        originalPixels = baseTex.GetPixels();
        var buf = _buffer ??= new Color32[_texture_size * _texture_size];
        var n = Math.Min(originalPixels.Length, buf.Length);
        for (var i = 0; i < n; i++)
        {
            var c = originalPixels[i];
            buf[i] = new Color32(ToByte(c.r), ToByte(c.g), 0, ToByte(c.a));
        }
        _ApplyMaskTexture();
        // Must follow the copy, which would overwrite stamps drawn before it.
        Replay();
    }

    private void MakeTexture() =>
        _mask_tex = new Texture2D(_texture_size, _texture_size, TextureFormat.RGBA32, false) { name = "IslandWeightMask", wrapMode = TextureWrapMode.Clamp };

    private void Replay()
    {
        if (cache_rc_open_list.Count == 0) return;
        // Works on a copy because RCArrayOpen can queue again, and changing a list during its
        // foreach throws.
        var list = cache_rc_open_list.ToArray();
        cache_rc_open_list.Clear();
        foreach (var c in list) RCArrayOpen(c.centerPos, c.path, c.left_right_offset, c.top_bottom_offset);
    }

    private void _ApplyMaskTexture()
    {
        if (!IsAlive(_mask_tex) || _buffer == null) return;
        _mask_tex!.SetPixels32(_buffer);
        _mask_tex.Apply(false);
    }

    private void _DestroyMask()
    {
        if (_mask_tex != null) EngineObject.Destroy(_mask_tex);
        _mask_tex = null;
    }
}
