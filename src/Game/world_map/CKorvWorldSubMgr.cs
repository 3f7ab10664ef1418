/*
 * Init builds the scene nodes and the terrain, loads the sub-world data if needed and reports once
 * both are ready. PrepareExRes then readies the terrain materials for one sub-world, and Open
 * selects its data and starts the global effect. While the view moves, RefrashBound passes the
 * visible range to terrain and fog, and _ObjTile_AddRender and _ObjTile_DelRender fill and empty
 * the dictionaries of shown tiles. Objects that leave the view go to a pool that later tiles draw
 * from. Release ends a sub-world but keeps nodes, terrain and pool for the next Open, while
 * Destroy drops them too, so Init must run again.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// Draws the open sub-world under the world root: the ground through one layer terrain, the pooled map objects
/// and the scene effects of every visible object tile, and one global scene effect that comes and goes on a
/// timer. Driven by the world map manager only.
/// </summary>
public sealed class CKorvWorldSubMgr
{
    /// <summary>
    /// Parking place for pooled objects: they are moved out of sight here and not deactivated.
    /// </summary>
    public static readonly Vector3 nosee_pos = new(-10000f, -10000f, -10000f);

    private static CKorvWorldSubMgr? s_Instance;

    /// <summary>The random whole milliseconds of the global effect's pause; tests seed it.</summary>
    internal static RandomSource s_Random = new(12345);

    public SceneObject? world_root;
    public bool is_init;
    private Action? init_callback;
    public bool is_open;
    public KorvWorldUseData? use_data;
    public WorldSubData? sub_data;
    public WSD_Render? render_data;
    /// <summary>
    /// Init waits for two things that may finish in either order, this flag for the data and
    /// render_ready for the terrain; Report goes on only when both are set.
    /// </summary>
    private bool sub_data_ready;
    private bool render_ready;
    /// <summary>
    /// One-shot callback of the running material preparation; RunExRes empties it before calling
    /// it.
    /// </summary>
    private Action? ex_res_func;
    public bool ex_res_ready_render;
    public bool use_fix_sort_order;
    public bool use_obj_zloop;
    public bool only_zloop_bound;
    public SceneObject? sub_render_root;
    public SceneObject? attach_root;
    public SceneObject? scale_root;
    public SceneObject? obj_node;
    public SceneObject? lingmai_node;
    public KorvLayerTerrain? terrain;
    /// <summary>
    /// Keyed by c + r * 1000 with the row as seen on screen, not the wrapped data row, so each
    /// z-loop repeat has its own entry. Row 12, column 7 gives 12007; columns must stay within 0 to
    /// 999 or tiles would share a key.
    /// </summary>
    public readonly Dictionary<int, List<SubObjShowInfo>> rc_objshow_dic = new();
    /// <summary>
    /// Idle objects whose load has finished, keyed by path_type * 1000 + sub_type: type 2, sub type
    /// 15 is 2015.
    /// </summary>
    public readonly Dictionary<int, Queue<SubObjShowInfo>> static_obj_cache_dic = new();
    public readonly Dictionary<int, List<SubEffShowInfo>> rc_effshow_dic = new();
    private object? global_effect;
    public int global_effect_uid = -1;
    public bool update_global_effect;
    /// <summary>
    /// Countdowns in seconds, lowered by Update: time to the next check, life left to the running
    /// effect, and pause left before it returns.
    /// </summary>
    public float ge_check_delta, ge_last_delta, ge_skip_delta;

    public static CKorvWorldSubMgr instance => s_Instance ??= new CKorvWorldSubMgr();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }

    internal object? GlobalEffect => global_effect;

    internal int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var q in static_obj_cache_dic.Values) n += q.Count;
            return n;
        }
    }

    /// <summary>
    /// Once initialised, a further call only stores the root and runs the callback at once. Before
    /// that, the callback is held until Report finds data and terrain ready.
    /// </summary>
    public void Init(SceneObject root, Action? callback)
    {
        world_root = root;
        if (is_init)
        {
            callback?.Invoke();
            return;
        }
        init_callback = callback;
        sub_data_ready = false;
        var data = KorvWorldSubDataMgr.instance;
        if (!data.main_complete)
        {
            data.LoadFullData(() =>
            {
                sub_data_ready = true;
                Report();
            });
        }
        else sub_data_ready = true;
        // Reset before terrain.Init, because that may call back at once and a later reset would
        // wipe out its result.
        render_ready = false;
        // Nodes that are still alive are reused, so a repeated Init doesn't build a second tree.
        if (!EngineObject.IsAlive(sub_render_root))
        {
            sub_render_root = Child(root, "SUB_RENDER_ROOT");
            attach_root = Child(sub_render_root, "ATTACH_ROOT");
            scale_root = Child(sub_render_root, "SCALE_ROOT");
            FOWManager.instance.Attach(attach_root);
        }
        if (!EngineObject.IsAlive(obj_node))
        {
            var layer = Layers.NameToLayer(LayerType.LAYER_MAPOBJECT);
            obj_node = Child(scale_root!, "obj_base");
            obj_node.layer = layer;
            lingmai_node = Child(scale_root!, "lingmai_root");
            lingmai_node.layer = layer;
        }
        if (terrain == null)
        {
            terrain = new KorvLayerTerrain();
            terrain.Init(scale_root!, () =>
            {
                render_ready = true;
                Report();
            });
        }
        else render_ready = terrain.is_init;
        // Covers the case where data and terrain were both ready already and no callback will
        // come. A double report does no harm, since Report stops once is_init is set.
        Report();
    }

    /// <summary>
    /// Passing false keeps the local transform, so the new node sits at its parent's origin instead
    /// of holding its world pose.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>
    /// is_init is set and the stored callback cleared before the call, so the callback may itself
    /// call Init or Open and find a finished state.
    /// </summary>
    private void Report()
    {
        if (is_init || !sub_data_ready || !render_ready) return;
        is_init = true;
        var cb = init_callback;
        init_callback = null;
        cb?.Invoke();
    }

    public void PrepareExRes(WorldSubData sub, Action? to_do) => CheckExRes_Impl(sub, to_do);

    public void CheckExRes_Impl(WorldSubData sub, Action? to_do)
    {
        ex_res_func = to_do;
        ex_res_ready_render = false;
        // Without a terrain there is nothing to prepare, but the callback still runs so that the
        // caller isn't left waiting.
        if (terrain == null)
        {
            EngineLog.Error("terrain is null, 意料之外的情况");
            ex_res_ready_render = true;
            RunExRes();
            return;
        }
        var render = KorvWorldSubDataMgr.instance.GetRenderData(sub);
        terrain.RecheckMatItem(render, () =>
        {
            ex_res_ready_render = true;
            RunExRes();
        });
    }

    private void RunExRes()
    {
        // Cleared before the call: the callback may start another preparation, and clearing
        // afterwards would erase that one's callback.
        var f = ex_res_func;
        ex_res_func = null;
        f?.Invoke();
    }

    /// <summary>
    /// The data must be set before CheckGlobalEffect, which reads render_data. Object tiles aren't
    /// added here; they come through _ObjTile_AddRender.
    /// </summary>
    public void Open(KorvWorldUseData use, WorldSubData sub)
    {
        use_data = use;
        sub_data = sub;
        render_data = KorvWorldSubDataMgr.instance.GetRenderData(sub);
        if (terrain != null)
        {
            terrain.render_data = render_data;
            terrain.SetActive(true);
        }
        CheckGlobalEffect();
        is_open = true;
    }

    /// <summary>
    /// Hides the terrain and stops the effect timer through is_open. Shown tiles and the selected
    /// data stay until they are removed tile by tile or by Release.
    /// </summary>
    public void Close()
    {
        is_open = false;
        terrain?.SetActive(false);
    }

    public void RefrashBound(int start_r, int start_c, int end_r, int end_c, bool force)
    {
        // Landscape takes in two more rows at the start, clamped at 0, and both orientations take
        // two more at the end: rows 1 to 20 become 0 to 22 in landscape and 1 to 22 in portrait.
        if (CurveWorldHelper.IsLandscape) start_r = Math.Max(0, start_r - 2);
        terrain?.RefrashBound(start_r, start_c, end_r + 2, end_c, force);
        FOWManager.instance.RefrashBound(start_r, start_c, end_r + 2, end_c, force);
    }

    public void _ObjTile_AddRender(int use_id, int r, int c)
    {
        _ObjTile_AddRenderObj(use_id, r, c);
        _ObjTile_AddRenderEffect(use_id, r, c);
    }

    public void _ObjTile_DelRender(int use_id, int r, int c)
    {
        _ObjTile_DelRenderObj(use_id, r, c);
        _ObjTile_DelRenderEffect(use_id, r, c);
    }

    /// <summary>Maps an object-tile row to the data row and z offset (the z-loop repeats the sub-world every rows × 4 units; off below 10 rows).</summary>
    private bool MapTile(int r, int c, out int dataKey, out float zOffset)
    {
        dataKey = c + r * 1000;
        zOffset = 0;
        var rows = sub_data?.sub_bound_rc.x ?? 0;
        var nb = rows / 10;
        if (!use_obj_zloop || nb <= 0) return true;
        // With 50 rows nb is 5, so tile row 12 gives q = 2, data row 2 and z offset 2 * 50 * 4 =
        // 400. Floor is needed for negative rows: row -1 gives q = -1, data row 4 and offset -200,
        // where integer division would give q = 0 and a negative data row.
        var q = (int)Math.Floor(r / (double)nb);
        var m = r - q * nb;
        dataKey = c + m * 1000;
        zOffset = q * rows * 4f;
        return true;
    }

    /// <summary>
    /// A larger z gives a lower order, 20 steps per unit, and x adds a small spread between objects
    /// at the same depth. For x = 7, z = 10 it is 15000 - 200 + 2 = 14802.
    /// </summary>
    public static int GetObjSortOrder(float x, float z) => 15000 - (int)(z * 20f) + (int)x % 5;

    public void _ObjTile_AddRenderObj(int use_id, int r, int c)
    {
        var key = c + r * 1000;
        // A tile already shown is left alone, so repeated calls don't double its objects.
        if (rc_objshow_dic.ContainsKey(key) || render_data == null) return;
        MapTile(r, c, out var dataKey, out var zOffset);
        var rows = sub_data?.sub_bound_rc.x ?? 0;
        // Wraps the depth used for sorting every five repeats, so orders don't drift without end.
        // With 50 rows the wrap is at 1000, and an offset of 1200 sorts as 200; the position still
        // uses the full offset.
        var depth = rows > 0 ? zOffset % (rows * 4f * 5f) : 0f;
        if (!render_data.grid_rcobj_dic.TryGetValue(dataKey, out var records)) return;
        var shown = new List<SubObjShowInfo>();
        rc_objshow_dic[key] = shown;
        var level = CKorvWorldMgr.instance.SUB_OBJ_LEVEL;
        var n = 0;
        foreach (var rec in records)
        {
            // Thins out type 2 records by detail level: none at 0, every tenth at 1, every fourth
            // at 2, and all of them at other levels. n counts type 2 records within this tile
            // only, so 25 of them at level 1 leave the 10th and 20th.
            if (rec.path_type == 2 && level is 0 or 1 or 2)
            {
                if (level == 0) continue;
                var k = level == 2 ? 4 : 10;
                n++;
                // At levels 1 and 2, records with a fixed order outside 10001 to 19999 escape the
                // thinning while use_fix_sort_order is on. Level 0 has already skipped them.
                var fixedShown = use_fix_sort_order && rec.fix_sort_order != 0 && !(rec.fix_sort_order > 10000 && rec.fix_sort_order < 20000);
                if (n % k != 0 && !fixedShown) continue;
            }
            var cache_id = rec.path_type * 1000 + rec.sub_type;
            SubObjShowInfo info;
            if (static_obj_cache_dic.TryGetValue(cache_id, out var pool) && pool.Count > 0)
            {
                info = pool.Dequeue();
                info.start_load = false;
            }
            else
            {
                info = new SubObjShowInfo { obj_cache_id = cache_id, obj = new SceneObject("obj") };
                info.obj.layer = Layers.NameToLayer(LayerType.LAYER_MAPOBJECT);
            }
            info.record = rec;
            info.depth_value = depth;
            var t = info.obj!.transform;
            t.SetParent(obj_node!.transform, false);
            info.obj.name = "obj";
            // Type 3 lies slightly above the ground without rotation, while other types are turned
            // to the view angle read at this moment. A flip is a negative x scale.
            t.localPosition = new Vector3(rec.pos_x, rec.path_type == 3 ? 0.1f : 0f, zOffset + rec.pos_z);
            t.localScale = new Vector3(rec.is_flip ? -rec.scale : rec.scale, rec.scale, rec.scale);
            t.localEulerAngles = rec.path_type == 3 ? Vector3.zero : new Vector3(0, CKorvWorldMgr.instance.view_h_angle, 0);
            shown.Add(info);
            // A pooled entry keeps its load item and renderers, so it only needs a new sorting
            // order for its new place; a new entry has to load first.
            if (info.load_go == null)
            {
                // Set before StartLoad, since the load may finish at once and OnObjLoaded then
                // clears the flag.
                info.start_load = true;
                var captured = info;
                info.load_go = new SubObjLoadItem(WSD_Render_Define.GetMainType(rec.path_type), rec.sub_type, 0, go => OnObjLoaded(captured, go),
                    () => BaseLogger.Error($"map object {rec.path_type}/{rec.sub_type} failed to load"));
                info.load_go.StartLoad();
            }
            else ApplySortOrder(info);
        }
    }

    private void OnObjLoaded(SubObjShowInfo info, SceneObject? go)
    {
        info.start_load = false;
        // The tile may have been removed during the load and its holder destroyed; the model must
        // not be attached to a dead object.
        if (go == null || !EngineObject.IsAlive(info.obj)) return;
        var t = go.transform;
        t.SetParent(info.obj!.transform, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        // Kept on the entry so that reuse from the pool can set sorting orders without searching
        // the model again.
        info.obj_renderers = go.GetComponentsInChildren<Renderer>(true);
        ApplySortOrder(info);
    }

    private void ApplySortOrder(SubObjShowInfo info)
    {
        var rec = info.record;
        if (rec == null || rec.path_type == 3 || info.obj_renderers == null) return;
        int order;
        // The z-loop wins over a fixed order, because repeats of one record must sort by their own
        // depth. For x = 7, z = 10 and a depth of 200 the order is 15000 - 4200 + 2 = 10802.
        if (use_obj_zloop) order = GetObjSortOrder(rec.pos_x, rec.pos_z + info.depth_value);
        else if (use_fix_sort_order && rec.fix_sort_order != 0) order = rec.fix_sort_order;
        else order = GetObjSortOrder(rec.pos_x, rec.pos_z);
        foreach (var mr in info.obj_renderers) mr.sortingOrder = order;
    }

    public void _ObjTile_DelRenderObj(int use_id, int r, int c)
    {
        var key = c + r * 1000;
        if (!rc_objshow_dic.Remove(key, out var shown)) return;
        foreach (var info in shown)
        {
            // An entry still loading has no model to reuse, so it is destroyed instead of pooled.
            // The holder goes first, and a late callback then stops at the alive check in
            // OnObjLoaded.
            if (info.start_load)
            {
                if (EngineObject.IsAlive(info.obj)) EngineObject.DestroyNow(info.obj);
                info.load_go?.Dispose();
                continue;
            }
            info.obj!.name = "cached";
            info.obj.transform.position = nosee_pos;
            if (!static_obj_cache_dic.TryGetValue(info.obj_cache_id, out var pool))
            {
                pool = new Queue<SubObjShowInfo>();
                static_obj_cache_dic[info.obj_cache_id] = pool;
            }
            pool.Enqueue(info);
        }
    }

    public void _ObjTile_AddRenderEffect(int use_id, int r, int c)
    {
        var key = c + r * 1000;
        if (rc_effshow_dic.ContainsKey(key) || render_data == null) return;
        MapTile(r, c, out var dataKey, out var zOffset);
        if (!render_data.grid_rceff_dic.TryGetValue(dataKey, out var records)) return;
        var shown = new List<SubEffShowInfo>();
        rc_effshow_dic[key] = shown;
        var level = CKorvWorldMgr.instance.SUB_OBJ_LEVEL;
        var n = 0;
        foreach (var rec in records)
        {
            if (level == 0) break;
            // Same steps as for objects, but n counts every effect record here, whatever its kind.
            // Level 0 leaves an empty list, so the tile still counts as shown.
            if (level is 1 or 2)
            {
                n++;
                if (n % (level == 2 ? 4 : 10) != 0) continue;
            }
            var s = rec.scale;
            var eff = WorldEffects.host.AddSceneEffect(rec.eff_name, 0f, new Vector3(rec.pos_x, rec.pos_y + 0.1f, zOffset + rec.pos_z), Quaternion.identity,
                new Vector3(s, s, s));
            if (eff != null) shown.Add(new SubEffShowInfo { effect = eff });
        }
    }

    public void _ObjTile_DelRenderEffect(int use_id, int r, int c)
    {
        var key = c + r * 1000;
        // Effects aren't pooled; they go back to the effect host, and adding the tile again
        // creates new ones.
        if (!rc_effshow_dic.Remove(key, out var shown)) return;
        foreach (var e in shown)
        {
            if (e.effect != null) WorldEffects.host.RemoveSceneEffect(e.effect);
        }
    }

    /// <summary>
    /// Restarts the global effect from scratch, so the old one is removed first. The timer stays
    /// off unless a duration is set: 0 means the effect runs until it is removed, and 5000 ms gives
    /// 5 seconds. It starts at the 3D camera's present place, or at the origin if there is none.
    /// </summary>
    public void CheckGlobalEffect()
    {
        if (!is_init) return;
        RemoveGlobalEffect();
        update_global_effect = false;
        if (render_data == null || string.IsNullOrEmpty(render_data.global_eff_name) || CKorvWorldMgr.instance.SUB_OBJ_LEVEL == 0) return;
        if (render_data.global_eff_last_time != 0)
        {
            ge_last_delta = render_data.global_eff_last_time / 1000f;
            update_global_effect = true;
        }
        var cam = CameraUtils.GetCamera(GameCameraType.Camera_3D);
        var pos = EngineObject.IsAlive(cam) ? cam!.transform.position : Vector3.zero;
        var rot = EngineObject.IsAlive(cam) ? cam!.transform.localRotation : Quaternion.identity;
        global_effect = WorldEffects.host.AddSceneEffect(render_data.global_eff_name, 0f, pos, rot, Vector3.one);
        global_effect_uid = global_effect != null ? 1 : -1;
    }

    private void RemoveGlobalEffect()
    {
        if (global_effect != null) WorldEffects.host.RemoveSceneEffect(global_effect);
        global_effect = null;
        global_effect_uid = -1;
    }

    public void Update(float delta)
    {
        if (!is_init || !is_open || !update_global_effect) return;
        ge_check_delta -= delta;
        ge_last_delta -= delta;
        ge_skip_delta -= delta;
        // The countdowns run on each call, but the state is tested about once a second, so the
        // effect may start or stop up to a second late.
        if (ge_check_delta > 0) return;
        ge_check_delta = 1f;
        if (global_effect == null)
        {
            if (ge_skip_delta < 0) CheckGlobalEffect();
            return;
        }
        if (ge_last_delta >= 0 || render_data == null) return;
        RemoveGlobalEffect();
        int lo = render_data.global_eff_skip_min, hi = render_data.global_eff_skip_max;
        // If the maximum isn't above the minimum, the minimum is used without a draw. A draw of
        // 3100 ms gives a pause of 3.1 seconds.
        var ms = hi <= lo ? lo : s_Random.Range(lo, hi);
        ge_skip_delta = ms / 1000f;
    }

    public SceneObject? GetLingMaiNode() => lingmai_node;

    public void EditorRefrashGrid(int r, int c)
    {
    }

    /// <summary>
    /// Destroys shown objects instead of pooling them and gives back their effects; the pool itself
    /// isn't touched.
    /// </summary>
    private void ClearShown()
    {
        foreach (var list in rc_objshow_dic.Values)
        {
            foreach (var info in list)
            {
                if (EngineObject.IsAlive(info.obj)) EngineObject.DestroyNow(info.obj);
                info.load_go?.Dispose();
            }
        }
        rc_objshow_dic.Clear();
        foreach (var list in rc_effshow_dic.Values)
        {
            foreach (var e in list)
            {
                if (e.effect != null) WorldEffects.host.RemoveSceneEffect(e.effect);
            }
        }
        rc_effshow_dic.Clear();
        RemoveGlobalEffect();
    }

    /// <summary>
    /// is_init stays true, so the next sub-world can be prepared and opened without another Init.
    /// </summary>
    public void Release()
    {
        use_data = null;
        sub_data = null;
        render_data = null;
        is_open = false;
        terrain?.Release();
        ClearShown();
    }

    public void Destroy()
    {
        use_data = null;
        sub_data = null;
        render_data = null;
        is_open = false;
        terrain?.Destroy();
        terrain = null;
        ClearShown();
        // Pooled entries are in no tile list, so ClearShown doesn't reach them and they are freed
        // here.
        foreach (var q in static_obj_cache_dic.Values)
        {
            foreach (var info in q)
            {
                if (EngineObject.IsAlive(info.obj)) EngineObject.DestroyNow(info.obj);
                info.load_go?.Dispose();
            }
        }
        static_obj_cache_dic.Clear();
        SubObjResHelper.InstanceDestroy();
        if (EngineObject.IsAlive(sub_render_root)) EngineObject.DestroyNow(sub_render_root);
        // The children went with the root, so their references are dropped too; with terrain null
        // and is_init false, a later Init builds everything anew.
        sub_render_root = attach_root = scale_root = obj_node = lingmai_node = null;
        is_init = false;
    }
}
