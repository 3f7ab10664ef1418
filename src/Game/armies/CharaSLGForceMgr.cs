/*
 * Creates forces, keeps them by uid and ticks them. The Add methods build a force through
 * createForce and store it in _force_dict, from which lookup, counting, Update and removal work; a
 * uid already present is logged and not built twice. Dummy uids come from _dummyIDHelper, which
 * has to agree with the dictionary, so a caller's uid in that range is reserved there and
 * RemoveForce hands it back. Release takes down the forces, the shared managers and pools, and the
 * static instance.
 */
using Engine.Core;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.CharaSLG;

/// <summary>
/// The registry and factory of forces by 64-bit uid: numbered forces under the uids Lua composes
/// (seq_id + id × 100000), dummy forces under uids from −100000 to −50000. Ticks every force once per frame.
/// </summary>
public sealed class CharaSLGForceMgr
{
    /// <summary>
    /// seq_id has to stay below this for uids to be unique: id 1 with seq_id 100000 and id 2 with
    /// seq_id 0 both give 200000.
    /// </summary>
    public const long UID_STEP = 100000;
    public const int DUMMY_MIN = -100000;
    public const int DUMMY_MAX = -50000;
    public const float update_delta_time = 0.1f;
    public const string FORCE_NODE = "ForceNode";
    public const string FORCE_NODE_BIG_MAP = "ForceNode_BigMap";

    private static CharaSLGForceMgr? s_Instance;

    private readonly Dictionary<long, CharaSLGForce> _force_dict = new();
    private readonly List<CharaSLGForce> _snapshot = new();
    private readonly UniqueIDHelper _dummyIDHelper = new(DUMMY_MIN, DUMMY_MAX, true);
    private readonly int defaultLayer;
    private SceneObject? _forceNode;
    private SceneObject? _forceNode_BigMap;
    private float _cur_update_delta;
    private bool _walking;

    private CharaSLGForceMgr()
    {
        var hero = Layers.NameToLayer("Hero");
        defaultLayer = hero < 0 ? 0 : hero;
    }

    public static CharaSLGForceMgr Instance => s_Instance ??= new CharaSLGForceMgr();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Live forces (tests and diagnostics).</summary>
    public int Count => _force_dict.Count;

    /// <summary>Disposes every force, releases the model pool and forgets the manager.</summary>
    public static void Release()
    {
        var old = s_Instance;
        // Reads the field, not Instance, so that releasing does not create a manager.
        if (old == null) return;
        old.Destroy();
        CharaSLGSpineMgr.Release();
        CharaSLGFrameMgr.Release();
        SLGUnitModelPool.Release();
        // Cleared last: code that asks for Instance during the teardown still gets this manager
        // and not a fresh one.
        s_Instance = null;
    }

    /// <summary>Disposes every force and releases the model pool; the manager stays.</summary>
    public void Destroy()
    {
        ClearAllForce();
        SLGSpineModelPool.Release();
    }

    /// <summary>Start-up: the frame-animation data load, the frame renderer manager, the force node.</summary>
    public void Init()
    {
        CharaSLGAniDataMgr.Instance.LoadFullData(null);
        CharaSLGSpineMgr.Instance.Init();
        CharaSLGFrameMgr.Instance.Init();
        InitNode();
    }

    public void InitNode()
    {
        if (_forceNode != null && EngineObject.IsAlive(_forceNode)) return;
        var found = SceneObject.Find(FORCE_NODE);
        // An inactive node counts as missing, so GetForceNode returns null and a later InitNode
        // searches again.
        _forceNode = found != null && found.activeInHierarchy ? found : null;
    }

    public SceneObject? GetForceNode() => _forceNode != null && EngineObject.IsAlive(_forceNode) ? _forceNode : null;

    public void PreWarmSpine() => SLGSpineModelPool.instance.PreWarm();

    public void SetUseInstUnit(bool is_use_inst) => CharaSLGForce.USE_INST_UNIT = is_use_inst;

