/*
 * Runs a visual effect from request to disposal. CreateEffect builds the holder and Init starts
 * the load; a pooled object is placed at once, otherwise OnLoaded places the arriving asset. Place
 * keeps the asset hidden until activeEffect shows it, normally at the end of the frame, and
 * requests made earlier wait in fields until then. After that update follows mounts and fades
 * alpha, while CheckDispose decides when the effect ends. Every ending passes through dispose,
 * which gives back the one asset reference the effect holds.
 */
using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// One live visual effect on a holder object of its own. The effect's asset (a pooled object or an instance of
/// its bundle's template) is placed under the holder once it is there; colour, facing, scale, trail width and
/// visibility asked for before that are applied at placement. The manager creates, steps and ends effects.
/// </summary>
public sealed class Effect : Behaviour
{
    /// <summary>
    /// Where a bound effect is parked while its target is inactive.
    /// </summary>
    public static readonly Vector3 FAR_AWAY_POS = new(-10000, 0, -10000);
    public const float _UPDATE_DELTA_TIME = 0.2f;
    public const string TINT_COLOR = "_TintColor";

    /// <summary>
    /// Raised in Init and lowered once in dispose. It also supplies the number in the holder's
    /// name, so such numbers can recur.
    /// </summary>
    public static int effectCount;
    /// <summary>
    /// When not 0, this overrides the detail level of an effect at the moment it is activated.
    /// </summary>
    public static int globalDetailLevel;

    /// <summary>
    /// Indexed by the numeric value of EffectResType, so the order here must match that enum.
    /// </summary>
    private static readonly string[] ResFolders = ["Effect/common/", "Effect/main/", "Effect/skill/", "Effect/ui/", "Effect/scene/"];

    public int uniID;
    public string idStr = "";
    public EFF_MGR_TYPE mgrType;
    public bool is_dispose;

    private int m_Layer;
    private float m_StartTime;
    /// <summary>
    /// Zero or less means the effect never ends by time.
    /// </summary>
    private float m_Duration;
    /// <summary>
    /// The pool's two counters as read at creation; dispose hands them back to the pool together
    /// with the object.
    /// </summary>
    private int battleCount;
    private int gcCount;
    private SceneObject? m_EffectGO;
    private string? m_ResPath;
    private bool m_LoadComplete;
    /// <summary>
    /// True while this effect owes one release of its asset reference. Dispose clears it when the
    /// reference goes to the pool or back to the resource manager.
    /// </summary>
    private bool m_HoldsRef;
    private LoadEffectCallFunc? m_OnLoadSucceed;
    /// <summary>
    /// Set only while a load is under way. The same delegate is kept because dispose passes it to
    /// CancelLoadRes.
    /// </summary>
    private ResManager.LoadFinished? m_LoadCallback;
    private Vector3 m_OriginalScale = Vector3.one;
    private Quaternion m_OriginalRotate = Quaternion.identity;
    /// <summary>
    /// The asset object is placed but not yet shown; activeEffect clears this, so each placement is
    /// activated once.
    /// </summary>
    private bool m_NeedSetActive;
    private bool m_PreChangeColor;
    private Color m_CustomColor;
    private bool m_PreChangeForward;
    private Vector3 m_CustomForward = Vector3.one;
    private bool m_CustomScale;
    /// <summary>
    /// The factors already contained in the holder's scale; the next line holds those requested.
    /// ApplyScale needs both to replace one factor with another.
    /// </summary>
    private float m_CustomScaleX = 1, m_CustomScaleY = 1, m_CustomScaleZ = 1;
    private float m_NewCustomScaleX = 1, m_NewCustomScaleY = 1, m_NewCustomScaleZ = 1;
    private bool m_CustomTrailWidth;
    private float m_CustomTrailWidthMultipiler = 1;
    private int m_ChangeOrder;
    private float m_UpdateDeltaTime = _UPDATE_DELTA_TIME;
    private bool m_Visible = true;
    private int m_DetailLevel;
    private float m_AlphaChangeTimer, m_AlphaChangeDuration, m_AlphaChangeValueStart, m_AlphaChangeValueEnd;
    private bool m_IsMountBind, m_IsMountDir;
    private Vector3 m_MountOffsetPos;
    /// <summary>
    /// Set only for mounts that bind without direction or sync direction without binding; a full
    /// mount uses parenting instead.
    /// </summary>
    private Transform? m_MountTran;
    private float m_UpdateTimer;
    private Routine? m_ActivateRoutine;

