/*
 * Turns a colour buffer supplied from outside into a square minimap texture and can save that
 * texture as a PNG. The caller sets grid_row and buffer, then calls RefrashTexture, which works
 * out the side length and uploads the pixels; SaveTextureFile needs that texture to exist. The
 * colour lookups and layer counters are separate helpers that do not touch the buffer.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// A minimap tool for a sub-world's terrain layers: a colour per texture type and water skin, per-layer cell
/// counters, a texture of capped size made from a colour buffer, and a PNG save of it.
/// </summary>
public sealed class ToolMinimapHelper
{
    public const int minimapLimitSize = 500;
    public const int minimapLimitScale = 5;

    private static ToolMinimapHelper? s_Instance;

    private static readonly Color32[] s_LayerColors =
    [
        new(84, 112, 33, 255), new(142, 126, 90, 255), new(200, 203, 186, 255), new(89, 0, 255, 255), new(255, 88, 255, 255), new(109, 255, 0, 255),
        new(255, 0, 0, 255), new(255, 115, 0, 255), new(0, 255, 255, 255), new(128, 88, 255, 255), new(0, 88, 255, 255), new(0, 255, 0, 255),
        new(255, 255, 0, 255), new(0, 0, 195, 255), new(0, 0, 165, 255), new(0, 0, 135, 255),
    ];

    public int grid_row;
    public int grid_col;
    public int real_tex_row;
    public int real_tex_size;
    private Texture2D? _texture;
    public Color32[]? buffer;
    public byte[]? layer_buffer;
    public int data_show_type;
    public bool minimap_dirty;
    public bool refrash_all;
    public bool show_road = true;
    public List<Vector2Int> rc_change_set = new();
    private readonly Color32[] _layer_color_arr = (Color32[])s_LayerColors.Clone();
    private readonly Color32[] layer_water_skin_color_arr = [new(0, 0, 135, 255), new(240, 202, 42, 255)];
    public Color32 post_color = new(0, 0, 255, 255);
    private Color[]? color_convert_arr;
    private int[] layer_cnt_arr = new int[16];

    public static ToolMinimapHelper instance => s_Instance ??= new ToolMinimapHelper();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }

    public Texture2D? texture => _texture;

    /// <summary>The layer colours as 0..1 floats.</summary>
    public Color[] layer_color_arr => color_convert_arr ??= _layer_color_arr.Select(c => (Color)c).ToArray();

    /// <summary>
    /// An index outside the 16 colours gives the colour of layer 0.
    /// </summary>
    public Color32 GetLayerColor(int index) => index >= 0 && index < _layer_color_arr.Length ? _layer_color_arr[index] : _layer_color_arr[0];

    public Color32 GetRenderMiniMapColor(int show_layer, byte water_skin) =>
        show_layer == WSD_Render_Define.RENDER_TYPE_WATER
            ? layer_water_skin_color_arr[Math.Min((int)water_skin, layer_water_skin_color_arr.Length - 1)]
            : GetLayerColor(show_layer);

    public int GetLayerCnt(int layer_type) => layer_type >= 0 && layer_type < layer_cnt_arr.Length ? layer_cnt_arr[layer_type] : 0;

    public void Clear() => rc_change_set.Clear();

    public void RefrashLayerCnt()
    {
        layer_cnt_arr = new int[16];
        refrash_all = false;
        // The counters start again at zero and the whole grid is put on layer 0: 200 rows by 300
        // columns give 60000. A negative size counts as zero.
        layer_cnt_arr[0] += Math.Max(grid_row, 0) * Math.Max(grid_col, 0);
    }

    public void RefrashBuff()
    {
    }

    /// <summary>
    /// Up to 500 rows the side equals the row count. Above that it is a fifth of the rows but at
    /// least 500, so 501 and 2500 both give 500, while 3000 gives 600.
    /// </summary>
    public static int CalcRealTexSize(int grid_row) => grid_row <= minimapLimitSize ? grid_row : Math.Max(grid_row / minimapLimitScale, minimapLimitSize);

    public Texture2D? RefrashTexture()
    {
        if (buffer == null) return null;
        real_tex_row = CalcRealTexSize(grid_row);
        real_tex_size = real_tex_row * real_tex_row;
        // The side comes from the rows alone, and the buffer must hold at least side * side
        // colours; otherwise the existing texture is left as it was and null is returned.
        if (real_tex_row <= 0 || buffer.Length < real_tex_size) return null;
        // Created at the first successful call and then reused; it keeps the side it was made with
        // until Destroy drops it.
        _texture ??= new Texture2D(real_tex_row, real_tex_row, TextureFormat.RGBA32, false) { name = "minimap" };
        // A longer buffer is cut to its first side * side entries, so a side of 100 uploads the
        // first 10000.
        _texture.SetPixels32(buffer.Length == real_tex_size ? buffer : buffer[..real_tex_size]);
        _texture.Apply(false);
        return _texture;
    }

    /// <summary>Writes the texture as "BuildConfig/save_file_{data_show_type}.png"; a write fault is logged.</summary>
    public void SaveTextureFile(int map_id)
    {
        if (_texture == null) return;
        // The path is relative to the working directory, and saving again with the same
        // data_show_type overwrites the earlier picture.
        var path = Path.Combine("BuildConfig", string.Format(CultureInfo.InvariantCulture, "save_file_{0}.png", data_show_type));
        try
        {
            Directory.CreateDirectory("BuildConfig");
            File.WriteAllBytes(path, _texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BaseLogger.Error($"minimap could not be written to {path} ({e.Message})");
        }
    }

    public void Destroy()
    {
        // With the buffer gone, RefrashTexture returns null until a new one is set.
        buffer = null;
        layer_buffer = null;
        if (_texture != null) EngineObject.DestroyNow(_texture);
        _texture = null;
    }
}
