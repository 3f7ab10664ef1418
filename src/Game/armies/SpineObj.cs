using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using GameEngine.ResNS;

namespace GameEngine.CharaSLG;

/// <summary>
/// Stand-in for a skeletal model until the armies subsystem builds it: loads the model's bundle through the
/// resource manager, builds the UI graphic (render type 1) or the world renderer (2) from its skeleton data and
/// material, and plays animations with completion callbacks.
/// </summary>
public sealed class SpineObj : IDisposable
{
    public const int RenderTypeGraphic = 1;
    public const int RenderTypeRenderer = 2;
    public const string BundleSuffix = "_spine.assetbundle";

    private readonly Queue<AniCallBack> _aniCallBack_queue = new();
    private ResItem? _item;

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
    public string cur_mark_ani { get; private set; } = "";
    public bool loaded => animationState != null;
    public bool disposed { get; private set; }

    /// <summary>The bundle's skeleton data: "assets/resources/" + the bundle's name with the suffix replaced by "_skeletondata.asset".</summary>
    public static SkelDataAsset? LoadSkeletonDataAssetFromAB(Bundle? bundle) =>
        bundle?.LoadAsset<SkelDataAsset>(AssetName(bundle.name, "_skeletondata.asset"));

    /// <summary>The bundle's material: "assets/resources/" + the bundle's name with the suffix replaced by "_material.mat".</summary>
    public static Material? LoadMaterialFromAB(Bundle? bundle) => bundle?.LoadAsset<Material>(AssetName(bundle.name, "_material.mat"));

    private static string AssetName(string bundleName, string suffix)
    {
        var file = bundleName[(bundleName.LastIndexOf('/') + 1)..];
        if (file.EndsWith(BundleSuffix, StringComparison.Ordinal)) file = file[..^BundleSuffix.Length];
        return "assets/resources/" + file + suffix;
    }

    /// <summary>Requests the bundle (bundle only, cached, normal priority); <paramref name="callfunc"/> hears a successful build.</summary>
    internal void Load(LoadSpineCall? callfunc)
    {
        ResManager.Instance.LoadRes(LoadParam.ABLoadParam(m_ABPath, result =>
        {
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
            _item = result.item;
            if (Build(bundle)) callfunc?.Invoke(this, true);
        }));
    }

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
            r.pmaVertexColors = false;
            r.Initialize(true);
            skeletonRenderer = r;
            animationState = r.state;
            _hip_bone = r.skeleton?.FindBone("Hip");
        }
        else
        {
            var g = SkelGraphic.NewAtParent(data, parent, material);
            g.pmaVertexColors = false;
            skeletonGraphic = g;
            animationState = g.animationState;
            _hip_bone = g.skeleton?.FindBone("Hip");
        }
        m_effect_node = Child("SpineEffectBindNode");
        return animationState != null;
    }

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
        if (callback != null)
        {
            cur_mark_ani = ani;
            _aniCallBack_queue.Enqueue(callback);
            state.complete.Add(TriggerCallBack);
        }
        state.timeScale = ani_speed;
        state.SetAnimation(0, ani, loop);
    }

    public void TriggerCallBack(SkelTrack entry)
    {
        var state = animationState;
        if (state == null) return;
        if (_aniCallBack_queue.Count > 0 && state.GetCurrent(0) != null)
        {
            var cb = _aniCallBack_queue.Dequeue();
            cur_mark_ani = "";
            try
            {
                cb();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        state.complete.Remove(TriggerCallBack);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (skeletonGraphic != null && EngineObject.IsAlive(skeletonGraphic)) EngineObject.Destroy(skeletonGraphic.sceneObject);
        if (SpineGameObject != null && EngineObject.IsAlive(SpineGameObject)) EngineObject.Destroy(SpineGameObject);
        if (m_effect_node != null && EngineObject.IsAlive(m_effect_node)) EngineObject.Destroy(m_effect_node);
        skeletonGraphic = null;
        skeletonRenderer = null;
        animationState = null;
        _aniCallBack_queue.Clear();
        _item?.ReleaseRef();
        _item = null;
    }
}
