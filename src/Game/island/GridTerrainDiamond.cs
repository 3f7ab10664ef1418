/*
 * Manages the tiles of one group by spreading them over atlas pages. The constructor looks up the
 * tile set and creates a DiamondTexImpl per page, which immediately requests its material. AddImpl
 * resolves sub type and level to a frame, and the frame names its page; the page index is
 * remembered per cell, so ResetImpl and DelImpl can go straight to the right page.
 */
using System.Globalization;
using Engine.Mathematics;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>The diamond tiles of one main type and terrain type: the tile set, its pages and which page holds each cell.</summary>
public class GridTerrainDiamond
{
    /// <summary>
    /// The main type appears only in error messages here; the tile set is chosen by terrain type
    /// alone.
    /// </summary>
    private readonly int _main_type;
    private readonly int _terrain_type;
    private readonly string _diamond_type;
    private readonly GridDiamondInfo? _diamond_data;
    private readonly DiamondTexImpl[] _tex_impls = [];
    /// <summary>
    /// Maps a cell index to the zero-based position of its page in _tex_impls; a cell holds at most
    /// one tile of this group.
    /// </summary>
    private readonly Dictionary<long, int> _rc_tex_dic = new();

    public GridTerrainDiamond(int main_type, int terrain_type)
    {
        _main_type = main_type;
        _terrain_type = terrain_type;
        // Terrain type 0 gives "terrain", type 3 gives "terrain_3".
        _diamond_type = terrain_type == 0 ? "terrain" : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "terrain", terrain_type);
        _diamond_data = IslandDiamondDataMgr.instance.GetData(_diamond_type);
        // Without a tile set the group stays usable but has no pages, and AddImpl refuses each
        // tile.
        if (_diamond_data == null) return;
        // A negative page count from the table is treated as no pages.
        _tex_impls = new DiamondTexImpl[Math.Max(0, _diamond_data.tex_cnt)];
        for (var i = 0; i < _tex_impls.Length; i++)
            _tex_impls[i] = new DiamondTexImpl(_diamond_type, i, _diamond_data.fix_pos, _diamond_data.grid_tile_size);
    }

    public string diamond_type => _diamond_type;

    internal IReadOnlyList<DiamondTexImpl> pages => _tex_impls;

    public bool AddImpl(int sub_type, int level, long irc_index, Vector2 offset)
    {
        if (_rc_tex_dic.ContainsKey(irc_index))
        {
            BaseLogger.Error("Diamond AddImpl Err:{0} {1}", _main_type, irc_index);
            return false;
        }
        if (_diamond_data == null) return false;
        var frame = _diamond_data.GetFrameInfo(IslandDiamondDataMgr.instance.GetFrameName(_diamond_type, sub_type, level));
        // A page number outside the set's pages is refused like a missing frame.
        if (frame == null || frame.tex_order < 1 || frame.tex_order > _tex_impls.Length) return false;
        if (!_tex_impls[frame.tex_order - 1].AddImpl(frame, irc_index, offset)) return false;
        // Recorded only after the page has accepted the tile, so the map never points to a page
        // that refused it. Frame orders start at 1, hence the subtraction.
        _rc_tex_dic[irc_index] = frame.tex_order - 1;
        return true;
    }

    public bool ResetImpl(long irc_index)
    {
        if (!_rc_tex_dic.TryGetValue(irc_index, out var page))
        {
            BaseLogger.Error("Diamond ResetImpl Err:{0} {1}", _main_type, irc_index);
            return false;
        }
        return _tex_impls[page].ResetImpl(irc_index);
    }

    public bool DelImpl(long irc_index)
    {
        // The entry is removed before the page is asked, so the cell is free for a new tile
        // whatever the page returns.
        if (!_rc_tex_dic.Remove(irc_index, out var page))
        {
            BaseLogger.Error("Diamond DelImpl Err:{0} {1}", _main_type, irc_index);
            return false;
        }
        return _tex_impls[page].DelImpl(irc_index);
    }

    public void Refresh()
    {
        foreach (var p in _tex_impls) p.Refresh();
    }

    public void Destroy()
    {
        foreach (var p in _tex_impls) p.Destroy();
    }
}
