/*
 * Turns a moving window of cells into add and remove calls for object, data and mini tiles.
 * _RefrashBound_BindItem clamps the new and the recorded window, and BindItemCheckImpl converts
 * both to blocks of the layer's size and walks the difference. AddBindItem and DelBindItem then
 * check a key set per layer, so a block is announced once and withdrawn only if it was announced.
 * The recorded window belongs to the manager and is updated after this step, because the
 * comparison needs the old values.
 */
namespace GameEngine.SceneNS;

/// <summary>Tile streaming: each refresh of the cell window becomes tile-added and tile-removed calls on three layers of different tile sizes.</summary>
public sealed partial class CKorvWorldMgr
{
    public const int BFC_OBJ_TILE = 0;
    public const int BFC_DATA_TILE = 1;
    public const int BFC_MINI_TILE = 2;

    private BoundBindFunc? _logic_change_func;
    private IRCBindFunc? _objtile_add_func;
    private IRCBindFunc? _objtile_del_func;
    private IRCBindFunc? _datatile_add_func;
    private IRCBindFunc? _datatile_del_func;
    private IRCBindFunc? _minitile_add_func;
    private IRCBindFunc? _minitile_del_func;
    /// <summary>
    /// Keys of the blocks announced and not yet withdrawn, one set per layer. They make repeated
    /// add and remove calls harmless.
    /// </summary>
    private readonly HashSet<int> _irc_objtile_func_dic = new();
    private readonly HashSet<int> _irc_datatile_func_dic = new();
    private readonly HashSet<int> _irc_minitile_func_dic = new();
    /// <summary>
    /// The renderer's own handlers, run after the bound ones. They keep the object layer active
    /// even when nothing has been bound from outside.
    /// </summary>
    private readonly List<IRCBindFunc> _default_objtile_add_func_list = new();
    private readonly List<IRCBindFunc> _default_objtile_del_func_list = new();

    internal int AnnouncedTileCount => _irc_objtile_func_dic.Count + _irc_datatile_func_dic.Count + _irc_minitile_func_dic.Count;

    public void BindChangeFunc_ObjTile(IRCBindFunc? objtile_add_func, IRCBindFunc? objtile_del_func)
    {
        _objtile_add_func = objtile_add_func;
        _objtile_del_func = objtile_del_func;
    }

    public void BindChangeFunc_DataTile(IRCBindFunc? datatile_add_func, IRCBindFunc? datatile_del_func)
    {
        _datatile_add_func = datatile_add_func;
        _datatile_del_func = datatile_del_func;
    }

    public void BindChangeFunc_MiniTile(IRCBindFunc? minitile_add_func, IRCBindFunc? minitile_del_func)
    {
        _minitile_add_func = minitile_add_func;
        _minitile_del_func = minitile_del_func;
    }

    public void BindChangeFunc_EditorLogic(BoundBindFunc? logic_change_func)
    {
        _logic_change_func = logic_change_func;
        // A tool that binds late gets the current window at once instead of waiting for the camera
        // to move far enough.
        if (_has_window) logic_change_func?.Invoke(_old_start_r, _old_start_c, _old_end_r, _old_end_c);
    }

    private void _Init_BindItem()
    {
        // The lists outlive a Release, so a second initialisation must not add the renderer twice.
        // Destroy empties them, which lets the next start register the new renderer instance.
        if (_default_objtile_add_func_list.Count > 0) return;
        var sub = CKorvWorldSubMgr.instance;
        _default_objtile_add_func_list.Add(sub._ObjTile_AddRender);
        _default_objtile_del_func_list.Add(sub._ObjTile_DelRender);
    }

    private void _Release_BindItem()
    {
        // The keys are dropped without remove calls, so bound handlers hear nothing here. The next
        // layout starts with empty sets and has its blocks announced afresh.
        _irc_objtile_func_dic.Clear();
        _irc_datatile_func_dic.Clear();
        _irc_minitile_func_dic.Clear();
    }

