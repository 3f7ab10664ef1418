/*
 * Runs the life of the items: AddItem reuses a parked item or builds one and starts its load, and
 * RemoveItemByID parks it again or disposes of it if its object never arrived. Live items sit in
 * _item_info_dic by uid, parked ones in _static_item_cache_dic by skin and type. Contacts travel
 * from RigidObj2D through the rule given to the item at construction to the bound Lua callback.
 * Init must run before items are added, as it finds the parent node, sets the physics scale and
 * selects the default rule; Destroy restores that scale.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.RigidObjNS;

/// <summary>
/// The merge game's items in 2D physics over the UI layer "UIRoot/Canvas/LayerScene": ids, pooled objects per
/// cache id, template loads per skin, and the collision rule that reports contacts (or merges) to Lua.
/// </summary>
public sealed class RigidItemMgr
{
    public const string LAYER_SCENE_PATH = "UIRoot/Canvas/LayerScene";
    private static RigidItemMgr? _instance;
    private SceneObject? _attach_node;
    private Camera? _ui_camera;
    private RectTransform? _attach_rtf;
    private readonly UniqueIDHelper m_UniqueIDHelper = new(1, 5000, false);
    private readonly Dictionary<int, Queue<RigidItemInfo>> _static_item_cache_dic = new();
    public static Vector3 nosee_pos = new(-10000, -10000, -10000);
    private readonly Dictionary<int, RigidItemInfo> _item_info_dic = new();
    private CollisionFunc? m_collFunc;
    /// <summary>
    /// Read by the default rule; while empty, contacts are reported whatever the other collider's
    /// tag.
    /// </summary>
    private string m_coll_tag = "";
    public int MAX_LIMIT_LEVEL = 11;
    public float GAME_DEFAULT_SCALE = 1f;
    private CompCallBack? m_comp_callback;
    private readonly CollisionFunc _default, _merge;

    /// <summary>Physics length units per metre while the game runs: items live in UI pixels.</summary>
    public const float UI_UNITS_PER_METER = 100f;
    /// <summary>
    /// Null means the physics scale is not currently overridden. The first Init keeps the outside
    /// value, and a repeated Init does not overwrite it with the game's own.
    /// </summary>
    private float? _savedUnitsPerMeter;

    public RigidItemMgr()
    {
        _default = CollisionFunc_Default;
        _merge = CollisionFunc_Merge;
        _instance = this;
    }

    public static RigidItemMgr instance => _instance ?? new RigidItemMgr();

#pragma warning disable CA2255
    /// <summary>
    /// Runs when the module loads, so the Lua function wrapper is registered before other code here
    /// can need it.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterLuaDelegates() =>
        Engine.Lua.LuaDelegates.Register<CompCallBack>(fn => (t, p, s, d) => fn.Call(t, p, s, d));
#pragma warning restore CA2255

    public static bool Exists => _instance != null;

    public int pooledCount => _static_item_cache_dic.Values.Sum(q => q.Count);

    public void Init()
    {
        if (_attach_node == null || !EngineObject.IsAlive(_attach_node))
        {
            _attach_node = SceneObject.Find(LAYER_SCENE_PATH);
            if (_attach_node == null)
            {
                BaseLogger.Error("not exsit layerscene node");
                return;
            }
        }
        _attach_node.SetActive(true);
        // The engine's 2D physics steps in metres; UI pixels as metres would cap falling at a crawl.
        _savedUnitsPerMeter ??= Physics2D.unitsPerMeter;
        Physics2D.unitsPerMeter = UI_UNITS_PER_METER;
        _ui_camera = CameraUtils.GetUICamera();
        _attach_rtf = _attach_node.transform as RectTransform;
        // Goes back to the default rule, so SwitchCollFuncType has to be called after Init.
        m_collFunc = _default;
    }

    public RigidItem? AddItem(int skin_type, int item_type, Vector3 start_pos)
    {
        var uid = m_UniqueIDHelper.GetUniqueID();
        if (_item_info_dic.ContainsKey(uid))
        {
            BaseLogger.Error("不可重复创建RigidItem");
            return null;
        }
        // Skin 2 with type 7 gives 207. Keys stay distinct as long as item types span fewer than
        // 100 values.
        var cacheId = item_type + skin_type * 100;
        RigidItemInfo info;
        if (_static_item_cache_dic.TryGetValue(cacheId, out var pool) && pool.Count > 0)
        {
            // A parked item already has its object and had its collisions switched off, so the
            // caller must enable them again.
            info = pool.Dequeue();
            info.start_load = false;
            info.item.uid = uid;
            info.item.SetScale(1f);
            info.item.SetRot(0f);
        }
        else
        {
            // The rule is fixed here, so a later SwitchCollFuncType affects items built after it,
            // while existing and parked ones keep theirs.
            var item = new RigidItem(skin_type, item_type, _attach_node?.transform, m_collFunc);
            info = new RigidItemInfo { obj_cache_id = cacheId, item = item, start_load = true };
            item.uid = uid;
            var record = info;
            // Stored before StartLoad, because the success callback runs inside that call when the
            // skin's package is already loaded. If the load fails, start_load stays true, which
            // later makes RemoveItemByID dispose of the item instead of parking an empty one.
            info.load_go = new RigidObjLoadItem(skin_type, item_type,
                go =>
                {
                    record.item.BindResObj(go);
                    record.start_load = false;
                },
                () => BaseLogger.Error("加载场景物体失败:{0}-{1}", skin_type, item_type));
            info.load_go.StartLoad();
        }
        // Works before and after binding: the position is stored, and also applied if the object
        // is there.
        info.item.SetPos(start_pos);
        _item_info_dic[uid] = info;
        return info.item;
    }

    public void RemoveItem(RigidItem? item)
    {
        if (item != null) RemoveItemByID(item.uid);
    }

    public void RemoveItemByID(int uid)
    {
        if (!_item_info_dic.TryGetValue(uid, out var info))
        {
            BaseLogger.Error("没有对应RigidItem {0}", uid);
            return;
        }
        if (info.start_load)
        {
            info.load_go?.Dispose();
            info.load_go = null;
            info.item.Dispose();
        }
        else
        {
            // The merge rule ignores uid 0, so a contact that still arrives cannot report this
            // item. Collisions go off because parked items all share one hidden position.
            info.item.uid = 0;
            info.item.DisableColl();
            info.item.SetPos(nosee_pos);
            if (!_static_item_cache_dic.TryGetValue(info.obj_cache_id, out var pool))
                _static_item_cache_dic[info.obj_cache_id] = pool = new Queue<RigidItemInfo>();
            pool.Enqueue(info);
        }
        _item_info_dic.Remove(uid);
        // Given back after the dictionary entry is gone, so a reused id does not meet its old
        // entry in AddItem.
        m_UniqueIDHelper.RemoveUniqueID(uid);
    }

    public RigidItem? GetItem(int uid) => _item_info_dic.TryGetValue(uid, out var info) ? info.item : null;

    public int GetItemCnt() => _item_info_dic.Count;

    /// <summary>
    /// Destroys the live items instead of parking them; items already parked stay available.
    /// </summary>
    public void ClearAllItem()
    {
        foreach (var info in _item_info_dic.Values)
        {
            info.load_go?.Dispose();
            info.item.Dispose();
        }
        _item_info_dic.Clear();
        m_UniqueIDHelper.RemoveAllUniqueID();
    }

    /// <summary>
    /// Highest upper edge among items that are loaded and have collisions on: centre y 120, radius
    /// 30 and game scale 1.5 give 165. Returns -9999 when no item qualifies.
    /// </summary>
    public float GetTopItem(int except_uid)
    {
        var top = -9999f;
        var found = false;
        foreach (var (uid, info) in _item_info_dic)
        {
            if (uid == except_uid || !info.item.IsCollEnable() || info.item.res_obj == null) continue;
            var y = info.item.res_obj.transform.localPosition.y + info.item.GetRadius() * GAME_DEFAULT_SCALE;
            if (!found || y > top) top = y;
            found = true;
        }
        return found ? top : -9999f;
    }

    public void SwitchCollFuncType(int func_type, string coll_tag)
    {
        // The tag changes in every case, while a type other than 0 or 1 leaves the rule as it was.
        m_coll_tag = coll_tag ?? "";
        if (func_type == 0) m_collFunc = _default;
        else if (func_type == 1) m_collFunc = _merge;
    }

    public void BindCompCallBack(CompCallBack? cb) => m_comp_callback = cb;

    public void RegistMaxLevel(int max_level) => MAX_LIMIT_LEVEL = max_level;

    public void RegistGameScale(float scale) => GAME_DEFAULT_SCALE = scale;

    public static void ClearResType() => RigidResHelper.instance.ClearResType();

    public static void AddItemResType(int skin_type, string obj_path) => RigidResHelper.instance.AddResType(skin_type, obj_path);

    public void Destroy()
    {
        // Cleared first, so contacts during the teardown reach no Lua callback. Pending loads are
        // disposed before RigidResHelper is destroyed, because their cancellation goes through it.
        m_comp_callback = null;
        if (_attach_node != null && EngineObject.IsAlive(_attach_node)) _attach_node.SetActive(false);
        foreach (var info in _item_info_dic.Values)
        {
            info.load_go?.Dispose();
            info.item.Dispose();
        }
        _item_info_dic.Clear();
        foreach (var q in _static_item_cache_dic.Values)
            foreach (var info in q)
            {
                info.load_go?.Dispose();
                info.item.Dispose();
            }
        _static_item_cache_dic.Clear();
        m_UniqueIDHelper.RemoveAllUniqueID();
        RigidResHelper.instance.Destroy();
        if (_savedUnitsPerMeter is { } units) Physics2D.unitsPerMeter = units;
        _savedUnitsPerMeter = null;
    }

    public static void InstanceDestroy()
    {
        _instance?.Destroy();
        _instance = null;
    }

    // ---- collision rules --------------------------------------------------------------------------------------

    private Vector2 ContactPoint(Contact2D c)
    {
        var world = c.contacts.Length > 0 ? c.contacts[0].point : Vector2.zero;
        if (_attach_rtf == null) return world;
        // Under an overlay canvas world points are screen points and no camera is involved.
        var canvas = _attach_rtf.sceneObject.GetComponentInParent<Canvas>();
        var cam = canvas != null && canvas.rootCanvas.renderMode == RenderMode.ScreenOverlay ? null
            : _ui_camera != null && EngineObject.IsAlive(_ui_camera) ? _ui_camera : null;
        Vector2 screen = cam != null ? (Vector2)cam.WorldToScreenPoint(new Vector3(world.x, world.y, 0)) : world;
        RectUtil.ScreenPointToLocalPointInRectangle(_attach_rtf, screen, cam, out var local);
        return local;
    }

    private void CollisionFunc_Default(RigidItem a, Contact2D c)
    {
        var cb = m_comp_callback;
        if (cb == null) return;
        // With a tag set, a contact without another collider compares null with the tag and is
        // dropped too.
        if (m_coll_tag.Length > 0 && c.otherCollider?.sceneObject.tag != m_coll_tag) return;
        Report(cb, a, c, 0);
    }

    private void CollisionFunc_Merge(RigidItem a, Contact2D c)
    {
        // Items of the highest level do not merge, so their contacts go unreported.
        if (a.ItemType == MAX_LIMIT_LEVEL) return;
        var other = c.otherObject?.GetComponent<RigidObj2D>()?.m_BindItem;
        if (other == null || other.uid == 0 || other.ItemType != a.ItemType) return;
        if (a.uid == 0) return;
        var pa = c.sceneObject.transform.position;
        var pb = c.otherObject!.transform.position;
        // Lets one side of a pair report, so a merge is not announced twice. With a at (10, 50)
        // and b at (12, 40), a passes since 40 < 50 and b fails; at equal heights the one further
        // left reports.
        if (!(pb.y < pa.y || (pb.y == pa.y && pa.x < pb.x))) return;
        var cb = m_comp_callback;
        if (cb != null) Report(cb, a, c, other.uid);
    }

    // The report takes its values as state, so a contact allocates no closure.
    private void Report(CompCallBack cb, RigidItem a, Contact2D c, int dest_uid) =>
        Guard.Run(this, static s => s.cb(s.a.ItemType, s.mgr.ContactPoint(s.c), s.a.uid, s.dest), (mgr: this, cb, a, c, dest: dest_uid));
}