    /// <summary>Created by the filtered path: the manager's name count of <see cref="idStr"/> includes it.</summary>
    internal bool countedByFilter;

    /// <summary>
    /// Scratch lists shared by all effects to avoid an allocation per call. Each use clears the
    /// list before and after, and must not call anything that refills the same list while looping
    /// over it.
    /// </summary>
    private static readonly List<TrailRenderer> s_Trails = new();
    private static readonly List<Renderer> s_Renderers = new();
    private static readonly List<Transform> s_Transforms = new();

    /// <summary>The placed asset object, none until loaded.</summary>
    public SceneObject? effectObject => m_EffectGO;

    public bool isLoaded => m_LoadComplete;

    public string? resPath => m_ResPath;

    public float duration => m_Duration;

    /// <summary>Makes a holder under the effect root with a new effect on it and starts its load. Called by the manager.</summary>
    internal static Effect CreateEffect(EFF_MGR_TYPE mgrType, int uniID, EffectResType resType, string? effectIdStr, float duration = 0,
        bool initExec = false, int layer = 0, int detailLevel = 3, LoadEffectCallFunc? func = null, float update_delta_time = -1)
    {
        var holder = new SceneObject("effect_inst");
        var root = EffectMgr.effectNode;
        if (root != null && EngineObject.IsAlive(root)) holder.transform.SetParent(root.transform, false);
        holder.transform.position = Vector3.zero;
        var effect = holder.AddComponent<Effect>();
        // These fields must be set before Init: it reads the id and type, and a pooled object is
        // placed inside that call, which already invokes the load callback.
        effect.m_OnLoadSucceed = func;
        effect.idStr = effectIdStr ?? "";
        effect.mgrType = mgrType;
        effect.uniID = uniID;
        effect.Init(resType, layer, detailLevel);
        effect.m_Duration = duration;
        effect.m_StartTime = TimeHelper.timeSinceLevelLoad;
        var pool = EffectObjPool.Instance;
        effect.battleCount = pool.BattleCnt;
        effect.gcCount = pool.GCCnt;
        effect.m_UpdateDeltaTime = update_delta_time;
        return effect;
    }

    private void Init(EffectResType resType, int layer, int detailLevel)
    {
        effectCount++;
        sceneObject.name = "effect_inst_" + idStr + "_" + effectCount;
        // An explicit layer wins. Without one, a Battle effect takes "Model" if that layer exists,
        // and other types keep 0. Place later gives m_Layer to the whole asset tree.
        if (layer != 0)
        {
            m_Layer = layer;
            sceneObject.layer = layer;
        }
        else if (mgrType == EFF_MGR_TYPE.Battle)
        {
            var model = Layers.NameToLayer("Model");
            m_Layer = model < 0 ? 0 : model;
            if (m_Layer != 0) sceneObject.layer = m_Layer;
        }
        m_DetailLevel = detailLevel;
        // Without an id nothing is loaded; the holder still exists and can end by time or by its
        // mount.
        if (idStr.Length == 0) return;
        Load(resType);
    }