    public void SetBigMapForceVisible(bool visible)
    {
        if (_forceNode_BigMap == null || !EngineObject.IsAlive(_forceNode_BigMap)) _forceNode_BigMap = SceneObject.Find(FORCE_NODE_BIG_MAP);
        if (_forceNode_BigMap == null) return;
        if (_forceNode_BigMap.activeSelf != visible) _forceNode_BigMap.SetActive(visible);
    }

    public void SetBigMapForceUnitPos()
    {
        // Iterates a copy, because a change to the dictionary during ResetUnitPos could break the
        // enumeration.
        foreach (var f in _force_dict.Values.ToList())
            if (f.GetVisible()) f.ResetUnitPos(true, false);
    }

    // ---- factories ----------------------------------------------------------------------------------------

    public CharaSLGForce AddFrameForce(long uni_id, int model_id, int tex_id, string? layer_name, bool createShadow)
    {
        if (!_force_dict.ContainsKey(uni_id)) ReserveDummyRange(uni_id);
        return AddFrameForceCore(uni_id, model_id, tex_id, layer_name, createShadow);
    }

    private CharaSLGForce AddFrameForceCore(long uni_id, int model_id, int tex_id, string? layer_name, bool createShadow)
    {
        if (_force_dict.TryGetValue(uni_id, out var existing))
        {
            // The existing force is returned as it is; the model, texture, layer and shadow asked
            // for are ignored.
            BaseLogger.Error("重复创建部队AddFrameForce:{0}", uni_id);
            Rename(existing, uni_id);
            return existing;
        }
        var force = new CharaSLGFrameForce();
        force.setLayer(layer_name);
        force.createForce(uni_id, model_id, tex_id);
        if (createShadow) force.CreateShadow();
        var go = force.getGameObject();
        if (go != null)
        {
            var l = string.IsNullOrEmpty(layer_name) ? defaultLayer : Layers.NameToLayer(layer_name);
            go.layer = l < 0 ? defaultLayer : l;
        }
        // Stored only after the build, so GetForce finds nothing during createForce;
        // MakeSpineForce does it the other way round.
        _force_dict[uni_id] = force;
        return force;
    }

    /// <summary>
    /// A skeletal force under <paramref name="uni_id"/>, registered before it builds its character; none (logged)
    /// when the uid is taken.
    /// </summary>
    public CharaSLGForce? AddHeroSpineForce(long uni_id, int render_type, string? cloth_path, string? head_path, string? spine_layer,
        SceneObject? spine_parent, Action? spine_callback)
    {
        if (_force_dict.TryGetValue(uni_id, out var existing))
        {
            BaseLogger.Error("重复创建部队AddSpineForce:{0}, {1}, {2}, {3}", uni_id, render_type, cloth_path ?? "", head_path ?? "");
            Rename(existing, uni_id);
            return null;
        }
        ReserveDummyRange(uni_id);
        return MakeSpineForce(uni_id, render_type, cloth_path, head_path, spine_layer, spine_parent, spine_callback);
    }

    public CharaSLGForce? AddDummyHeroSpineForce(int render_type, string? cloth_path, string? head_path, string? spine_layer,
        SceneObject? spine_parent, Action? spine_callback)
    {
        // The id comes from the allocator itself, so unlike a caller's uid it needs no
        // ReserveDummyRange.
        long uni_id = _dummyIDHelper.GetUniqueID();
        if (_force_dict.TryGetValue(uni_id, out var existing))
        {
            BaseLogger.Error("重复创建部队AddSpineForce:{0}", uni_id);
            Rename(existing, uni_id);
            return null;
        }
        return MakeSpineForce(uni_id, render_type, cloth_path, head_path, spine_layer, spine_parent, spine_callback);
    }

    private CharaSLGSpineForce MakeSpineForce(long uni_id, int render_type, string? cloth_path, string? head_path, string? spine_layer,
        SceneObject? spine_parent, Action? spine_callback)
    {
        var force = new CharaSLGSpineForce();
        force.setParent(spine_parent);
        force.setLayer(spine_layer);
        // Parent and layer are set and the force registered before createForce, so spine_callback
        // can look it up by uid even if it fires during the build.
        _force_dict[uni_id] = force;
        force.createForce(uni_id, render_type, cloth_path, head_path, spine_callback);
        return force;
    }

