/*
 * Holds the tiles that share one atlas page material, keyed by cell index, and turns them into
 * scene objects once the material request has been answered. The constructor sends the request;
 * OnMatLoaded stores the result and runs Refresh, which builds objects for tiles that were only
 * recorded so far. From then on AddImpl builds at once. Objects come from GridDiamondCache and
 * return to its pool through DelImpl, while Destroy destroys them and gives up the material.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.CharaSLG;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// One atlas page of a diamond tile group: loads the page material at creation and keeps its tiles; tiles
/// added, re-placed or deleted before the material answers mark the page dirty, and the answer makes them.
/// </summary>
public class DiamondTexImpl
{
    public const string mat_path = "scene/Island/mat/{0}_comb_{1}_mat.assetbundle";

    private readonly string _diamond_type;
    private readonly int _tex_order;
    private readonly string _mat_name;
    private bool _mat_ready;
    private bool _mat_loading;
    private readonly Vector3 _fix_pos;
    private readonly int _grid_size;
    private Material? _mat;
    private readonly Dictionary<long, DiamondFrameImpl> _frame_info_dic = new();
    private bool _is_dirty;
    private readonly ResManager.LoadFinished _on_mat;

    public DiamondTexImpl(string diamond_type, int tex_order, Vector3 fix_pos, int grid_size)
    {
        _diamond_type = diamond_type;
        _tex_order = tex_order;
        _fix_pos = fix_pos;
        _grid_size = grid_size;
        // The order counts from 0 but bundle names count from 1: type "terrain" with order 0 gives
        // "scene/Island/mat/terrain_comb_1_mat.assetbundle".
        _mat_name = string.Format(CultureInfo.InvariantCulture, mat_path, diamond_type, tex_order + 1);
        _on_mat = OnMatLoaded;
        // Both flags are set before the request goes out, so an answer arriving inside LoadRes is
        // not overwritten afterwards.
        _mat_ready = false;
        _mat_loading = true;
        ResManager.Instance.LoadRes(_mat_name, _on_mat);
    }

    public bool isReady => _mat_ready;

    public bool isDirty => _is_dirty;

    internal IReadOnlyDictionary<long, DiamondFrameImpl> tiles => _frame_info_dic;

    internal string matName => _mat_name;

    public bool AddImpl(FrameInfo frame_info, long irc_index, Vector2 offset)
    {
        if (_frame_info_dic.ContainsKey(irc_index))
        {
            BaseLogger.Error("DiamondTex AddImpl Err:{0}", irc_index);
            return false;
        }
        var tile = new DiamondFrameImpl(frame_info, irc_index, offset);
        // The tile is recorded either way; without a material it has no object yet, and the dirty
        // flag makes the later Refresh build it.
        if (_mat_ready) CreateFrameObj(tile);
        else _is_dirty = true;
        _frame_info_dic[irc_index] = tile;
        return true;
    }

    private static Vector3 Cell(long irc)
    {
        RectBase.GetIRC(irc, out var island, out var r, out var c);
        return RectCoord_World.instance.IRCToWorld(island, r, c);
    }

    private void CreateFrameObj(DiamondFrameImpl tile)
    {
        // A tile with a living object is left alone, so Refresh can run over the whole dictionary
        // without making duplicates.
        if (tile.obj != null && EngineObject.IsAlive(tile.obj)) return;
        var obj = GridDiamondCache.GetFrameObj(_diamond_type, tile._frame_info, _grid_size, tile._offset);
        obj.name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", tile._frame_info.frame_name, tile._irc_index);
        // Child 0 is the "mesh" node that GridDiamondCache puts into each template; the renderer
        // sits there, not on the tile's root.
        if (obj.transform.childCount > 0 && obj.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>() is { } r)
        {
            r.sharedMaterial = _mat;
            r.shadowCastingMode = ShadowCastingMode.Off;
        }
        obj.layer = Layers.NameToLayer("CityBuild");
        var p = Cell(tile._irc_index);
        // Footprints 1x1 and 3x3 are placed 0.256 lower than the cell position, other footprints
        // exactly on it.
        var odd = tile._offset is { x: 1, y: 1 } or { x: 3, y: 3 };
        obj.transform.localPosition = new Vector3(_fix_pos.x + p.x, _fix_pos.y + p.y - (odd ? 0.256f : 0), -0.01f);
        tile.obj = obj;
    }

    private void OnMatLoaded(LoadResult r)
    {
        if (r.item != null) _mat = r.item.res as Material;
        else BaseLogger.Error("{0}资源加载错误:", _mat_name);
        // A failed load also counts as an answer: the page becomes ready with a null material, and
        // its tiles are still built.
        _mat_ready = true;
        _mat_loading = false;
        Refresh();
    }

    /// <summary>Makes the objects of tiles that have none once the material has answered.</summary>
    public void Refresh()
    {
        if (!_mat_ready || !_is_dirty) return;
        foreach (var tile in _frame_info_dic.Values) CreateFrameObj(tile);
        _is_dirty = false;
    }

    public bool ResetImpl(long irc_index)
    {
        if (!_frame_info_dic.TryGetValue(irc_index, out var tile))
        {
            BaseLogger.Error("DiamondTex ResetImpl Err:{0}", irc_index);
            return false;
        }
        if (!_mat_ready)
        {
            _is_dirty = true;
            return true;
        }
        if (tile.obj != null && EngineObject.IsAlive(tile.obj))
        {
            var p = Cell(irc_index);
            tile.obj.transform.localPosition = new Vector3(_fix_pos.x + p.x, _fix_pos.y + p.y, _fix_pos.z + p.z);
        }
        return true;
    }

    public bool DelImpl(long irc_index)
    {
        if (!_frame_info_dic.TryGetValue(irc_index, out var tile))
        {
            BaseLogger.Error("DiamondTex DelImpl Err:{0}", irc_index);
            return false;
        }
        // Before the material answers no object exists, so dropping the record is enough to keep
        // Refresh from building the tile.
        if (_mat_ready) GridDiamondCache.PushToPool(tile._frame_info.frame_name, tile.obj);
        else _is_dirty = true;
        _frame_info_dic.Remove(irc_index);
        return true;
    }

    public void Destroy()
    {
        // An answered request holds a reference to release; one still under way is cancelled with
        // the same delegate it was made with, which is why _on_mat is kept in a field.
        if (_mat_ready) ResManager.Instance.ReleaseResRef(_mat_name);
        else if (_mat_loading) ResManager.Instance.CancelLoadRes(_mat_name, _on_mat);
        _mat_loading = false;
        foreach (var tile in _frame_info_dic.Values)
            if (tile.obj != null && EngineObject.IsAlive(tile.obj)) EngineObject.DestroyNow(tile.obj);
        _frame_info_dic.Clear();
    }
}