    private void Load(EffectResType resType)
    {
        // An unknown type leaves m_ResPath null, so dispose later finds neither a load to cancel
        // nor a reference to return.
        if ((int)resType < 0 || (int)resType >= ResFolders.Length)
        {
            BaseLogger.Error("错误的效果类型");
            return;
        }
        m_ResPath = AssetPathHelper.N(ResFolders[(int)resType] + idStr + ".assetbundle")!;
        var pooled = EffectObjPool.Instance.GetObj(m_ResPath);
        if (pooled != null)
        {
            // A pooled object brings its reference along, so the effect counts as loaded and owes
            // a release from here on. The original scale and rotation are read before Place so
            // that dispose can hand them to the pool.
            m_LoadComplete = true;
            m_HoldsRef = true;
            m_OriginalScale = pooled.transform.localScale;
            m_OriginalRotate = pooled.transform.localRotation;
            Place(pooled);
            return;
        }
        m_LoadComplete = false;
        // Stored before the request, so that if the callback came within LoadRes, the clearing in
        // OnLoaded would still be the last write.
        m_LoadCallback = OnLoaded;
        ResManager.Instance.LoadRes(m_ResPath, m_LoadCallback, null, LoadPriority.Normal, false);
    }

    private void OnLoaded(LoadResult result)
    {
        // The load has ended, so dispose must no longer try to cancel it.
        m_LoadCallback = null;
        var item = result.item;
        // Without an item there is no reference to give back; the effect stays unloaded.
        if (item == null) return;
        var asset = item.content == null ? null : item.res;
        if (is_dispose || !EngineObject.IsAlive(this) || asset is not (Template or SceneObject))
        {
            // An arrival that is not kept gives its reference straight back.
            ResManager.Instance.ReleaseResRef(m_ResPath);
            return;
        }
        // A template is instantiated and a plain scene object is cloned, so the effect gets an
        // object of its own and the shared asset is untouched.
        var go = asset is Template t ? t.Instantiate() : EngineObject.Instantiate((SceneObject)asset);
        m_HoldsRef = true;
        m_OriginalScale = go.transform.localScale;
        m_OriginalRotate = go.transform.localRotation;
        m_LoadComplete = true;
        Place(go);
    }

    private void Place(SceneObject go)
    {
        // The local scale is saved before reparenting and written back afterwards, so the asset
        // keeps its authored size under the holder.
        var scale = go.transform.localScale;
        m_EffectGO = go;
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = scale;
        go.transform.localRotation = m_OriginalRotate;
        // Hidden until activation, so the asset is not seen before the caller has had the rest of
        // the frame to position the holder.
        go.SetActive(false);
        SetLayerTree(go.transform, m_Layer);
        m_NeedSetActive = true;
        // The delayed path needs an active holder to run its routine; under an inactive one the
        // activation is done immediately.
        if (sceneObject.activeInHierarchy) m_ActivateRoutine = StartRoutine(delayActiveEffect());
        else activeEffect();
        // Colour, scale and trail width are applied here, while a pending facing waits for
        // activeEffect.
        if (m_PreChangeColor)
        {
            m_PreChangeColor = false;
            ApplyColor(m_CustomColor);
        }
        if (m_CustomScale) ApplyScale();
        if (m_CustomTrailWidth) ApplyTrailWidth();
        if (m_OnLoadSucceed != null)
        {
            // The callback is the caller's code; an exception from it is logged and does not reach
            // the loader or CreateEffect.
            try
            {
                m_OnLoadSucceed(this);
            }
            catch (Exception e)
            {
                BaseLogger.Error("effect load callback {0}: {1}", idStr, e);
            }
        }
    }

    private static void SetLayerTree(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (var i = 0; i < t.childCount; i++) SetLayerTree(t.GetChild(i), layer);
    }

    // ---- caller operations --------------------------------------------------------------------------------

    public void setPos(float x, float y, float z) => transform.position = new Vector3(x, y, z);

    /// <summary>
    /// The rotation is relative to the parent, whereas setPos takes world coordinates.
    /// </summary>
    public void setRotation(float x, float y, float z, float w) => transform.localRotation = new Quaternion(x, y, z, w);

    public void setEffectColor(float r, float g, float b, float a)
    {
        var c = new Color(r, g, b, a);
        // Before placement the colour is only remembered, and a later request replaces an earlier
        // one; Place applies it once.
        if (m_EffectGO != null)
        {
            ApplyColor(c);
            return;
        }
        m_PreChangeColor = true;
        m_CustomColor = c;
    }