    // A numbered uid inside the dummy range would be handed out again by the allocator: it is logged and kept
    // from the allocator until the force is removed.
    private void ReserveDummyRange(long uni_id)
    {
        // Both ends are inclusive. A composed uid can land here when id is negative: id -1 with
        // seq_id 30000 gives -70000.
        if (uni_id < DUMMY_MIN || uni_id > DUMMY_MAX) return;
        BaseLogger.Warning("部队uid {0} 在虚拟部队的范围内", uni_id);
        _dummyIDHelper.AddUniqueID((int)uni_id);
    }

    /// <summary>
    /// Skips AddFrameForce, whose range check would log a warning for an allocated id and add it
    /// again.
    /// </summary>
    public CharaSLGForce AddDummpFrameForce(int model_id, int tex_id, string? layer_name) =>
        AddFrameForceCore(_dummyIDHelper.GetUniqueID(), model_id, tex_id, layer_name, false);

    private static void Rename(CharaSLGForce force, long uid)
    {
        var go = force.getGameObject();
        if (go != null) go.name = uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- lookup and removal ---------------------------------------------------------------------------------

    public CharaSLGForce? GetForce(long uni_id) => _force_dict.TryGetValue(uni_id, out var f) ? f : null;

    public void RemoveForce(long uni_id)
    {
        // Removed before dispose, so anything that looks the uid up during disposal no longer
        // finds the force.
        if (_force_dict.Remove(uni_id, out var f)) f.dispose();
        // Only a dummy uid goes back to the dummy allocator: a numbered uid cast to 32 bits could free a live dummy's id.
        if (uni_id >= DUMMY_MIN && uni_id <= DUMMY_MAX) _dummyIDHelper.RemoveUniqueID((int)uni_id);
    }

    /// <summary>
    /// RemoveForce(7, 42) removes uid 700042.
    /// </summary>
    public void RemoveForce(long id, long seq_id) => RemoveForce(seq_id + id * UID_STEP);

    public void ClearAllForce()
    {
        var all = _force_dict.Values.ToList();
        // Emptied before the disposals, so a dispose that calls back into the manager meets an
        // empty registry and cannot disturb the copied list.
        _force_dict.Clear();
        foreach (var f in all) f.dispose();
    }

    /// <summary>
    /// A skeletal force counts once however many living units it has, and not at all with none.
    /// </summary>
    public int GetForceCnt()
    {
        var n = 0;
        foreach (var f in _force_dict.Values)
            if (f.getLivingUnit() > 0 && f.IsSkeletalWorldForce) n++;
        return n;
    }

    public int GetForceLivingUnitCnt()
    {
        var n = 0;
        // Dummy uids are negative, so this test leaves dummy forces out.
        foreach (var (uid, f) in _force_dict)
            if (uid > 0) n += f.getLivingUnit();
        return n;
    }

    // ---- steps -----------------------------------------------------------------------------------------------

    // Forces may be added or removed by callbacks inside the step: the walk goes over a reused snapshot and
    // skips forces removed meanwhile.
    public void Update(float elapsedTime)
    {
        // A nested call would clear the shared snapshot in the middle of the loop, so it returns
        // at once; finally lowers the flag even when a force throws.
        if (_walking) return;
        _walking = true;
        try
        {
            var list = Snapshot();
            for (var i = 0; i < list.Count; i++)
            {
                var f = list[i];
                // ReferenceEquals matters when a callback removes a force and adds another under
                // the same uid: the old one is skipped, and the new one, absent from the snapshot,
                // waits for the next Update.
                if (_force_dict.TryGetValue(f.GetUID(), out var live) && ReferenceEquals(live, f)) f.Update(elapsedTime);
            }
        }
        finally
        {
            _walking = false;
        }
    }

    public void LateUpdate(float elapsedTime)
    {
        _cur_update_delta -= elapsedTime;
        if (_cur_update_delta <= 0) _cur_update_delta = update_delta_time;
    }

    private List<CharaSLGForce> Snapshot()
    {
        // The list is shared, so its content holds only until the next call.
        _snapshot.Clear();
        foreach (var f in _force_dict.Values) _snapshot.Add(f);
        return _snapshot;
    }
}
