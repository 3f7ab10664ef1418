/*
 * Lends out floating-text tracks and places them over world points. CreateFly resolves a type,
 * gets an idle track or a fresh template copy from GetFlyTrack, and wraps it in a FlyText;
 * disposing of that FlyText leads back to RecycleFlyTrack, which queues the track for the next
 * request. FlyText.UpdatePos gets its position from WorldPosToUI. InitRoot must have found the UI
 * root before a track can be made, SetCamera supplies the cameras for the main UI, and SetRTCamera
 * is needed for texts created with use_by_rt.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace FlyTextUI;

/// <summary>
/// Floating combat text: track templates under "UIRoot/fly/root", one FIFO pool of idle tracks per type,
/// a cap on the tracks made with the last ones kept for high-priority requests, and placement over world
/// points on the main UI or inside a UI seen through a render-texture camera.
/// </summary>
public sealed class FlyTextMgr
{
    public const string FLY_NORMAL = "FlyNormal";
    public const string FLY_CRIT = "FlyCrit";
    public const string FLY_SKILL = "FlySkill";
    public const string FLY_RECOVER = "FlyRecover";
    public const string FLY_BUFF = "FlyBuff";
    public const string FLY_EXP = "FlyEXP";
    public const string FLY_NORMAL_E = "FlyNormal_E";
    public const string FLY_CRIT_E = "FlyCrit_E";
    public const string FLY_SKILL_E = "FlySkill_E";
    public const string FLY_RECOVER_E = "FlyRecover_E";
    public const string FLY_BUFF_E = "FlyBuff_E";

    private static FlyTextMgr? _instance;
    public static Vector3 FAR_AWAY_POS = new(20000, 20000, 0);

    private bool isInit;
    private RectTransform? _rootParent;
    private readonly Dictionary<string, SceneObject> _trackTemplateDict = new(StringComparer.Ordinal);
    /// <summary>
    /// A queue is created together with its cached template, so a type has one only after
    /// GetTrackTemplate has prepared it.
    /// </summary>
    private readonly Dictionary<string, Queue<SceneObject>> _flyTrackQueueDict = new(StringComparer.Ordinal);
    // The fly text that goes with each pooled track, handed out again with it.
    private readonly Dictionary<SceneObject, FlyText> _flyTextOfTrack = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _flyItemTemplate, _flySkillTemplate;
    public int MAX_FLY_COUNT = 300;
    public int HIGH_PRI_COUNT = 20;
    /// <summary>
    /// Rises with each instantiated track and does not fall when one is recycled or found dead, so
    /// it measures tracks made, not tracks in use.
    /// </summary>
    private int flyCount;
    /// <summary>
    /// While set, templates are looked up afresh, the cap is skipped, and returned tracks are
    /// destroyed instead of queued.
    /// </summary>
    public bool editorFlag;
    private Camera? worldCamera, uiCamera;
    private Canvas? canvas;
    private Camera? _rtCamera;
    private RectTransform? _rtTransform;

    public static FlyTextMgr Instance => _instance ??= new FlyTextMgr();

    public static bool ExistsInstance => _instance != null;

    /// <summary>Tracks made since the manager was created or released.</summary>
    public int madeCount => flyCount;

    public static void Release()
    {
        if (_instance == null) return;
        var m = _instance;
        m.isInit = false;
        m._trackTemplateDict.Clear();
        m._flyTrackQueueDict.Clear();
        m._flyTextOfTrack.Clear();
        m.flyCount = 0;
        // The next use of Instance builds an empty manager, so InitRoot and the camera setters
        // have to be called again.
        _instance = null;
    }

    public void InitRoot()
    {
        // Set before the lookup, so IsInit tells that InitRoot was called, not that the root was
        // found.
        isInit = true;
        var fly = SceneObject.Find("UIRoot/fly");
        if (fly == null) return;
        canvas = fly.GetComponent<Canvas>();
        if (canvas != null)
        {
            // Applies a camera that SetCamera stored earlier; when SetCamera comes later, it
            // updates the canvas itself. The two can run in either order.
            canvas.worldCamera = uiCamera;
            canvas.sortingOrder = 4;
        }
        _rootParent = fly.transform.Find("root") as RectTransform;
        _flyItemTemplate = SceneObject.Find("UIRoot/fly/root/flyitempro");
        _flySkillTemplate = SceneObject.Find("UIRoot/fly/root/flyskill");
    }

    public bool IsInit() => isInit;

    public void SetCamera(Camera? world, Camera? ui)
    {
        worldCamera = world;
        uiCamera = ui;
        if (canvas != null && EngineObject.IsAlive(canvas))
        {
            canvas.worldCamera = ui;
            canvas.sortingOrder = 4;
        }
    }

    public void SetRTCamera(Camera? rt_camera, SceneObject? rt_node)
    {
        _rtCamera = rt_camera;
        // Becomes null when the node is missing or has no RectTransform. The rect is both the
        // parent of use_by_rt texts and the size their positions are scaled to.
        _rtTransform = rt_node?.transform as RectTransform;
    }

    public RectTransform? GetRtTransform() => _rtTransform;

    /// <summary>The track type of a numeric id, or null for ids that name none.</summary>
    public static string? TrackTypeOf(int id) => id switch
    {
        1 => FLY_NORMAL, 2 => FLY_CRIT, 3 => FLY_SKILL, 4 => FLY_RECOVER, 5 => FLY_BUFF, 6 => FLY_EXP,
        -1 => FLY_NORMAL_E, -2 => FLY_CRIT_E, -3 => FLY_SKILL_E, -4 => FLY_RECOVER_E, -5 => FLY_BUFF_E,
        _ => null,
    };

    /// <summary>
    /// The overloads without a priority pass 1, the value that may draw on the reserved tracks.
    /// </summary>
    public FlyText? CreateFly(int track_type_id) => CreateFly(track_type_id, 1, false);

    public FlyText? CreateFly(int track_type_id, int pri) => CreateFly(track_type_id, pri, false);

    public FlyText? CreateFly(int track_type_id, int pri, bool use_by_rt)
    {
        var type = TrackTypeOf(track_type_id);
        // An id that names no type yields null here, before the pool is touched and without an
        // error log.
        return type == null ? null : CreateFly(type, pri, use_by_rt, false);
    }

    public FlyText? CreateSkillFly(int track_type_id) => CreateSkillFly(track_type_id, 1, false);

    public FlyText? CreateSkillFly(int track_type_id, int pri) => CreateSkillFly(track_type_id, pri, false);

    public FlyText? CreateSkillFly(int track_type_id, int pri, bool use_by_rt)
    {
        var type = TrackTypeOf(track_type_id);
        // Differs from the plain numeric overload only in the last argument, which selects the
        // skill item for the template.
        return type == null ? null : CreateFly(type, pri, use_by_rt, true);
    }

    public FlyText? CreateFly(string track_type) => CreateFly(track_type, 1, false, false);

    public FlyText? CreateFly(string track_type, int pri) => CreateFly(track_type, pri, false, false);

    public FlyText? CreateFly(string track_type, int pri, bool use_by_rt) => CreateFly(track_type, pri, use_by_rt, false);

    public FlyText? CreateFly(string track_type, int pri, bool use_by_rt, bool skill_flag)
    {
        if (track_type == null) return null;
        var track = GetFlyTrack(track_type, pri, skill_flag);
        if (track == null) return null;
        var parent = use_by_rt ? _rtTransform : _rootParent;
        if (parent == null) return null;
        // CanReuse holds only once the earlier FlyText was disposed and its type still matches;
        // otherwise a new one is made and takes over the track's entry.
        if (!editorFlag && _flyTextOfTrack.TryGetValue(track, out var fly) && fly.CanReuse(track, track_type))
            fly.Reuse(parent, track, use_by_rt);
        else
        {
            fly = new FlyText(parent, track_type, track, pri, use_by_rt);
            if (!editorFlag) _flyTextOfTrack[track] = fly;
        }
        // Has to come last, because both the constructor and Reuse clear skillFlag while
        // attaching.
        fly.skillFlag = skill_flag;
        return fly;
    }

    internal SceneObject? GetFlyTrack(string track_type, int pri, bool skill_flag)
    {
        if (!editorFlag)
        {
            if (_flyTrackQueueDict.TryGetValue(track_type, out var queue) && queue.Count > 0)
            {
                // When the type has fewer idle tracks than the reserve and the total made is close
                // to the cap, only pri 1 is served. With the defaults, 281 made and 19 idle, pri 2
                // gets null while pri 1 gets a track.
                if (queue.Count < HIGH_PRI_COUNT && flyCount > MAX_FLY_COUNT - HIGH_PRI_COUNT && pri != 1) return null;
                var old = queue.Dequeue();
                // A track may have been destroyed while idle. It is then dropped together with its
                // FlyText, and a new copy is tried below.
                if (EngineObject.IsAlive(old)) return old;
                _flyTextOfTrack.Remove(old);
            }
            // Reached when the type's queue gave no live track; the cap counts all types together.
            if (flyCount > MAX_FLY_COUNT) return null;
        }
        var template = GetTrackTemplate(track_type, skill_flag);
        if (template == null)
        {
            EngineLog.Error("no template " + track_type);
            return null;
        }
        var copy = EngineObject.Instantiate(template);
        // The template was deactivated when it was prepared, so its copy has to be switched on.
        copy.SetActive(true);
        flyCount++;
        return copy;
    }

    internal SceneObject? GetTrackTemplate(string name, bool skill_flag)
    {
        // The cache is keyed by name alone, so the item chosen when the template was first
        // prepared serves later calls too. A destroyed template is looked up again.
        if (!editorFlag && _trackTemplateDict.TryGetValue(name, out var ready) && EngineObject.IsAlive(ready)) return ready;
        var root = _rootParent;
        if (root == null || !EngineObject.IsAlive(root)) return null;
        Transform? child = null;
        for (var i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            // Only direct children of the root are compared, and the first match wins.
            if (c.sceneObject.name == name) { child = c; break; }
        }
        if (child == null) return null;
        var item = skill_flag ? _flySkillTemplate : _flyItemTemplate;
        // In the editor mode the item already under the template is reused instead of adding another copy.
        if (item != null && EngineObject.IsAlive(item) && !(editorFlag && child.childCount > 0))
        {
            var copy = EngineObject.Instantiate(item, child, false);
            var t = copy.transform;
            t.localPosition = Vector3.zero;
            t.localScale = Vector3.one;
            t.localRotation = Quaternion.identity;
            // FlyText takes the track's first child as its item, so the item must precede the
            // other children.
            t.SetAsFirstSibling();
            copy.SetActive(true);
        }
        // Keeps the template itself from showing and animating; GetFlyTrack activates the copies.
        child.sceneObject.SetActive(false);
        if (!editorFlag)
        {
            _trackTemplateDict[name] = child.sceneObject;
            _flyTrackQueueDict[name] = new Queue<SceneObject>();
        }
        return child.sceneObject;
    }

    internal void RecycleFlyTrack(SceneObject go, string track_type, bool skill_flag)
    {
        if (editorFlag)
        {
            EngineObject.Destroy(go);
            return;
        }
        if (!_flyTrackQueueDict.TryGetValue(track_type, out var queue)) return;
        queue.Enqueue(go);
        // The idle track stays active and is only moved out of view. FlyText sets its local
        // position afresh when the track is used again.
        go.transform.localPosition = FAR_AWAY_POS;
    }

    /// <summary>Idle tracks waiting in the pool of <paramref name="track_type"/>.</summary>
    public int IdleCount(string track_type) => _flyTrackQueueDict.TryGetValue(track_type, out var q) ? q.Count : 0;

    internal Vector2 WorldPosToUI(Vector3 start_pos, bool use_by_rt = false, Transform? bind = null, Vector3 bindOffset = default)
    {
        // A bound transform replaces the stored point altogether, and the offset applies only to
        // it.
        var p = bind != null ? bind.position + bindOffset : start_pos;
        p = ConvertToCurvePos(p);
        if (use_by_rt)
        {
            // Without a usable camera or rect the result is zero, so the text falls back to its
            // own UI offset around the parent's origin.
            if (_rtCamera == null || _rtTransform == null || !EngineObject.IsAlive(_rtCamera)) return Vector2.zero;
            var vp = _rtCamera.WorldToViewportPoint(p);
            var size = _rtTransform.rect.size;
            // Turns a viewport coordinate from 0 to 1 into an offset from the rect's centre: x
            // 0.75 on a width of 400 gives 0.5 * 0.5 * 400 = 100.
            return new Vector2((2f * vp.x - 1f) * 0.5f * size.x, (2f * vp.y - 1f) * 0.5f * size.y);
        }
        if (worldCamera == null || _rootParent == null || !EngineObject.IsAlive(worldCamera)) return Vector2.zero;
        var screen = worldCamera.WorldToScreenPoint(p);
        // The point goes from world to screen with the world camera, then from screen into the
        // root's local space with the UI camera.
        RectUtil.ScreenPointToLocalPointInRectangle(_rootParent, new Vector2(screen.x, screen.y), uiCamera, out var local);
        return local;
    }

    /// <summary>The point as the curved world draws it: unchanged while the world map's curve is off.</summary>
    private static Vector3 ConvertToCurvePos(Vector3 p) => p;
}