    private void ApplyColor(Color c)
    {
        // Only the renderer on the asset's first child is coloured. An asset without children, or
        // a first child without a renderer, is left as it is.
        if (m_EffectGO == null || !EngineObject.IsAlive(m_EffectGO) || m_EffectGO.transform.childCount == 0) return;
        var r = m_EffectGO.transform.GetChild(0).sceneObject.GetComponent<Renderer>();
        var m = r?.material;
        if (m != null) m.SetColor(TINT_COLOR, c);
    }

    public void setEffectForward(float x, float y, float z)
    {
        var f = new Vector3(x, y, z);
        if (m_EffectGO != null)
        {
            ApplyForward(f);
            return;
        }
        m_PreChangeForward = true;
        m_CustomForward = f;
    }

    private void ApplyForward(Vector3 f)
    {
        // A zero vector has no direction to look along, so it leaves the rotation unchanged.
        if (f.sqrMagnitude > 0) transform.rotation = Quaternion.LookRotation(f);
    }

    public void setParticleScale(float x, float y, float z)
    {
        m_NewCustomScaleX = x;
        m_NewCustomScaleY = y;
        m_NewCustomScaleZ = z;
        m_CustomScale = true;
        if (m_EffectGO != null) ApplyScale();
        else m_CustomScaleX = m_CustomScaleY = m_CustomScaleZ = 1;
    }

    private void ApplyScale()
    {
        // Swaps the previous factor for the new one and keeps any other scale on the holder. From
        // a scale of 1.5, a request of 2 gives 1.5 * 2 / 1 = 3; a following request of 3 gives 3 *
        // 3 / 2 = 4.5, which is 1.5 * 3.
        var s = transform.localScale;
        transform.localScale = new Vector3(Ratio(s.x, m_NewCustomScaleX, m_CustomScaleX), Ratio(s.y, m_NewCustomScaleY, m_CustomScaleY),
            Ratio(s.z, m_NewCustomScaleZ, m_CustomScaleZ));
        m_CustomScaleX = m_NewCustomScaleX;
        m_CustomScaleY = m_NewCustomScaleY;
        m_CustomScaleZ = m_NewCustomScaleZ;
        m_CustomScale = false;
    }

    // A last factor of 0 would turn the ratio infinite: the holder then takes the requested factor as it is.
    private static float Ratio(float current, float requested, float last) => last == 0 ? requested : current * requested / last;

    public void setTrailRenderWidth(float multiplier)
    {
        m_CustomTrailWidthMultipiler = multiplier;
        m_CustomTrailWidth = true;
        if (m_EffectGO != null) ApplyTrailWidth();
    }

    // Every trail below the asset object takes the width, shown or not, so a width asked for before the
    // object is shown is what it shows with.
    private void ApplyTrailWidth()
    {
        if (m_EffectGO == null || !EngineObject.IsAlive(m_EffectGO)) return;
        s_Trails.Clear();
        m_EffectGO.GetComponentsInChildren(true, s_Trails);
        foreach (var t in s_Trails) t.widthMultiplier = m_CustomTrailWidthMultipiler;
        s_Trails.Clear();
    }

    public void SetEffectVisible(bool visible)
    {
        m_Visible = visible;
        // While activation is pending only the wish is stored, because activeEffect will show or
        // hide the object from m_Visible.
        if (m_EffectGO != null && EngineObject.IsAlive(m_EffectGO) && !m_NeedSetActive) m_EffectGO.SetActive(visible);
    }

    // ---- fades and sort order -----------------------------------------------------------------------------

    public void beginAlphaChage(float changeTime, float startValue, float endValue)
    {
        m_AlphaChangeValueStart = startValue;
        m_AlphaChangeValueEnd = endValue;
        // The timer counts down from the duration. If the asset is not there yet, the fade does
        // not advance, since update steps it only after loading.
        if (changeTime > 0)
        {
            m_AlphaChangeTimer = m_AlphaChangeDuration = changeTime;
            if (m_EffectGO != null) ChangeAlpha(m_EffectGO, startValue);
        }
        else
        {
            // A negative timer is neither running nor idle (0): the next StepAlpha writes the end
            // value once and sets it to 0. This way an immediate change requested before loading
            // still takes effect.
            m_AlphaChangeTimer = m_AlphaChangeDuration = -1;
            if (m_EffectGO != null) ChangeAlpha(m_EffectGO, endValue);
        }
    }