    private void _RefrashBound_BindItem(int start_r, int start_c, int end_r, int end_c, bool force)
    {
        var size = GetCurSubSize();
        int rows = size.x, cols = size.y;
        // Clamps to the valid cells. The inner Math.Max keeps the upper limit at 0 for an empty
        // sub-world, since Math.Clamp throws when the maximum is below the minimum.
        int Cc(int v) => Math.Clamp(v, 0, Math.Max(cols - 1, 0));
        int Cr(int v) => Math.Clamp(v, 0, Math.Max(rows - 1, 0));
        int osr, oer;
        var sub = CKorvWorldSubMgr.instance;
        // Object rows have three modes: clamped to the map without the z loop, allowed one row
        // past either end when the loop is bound, and unclamped otherwise. With 100 rows the bound
        // mode lets rows run from -1 to 100. Columns are clamped in each mode.
        if (!sub.use_obj_zloop)
        {
            osr = Cr(start_r);
            oer = Cr(end_r);
        }
        else if (sub.only_zloop_bound)
        {
            osr = Math.Max(start_r, -1);
            oer = Math.Min(end_r, rows);
        }
        else
        {
            osr = start_r;
            oer = end_r;
        }
        (int, int, int, int)? old = null;
        (int, int, int, int)? oldObj = null;
        // The recorded window holds raw cells, so it passes through the same clamping before the
        // comparison. Comparing raw with clamped values would withdraw or add the wrong blocks at
        // the map's edge.
        if (_has_window)
        {
            int posr, poer;
            if (!sub.use_obj_zloop)
            {
                posr = Cr(_old_start_r);
                poer = Cr(_old_end_r);
            }
            else if (sub.only_zloop_bound)
            {
                posr = Math.Max(_old_start_r, -1);
                poer = Math.Min(_old_end_r, rows);
            }
            else
            {
                posr = _old_start_r;
                poer = _old_end_r;
            }
            oldObj = (posr, Cc(_old_start_c), poer, Cc(_old_end_c));
            old = (Cr(_old_start_r), Cc(_old_start_c), Cr(_old_end_r), Cc(_old_end_c));
        }
        BindItemCheckImpl(BFC_OBJ_TILE, _use_id, osr, Cc(start_c), oer, Cc(end_c), oldObj, force);
        BindItemCheckImpl(BFC_DATA_TILE, _use_id, Cr(start_r), Cc(start_c), Cr(end_r), Cc(end_c), old, force);
        BindItemCheckImpl(BFC_MINI_TILE, _use_id, Cr(start_r), Cc(start_c), Cr(end_r), Cc(end_c), old, force);
    }

    private static int BlockSide(int check_type) => check_type switch
    {
        BFC_OBJ_TILE => IRCConverter.OBJ_RC_SIZE,
        BFC_DATA_TILE => IRCConverter.DATA_RC_SIZE,
        BFC_MINI_TILE => IRCConverter.MINI_RC_SIZE,
        _ => 1,
    };

    /// <summary>
    /// A layer needs both an add and a remove handler. With half a pair it is skipped, so no block
    /// is announced that could not be withdrawn.
    /// </summary>
    private bool LayerActive(int check_type) => check_type switch
    {
        BFC_OBJ_TILE => _objtile_add_func != null && _objtile_del_func != null
                        || _default_objtile_add_func_list.Count > 0 && _default_objtile_del_func_list.Count > 0,
        BFC_DATA_TILE => _datatile_add_func != null && _datatile_del_func != null,
        BFC_MINI_TILE => _minitile_add_func != null && _minitile_del_func != null,
        _ => false,
    };

    private static (int r0, int c0, int r1, int c1) Blocks(int s, int sr, int sc, int er, int ec) =>
        ((int)Math.Floor(sr / (double)s), (int)Math.Floor(sc / (double)s), (int)Math.Ceiling(er / (double)s), (int)Math.Ceiling(ec / (double)s));

