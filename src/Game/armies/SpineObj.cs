/*
 * Drives one skeletal model from bundle request to disposal. Load requests the bundle, its
 * callback hands the bundle to Build, and Build fills the graphic or renderer, the animation state
 * and the effect anchor that the other methods work on; AdoptGraphic fills the same members from a
 * graphic made elsewhere. Until then the animation, skin and placement calls find no model and
 * leave it alone. The shadow has its own life cycle, from CreateShadow through OnShadowLoaded to
 * RemoveShadow, and settings made while it loads are cached and applied on arrival. Dispose ends
 * both, giving back the bundle or cancelling its pending request.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using GameEngine.ResNS;

namespace GameEngine.CharaSLG;

/// <summary>
/// One skeletal model placed under a parent: loads the model's bundle, builds the UI graphic (render type 1) or
/// the world renderer (2) from its skeleton data and material, plays animations with a queue of completion
/// callbacks, swaps skins and facing, answers bone positions, clips a UI model, keeps an effect anchor on the
/// "Hip" bone and can put a soft shadow under the model.
/// </summary>
public sealed class SpineObj : IDisposable
{
    /// <summary>
    /// Build and CreateShadow test only for RenderTypeRenderer, so another value takes the UI path.
    /// </summary>
    public const int RenderTypeGraphic = 1;
    public const int RenderTypeRenderer = 2;
    public const string BundleSuffix = "_spine.assetbundle";

    public const string SHADOW_NAME = "Yingzi_01";
    public const string UI_SHADOW_MAT = "Materials/spine_ui_yingzi";
    /// <summary>The shader of UI skeletal models; "Skeletal/Force" is its variant for world renderers.</summary>
    public const string UI_SHADER_NAME = "Skeletal/UI";
    /// <summary>
    /// Marks "no position": GetBonePostion returns it when it cannot answer, and callers must
    /// compare with it before using the result.
    /// </summary>
    public static readonly Engine.Mathematics.Vector3 NO_BONE = new(-10000, -10000, -10000);

    private readonly Queue<AniCallBack> _aniCallBack_queue = new();
    /// <summary>
    /// The loaded bundle's item, whose reference is held until Dispose; it stays null for a model
    /// that only adopted a graphic.
    /// </summary>
    private ResItem? _item;
    /// <summary>
    /// The outstanding bundle request's callback, null once it has run. Dispose needs this same
    /// delegate to cancel the request.
    /// </summary>
    private ResManager.LoadFinished? _onBundle;
    private Material? _clipMaterial;
    private float currentAniTimeScale = 1;
    /// <summary>
    /// The last scale asked for; UpdateEffectNodePosition also uses it to place the anchor on the
    /// scaled model.
    /// </summary>
    private float cur_scale = 1;
    private AniCallBack? _aniCallBack;

    // shadow
    private SceneObject? _shadow;
    /// <summary>
    /// True while a shadow request is outstanding. A UI shadow's image object exists already during
    /// that time, so the object alone does not show that the shadow is ready.
    /// </summary>
    private bool _shadow_loading;
    /// <summary>
    /// Set by RemoveShadow and cleared by CreateShadow. While it is set, the offset, rotation and
    /// scale setters do nothing, and an arriving asset is given back.
    /// </summary>
    private bool _is_shadow_Dispose;
    private ResManager.LoadFinished? _onShadow;
    /// <summary>
    /// The path of the last shadow request, kept because cancelling and releasing both go by path.
    /// </summary>
    private string? _shadowPath;
    private Material? _shadow_mat;
    /// <summary>
    /// Settings waiting for a shadow that is not ready. Zero offset, zero rotation and a scale of
    /// one mean that nothing is waiting.
    /// </summary>
    private Engine.Mathematics.Vector3 _cache_shadow_offset;
    private Engine.Mathematics.Vector3 _cache_shadow_euler;
    private Engine.Mathematics.Vector3 _cache_shadow_scale = Engine.Mathematics.Vector3.one;
    private float _cache_shadow_alpha = 1;

    /// <summary>
    /// Only records the arguments and derives the bundle path; nothing loads until Load. A src of
    /// "UI/Hero" gives "ui/hero_spine.assetbundle", and null is treated as empty text.
    /// </summary>
    public SpineObj(string src, Transform? parent, int renderType)
    {
        this.src = src;
        this.parent = parent;
        this.renderType = renderType;
        m_ABPath = (src ?? "").ToLowerInvariant() + BundleSuffix;
    }

    public string src { get; }
    public Transform? parent { get; }
    public int renderType { get; }
    public string m_ABPath { get; }
    public SkelGraphic? skeletonGraphic { get; private set; }
    public SkelRenderer? skeletonRenderer { get; private set; }
    public SkelAnimState? animationState { get; private set; }
    public SceneObject? SpineGameObject { get; private set; }
    public SceneObject? m_effect_node { get; private set; }
    public Bone? _hip_bone { get; private set; }
    /// <summary>
    /// The animation last started with a callback, emptied when a queued callback runs; animations
    /// played without one do not change it.
    /// </summary>
    public string cur_mark_ani { get; private set; } = "";
    public bool loaded => animationState != null;
    public bool disposed { get; private set; }

    /// <summary>The bundle's skeleton data: "assets/resources/" + the bundle's name with the suffix replaced by "_skeletondata.asset".</summary>
    public static SkelDataAsset? LoadSkeletonDataAssetFromAB(Bundle? bundle) =>
        bundle?.LoadAsset<SkelDataAsset>(AssetName(bundle.name, "_skeletondata.asset"));

    /// <summary>The bundle's material: "assets/resources/" + the bundle's name with the suffix replaced by "_material.mat".</summary>
    public static Material? LoadMaterialFromAB(Bundle? bundle) => bundle?.LoadAsset<Material>(AssetName(bundle.name, "_material.mat"));

    /// <summary>
    /// Drops the folder and the bundle suffix: "ui/hero_spine.assetbundle" with "_material.mat"
    /// gives "assets/resources/hero_material.mat". A name without a slash is used whole, because
    /// LastIndexOf then returns -1 and the slice starts at 0.
    /// </summary>
    private static string AssetName(string bundleName, string suffix)
    {
        var file = bundleName[(bundleName.LastIndexOf('/') + 1)..];
        if (file.EndsWith(BundleSuffix, StringComparison.Ordinal)) file = file[..^BundleSuffix.Length];
        return "assets/resources/" + file + suffix;
    }

    /// <summary>Requests the bundle (bundle only, cached, normal priority); <paramref name="callfunc"/> hears a successful build.</summary>
    internal void Load(LoadSpineCall? callfunc)
    {
        _onBundle = result =>
        {
            _onBundle = null;
            // The request can still complete after Dispose, when nothing would hold the item, so
            // its reference goes back here.
            if (disposed)
            {
                result.item?.ReleaseRef();
                return;
            }
            if (result.item?.res is not Bundle bundle)
            {
                EngineLog.Error("SpineObj加载失败, " + m_ABPath);
                return;
            }
            // Stored before Build, so that Dispose gives the reference back even when the build
            // fails.
            _item = result.item;
            if (Build(bundle)) callfunc?.Invoke(this, true);
        };
        ResManager.Instance.LoadRes(LoadParam.ABLoadParam(m_ABPath, _onBundle));
    }

    /// <summary>
    /// Creates the model under the parent and exposes its state, skeleton bone and anchor. It
    /// returns false when an ingredient is missing or no animation state results, and Load's
    /// callback is then not invoked.
    /// </summary>
    private bool Build(Bundle bundle)
    {
        var data = LoadSkeletonDataAssetFromAB(bundle);
        var material = LoadMaterialFromAB(bundle);
        if (data == null || material == null || parent == null || !EngineObject.IsAlive(parent))
        {
            EngineLog.Error($"SpineObj {m_ABPath}: skeleton data, material or parent missing");
            return false;
        }
        if (renderType == RenderTypeRenderer)
        {
            SpineGameObject = Child("SpineGameObject");
            var r = SpineGameObject.AddComponent<SkelRenderer>();
            r.skeletonDataAsset = data;
            r.initialSkinName = "default";
            // The model draws on its parent's layer, so cameras that show the parent's layer show the model.
            r.rendererLayer = parent.sceneObject.layer;
            r.pmaVertexColors = false;
            // The state and the skeleton are read from the renderer just below, so it has to be
            // initialized first, with its data and skin already set.
            r.Initialize(true);
            skeletonRenderer = r;
            animationState = r.state;
            _hip_bone = r.skeleton?.FindBone("Hip");
        }
        else
        {
            // Set before the graphic is made from the material. If the shader is not found, the
            // material keeps the one it came with.
            if (ShaderMgr.Instance.FindShader(UI_SHADER_NAME) is { } shader) material.shader = shader;
            var g = SkelGraphic.NewAtParent(data, parent, material);
            g.pmaVertexColors = false;
            skeletonGraphic = g;
            animationState = g.animationState;
            _hip_bone = g.skeleton?.FindBone("Hip");
        }
        // The anchor is a child of the parent, not of the model, so scaling or moving the model
        // does not carry it along; UpdateEffectNodePosition has to place it.
        m_effect_node = Child("SpineEffectBindNode");
        return animationState != null;
    }

    /// <summary>
    /// Takes a UI graphic built elsewhere (a dress-up composition) as this model's renderer: its animation state,
    /// its "Hip" bone and an effect anchor under the parent. The builder keeps the graphic's object.
    /// </summary>
    internal void AdoptGraphic(SkelGraphic graphic)
    {
        // Dispose destroys the object of whichever graphic is held here, adopted ones included, so
        // the builder must check that its graphic is alive before touching it, as SkeletonTask
        // does.
        if (disposed) return;
        skeletonGraphic = graphic;
        skeletonRenderer = null;
        animationState = graphic.animationState;
        _hip_bone = graphic.skeleton?.FindBone("Hip");
        // An anchor from an earlier build or adoption is kept, so effects already attached to it
        // stay in place.
        if (m_effect_node == null && parent != null && EngineObject.IsAlive(parent)) m_effect_node = Child("SpineEffectBindNode");
    }

    /// <summary>
    /// Callers check first that the parent is present and alive.
    /// </summary>
    private SceneObject Child(string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = Engine.Mathematics.Vector3.zero;
        return o;
    }

    /// <summary>
    /// Plays <paramref name="ani"/> on track 0 at <paramref name="ani_speed"/>; nothing before the model has
    /// loaded. A callback fires at the next completion of any animation on the state, oldest first.
    /// </summary>
    public void PlayAni(string ani, bool loop, float ani_speed, AniCallBack? callback)
    {
        var state = animationState;
        if (state == null) return;
        // Without a callback the queue is left as it is, so callbacks from earlier calls still
        // wait and can run when this animation completes.
        if (callback != null)
        {
            cur_mark_ani = ani;
            _aniCallBack_queue.Enqueue(callback);
            state.complete.Add(TriggerCallBack);
        }
        state.timeScale = ani_speed;
        state.SetAnimation(0, ani, loop);
    }

    /// <summary>
    /// Runs the oldest queued callback, whichever animation completed: if "attack" is queued and
    /// "idle" is started before it ends, the next completion runs the callback given for "attack".
    /// Nothing is dequeued while track 0 is empty.
    /// </summary>
    public void TriggerCallBack(SkelTrack entry)
    {
        // Held in a local because the callback may dispose this model, which clears animationState
        // while the handler still has to be removed from the state.
        var state = animationState;
        if (state == null || (skeletonGraphic == null && skeletonRenderer == null)) return;
        if (_aniCallBack_queue.Count > 0 && state.GetCurrent(0) != null)
        {
            var cb = _aniCallBack_queue.Dequeue();
            _aniCallBack = cb;
            // Cleared before the call, so that a callback which starts the next animation with
            // PlayAni keeps the mark it sets.
            cur_mark_ani = "";
            try
            {
                cb();
            }
            catch (Exception e)
            {
                // A failing callback is logged and goes no further, so the handler is still
                // removed below.
                EngineLog.Exception(e);
            }
        }
        state.complete.Remove(TriggerCallBack);
    }

    /// <summary>
    /// Unlike PlayAni's callbacks, this handler stays on the state until it is removed. It is
    /// dropped silently before the model has loaded, so subscribe after that.
    /// </summary>
    public void AddAnimationEndEvent(Action<SkelTrack>? endEvent)
    {
        if (endEvent != null) animationState?.complete.Add(endEvent);
    }

    public void RemoveAnimationEndEvent(Action<SkelTrack>? endEvent) => animationState?.complete.Remove(endEvent);

    /// <summary>
    /// Changes only the entry now on track 0, so it must follow PlayAni; with no entry it does
    /// nothing.
    /// </summary>
    public void SetAniMixDuration(float duration)
    {
        var t = animationState?.GetCurrent(0);
        if (t != null) t.mixDuration = duration;
    }

    /// <summary>
    /// Stops the whole state by setting its time scale to 0 and remembers the previous speed for
    /// ContinueAni. A PlayAni in between sets its own speed, so the model moves again.
    /// </summary>
    public void PauseAni()
    {
        if (animationState == null) return;
        currentAniTimeScale = animationState.timeScale;
        animationState.timeScale = 0;
    }

    public void ContinueAni()
    {
        if (animationState != null) animationState.timeScale = currentAniTimeScale;
    }

    /// <summary>
    /// Null until a model exists, which is why SetScale and SetPosition move nothing before then.
    /// </summary>
    private Transform? ModelTransform => skeletonGraphic != null ? skeletonGraphic.transform : SpineGameObject?.transform;

    private Skeleton? CurrentSkeleton => skeletonGraphic?.skeleton ?? skeletonRenderer?.skeleton;

    public void SetScale(float scale)
    {
        cur_scale = scale;
        var t = ModelTransform;
        if (t != null) t.localScale = new Engine.Mathematics.Vector3(scale, scale, scale);
    }

    public void SetPosition(float x, float y, float z)
    {
        var t = ModelTransform;
        if (t != null) t.localPosition = new Engine.Mathematics.Vector3(x, y, z);
    }

    /// <summary>Clears every slot's attachment, then applies the named skin; an unknown skin leaves the model as it was.</summary>
    public void SetSkin(string? skin)
    {
        var sk = CurrentSkeleton;
        if (sk == null || string.IsNullOrEmpty(skin)) return;
        // Checked before the slots are cleared; otherwise an unknown name would strip the model
        // bare.
        if (sk.data.FindSkin(skin) == null)
        {
            EngineLog.Warning($"SpineObj {m_ABPath}: no skin '{skin}'");
            return;
        }
        // The order matters: old parts are cleared, the skin is set, and only then does the setup
        // pose fill the slots, looking attachments up in the new skin.
        foreach (var slot in sk.slots) slot.attachment = null;
        sk.SetSkin(skin);
        sk.SetSlotsToSetupPose();
        sk.UpdateWorldTransform();
    }

    /// <summary>
    /// Mirrors the skeleton, not the transform, so SetScale and SetDir do not overwrite each other.
    /// </summary>
    public void SetDir(bool is_left)
    {
        var sk = CurrentSkeleton;
        if (sk != null) sk.scaleX = is_left ? 1 : -1;
    }

    /// <summary>A UI model's bone position in world space (skeleton units × <paramref name="positionScale"/> in the parent's space); far away otherwise.</summary>
    public Engine.Mathematics.Vector3 GetBonePostion(string? bone_name, float positionScale)
    {
        var g = skeletonGraphic;
        var bone = g?.skeleton?.FindBone(bone_name ?? "");
        if (g == null || bone == null || parent == null || !EngineObject.IsAlive(parent)) return NO_BONE;
        // Bone world values are results of this update, so it must run before they are read. With
        // worldX 1.5, worldY 2 and a scale of 100, the point is (150, 200, 0) in the parent's
        // space.
        g.skeleton!.UpdateWorldTransform();
        return parent.TransformPoint(new Engine.Mathematics.Vector3(bone.worldX * positionScale, bone.worldY * positionScale, 0));
    }

    /// <summary>
    /// Moves the anchor once per call, so it must be called again as the animation moves the bone.
    /// At a scale of 0.5 the factor is 50, putting a hip at worldY 2 at height 100 in the parent's
    /// space. A world model yields NO_BONE and its anchor stays put.
    /// </summary>
    public void UpdateEffectNodePosition()
    {
        if (_hip_bone == null || parent == null || m_effect_node == null || !EngineObject.IsAlive(m_effect_node)) return;
        var p = GetBonePostion("Hip", cur_scale * 100);
        if (p != NO_BONE) m_effect_node.transform.position = p;
    }

    public SceneObject? GetEffectNode() => m_effect_node;

    public void SetSortingOrder(int order)
    {
        if (skeletonRenderer != null) skeletonRenderer.rendererOrder = order;
    }

    /// <summary>
    /// Clips a UI model to the rectangle's world corners. The model draws with its own copy of the bundle's
    /// material, so other models of the same bundle are not clipped with it.
    /// </summary>
    public void SetSpineClipRect(Engine.UI.RectTransform? rect)
    {
        var g = skeletonGraphic;
        if (g == null || rect == null || !EngineObject.IsAlive(rect)) return;
        // The copy is made on the first call and reused, so later calls only update its bounds.
        if (_clipMaterial == null)
        {
            var shared = g.material;
            if (shared == null) return;
            _clipMaterial = new Material(shared);
            g.material = _clipMaterial;
        }
        var corners = new Engine.Mathematics.Vector3[4];
        rect.GetWorldCorners(corners);
        _clipMaterial.EnableKeyword("USINGMASK");
        // Corner 0 is the bottom left and corner 2 the top right, so together they give the
        // minimum and maximum. The values are a snapshot: call again after the rectangle moves or
        // changes size.
        _clipMaterial.SetFloat("_MinX", corners[0].x);
        _clipMaterial.SetFloat("_MinY", corners[0].y);
        _clipMaterial.SetFloat("_MaxX", corners[2].x);
        _clipMaterial.SetFloat("_MaxY", corners[2].y);
    }

    public Material? clipMaterial => _clipMaterial;

    // ---- shadow ----------------------------------------------------------------------------------------------

    public SceneObject? shadow => _shadow != null && EngineObject.IsAlive(_shadow) ? _shadow : null;

    /// <summary>
    /// Brings an existing shadow to the front of the sibling list, or obtains one: a world model
    /// asks the pool first and loads only if that has none, while a UI model prepares an image and
    /// loads its material.
    /// </summary>
    public void CreateShadow()
    {
        if (parent == null || !EngineObject.IsAlive(parent)) return;
        if (shadow != null)
        {
            _shadow!.transform.SetAsFirstSibling();
            return;
        }
        if (_shadow_loading) return; // one request at a time: a second arrival would orphan a shadow
        _is_shadow_Dispose = false;
        if (renderType == RenderTypeRenderer)
        {
            var pooled = SLGUnitModelPool.Instance.getShadow(SHADOW_NAME);
            if (pooled != null)
            {
                PlaceWorldShadow(pooled, new Engine.Mathematics.Vector3(0, -0.05f, 0), new Engine.Mathematics.Vector3(20, 0, 0), new Engine.Mathematics.Vector3(0.2f, 1, 0.2f));
                pooled.SetActive(true);
                return;
            }
            _shadowPath = SLGUnitModelPool.ShadowBundle(SHADOW_NAME);
        }
        else
        {
            // An image object of this name already under the parent is reused instead of adding a
            // second.
            var image = parent.Find("yingzi_image")?.sceneObject;
            if (image == null)
            {
                image = new SceneObject("yingzi_image", typeof(Engine.UI.RectTransform));
                image.transform.SetParent(parent, false);
            }
            if (image.GetComponent<Engine.UI.Image>() == null) image.AddComponent<Engine.UI.Image>();
            // Hidden until the material arrives, since an image without it would show as a plain
            // rectangle.
            image.SetActive(false);
            _shadow = image;
            _shadowPath = UI_SHADOW_MAT + ".assetbundle";
        }
        _shadow_loading = true;
        // Kept in a field because RemoveShadow must cancel with the very delegate that was
        // requested.
        _onShadow = OnShadowLoaded;
        ResManager.Instance.LoadRes(_shadowPath, _onShadow, null, LoadPriority.Normal, false);
    }

    /// <summary>
    /// Takes over the object as this model's shadow. The layer is given to it and its direct
    /// children only, not to deeper levels. The caller has checked the parent.
    /// </summary>
    private void PlaceWorldShadow(SceneObject s, Engine.Mathematics.Vector3 pos, Engine.Mathematics.Vector3 euler, Engine.Mathematics.Vector3 scale)
    {
        _shadow = s;
        s.transform.SetParent(parent, false);
        s.transform.localPosition = pos;
        s.transform.localEulerAngles = euler;
        s.transform.localScale = scale;
        s.transform.SetAsFirstSibling();
        var layer = parent!.sceneObject.layer;
        s.layer = layer;
        for (var i = 0; i < s.transform.childCount; i++) s.transform.GetChild(i).sceneObject.layer = layer;
    }

    private void OnShadowLoaded(LoadResult result)
    {
        _onShadow = null;
        if (result.item == null) return;
        var asset = result.item.res;
        // The shadow was removed, or the model or parent went away, while loading; nobody will use
        // the asset, so its reference goes back.
        if (_is_shadow_Dispose || disposed || parent == null || !EngineObject.IsAlive(parent))
        {
            ResManager.Instance.ReleaseResRef(_shadowPath);
            return;
        }
        // Must come before the cached settings are applied: while the flag is set, ShadowPresent
        // is false and the setters would only cache the values again.
        _shadow_loading = false;
        if (renderType == RenderTypeRenderer)
        {
            if (asset is not (Template or SceneObject))
            {
                ResManager.Instance.ReleaseResRef(_shadowPath);
                return;
            }
            var go = asset is Template t ? t.Instantiate() : EngineObject.Instantiate((SceneObject)asset);
            PlaceWorldShadow(go, new Engine.Mathematics.Vector3(0, -0.05f, 0), Engine.Mathematics.Vector3.zero, Engine.Mathematics.Vector3.one);
        }
        else
        {
            var image = shadow?.GetComponent<Engine.UI.Image>();
            if (image == null || asset is not Material m)
            {
                ResManager.Instance.ReleaseResRef(_shadowPath);
                return;
            }
            // A copy per model, so changing this shadow's alpha leaves others alone. RemoveShadow
            // also takes its presence as the sign that a UI shadow's reference is to be released.
            _shadow_mat = new Material(m);
            image.material = _shadow_mat;
            _shadow!.SetActive(true);
            // UI siblings draw in order, so the first one lies behind the model.
            _shadow.transform.SetAsFirstSibling();
        }
        // Values left at their neutral setting are skipped, which keeps the placement the shadow
        // was created with.
        if (_cache_shadow_offset != Engine.Mathematics.Vector3.zero) SetShadowObjOffset(_cache_shadow_offset.x, _cache_shadow_offset.y, _cache_shadow_offset.z);
        if (_cache_shadow_euler != Engine.Mathematics.Vector3.zero) SetShadowObjRotation(_cache_shadow_euler.x, _cache_shadow_euler.y, _cache_shadow_euler.z);
        if (_cache_shadow_scale != Engine.Mathematics.Vector3.one) SetShadowObjScale(_cache_shadow_scale.x, _cache_shadow_scale.y, _cache_shadow_scale.z);
        SetShadowObjAlpha(_cache_shadow_alpha);
    }

    /// <summary>
    /// Needs both tests, because a UI shadow's image exists before its material has arrived.
    /// </summary>
    private bool ShadowPresent => shadow != null && !_shadow_loading;

    /// <summary>
    /// Applies the offset at once when the shadow is ready and resets the cache; otherwise the last
    /// value given waits for OnShadowLoaded. Rotation and scale work the same way.
    /// </summary>
    public void SetShadowObjOffset(float x, float y, float z)
    {
        if (_is_shadow_Dispose) return;
        var v = new Engine.Mathematics.Vector3(x, y, z);
        if (ShadowPresent) { _shadow!.transform.localPosition = v; _cache_shadow_offset = Engine.Mathematics.Vector3.zero; }
        else _cache_shadow_offset = v;
    }

    public void SetShadowObjRotation(float x, float y, float z)
    {
        if (_is_shadow_Dispose) return;
        var v = new Engine.Mathematics.Vector3(x, y, z);
        if (ShadowPresent) { _shadow!.transform.localEulerAngles = v; _cache_shadow_euler = Engine.Mathematics.Vector3.zero; }
        else _cache_shadow_euler = v;
    }

    public void SetShadowObjScale(float x, float y, float z)
    {
        if (_is_shadow_Dispose) return;
        var v = new Engine.Mathematics.Vector3(x, y, z);
        if (ShadowPresent) { _shadow!.transform.localScale = v; _cache_shadow_scale = Engine.Mathematics.Vector3.one; }
        else _cache_shadow_scale = v;
    }

    /// <summary>
    /// Acts through the Image component, so a shadow without one is unaffected.
    /// </summary>
    public void SetShadowObjAlpha(float alpha)
    {
        if (!ShadowPresent)
        {
            _cache_shadow_alpha = alpha;
            return;
        }
        var image = _shadow!.GetComponent<Engine.UI.Image>();
        image?.material?.SetFloat("_ShadowAlpha", alpha);
    }

    public void SetShadowVisible(bool flag)
    {
        if (ShadowPresent && !_is_shadow_Dispose) _shadow!.SetActive(flag);
    }

    /// <summary>
    /// Cancels a request still running, releases a loaded UI material, or returns a world shadow to
    /// the pool. A second call does nothing until CreateShadow clears the flag.
    /// </summary>
    public void RemoveShadow()
    {
        if (_is_shadow_Dispose) return;
        if (_shadow_loading && _onShadow != null) ResManager.Instance.CancelLoadRes(_shadowPath, _onShadow);
        else if (renderType != RenderTypeRenderer && _shadow_mat != null) ResManager.Instance.ReleaseResRef(_shadowPath);
        else if (renderType == RenderTypeRenderer && shadow != null)
        {
            SLGUnitModelPool.Instance.collectShadow(SHADOW_NAME, _shadow);
            // Forgotten at once, so that the Destroy below does not hit an object the pool now
            // owns.
            _shadow = null;
        }
        _onShadow = null;
        _shadow_loading = false;
        if (_shadow_mat != null) EngineObject.Destroy(_shadow_mat);
        _shadow_mat = null;
        if (shadow != null) EngineObject.Destroy(_shadow);
        _shadow = null;
        // Back to neutral, so a shadow created later does not inherit old settings.
        _cache_shadow_offset = _cache_shadow_euler = Engine.Mathematics.Vector3.zero;
        _cache_shadow_scale = Engine.Mathematics.Vector3.one;
        _cache_shadow_alpha = 1;
        _is_shadow_Dispose = true;
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before anything is torn down, so late load callbacks and AdoptGraphic see a disposed
        // model and build nothing.
        disposed = true;
        if (skeletonGraphic != null && EngineObject.IsAlive(skeletonGraphic)) EngineObject.Destroy(skeletonGraphic.sceneObject);
        if (SpineGameObject != null && EngineObject.IsAlive(SpineGameObject)) EngineObject.Destroy(SpineGameObject);
        if (m_effect_node != null && EngineObject.IsAlive(m_effect_node)) EngineObject.Destroy(m_effect_node);
        skeletonGraphic = null;
        skeletonRenderer = null;
        animationState = null;
        _aniCallBack_queue.Clear();
        cur_mark_ani = "";
        _hip_bone = null;
        // An item means the bundle arrived and its reference is owed; otherwise a remaining
        // callback means the request is still open and is cancelled instead.
        if (_item != null) _item.ReleaseRef();
        else if (_onBundle != null) ResManager.Instance.CancelLoadRes(m_ABPath, _onBundle);
        _item = null;
        _onBundle = null;
        if (_clipMaterial != null) EngineObject.Destroy(_clipMaterial);
        _clipMaterial = null;
        RemoveShadow();
        currentAniTimeScale = 0;
    }
}