    public void endAlphaChange()
    {
        // Zero marks the fade as idle, so StepAlpha will not overwrite the full alpha set here.
        m_AlphaChangeTimer = 0;
        if (m_EffectGO != null) ChangeAlpha(m_EffectGO, 1);
    }

    /// <summary>Sets the alpha of "_TintColor" on every renderer below <paramref name="parent"/>, inactive ones included.</summary>
    public static void ChangeAlpha(SceneObject? parent, float alpha)
    {
        if (parent == null || !EngineObject.IsAlive(parent)) return;
        s_Renderers.Clear();
        parent.GetComponentsInChildren(true, s_Renderers);
        foreach (var r in s_Renderers)
        {
            // The shared material is tested first, so the renderer's own material is touched only
            // where the property exists. Red, green and blue are kept.
            var shared = r.sharedMaterial;
            if (shared == null || !shared.HasProperty(TINT_COLOR)) continue;
            var m = r.material!;
            var c = m.GetColor(TINT_COLOR);
            m.SetColor(TINT_COLOR, new Color(c.r, c.g, c.b, alpha));
        }
        s_Renderers.Clear();
    }

    public void ChangeSortOrder(int order)
    {
        if (m_EffectGO == null || !EngineObject.IsAlive(m_EffectGO)) return;
        m_ChangeOrder = order;
        AddSortOrder(order);
    }

    public void ResetSortOrder()
    {
        // Zero means no order was ever added, so there is nothing to take back.
        if (is_dispose || m_ChangeOrder == 0 || m_EffectGO == null || !EngineObject.IsAlive(m_EffectGO)) return;
        AddSortOrder(-m_ChangeOrder);
    }

    private void AddSortOrder(int delta)
    {
        s_Renderers.Clear();
        m_EffectGO!.GetComponentsInChildren(false, s_Renderers);
        // The order is an offset, which keeps the layering inside the effect: renderers at 1 and 2
        // become 11 and 12 with a delta of 10. Inactive objects are not collected.
        foreach (var r in s_Renderers) r.sortingOrder += delta;
        s_Renderers.Clear();
    }

    // ---- mounting -------------------------------------------------------------------------------------------

    public void mountToParent(SceneObject? parent)
    {
        if (parent == null || !EngineObject.IsAlive(parent)) return;
        // Plain parenting with a reset local transform. The mount flags are not touched, so
        // CheckDispose does not watch this parent.
        transform.SetParent(parent.transform, false);
        transform.localPosition = Vector3.zero;
        transform.localScale = Vector3.one;
        transform.localRotation = Quaternion.identity;
    }

    public Effect mountEffectTran(Transform? target, bool isBind, bool syncDir, Vector3 posOffset) =>
        mountEffectTran(target, isBind, syncDir, posOffset, Quaternion.identity);

    public Effect mountEffectTran(Transform? target, bool isBind, bool syncDir, Vector3 posOffset, Quaternion rotation)
    {
        // A missing or destroyed target changes nothing; the effect is still returned so calls can
        // be chained.
        if (target == null || !EngineObject.IsAlive(target)) return this;
        m_IsMountBind = isBind;
        m_IsMountDir = syncDir;
        if (isBind && syncDir)
        {
            // Full mount: as a child, the holder follows position and rotation by itself, so
            // update has nothing to do and no target is remembered.
            transform.SetParent(target, false);
            transform.localPosition = posOffset;
            transform.localScale = Vector3.one;
            transform.localRotation = rotation;
        }
        else if (isBind)
        {
            // Position only: update copies the target's position plus this world-space offset, and
            // the target's rotation does not turn the offset.
            m_MountTran = target;
            m_MountOffsetPos = posOffset;
            transform.position = target.position + posOffset;
            transform.localRotation = Quaternion.identity;
        }
        else if (syncDir)
        {
            // The target is only remembered, which ties the effect's life to it through
            // CheckDispose; the holder is not moved.
            m_MountTran = target;
        }
        else
        {
            // Neither flag: placed once at the target's current position, then independent of it.
            transform.position = target.position + posOffset;
            transform.localRotation = Quaternion.identity;
        }
        return this;
    }

