/*
 * Forwards animation, look and visibility calls to the SLGSpineModelObj that Create builds, and
 * runs the life of a ground shadow beside it. Create comes first: before it, calls that need the
 * model do nothing or return a default. PlayAni queues callbacks and TriggerCallBack runs one of
 * them per end notification. CreateShadow either places a pooled shadow at once or starts a load
 * that OnUIShadowLoaded or OnWorldShadowLoaded completes, while the shadow setters cache their
 * values in between. RemoveShadow undoes whichever stage was reached and silences the setters
 * until CreateShadow runs again.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using GameEngine.ResNS;
using Plugins.Base;
using GameEngine.Utils;

namespace GameEngine.CharaSLG;

/// <summary>
/// The component that owns one skeletal model on a character's object: steps it every frame, plays animations
/// with a queue of end callbacks, reports frame events, pauses and resumes, and gives the character a ground
/// shadow suited to its render type (a UI image, or a pooled shadow model in the world).
/// </summary>
public class SLGSpineRenderObj : Behaviour
{
    public const string WORLD_SHADOW_NAME = "Yingzi_01";
    public const string UI_SHADOW_MAT = "Materials/spine_ui_yingzi";
    public const string UI_SHADOW_NODE = "yingzi_image";
    /// <summary>
    /// Compared with squared lengths, so 1e-10 stands for a difference of 0.00001 in the vector
    /// itself.
    /// </summary>
    private const float Tiny = 1e-10f;

    protected SLGSpineModelObj? m_modelObj;
    protected bool m_isDisposed;
    private Image? _shadow_img;
    private string? _shadow_mat_path;
    private Material? _shadow_ui_mat;
    private SceneObject? _shadow;
    private string? _shadow_name;
    /// <summary>
    /// Raised before a load request goes out. A UI shadow already has its _shadow object during the
    /// load, so a non-null _shadow alone does not mean ready.
    /// </summary>
    private bool _shadow_loading;
    /// <summary>
    /// Set by RemoveShadow and cleared by CreateShadow. While it is set, the shadow setters ignore
    /// their calls and a late arrival gives its reference back.
    /// </summary>
    private bool _is_shadow_Dispose;
    /// <summary>
    /// The delegate passed to LoadRes, kept so that RemoveShadow can cancel with the same one; null
    /// once the load has arrived.
    /// </summary>
    private ResManager.LoadFinished? _onShadow;
    private string? _shadow_request;
    /// <summary>
    /// Values requested before the shadow is ready wait in these cache fields. Zero offset, zero
    /// rotation and unit scale mean that nothing waits.
    /// </summary>
    private Vector3 _cache_shadow_offset;
    private Vector3 _cache_shadow_euler;
    private Vector3 _cache_shadow_scale = Vector3.one;
    private float _cache_shadow_alpha = 1;
    private float _current_ani_timeScale = 1;
    private AniCallBack? _aniCallBack;
    private FrameTriggerCallBack? _frameTriggerCallBack;
    private Queue<AniCallBack>? _aniCallBack_queue;
    /// <summary>
    /// Number of callbacks still owed an end notification; it decides when _onEnd is added to the
    /// state and when it is taken off.
    /// </summary>
    private int _endListeners;
    private bool _frameListenerAdded;
    private Action<SkelTrack>? _onEnd;
    private Action<SkelTrack, SkelEvent>? _onFrame;
    protected PropertyBlock? mpb;

    protected override void Awake()
    {
        m_isDisposed = false;
        mpb = SLGSpineModelPool.instance.mpb;
    }

    public SLGSpineModelObj? modelObj => m_modelObj;
    /// <summary>
    /// Reads as null once the object has been destroyed, even while _shadow still refers to it, so
    /// callers test this property before they use the field.
    /// </summary>
    public SceneObject? shadow => _shadow != null && EngineObject.IsAlive(_shadow) ? _shadow : null;
    public bool shadowLoading => _shadow_loading;
    public int queuedCallbacks => _aniCallBack_queue?.Count ?? 0;

    /// <summary>
    /// Must run before animation or shadow calls, because State and CreateShadow both depend on
    /// m_modelObj.
    /// </summary>
    public void Create()
    {
        m_modelObj = new SLGSpineModelObj(sceneObject);
        _aniCallBack_queue = new Queue<AniCallBack>();
    }

    protected override void Update()
    {
        m_modelObj?.Update(Time.deltaTime);
    }

    /// <summary>
    /// Looked up on each use, since it is null before Create and for as long as the model object
    /// has no animation state.
    /// </summary>
    private SkelAnimState? State => m_modelObj?.AnimationState;

    // ---- animation --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Plays <paramref name="name"/> on track 0 unless it already plays there. A callback waits for the next end
    /// notification of the state; ending the animation that plays now (by replacing it) runs it at once.
    /// </summary>
    public void PlayAni(string? name, bool loop, float speed, AniCallBack? callback)
    {
        var state = State;
        if (state == null || name == null) return;
        // Queued before SetAnimation below, because replacing a playing animation raises the end
        // notification there; a callback queued afterwards would miss it and wait for the next
        // one.
        if (callback != null)
        {
            (_aniCallBack_queue ??= new Queue<AniCallBack>()).Enqueue(callback);
            AddEndListener(state);
        }
        var current = state.GetCurrent(0);
        // An animation already on track 0 under this name is not restarted, so the loop argument
        // has no effect then; only the speed is still updated.
        if (current == null || current.animation.name != name) state.SetAnimation(0, name, loop);
        if (state.timeScale != speed) state.timeScale = speed;
    }

    // One listener stands for every queued callback: each end notification runs one callback and takes one
    // listener away, however many callbacks wait.
    private void AddEndListener(SkelAnimState state)
    {
        _onEnd ??= TriggerCallBack;
        // With callbacks A and B queued the count is 2 but _onEnd is added once. The first end
        // runs A and leaves 1, the second runs B, reaches 0 and removes _onEnd.
        if (_endListeners++ == 0) state.end.Add(_onEnd);
    }

    private void RemoveEndListener()
    {
        if (_endListeners == 0) return;
        if (--_endListeners == 0 && _onEnd != null) State?.end.Remove(_onEnd);
    }

    public void TriggerCallBack(SkelTrack entry)
    {
        if (m_modelObj == null) return;
        if (_aniCallBack_queue is { Count: > 0 })
        {
            // Queue and count are settled before the callback runs, so it can call PlayAni with a
            // new callback: the count has dropped from 1 to 0 and simply rises to 1 again, adding
            // the listener anew.
            var cb = _aniCallBack_queue.Dequeue();
            _aniCallBack = cb;
            RemoveEndListener();
            // An exception from the callback is logged and stops here instead of reaching the
            // state that raised the notification.
            try
            {
                cb();
            }
            catch (Exception e)
            {
                BaseLogger.Error("SLGSpineRenderObj animation callback error {0}", e.Message);
            }
            return;
        }
        RemoveEndListener();
    }

    private void FrameCallBack(SkelTrack entry, SkelEvent e)
    {
        if (e == null || _frameTriggerCallBack == null) return;
        _frameTriggerCallBack(e.data.name);
    }

    public void SetAniSpd(float speed)
    {
        var state = State;
        if (state != null) state.timeScale = speed;
    }

    public void PauseAni()
    {
        var state = State;
        if (state == null) return;
        // Remembered for ContinueAni: pausing at speed 1.5 stores 1.5 and sets 0, and continuing
        // puts 1.5 back.
        _current_ani_timeScale = state.timeScale;
        state.timeScale = 0;
    }

    public void ContinueAni()
    {
        var state = State;
        if (state != null) state.timeScale = _current_ani_timeScale;
    }

    /// <summary>Keeps <paramref name="cb"/> as the frame-event callback; the event listener is added once.</summary>
    public void RegisterFrameTriggerCallBack(FrameTriggerCallBack? cb)
    {
        if (cb == null) return;
        _frameTriggerCallBack = cb;
        // FrameCallBack reads _frameTriggerCallBack at each event, so a later registration only
        // swaps the field and the same delegate serves the new callback.
        _onFrame ??= FrameCallBack;
        var state = State;
        if (state != null)
        {
            if (!_frameListenerAdded) state.@event.Add(_onFrame);
            _frameListenerAdded = true;
        }
        else m_modelObj?.CacheAniEventTrigger(_onFrame);
    }

    public void AddAnimationEndEvent(Action<SkelTrack>? d)
    {
        if (d != null) State?.end.Add(d);
    }

    public void RemoveAnimationEndEvent(Action<SkelTrack>? d) => State?.end.Remove(d);

    public void AddAnimationTriggerEvent(Action<SkelTrack, SkelEvent>? d)
    {
        if (d == null) return;
        var state = State;
        if (state != null) state.@event.Add(d);
        else m_modelObj?.CacheAniEventTrigger(d);
    }

    public void RemoveAnimationTriggerEvent(Action<SkelTrack, SkelEvent>? d) => State?.@event.Remove(d);

    public float GetAnimationDuration(string? name)
    {
        var ani = m_modelObj?.Skeleton?.data.FindAnimation(name);
        // -1 tells the caller that there is no skeleton yet or that its data has no animation of
        // this name, which keeps it apart from a real duration of 0.
        return ani?.duration ?? -1;
    }

    public Skeleton? GetSkeleton() => m_modelObj?.Skeleton;

    public SceneObject? GetSpineObj() => m_modelObj?.spine_model;

    public List<MeshRenderer>? GetMeshRenderer() => m_modelObj?.Renderer?.meshRenderers;

    public void ChangeDir(bool isLeft)
    {
        var sk = m_modelObj?.Skeleton;
        // Left is the unflipped pose and right mirrors it on x. SpineDirToCamera writes scaleX
        // too, on the skeleton of a renderer directly under this object, whenever it re-orients.
        if (sk != null) sk.scaleX = isLeft ? 1 : -1;
    }

    public void ChangeSuit(int group, string? skin)
    {
        if (m_modelObj == null) return;
        // Only the head and cloth groups are handled; any other number changes nothing.
        if (group == (int)SpineGroup.Head) m_modelObj.ReplaceHead(skin);
        else if (group == (int)SpineGroup.Cloth) m_modelObj.ReplaceCloth(skin);
    }

    public void ChangeColor(int group, Vector4 color)
    {
        // Groups 1 to 3 are cast to ColorGroup; 0 or 4, for example, is ignored without a message.
        if (m_modelObj == null || group < 1 || group > 3) return;
        m_modelObj.SetSpineColor((ColorGroup)group, color);
    }

    public void SetVisible(bool flag)
    {
        // Switches the drawing components rather than the scene object, so Update goes on stepping
        // the model while it is hidden. The shadow has its own switch, SetShadowVisible.
        var g = m_modelObj?.Graphic;
        if (g != null) g.enabled = flag;
        var r = m_modelObj?.Renderer;
        if (r != null)
        {
            r.enabled = flag;
            foreach (var mr in r.meshRenderers)
                if (EngineObject.IsAlive(mr)) mr.enabled = flag;
        }
    }

    public void SetFlash(Color color, float flash_time, float total_time) => m_modelObj?.SetFlash(color, flash_time, total_time);

    public void BeginAlphaFade(float fadeTime, float start, float end) => m_modelObj?.beginAlphaFade(fadeTime, start, end);

    public void FreezeSpine(bool b) => m_modelObj?.FreezeSpine(b);

    public void LimitFrame(bool on, int max) => m_modelObj?.LimitFrame(on, max);

    public void SetSaturation(float v) => m_modelObj?.SetSaturation(v);

    public void SetSpineGray(Vector4 color) => m_modelObj?.SetSpineGray(color);

    public void SetSpineRendererQueue(int q) => m_modelObj?.SetSpineRendererQueue(q);

    public void AddHeadMask()
    {
        var child = m_modelObj?.spine_model;
        if (child == null)
        {
            // With no model to search yet, the wish is left with the model object as a flag.
            m_modelObj?.CacheMaskFlag(true);
            return;
        }
        var g = child.GetComponentInChildren<SkelGraphic>(true);
        if (g != null && g.GetComponent<StencilMask>() == null) g.sceneObject.AddComponent<StencilMask>();
    }

    public void SetDirToCamera(Camera? camera)
    {
        if (camera != null)
        {
            // Reuses a billboard already on the object, so a second call only changes its camera;
            // a null camera removes the billboard instead.
            var billboard = UIObjectTools.AddMissingComponent<SpineDirToCamera>(sceneObject);
            billboard.dirtoCamera = camera;
            return;
        }
        var existing = GetComponent<SpineDirToCamera>();
        if (existing != null) EngineObject.Destroy(existing);
    }

    public BattleObjectTweenScale? SetTweenScaleScript()
    {
        var child = m_modelObj?.spine_model;
        return child == null ? null : UIObjectTools.AddMissingComponent<BattleObjectTweenScale>(child);
    }

    // ---- shadow -----------------------------------------------------------------------------------------------------

    /// <summary>Makes the shadow for the render type: a UI image, or a pooled or loaded shadow model. One request at a time.</summary>
    public void CreateShadow()
    {
        if (!EngineObject.IsAlive(this) || m_modelObj == null || m_isDisposed) return;
        // An existing shadow is only moved behind its siblings. A repeated call during a UI load
        // ends here too, because the image already exists; one during a world load ends at the
        // _shadow_loading test.
        if (shadow != null && !_is_shadow_Dispose)
        {
            _shadow!.transform.SetAsFirstSibling();
            return;
        }
        if (_shadow_loading) return;
        _is_shadow_Dispose = false;
        if (m_modelObj.RenderType == RenderType.Graphic)
        {
            _shadow_mat_path = UI_SHADOW_MAT;
            var modelT = m_modelObj.model.transform;
            // An image node already under the model is reused, so repeated creation does not stack
            // several nodes of the same name.
            var image = modelT.Find(UI_SHADOW_NODE)?.sceneObject;
            if (image == null)
            {
                image = new SceneObject(UI_SHADOW_NODE, typeof(RectTransform));
                image.transform.SetParent(modelT, false);
                image.layer = sceneObject.layer;
            }
            _shadow_img = image.GetComponent<Image>() ?? image.AddComponent<Image>();
            _shadow = image;
            // Stays hidden until OnUIShadowLoaded has put the material on it.
            image.SetActive(false);
            // Flag, request and delegate are set before LoadRes, so that a callback arriving
            // during that call finds them in place and its own reset is not overwritten
            // afterwards.
            _shadow_loading = true;
            _shadow_request = _shadow_mat_path + ".assetbundle";
            _onShadow = OnUIShadowLoaded;
            ResManager.Instance.LoadRes(_shadow_request, _onShadow, null, LoadPriority.Normal, false);
            return;
        }
        _shadow_name = WORLD_SHADOW_NAME;
        // A pooled shadow brings its bundle reference with it, so neither a load nor a new
        // reference is needed. It was deactivated on collection and has to be switched on again.
        var pooled = SLGUnitModelPool.Instance.getShadow(_shadow_name);
        if (pooled != null)
        {
            PlaceWorldShadow(pooled, new Vector3(20, 0, 0), new Vector3(0.2f, 1, 0.2f));
            pooled.SetActive(true);
            return;
        }
        _shadow_loading = true;
        _shadow_request = SLGUnitModelPool.ShadowBundle(_shadow_name);
        _onShadow = OnWorldShadowLoaded;
        ResManager.Instance.LoadRes(_shadow_request, _onShadow, null, LoadPriority.Normal, false);
    }

    /// <summary>
    /// Parents the shadow to this object without keeping its world pose, then sets every local
    /// value, so nothing is left over from a previous owner. It sits 0.05 below the origin.
    /// </summary>
    private void PlaceWorldShadow(SceneObject s, Vector3 euler, Vector3 scale)
    {
        _shadow = s;
        s.transform.SetParent(transform, false);
        s.transform.localPosition = new Vector3(0, -0.05f, 0);
        s.transform.localEulerAngles = euler;
        s.transform.localScale = scale;
        s.transform.SetAsFirstSibling();
        SetShallowLayer(s, sceneObject.layer);
    }

    /// <summary>
    /// Covers the root and its direct children only; deeper nodes keep the layer they had.
    /// </summary>
    private static void SetShallowLayer(SceneObject s, int layer)
    {
        s.layer = layer;
        for (var i = 0; i < s.transform.childCount; i++) s.transform.GetChild(i).sceneObject.layer = layer;
    }

    private void OnUIShadowLoaded(LoadResult result)
    {
        _onShadow = null;
        if (result.item == null) return;
        // An arrival that is not kept gives its reference straight back.
        if (_is_shadow_Dispose || m_isDisposed || !EngineObject.IsAlive(this) || result.item.res is not Material m || _shadow_img == null || !EngineObject.IsAlive(_shadow_img))
        {
            ResManager.Instance.ReleaseResRef(_shadow_request);
            if (!_is_shadow_Dispose) _shadow_loading = false;
            return;
        }
        // A private copy, so the loaded asset stays unchanged. Its existence also tells
        // RemoveShadow that a bundle reference is held and must be released.
        _shadow_ui_mat = new Material(m);
        _shadow_img.material = _shadow_ui_mat;
        _shadow!.SetActive(true);
        _shadow.transform.SetAsFirstSibling();
        // Cleared before ApplyCachedShadow, because the setters it calls would otherwise find
        // ShadowShown false and just cache the values again.
        _shadow_loading = false;
        ApplyCachedShadow();
    }

    private void OnWorldShadowLoaded(LoadResult result)
    {
        _onShadow = null;
        if (result.item == null) return;
        var asset = result.item.res;
        if (_is_shadow_Dispose || m_isDisposed || !EngineObject.IsAlive(this) || asset is not (Template or SceneObject))
        {
            ResManager.Instance.ReleaseResRef(_shadow_request);
            if (!_is_shadow_Dispose) _shadow_loading = false;
            return;
        }
        // A live shadow from earlier goes back to the pool before _shadow is overwritten, or it
        // would stay attached with nobody tracking it.
        if (shadow != null) SLGUnitModelPool.Instance.collectShadow(_shadow_name ?? WORLD_SHADOW_NAME, _shadow);
        var go = asset is Template t ? t.Instantiate() : EngineObject.Instantiate((SceneObject)asset);
        PlaceWorldShadow(go, Vector3.zero, Vector3.one);
        _shadow_loading = false;
        ApplyCachedShadow();
    }

    private void ApplyCachedShadow()
    {
        // Only values that differ from the defaults are applied, so the placement survives when
        // nothing was requested: an offset of (0, 0.1, 0) has squared length 0.01 and is set, a
        // zero offset leaves y at -0.05.
        if ((_cache_shadow_offset - Vector3.zero).sqrMagnitude >= Tiny) SetShadowObjOffset(_cache_shadow_offset);
        if ((_cache_shadow_euler - Vector3.zero).sqrMagnitude >= Tiny) SetShadowObjRotation(_cache_shadow_euler);
        if ((_cache_shadow_scale - Vector3.one).sqrMagnitude >= Tiny) SetShadowObjScale(_cache_shadow_scale);
        SetShadowObjAlpha(_cache_shadow_alpha);
    }

    private bool ShadowShown => shadow != null && !_shadow_loading;

    public void SetShadowObjOffset(Vector3 offset)
    {
        if (_is_shadow_Dispose) return;
        // A ready shadow moves at once and the cache returns to its default; otherwise the latest
        // value replaces the earlier one and waits for the load. Rotation and scale work the same
        // way.
        if (ShadowShown)
        {
            _shadow!.transform.localPosition = offset;
            _cache_shadow_offset = Vector3.zero;
        }
        else _cache_shadow_offset = offset;
    }

    public void SetShadowObjRotation(Vector3 euler)
    {
        if (_is_shadow_Dispose) return;
        if (ShadowShown)
        {
            _shadow!.transform.localEulerAngles = euler;
            _cache_shadow_euler = Vector3.zero;
        }
        else _cache_shadow_euler = euler;
    }

    public void SetShadowObjScale(Vector3 scale)
    {
        if (_is_shadow_Dispose) return;
        if (ShadowShown)
        {
            _shadow!.transform.localScale = scale;
            _cache_shadow_scale = Vector3.one;
        }
        else _cache_shadow_scale = scale;
    }

    /// <summary>The shadow's "_ShadowAlpha" through the shared property block (each renderer keeps its own copy).</summary>
    public void SetShadowObjAlpha(float a)
    {
        if (_is_shadow_Dispose) return;
        if (!ShadowShown)
        {
            _cache_shadow_alpha = a;
            return;
        }
        var r = _shadow!.GetComponentInChildren<MeshRenderer>(true);
        // Alpha needs a mesh renderer; the UI node built by CreateShadow carries only an Image, so
        // the call ends here for it.
        if (r == null) return;
        mpb ??= SLGSpineModelPool.instance.mpb ?? new PropertyBlock();
        mpb.SetFloat("_ShadowAlpha", a);
        r.SetPropertyBlock(mpb);
    }

    public void SetShadowVisible(bool b)
    {
        if (_is_shadow_Dispose) return;
        // Acts only on a shadow that has finished loading; a request made earlier is not kept.
        if (shadow != null && !_shadow_loading) _shadow!.SetActive(b);
    }

    /// <summary>
    /// True for a UI shadow from the moment its image node exists, even while the material is
    /// loading.
    /// </summary>
    public bool IsSpineHasShadow() => shadow != null && !_is_shadow_Dispose;

    public void RemoveShadow()
    {
        // _shadow_img also identifies a UI shadow when the model object is gone or reports another
        // render type.
        if (m_modelObj?.RenderType == RenderType.Graphic || _shadow_img != null)
        {
            if (!_is_shadow_Dispose)
            {
                // The material copy exists only after a kept arrival, so it separates a reference
                // to release from a load still in flight, which is cancelled.
                if (_shadow_ui_mat != null) ResManager.Instance.ReleaseResRef(_shadow_request);
                else if (_shadow_loading && _onShadow != null) ResManager.Instance.CancelLoadRes(_shadow_request, _onShadow);
                _shadow_loading = false;
                _onShadow = null;
                if (_shadow_ui_mat != null) EngineObject.Destroy(_shadow_ui_mat);
                _shadow_ui_mat = null;
                if (shadow != null) EngineObject.Destroy(_shadow);
                _shadow = null;
                _shadow_img = null;
                _is_shadow_Dispose = true;
            }
        }
        else
        {
            if (shadow != null)
            {
                // The pool takes over the object together with its bundle reference, so nothing is
                // released here.
                SLGUnitModelPool.Instance.collectShadow(_shadow_name ?? WORLD_SHADOW_NAME, _shadow);
                _shadow = null;
            }
            else if (_shadow_loading)
            {
                if (_onShadow != null) ResManager.Instance.CancelLoadRes(_shadow_request, _onShadow);
                _onShadow = null;
                _shadow_loading = false;
            }
            _is_shadow_Dispose = true;
        }
        // Back to the defaults, so the next shadow does not inherit requests meant for this one.
        _cache_shadow_offset = Vector3.zero;
        _cache_shadow_euler = Vector3.zero;
        _cache_shadow_scale = Vector3.one;
        _cache_shadow_alpha = 1;
    }

    public virtual void dispose()
    {
        // Waiting callbacks are dropped without being run; TriggerCallBack copes with the null
        // queue.
        _aniCallBack_queue?.Clear();
        _aniCallBack_queue = null;
    }
}