    /// <summary>Announces the blocks of the new window that were not in view and withdraws those that left (all of them when forced or apart).</summary>
    internal void BindItemCheckImpl(int check_type, int use_id, int start_r, int start_c, int end_r, int end_c, (int sr, int sc, int er, int ec)? old_window, bool force)
    {
        if (!LayerActive(check_type)) return;
        var s = BlockSide(check_type);
        var n = Blocks(s, start_r, start_c, end_r, end_c);
        // With no earlier window there is nothing to withdraw, and the whole new range is
        // announced.
        if (old_window == null)
        {
            ForBlocks(true, check_type, use_id, n.r0, n.r1, n.c0, n.c1);
            return;
        }
        var w = old_window.Value;
        var o = Blocks(s, w.sr, w.sc, w.er, w.ec);
        // A forced refresh withdraws the old range and announces the new one, so handlers run
        // again even for blocks that stay in view. Ranges that do not overlap take the same path,
        // because the strips below assume an overlap.
        if (force || n.c1 < o.c0 || n.r1 < o.r0 || o.r1 < n.r0 || o.c1 < n.c0)
        {
            ForBlocks(false, check_type, use_id, o.r0, o.r1, o.c0, o.c1);
            ForBlocks(true, check_type, use_id, n.r0, n.r1, n.c0, n.c1);
            return;
        }
        // Four strips of the old range outside the new one are withdrawn, then four strips of the
        // new range outside the old are added. If rows 0 to 4 become 2 to 6, rows 0 and 1 go and
        // rows 5 and 6 come. Row and column strips share corner blocks; the key sets turn the
        // second visit into a no-op.
        ForBlocks(false, check_type, use_id, o.r0, n.r0 - 1, o.c0, o.c1);
        ForBlocks(false, check_type, use_id, n.r1 + 1, o.r1, o.c0, o.c1);
        ForBlocks(false, check_type, use_id, o.r0, o.r1, o.c0, n.c0 - 1);
        ForBlocks(false, check_type, use_id, o.r0, o.r1, n.c1 + 1, o.c1);
        ForBlocks(true, check_type, use_id, n.r0, o.r0 - 1, n.c0, n.c1);
        ForBlocks(true, check_type, use_id, o.r1 + 1, n.r1, n.c0, n.c1);
        ForBlocks(true, check_type, use_id, n.r0, n.r1, n.c0, o.c0 - 1);
        ForBlocks(true, check_type, use_id, n.r0, n.r1, o.c1 + 1, n.c1);
    }

    private void ForBlocks(bool add, int check_type, int use_id, int r0, int r1, int c0, int c1)
    {
        // Both ends are inclusive, so a strip whose end lies before its start is empty. This is
        // how the caller's strips vanish on sides that did not move.
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (add) AddBindItem(check_type, use_id, r, c);
                else DelBindItem(check_type, use_id, r, c);
            }
        }
    }

    private HashSet<int> KeySet(int check_type) => check_type switch
    {
        BFC_OBJ_TILE => _irc_objtile_func_dic,
        BFC_DATA_TILE => _irc_datatile_func_dic,
        _ => _irc_minitile_func_dic,
    };

    public void AddBindItem(int check_type, int use_id, int r, int c)
    {
        // The use id, row and column are folded into one key. If it is already present the block
        // has been announced, and no handler runs.
        if (!KeySet(check_type).Add(IRCConverter.GetIRCIndex(use_id, r, c))) return;
        switch (check_type)
        {
            case BFC_OBJ_TILE:
                _objtile_add_func?.Invoke(use_id, r, c);
                foreach (var f in _default_objtile_add_func_list) f(use_id, r, c);
                break;
            case BFC_DATA_TILE:
                _datatile_add_func?.Invoke(use_id, r, c);
                break;
            default:
                _minitile_add_func?.Invoke(use_id, r, c);
                break;
        }
    }

    public void DelBindItem(int check_type, int use_id, int r, int c)
    {
        // A block that was not announced, or was already withdrawn, stops here, so remove handlers
        // run at most once per announcement.
        if (!KeySet(check_type).Remove(IRCConverter.GetIRCIndex(use_id, r, c))) return;
        switch (check_type)
        {
            case BFC_OBJ_TILE:
                _objtile_del_func?.Invoke(use_id, r, c);
                foreach (var f in _default_objtile_del_func_list) f(use_id, r, c);
                break;
            case BFC_DATA_TILE:
                _datatile_del_func?.Invoke(use_id, r, c);
                break;
            default:
                _minitile_del_func?.Invoke(use_id, r, c);
                break;
        }
    }
}