    public void BreakMount()
    {
        // With both flags false, update stops following and CheckDispose no longer looks at the
        // target. A holder parented by a full mount stays a child.
        m_IsMountBind = m_IsMountDir = false;
        m_MountTran = null;
    }

    // ---- stepping ----------------------------------------------------------------------------------------

    public void SetUpdateDeltaTime(float interval) => m_UpdateDeltaTime = interval < 0 ? _UPDATE_DELTA_TIME : interval;

    public float GetUpdateDeltaTime() => m_UpdateDeltaTime;

    /// <summary>Performs a pending activation: visibility, trails restarted, pending facing, detail level.</summary>
    public void activeEffect()
    {
        if (m_EffectGO == null || !EngineObject.IsAlive(m_EffectGO) || !m_NeedSetActive) return;
        m_NeedSetActive = false;
        m_EffectGO.SetActive(m_Visible);
        s_Trails.Clear();
        m_EffectGO.GetComponentsInChildren(true, s_Trails);
        // Clearing the trails and switching them off and on drops points gathered earlier, such as
        // those of a pooled object's last use, which would otherwise draw a streak to the new
        // place.
        foreach (var t in s_Trails)
        {
            t.Clear();
            t.enabled = false;
            t.enabled = true;
        }
        s_Trails.Clear();
        if (m_PreChangeForward)
        {
            m_PreChangeForward = false;
            ApplyForward(m_CustomForward);
        }
        // Levels of 3 and above show everything, so HideDetail runs only for 2 and below.
        var level = globalDetailLevel != 0 ? globalDetailLevel : m_DetailLevel;
        if (level <= 2) HideDetail(level);
    }

    private void HideDetail(int level)
    {
        s_Transforms.Clear();
        m_EffectGO!.GetComponentsInChildren(true, s_Transforms);
        foreach (var t in s_Transforms)
        {
            var n = t.sceneObject.name;
            // Matches whole object names at any depth. Level 2 hides objects named "H"; level 1 or
            // lower hides "H" and "M".
            if (n == "H" || (level <= 1 && n == "M")) t.sceneObject.SetActive(false);
        }
        s_Transforms.Clear();
    }

    /// <summary>Waits for the end of the frame, then activates.</summary>
    public IEnumerator delayActiveEffect()
    {
        yield return Wait.EndOfFrame;
        // Cleared before activating, since the routine is finishing and OnDisable must not try to
        // stop it.
        m_ActivateRoutine = null;
        activeEffect();
    }

    protected override void OnDisable()
    {
        // If the holder is disabled before the end of the frame, the waiting routine is stopped
        // and the activation done now, so it is not lost.
        if (!m_NeedSetActive) return;
        if (m_ActivateRoutine != null) StopRoutine(m_ActivateRoutine);
        m_ActivateRoutine = null;
        activeEffect();
    }

    private bool TimeUp => m_Duration > 0 && TimeHelper.timeSinceLevelLoad - m_StartTime >= m_Duration;

    /// <summary>One step: follows a bind mount, then advances the alpha fade; runs at most once per interval.</summary>
    public void update(float elapsedTime)
    {
        if (is_dispose || !EngineObject.IsAlive(this) || !sceneObject.activeInHierarchy) return;
        // The timer starts at 0, so the first call runs at once. With an interval of 0.2 and
        // frames of 0.1, every second call then does work; with an interval of zero or less, every
        // call does.
        m_UpdateTimer -= elapsedTime;
        if (m_UpdateTimer > 0) return;
        m_UpdateTimer = m_UpdateDeltaTime;
        // Only the position-only mount is followed here. It works before the asset has loaded too,
        // so the holder is already in place when the asset arrives.
        if (m_IsMountBind && !m_IsMountDir && m_MountTran != null && EngineObject.IsAlive(m_MountTran))
            transform.position = m_MountTran.sceneObject.activeInHierarchy ? m_MountTran.position + m_MountOffsetPos : FAR_AWAY_POS;
        // Fading waits for the asset and stops once the time is up.
        if (TimeUp || !m_LoadComplete) return;
        StepAlpha(elapsedTime);
    }

