using Engine.Core;
using Engine.Mathematics;

namespace FlyTextUI;

/// <summary>
/// One floating text on a pooled track: the track follows a world point or a bound transform, offset by the
/// UI position the position tween drives; the item (the track's first child) holds what Lua fills in.
/// A fly text stays with its track: when the manager hands the track out again after <see cref="Dispose"/>,
/// it hands out this same object, set up afresh, so a caller drops its reference when it disposes.
/// </summary>
public sealed class FlyText
{
    private readonly string _trackType;
    private SceneObject? _trackObj;
    private SceneObject? _itemObj;
    private Vector3 worldPos;
    private Vector3 uiPos;
    private Transform? bindTransform;
    private Vector3 bindOffset;
    private bool _use_by_rt;
    public bool skillFlag;
    private List<FlyTrackTween>? flyTrackTween;
    // The list the tweens are fetched into, kept across uses of the track.
    private List<FlyTrackTween>? _tweenStore;
    private static readonly List<FlyTweenPosition> s_Positions = new();

    public FlyText(Transform parent, string track_type, SceneObject track_obj, int pri = 1, bool use_by_rt = false)
    {
        _trackType = track_type;
        Attach(parent, track_obj, use_by_rt);
    }

    /// <summary>Puts the fly text on <paramref name="track_obj"/> under <paramref name="parent"/>, as a new fly text starts.</summary>
    private void Attach(Transform parent, SceneObject track_obj, bool use_by_rt)
    {
        worldPos = Vector3.zero;
        uiPos = Vector3.zero;
        bindTransform = null;
        bindOffset = Vector3.zero;
        skillFlag = false;
        flyTrackTween = null;
        _trackObj = track_obj;
        _use_by_rt = use_by_rt;
        var t = track_obj.transform;
        if (!ReferenceEquals(t.parent, parent)) t.SetParent(parent, true);
        t.localPosition = Vector3.zero;
        t.localScale = Vector3.one;
        t.localRotation = Quaternion.identity;
        track_obj.GetComponents(s_Positions);
        foreach (var p in s_Positions)
        {
            p.flyText = this;
            if (p.beginOffset.sqrMagnitude > 0.001f)
            {
                uiPos = p.beginOffset;
                t.localPosition = p.beginOffset;
            }
        }
        s_Positions.Clear();
        _itemObj = t.childCount > 0 ? t.GetChild(0).sceneObject : null;
    }

    /// <summary>Whether this fly text was disposed and may start again on <paramref name="track_obj"/>, its own track.</summary>
    internal bool CanReuse(SceneObject track_obj, string track_type) =>
        _trackObj == null && string.Equals(_trackType, track_type, StringComparison.Ordinal) && EngineObject.IsAlive(track_obj);

    /// <summary>Starts this disposed fly text again on its track, as the constructor does.</summary>
    internal void Reuse(Transform parent, SceneObject track_obj, bool use_by_rt) => Attach(parent, track_obj, use_by_rt);

    private bool TrackAlive => _trackObj != null && EngineObject.IsAlive(_trackObj);

    public void SetWorldPos(Vector3 world_pos) => worldPos = world_pos;

    public void SetBindTransform(Transform? transform) => SetBindTransform(transform, Vector3.zero);

    public void SetBindTransform(Transform? transform, Vector3 offset)
    {
        bindTransform = transform;
        bindOffset = offset;
    }

    public void ResetBindTransform() => bindTransform = null;

    public Vector3 GetUIPos() => uiPos;

    internal void SetUIPos(Vector3 pos) => uiPos = pos;

    public void UpdatePos()
    {
        if (!TrackAlive) return;
        var bind = bindTransform != null && EngineObject.IsAlive(bindTransform) ? bindTransform : null;
        var ui = FlyTextMgr.Instance.WorldPosToUI(worldPos, _use_by_rt, bind, bindOffset);
        _trackObj!.transform.localPosition = new Vector3(ui.x + uiPos.x, ui.y + uiPos.y, 0f);
    }

    public SceneObject? GetItemObject() => _itemObj;

    public SceneObject? GetTrackObject() => _trackObj;

    public FlyTweenPosition[]? GetFlyTweenPositionScript() => TrackAlive ? _trackObj!.GetComponents<FlyTweenPosition>() : null;

    private List<FlyTrackTween>? Tweens()
    {
        if (flyTrackTween == null && TrackAlive)
        {
            flyTrackTween = _tweenStore ??= new List<FlyTrackTween>();
            _trackObj!.GetComponents(flyTrackTween);
        }
        return flyTrackTween;
    }

    public void Play()
    {
        if (!TrackAlive) return;
        foreach (var t in Tweens()!) t.Play();
    }

    public bool IsPlayEnd()
    {
        if (flyTrackTween == null || !TrackAlive) return true;
        foreach (var t in flyTrackTween)
            if (!t.IsPlayEnd()) return false;
        foreach (var t in flyTrackTween) t.Reset();
        return true;
    }

    public void SetTweenForcePlayTime(float time, bool flag)
    {
        // A disposed fly text leaves the handed-back track (maybe in use again) alone.
        if (!TrackAlive) return;
        foreach (var t in Tweens()!)
        {
            t.forcePlayerTime = time;
            t.forceFlag = flag;
        }
    }

    public void ResetTweens() => flyTrackTween = null;

    public void Dispose()
    {
        if (!TrackAlive) return;
        foreach (var t in Tweens()!) t.ResetAll();
        FlyTextMgr.Instance.RecycleFlyTrack(_trackObj!, _trackType, skillFlag);
        _trackObj = null;
        _itemObj = null;
    }
}