    private void StepAlpha(float elapsedTime)
    {
        if (m_AlphaChangeTimer > 0)
        {
            m_AlphaChangeTimer -= elapsedTime;
            if (m_AlphaChangeTimer > 0)
            {
                // Interpolates linearly over the elapsed share. Fading from 1 to 0 over 2 seconds
                // with 0.5 left gives 1 + (1 - 0.25) * (0 - 1) = 0.25.
                ChangeAlpha(m_EffectGO, m_AlphaChangeValueStart + (1 - m_AlphaChangeTimer / m_AlphaChangeDuration) * (m_AlphaChangeValueEnd - m_AlphaChangeValueStart));
                return;
            }
        }
        // Reached when the countdown has just crossed zero or was set to -1. The exact end value
        // is written once, then 0 keeps later steps out.
        if (m_AlphaChangeTimer != 0)
        {
            m_AlphaChangeTimer = 0;
            ChangeAlpha(m_EffectGO, m_AlphaChangeValueEnd);
        }
    }

    /// <summary>Ends the effect when its time is up or the target of a remembered mount is gone.</summary>
    internal void CheckDispose()
    {
        if (is_dispose) return;
        // The flags differ exactly for the two mounts that remember a target. A full mount is the
        // target's child, and an effect with neither flag depends on no target.
        var mountGone = (m_IsMountBind != m_IsMountDir) && (m_MountTran == null || !EngineObject.IsAlive(m_MountTran));
        if (TimeUp || mountGone) dispose();
    }

    /// <summary>Ends the effect once: the asset object goes to the pool with its reference and the holder is destroyed.</summary>
    public void dispose(bool act = false, bool custom_stop = false)
    {
        // OnDestroy calls this again after the holder's destruction below, so the counters and the
        // reference must be handled only the first time.
        if (is_dispose) return;
        if (idStr.Length > 0 && countedByFilter) EffectMgr.DecreaseNameCount(idStr);
        countedByFilter = false;
        effectCount--;
        // Set before the cancel, so an asset that arrives anyway is recognised in OnLoaded and its
        // reference released.
        is_dispose = true;
        if (!m_LoadComplete && m_ResPath != null && m_LoadCallback != null)
        {
            ResManager.Instance.CancelLoadRes(m_ResPath, m_LoadCallback);
            m_LoadCallback = null;
        }
        m_PreChangeForward = false;
        // Cleared before the holder is destroyed, so OnDisable does not activate an object that is
        // leaving.
        m_NeedSetActive = false;
        // The asset object is a child of the holder. If the holder is already being destroyed, the
        // child goes with it and must not enter the pool.
        var holderAlive = EngineObject.IsAlive(sceneObject) && !sceneObject.IsPendingDestroy;
        var go = m_EffectGO;
        m_EffectGO = null;
        if (m_HoldsRef && m_ResPath != null)
        {
            // The reference leaves exactly once: with the object into the pool, which also
            // receives the original scale and rotation, or straight back to the resource manager.
            m_HoldsRef = false;
            if (holderAlive && go != null && EngineObject.IsAlive(go) && !go.IsPendingDestroy)
                EffectObjPool.Instance.PushToPool(m_ResPath, go, m_OriginalScale, m_OriginalRotate, battleCount, gcCount);
            else
                ResManager.Instance.ReleaseResRef(m_ResPath); // the object dies with its holder or is already gone
        }
        if (holderAlive) EngineObject.Destroy(sceneObject);
    }

    /// <summary>
    /// Covers a holder destroyed from outside, for example together with the target it was parented
    /// to, so counts and the reference are still settled.
    /// </summary>
    protected override void OnDestroy() => dispose();
}
