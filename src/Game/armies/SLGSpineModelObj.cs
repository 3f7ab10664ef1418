/*
 * Builds one animated skeleton from separately loaded body and head bundles and passes look, clip,
 * colour and bone-follow settings on to it. SetParams names the bundles, StartLoad requests them,
 * and arrivals go through OnBundle to CheckLoadSuccess, which builds a graphic or a renderer,
 * copies skins in, replays cached settings and calls the callback. Many setters look at m_isLoaded
 * to choose between storing and applying a value, so it is set before that replay. Update then
 * moves bound nodes and drives fade and flash. Dispose cancels or releases the bundles and
 * destroys the copies made from them.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// One skeletal character model: a body ("cloth") skeleton and an optional head skeleton, each from its own
/// bundle, composed into one drawn skeleton with the cloth material. Built as a UI graphic or a world renderer
/// under the child "SpineGameObj" of the model object. Every setter may be called before the bundles arrive:
/// the value is kept and applied in a fixed order once the model is built.
/// </summary>
public sealed class SLGSpineModelObj
{
    public const string SPINE_OBJ_NAME = "SpineGameObj";
    public const string EFFECT_NODE_NAME = "SpineEffectBindNode";
    public const string HIP_BONE = "Hip";
    public const string BUNDLE_SUFFIX = "_spine.assetbundle";
    /// <summary>Base shader of the UI-graphic material variant.</summary>
    public const string UI_SHADER = "Skeletal/UI";
    /// <summary>Base shader of the world-renderer material variant.</summary>
    public const string FORCE_SHADER = "Skeletal/Force";
    public const string MULTI_CANVAS_KEYWORD = "ALLOW_MULTIPLE_CANVASRENDERERS";
    public const int NO_SORTING_ORDER = -100000;

    private SkelGraphic? m_skeletonGraphic;
    /// <summary>
    /// Copy of the cloth material on the shader variant for the chosen render type, or null when no
    /// such shader is found. Colours go to it first, and texture and clip changes are written to
    /// both materials so they stay alike.
    /// </summary>
    private Material? fix_mat;
    private string? m_rendererLayer;
    private SkelRenderer? m_skeletonRenderer;
    private string m_cache_sortingLayer = "";
    private int m_cache_sortingOrder;
    private Bone? _hip_bone;
    private SceneObject? m_effect_node;
    private bool m_isDisposed;
    private bool m_isLoaded;
    private RenderType m_renderType = RenderType.Graphic;
    private readonly SceneObject m_model;
    private SceneObject? m_spine_model;
    private bool need_replace_cloth, need_replace_head;
    private SkelDataAsset? m_clothDataAsset, m_headDataAsset;
    private Material? m_clothMat, m_headMat;
    private Skeleton? m_using_skeleton;
    private SkelAnimState? m_using_ani_state;
    private SLGSpineModelPool? m_pool;
    private Action? m_loadSpineCall;
    /// <summary>
    /// Bundles asked for, compared with _arrived_count. A bundle that failed is not counted as
    /// arrived, so the model is then not built and the callback is not called.
    /// </summary>
    private int need_load_count;
    private int _arrived_count;
    /// <summary>
    /// Paths whose request or reference this model still has to settle; CancelLoadRes skips a path
    /// that is not listed, such as one whose load failed.
    /// </summary>
    private readonly List<string> loadList = new();
    /// <summary>
    /// Not null while the bundle is still on its way. CancelLoadRes uses this to choose between
    /// cancelling the request and releasing the reference.
    /// </summary>
    private ResManager.LoadFinished? _onCloth, _onHead;
    private bool m_need_turn, m_cache_dir = true;
    private bool m_need_play_ani;
    private string m_cache_ani_name = "";
    private float m_cache_ani_speed;
    private bool m_cache_ani_loop = true;
    private string m_cur_cloth = "default", m_cur_head = "";
    private string m_cache_cloth = "", m_cache_head = "";
    private float m_cache_scale = 1;
    private Quaternion m_cache_quaternion = Quaternion.identity;
    private RectTransform? m_cache_rt;
    private readonly List<ColorGroup> m_cache_color_group = new();
    private readonly List<Vector4> m_cache_color = new();
    private Action<SkelTrack, SkelEvent>? m_cache_entryEventDelegate;
    private bool m_need_add_mask, m_need_freeze, m_need_limit_frame;
    private int m_limit_frame_max;
    /// <summary>
    /// -1 means that no saturation is waiting.
    /// </summary>
    private float m_cache_saturation = -1;
    private bool m_need_gray;
    private Vector4 m_cache_gray_color;
    private bool m_need_set_queue;
    private int m_cache_queue = 3000;
    private readonly Dictionary<string, SceneObject> m_dynamic_bind_nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bone> m_dynamic_bind_bones = new(StringComparer.Ordinal);
    private readonly List<string> m_cache_follow_name = new();
    private readonly List<SceneObject> m_cache_follow_obj = new();
    private bool _flash_open;
    private float _flash_timer = 1, _flash_time = 1, _flash_total_timer = 1;
    private Color _src_flash_color, _target_flash_color;
    private float _alphaFadeTimer, _alphaFadeValueStart, _alphaFadeValueEnd, _alphaFadeTime;
    /// <summary>
    /// Becomes true once org_color and custom_color have been read from a skeleton; before that
    /// both are plain white.
    /// </summary>
    private bool color_custom_set;
    private Color org_color = Color.white, custom_color = Color.white;
    private string m_clothABPath = "", m_headABPath = "";

    public SLGSpineModelObj(SceneObject model)
    {
        m_model = model;
        m_pool = SLGSpineModelPool.instance;
        ResetCacheState();
    }

    // ---- accessors ----------------------------------------------------------------------------------------------

    public bool IsInited => m_isLoaded;
    public bool IsDisposed => m_isDisposed;
    public RenderType RenderType => m_renderType;
    public SceneObject model => m_model;
    public SceneObject? spine_model => m_spine_model != null && EngineObject.IsAlive(m_spine_model) ? m_spine_model : null;
    public Skeleton? Skeleton => m_using_skeleton;
    public SkelAnimState? AnimationState => m_using_ani_state;
    public SkelGraphic? Graphic => m_skeletonGraphic != null && EngineObject.IsAlive(m_skeletonGraphic) ? m_skeletonGraphic : null;
    public SkelRenderer? Renderer => m_skeletonRenderer != null && EngineObject.IsAlive(m_skeletonRenderer) ? m_skeletonRenderer : null;
    public string clothABPath => m_clothABPath;
    public string headABPath => m_headABPath;
    public Material? clothMaterial => m_clothMat;
    public Material? variantMaterial => fix_mat;
    public string currentCloth => m_cur_cloth;
    public string currentHead => m_cur_head;
    public Color customColor => custom_color;
    public bool flashing => _flash_open;
    public float flashTime => _flash_time;
    public float flashTotal => _flash_total_timer;
    /// <summary>Bundles requested and not yet given back (tests).</summary>
    public IReadOnlyList<string> requested => loadList;

    // ---- set-up -------------------------------------------------------------------------------------------------

    public void SetParams(RenderType render_type, string? clothPath, string? headPath, Action? callback)
    {
        // A value other than Renderer, even one outside the enum, ends up as Graphic.
        m_renderType = render_type == RenderType.Renderer ? RenderType.Renderer : RenderType.Graphic;
        SetAssetPath(clothPath, headPath);
        m_loadSpineCall = callback;
    }

    public void SetAssetPath(string? clothPath, string? headPath)
    {
        // A path "a/b" becomes "a/b_spine.assetbundle", and a missing one becomes empty, which
        // StartLoad takes as nothing to load. Arrival and release read these fields again, so they
        // must not change between StartLoad and Dispose.
        m_clothABPath = string.IsNullOrEmpty(clothPath) ? "" : clothPath + BUNDLE_SUFFIX;
        m_headABPath = string.IsNullOrEmpty(headPath) ? "" : headPath + BUNDLE_SUFFIX;
    }

    public void SetRendererLayer(string? layer)
    {
        // Kept even without a renderer, because InitRenderer reads it when it builds one. With a
        // live renderer the layer changes at once, unless the name is unknown and gives a negative
        // index.
        m_rendererLayer = layer;
        var r = Renderer;
        if (r == null || string.IsNullOrEmpty(layer)) return;
        var index = Layers.NameToLayer(layer);
        if (index < 0) return;
        r.sceneObject.layer = index;
        r.rendererLayer = index;
    }

    /// <summary>Requests the cloth and head bundles not yet loaded; with nothing to load the completion step runs at once.</summary>
    public void StartLoad()
    {
        if (m_isDisposed) return;
        // Data that is already there is not requested again, so the counts cover missing bundles
        // alone.
        var loadCloth = m_clothDataAsset == null && m_clothABPath.Length > 0;
        var loadHead = m_headDataAsset == null && m_headABPath.Length > 0;
        // Both bundles are counted before either is requested. If the cloth arrived inside its own
        // LoadRes call while the head was not yet counted, CheckLoadSuccess would build the model
        // without the head.
        if (loadCloth)
        {
            need_replace_cloth = true;
            need_load_count++;
        }
        if (loadHead)
        {
            need_replace_head = true;
            need_load_count++;
        }
        if (loadCloth)
        {
            loadList.Add(m_clothABPath);
            _onCloth = onClothABLoad;
            ResManager.Instance.LoadRes(BundleRequest(m_clothABPath, _onCloth));
        }
        // The disposed check is repeated because a callback run by the first request may already
        // have disposed this model.
        if (loadHead && !m_isDisposed)
        {
            loadList.Add(m_headABPath);
            _onHead = onHeadABLoad;
            ResManager.Instance.LoadRes(BundleRequest(m_headABPath, _onHead));
        }
        if (need_load_count == 0) CheckLoadSuccess();
    }

    /// <summary>
    /// Asks for the bundle itself (ABOnly), which is why OnBundle expects a Bundle and takes the
    /// skeleton data and material out of it.
    /// </summary>
    private static LoadParam BundleRequest(string path, ResManager.LoadFinished cb) =>
        new(path, cb, null, LoadPriority.High, BaseResLoadType.Undefined, ResItemContentType.ABOnly, false, false, true);

    private void onClothABLoad(LoadResult result) => OnBundle(result, true);

    private void onHeadABLoad(LoadResult result) => OnBundle(result, false);

    private void OnBundle(LoadResult result, bool cloth)
    {
        var path = cloth ? m_clothABPath : m_headABPath;
        // Cleared on arrival, good or bad, so a later Dispose does not try to cancel a finished
        // request.
        if (cloth) _onCloth = null;
        else _onHead = null;
        if (result.item?.res is not Bundle bundle)
        {
            BaseLogger.Error((cloth ? "加载身体spine资源失败, 请检查路径或资源是否正确: " : "加载头部spine资源失败, 请检查路径或资源是否正确: ") + path);
            // Not kept: an item that came without a bundle gives its reference back now, and dispose has nothing to return.
            if (result.item != null) ResManager.Instance.ReleaseResRef(path);
            loadList.Remove(path);
            return;
        }
        // A bundle that arrives after disposal is given straight back, as nothing would release it
        // later.
        if (m_isDisposed)
        {
            ResManager.Instance.ReleaseResRef(path);
            return;
        }
        if (cloth)
        {
            // Data and material are copied so this model can recolour and destroy them without
            // touching the bundle's objects. A copy already held is kept.
            m_clothDataAsset ??= SpineObj.LoadSkeletonDataAssetFromAB(bundle)?.Copy();
            if (m_clothMat == null) m_clothMat = CopyMaterial(SpineObj.LoadMaterialFromAB(bundle));
        }
        else
        {
            m_headDataAsset ??= SpineObj.LoadSkeletonDataAssetFromAB(bundle)?.Copy();
            if (m_headMat == null) m_headMat = CopyMaterial(SpineObj.LoadMaterialFromAB(bundle));
        }
        // Counts the bundle even if it held no usable asset; CheckLoadSuccess then tests the cloth
        // data and material itself.
        _arrived_count++;
        CheckLoadSuccess();
    }

    private static Material? CopyMaterial(Material? source)
    {
        if (source == null) return null;
        var m = new Material(source);
        m.EnableKeyword(MULTI_CANVAS_KEYWORD);
        return m;
    }

    /// <summary>
    /// Builds the model once every requested bundle has arrived (so a head arriving after the cloth does not
    /// build a second graphic), then applies the skins, the cached state and calls the completion callback once.
    /// </summary>
    private void CheckLoadSuccess()
    {
        if (m_isDisposed || m_isLoaded) return;
        if (_arrived_count < need_load_count) return;
        if (need_replace_cloth && (m_clothDataAsset == null || m_clothMat == null)) return;
        // Runs before the variant is made from the cloth material, so that the variant also starts
        // without clipping.
        DisableClip();
        if (m_renderType == RenderType.Renderer) InitRenderer();
        else InitGraphic();
        // Must be set before the steps below. While it is false, ReplaceCloth and the other
        // setters would store their value again instead of applying it.
        m_isLoaded = true;
        if (need_replace_cloth) ReplaceCloth(m_cache_cloth);
        if (need_replace_head) ReplaceHead(m_cache_head);
        // Comes after the skins, since those bring in attachments with atlas pages of their own
        // that must draw with the cloth material too.
        BindPages();
        if (m_using_ani_state != null && m_using_skeleton != null)
        {
            CheckCacheStates();
            AnalyzeFrameEvents();
        }
        else
        {
            BaseLogger.Error("SLGSpineModelObj: no skeleton was built for " + (m_clothABPath.Length > 0 ? m_clothABPath : "(no cloth path)"));
        }
        var cb = m_loadSpineCall;
        // Cleared before the call, so the callback runs once even if it leads back into this
        // class.
        m_loadSpineCall = null;
        if (cb != null)
        {
            try
            {
                cb();
            }
            catch (Exception e)
            {
                BaseLogger.Error("SLGSpineModelObj load callback error {0}", e.Message);
            }
        }
        // Poses the skeleton now, including an animation the callback may have started. The checks
        // are repeated because the callback may have disposed the model.
        if (!m_isDisposed && m_using_ani_state != null && m_using_skeleton != null) m_using_ani_state.Apply(m_using_skeleton);
    }

    private void InitGraphic()
    {
        if (m_clothDataAsset == null || m_clothMat == null) return;
        fix_mat = VariantMaterial(UI_SHADER);
        m_spine_model = FindOrMakeChild();
        // The cloth material stands in when there is no variant, so the graphic can still draw.
        var g = SkelGraphic.NewAtParent(m_clothDataAsset, m_spine_model.transform, fix_mat ?? m_clothMat);
        g.pmaVertexColors = false;
        m_skeletonGraphic = g;
        if (g.skeleton != null) g.skeleton.SetSkin("default");
        m_using_skeleton = g.skeleton;
        m_using_ani_state = g.animationState;
        SetTexType(1);
        _hip_bone = m_using_skeleton?.FindBone(HIP_BONE);
        FindEffectNode();
    }

    private void InitRenderer()
    {
        if (m_clothDataAsset == null || m_clothMat == null || !EngineObject.IsAlive(m_model)) return;
        // Graphics left under the model, even inactive ones, are destroyed first so that the
        // character is not drawn twice.
        foreach (var old in m_model.GetComponentsInChildren<SkelGraphic>(true))
            if (EngineObject.IsAlive(old)) EngineObject.Destroy(old.sceneObject);
        m_spine_model = FindOrMakeChild();
        var r = m_spine_model.GetComponent<SkelRenderer>() ?? m_spine_model.AddComponent<SkelRenderer>();
        m_skeletonRenderer = r;
        // -1 stands for no layer name or an unknown one; the renderer then takes the layer of the
        // child object.
        var layer = string.IsNullOrEmpty(m_rendererLayer) ? -1 : Layers.NameToLayer(m_rendererLayer);
        if (layer >= 0)
        {
            m_spine_model.layer = layer;
            r.rendererLayer = layer;
        }
        else r.rendererLayer = m_spine_model.layer;
        fix_mat = VariantMaterial(FORCE_SHADER);
        r.m_material = fix_mat;
        r.skeletonDataAsset = m_clothDataAsset;
        r.singleSubmesh = true;
        r.initialSkinName = "default";
        // Data, material and first skin name are assigned before this call, and skeleton and state
        // are read after it. Swapping the two would read a skeleton that was not built from these
        // values.
        r.Initialize(true);
        r.pmaVertexColors = false;
        r.skeleton?.SetSkin("default");
        m_using_skeleton = r.skeleton;
        m_using_ani_state = r.state;
        SetTexType(1);
        _hip_bone = m_using_skeleton?.FindBone(HIP_BONE);
        FindEffectNode();
    }

    private SceneObject FindOrMakeChild()
    {
        // An existing child is reused with the transform it has; a new one gets a neutral
        // transform and the model's layer.
        var t = m_model.transform.Find(SPINE_OBJ_NAME);
        if (t != null) return t.sceneObject;
        var o = new SceneObject(SPINE_OBJ_NAME);
        o.transform.SetParent(m_model.transform, false);
        o.transform.localPosition = Vector3.zero;
        o.transform.localRotation = Quaternion.identity;
        o.transform.localScale = Vector3.one;
        o.layer = m_model.layer;
        return o;
    }

    private void FindEffectNode()
    {
        if (m_effect_node != null && EngineObject.IsAlive(m_effect_node)) return;
        m_effect_node = EngineObject.IsAlive(m_model) ? m_model.transform.Find(EFFECT_NODE_NAME)?.sceneObject : null;
    }

    /// <summary>
    /// Marks which texture an attachment samples: 1 goes with "_MainTex" and 2 with "_HeadTex", the
    /// pairs used in ReplaceSkin. A freshly built skeleton is body alone, so the callers pass 1.
    /// </summary>
    private void SetTexType(int type)
    {
        if (m_using_skeleton == null) return;
        foreach (var slot in m_using_skeleton.slots)
            if (slot.attachment != null) slot.attachment.TexType = type;
    }

    /// <summary>
    /// A copy of the cloth material on the variant of <paramref name="baseShader"/> named after the cloth shader's
    /// suffix ("X_Y" → base + "_Y"), or on the base shader; none when the shader manager knows neither.
    /// </summary>
    private Material? VariantMaterial(string baseShader)
    {
        if (m_clothMat == null) return null;
        var name = m_clothMat.shader?.name ?? "";
        // The cut is at the first underscore, so shader "A_B_C" on base "Skeletal/UI" looks for
        // "Skeletal/UI_B_C". If that is not found, the base shader is tried.
        var cut = name.IndexOf('_');
        var variantName = cut >= 0 ? baseShader + "_" + name[(cut + 1)..] : baseShader;
        var shader = (variantName != baseShader ? ShaderMgr.Instance.FindShader(variantName) : null) ?? ShaderMgr.Instance.FindShader(baseShader);
        if (shader == null) return null;
        var m = new Material(m_clothMat) { shader = shader };
        return m;
    }

    private void BindPages()
    {
        if (m_using_skeleton == null || m_clothMat == null) return;
        foreach (var slot in m_using_skeleton.drawOrder)
        {
            var page = PageOf(slot.attachment);
            if (page != null) page.rendererObject = m_clothMat;
        }
    }

    /// <summary>
    /// Region and mesh attachments carry an atlas page; other kinds yield null and are skipped by
    /// the callers.
    /// </summary>
    private static Engine.Skeletal.AtlasPage? PageOf(SkelAttachment? a) => a switch
    {
        RegionAttachment r => r.region?.page,
        MeshAttachment m => m.region?.page,
        _ => null,
    };

    // ---- skins --------------------------------------------------------------------------------------------------

    public void ReplaceCloth(string? skin) => ReplaceSkin(SpineGroup.Cloth, skin);

    public void ReplaceHead(string? skin) => ReplaceSkin(SpineGroup.Head, skin);

    private void ReplaceSkin(SpineGroup group, string? skin)
    {
        var cloth = group == SpineGroup.Cloth;
        // Before the build the name is just remembered. CheckLoadSuccess passes it in again once
        // there is a skeleton to change.
        if (!m_isLoaded)
        {
            if (cloth) m_cache_cloth = skin ?? "";
            else m_cache_head = skin ?? "";
            return;
        }
        var data = cloth ? m_clothDataAsset : m_headDataAsset;
        if (data == null || string.IsNullOrEmpty(skin) || m_using_skeleton == null) return;
        if (skin == (cloth ? m_cur_cloth : m_cur_head)) return;
        // An unknown skin is refused before anything is cleared, so the character keeps its
        // present look.
        if (data.GetSkeletonData()?.FindSkin(skin) == null) return;
        // The old skin goes first because the new one may leave some slots empty, and those would
        // otherwise keep showing old parts.
        ClearAttachments(group);
        // Body and head share the cloth material but use different texture properties, which is
        // what lets one skeleton draw from two atlases.
        var info = cloth ? new AttachmentInfo(skin, "_MainTex", 1, m_clothMat) : new AttachmentInfo(skin, "_HeadTex", 2, m_clothMat);
        if (!ReplaceAttachment(data, info)) return;
        // Recorded after success alone, because the next ClearAttachments uses this name to find
        // what to remove.
        if (cloth) m_cur_cloth = skin;
        else m_cur_head = skin;
    }

    /// <summary>Copies the attachments of the info's skin into the drawn skeleton's slots of the same names.</summary>
    public bool ReplaceAttachment(SkelDataAsset? dataAsset, AttachmentInfo? info)
    {
        var data = dataAsset?.GetSkeletonData();
        if (m_using_skeleton == null || data == null || info == null || data.FindSkin(info.SkinName) == null) return false;
        // A throwaway skeleton in setup pose resolves which attachment the skin puts in which
        // slot; the drawn skeleton is not involved yet.
        var temp = new Skeleton(data);
        temp.SetSkin(info.SkinName);
        temp.SetSlotsToSetupPose();
        foreach (var slot in temp.slots)
        {
            var source = slot.attachment;
            if (source == null) continue;
            // Slots are matched by name, since body and head data number their slots
            // independently. A slot the body lacks is passed over.
            var target = m_using_skeleton.drawOrder.Find(s => s.data.name == slot.data.name);
            if (target == null) continue;
            // The copy takes the TexType below, so the loaded skeleton data keeps its own value.
            var copy = source.Copy();
            var page = PageOf(source);
            var sourceMat = page?.rendererObject;
            // The texture comes from the page's material if it has one, otherwise from the page
            // itself.
            var texture = sourceMat == null ? page?.texture : TextureOf(sourceMat, info.TexName);
            var targetMat = info.Material;
            // Skips the write when the page already uses the target material and that material
            // already holds this texture. For a skin whose slots share one page, this work is done
            // for the first slot and not repeated.
            if (targetMat != null && texture != null && (!ReferenceEquals(targetMat, sourceMat) || !ReferenceEquals(TextureIn(targetMat, info.TexName), texture)))
            {
                targetMat.SetTexture(info.TexName, texture);
                // The variant copies were taken from the cloth material before the skins went in.
                if (ReferenceEquals(targetMat, m_clothMat) && fix_mat != null) fix_mat.SetTexture(info.TexName, texture);
                if (page != null) page.rendererObject = targetMat;
            }
            copy.TexType = info.TexType;
            target.attachment = copy;
        }
        m_using_skeleton.UpdateCache();
        return true;
    }

    private static Texture? TextureOf(Material m, string property)
    {
        // White counts as not set. A head page whose material keeps its atlas in the main texture
        // thus still gives that atlas when "_HeadTex" is asked for.
        var t = TextureIn(m, property);
        return t != null && !ReferenceEquals(t, Texture2D.white) ? t : m.mainTexture;
    }

    // Read without a warning: the page and UI materials need not declare the head texture.
    private static Texture? TextureIn(Material m, string property) =>
        m.TryResolve(ShaderProps.ToId(property), out var v) ? v.texture : null;

    private void ClearAttachments(SpineGroup group)
    {
        var skinName = group == SpineGroup.Cloth ? m_cur_cloth : m_cur_head;
        var data = (group == SpineGroup.Cloth ? m_clothDataAsset : m_headDataAsset)?.GetSkeletonData();
        var skin = data?.FindSkin(skinName);
        if (skin == null || m_using_skeleton == null) return;
        foreach (var e in skin.GetEntries())
        {
            // The entry's slot index belongs to its own data, so it is turned into a name before
            // looking in the drawn skeleton, where the head's indices would point at other slots.
            var name = data!.slots[e.slotIndex].name;
            var target = m_using_skeleton.drawOrder.Find(s => s.data.name == name);
            if (target != null) target.attachment = null;
        }
    }

    /// <summary>Points a mesh attachment's bones at the base skeleton's bones of the same names.</summary>
    public void ReMappingBoneIndexs(Slot? baseSlot, Slot? sourceSlot, SkelAttachment? attachment, Skeleton? baseSkeleton, Skeleton? sourceSkeleton)
    {
        if (attachment is not MeshAttachment mesh || mesh.bones == null || baseSkeleton == null || sourceSkeleton == null) return;
        // Index i of the map holds the base skeleton's index for mesh.bones[i]: if that entry is
        // source bone 5, "Hip", and the base has "Hip" at 2, map[i] is 2. Entries that are out of
        // range or not found keep 0. The mesh's own bones array is not changed.
        var map = new int[mesh.bones.Length];
        for (var i = 0; i < mesh.bones.Length; i++)
        {
            var index = mesh.bones[i];
            if (index < 0 || index >= sourceSkeleton.bones.Count) continue;
            var name = sourceSkeleton.bones[index].data.name;
            var found = baseSkeleton.bones.FindIndex(b => b.data.name == name);
            if (found < 0) BaseLogger.Error("进行骨骼映射时没法找到基础架构中骨骼的 " + name);
            else map[i] = found;
        }
        mesh.remappingBoneIdxs = map;
    }

    public void ClearAllAttachment()
    {
        var sk = m_using_skeleton;
        if (sk == null) return;
        foreach (var slot in sk.drawOrder)
            if (slot.data.name != "root") slot.attachment = null;
        if (need_replace_cloth || need_replace_head) sk.SetSkin((SkelSkin?)null);
        sk.SetToSetupPose();
    }

    // ---- cached state ---------------------------------------------------------------------------------------------

    public void CacheTurnState(bool isLeft)
    {
        // CheckCacheStates reads this once during the build, turning true into scaleX 1 and false
        // into -1. A call after the build does not turn the character.
        m_need_turn = true;
        m_cache_dir = isLeft;
    }

    public void CacheAniState(string? ani, float speed, bool loop)
    {
        // Keeps the last request alone. It takes effect during the build, so after that an
        // animation has to be started on AnimationState instead.
        m_need_play_ani = true;
        m_cache_ani_name = ani ?? "";
        m_cache_ani_speed = speed;
        m_cache_ani_loop = loop;
    }

    public void CacheSkinState(SpineGroup group, string? skin)
    {
        if (group == SpineGroup.Cloth) m_cache_cloth = skin ?? "";
        else if (group == SpineGroup.Head) m_cache_head = skin ?? "";
    }

    public void CacheColor(ColorGroup group, Vector4 color)
    {
        // The two lists are read in pairs by index and must grow together. Several colours for one
        // group are replayed in order, so the last one wins.
        m_cache_color_group.Add(group);
        m_cache_color.Add(color);
    }

    public void CacheAniEventTrigger(Action<SkelTrack, SkelEvent>? listener) => m_cache_entryEventDelegate = listener;

    public void CacheMaskFlag(bool b) => m_need_add_mask = b;

    public void CacheFreezeFlag(bool b) => m_need_freeze = b;

    public void CacheLimitFrameFlag(bool b, int max)
    {
        m_need_limit_frame = b;
        m_limit_frame_max = max;
    }

    private void CheckCacheStates()
    {
        var state = m_using_ani_state!;
        var sk = m_using_skeleton!;
        // The listener is added before an animation is started, so it is in place for the first
        // events.
        if (m_cache_entryEventDelegate != null) state.@event.Add(m_cache_entryEventDelegate);
        // Idle is the fallback; a cached animation replaces it on the same track 0 and brings its
        // own time scale.
        state.SetAnimation(0, "idle", true);
        if (m_need_play_ani)
        {
            state.SetAnimation(0, m_cache_ani_name, m_cache_ani_loop);
            state.timeScale = m_cache_ani_speed;
            m_need_play_ani = false;
            m_cache_ani_speed = 1;
        }
        if (m_need_turn) sk.scaleX = m_cache_dir ? 1 : -1;
        // The setters from here on are the public ones, and they apply at once because m_isLoaded
        // is already true.
        if (m_cache_rt != null) SetClip(m_cache_rt);
        if (m_cache_scale != 1) SetSpineScale(m_cache_scale);
        // The dot product with identity is the quaternion's w. Above 0.999999 the rotation is less
        // than about 0.16 degrees and is treated as none.
        if (!(Quaternion.Dot(m_cache_quaternion, Quaternion.identity) > 0.999999f)) SetRotation(m_cache_quaternion);
        // SetSpineColor would add to these same lists if m_isLoaded were false, and the loop would
        // then not end.
        for (var i = 0; i < m_cache_color_group.Count; i++) SetSpineColor(m_cache_color_group[i], m_cache_color[i]);
        m_cache_color_group.Clear();
        m_cache_color.Clear();
        if (m_need_add_mask)
        {
            var g = spine_model?.GetComponentInChildren<SkelGraphic>(true);
            // The mask is added to a graphic that has none yet; a renderer model has no
            // SkelGraphic here, so nothing is added.
            if (g != null && g.GetComponent<StencilMask>() == null) g.sceneObject.AddComponent<StencilMask>();
            m_need_add_mask = false;
        }
        if (m_need_freeze) FreezeSpine(true);
        if (m_need_limit_frame) LimitFrame(true, m_limit_frame_max);
        if (m_cache_saturation != -1)
        {
            SetSaturation(m_cache_saturation);
            m_cache_saturation = -1;
        }
        if (m_need_gray)
        {
            SetSpineGray(m_cache_gray_color);
            m_need_gray = false;
        }
        if (m_need_set_queue)
        {
            SetSpineRendererQueue(m_cache_queue);
            m_need_set_queue = false;
        }
        for (var i = 0; i < m_cache_follow_name.Count; i++) SetBoneFollowNode(m_cache_follow_name[i], m_cache_follow_obj[i]);
        m_cache_follow_name.Clear();
        m_cache_follow_obj.Clear();
        if (Renderer != null)
        {
            if (m_cache_sortingLayer.Length > 0) SetSortingLayer(m_cache_sortingLayer);
            // The order starts at 0, so a renderer gets 0 unless another was asked for.
            // NO_SORTING_ORDER means it has been applied already.
            if (m_cache_sortingOrder != NO_SORTING_ORDER) SetSortingOrder(m_cache_sortingOrder);
        }
    }

    // ---- appearance -------------------------------------------------------------------------------------------------

    private Material? ColorMaterial => fix_mat ?? m_clothMat;

    public void SetSpineColor(ColorGroup group, Vector4 color)
    {
        if (!m_isLoaded)
        {
            CacheColor(group, color);
            return;
        }
        var mat = ColorMaterial;
        if (mat == null) return;
        var property = ColorProperty(group);
        // A group without a property of its own is ignored.
        if (property == null) return;
        var c = new Color(color.x, color.y, color.z, color.w);
        mat.SetColor(property, c);
        // The renderer is told the colour as well as the material, so both hold the same value for
        // this property.
        Renderer?.CacheColor(property, c);
    }

    private static string? ColorProperty(ColorGroup group) => group switch
    {
        ColorGroup.Cloth => "_ClothColor",
        ColorGroup.Hair => "_HairColor",
        ColorGroup.Face => "_FaceColor",
        _ => null,
    };

    public void SetSaturation(float v)
    {
        if (!m_isLoaded)
        {
            m_cache_saturation = v;
            return;
        }
        // The UI-graphic shader reads the property under this spelling; the world renderer writes "_Saturation".
        ColorMaterial?.SetFloat("_Saturataion", v);
        var r = Renderer;
        if (r != null) r.m_saturation = v;
    }

    public void SetSpineGray(Vector4 color)
    {
        if (!m_isLoaded)
        {
            m_need_gray = true;
            m_cache_gray_color = color;
            return;
        }
        var c = new Color(color.x, color.y, color.z, color.w);
        var g = Graphic;
        if (g != null) g.color = c;
        var r = Renderer;
        // A renderer that has no mesh renderer yet is left uncoloured; if there are several, the
        // first one's shared material takes the colour.
        var mat = r != null && r.meshRenderers.Count > 0 ? r.meshRenderers[0].sharedMaterial : null;
        if (mat != null) mat.color = c;
    }

    public void SetSpineRendererQueue(int q)
    {
        if (!m_isLoaded)
        {
            m_need_set_queue = true;
            m_cache_queue = q;
            return;
        }
        var g = Graphic;
        if (g?.material != null) g.material.renderQueue = q;
        // The renderer applies the queue to whatever it draws with, so a queue set before its first mesh still holds.
        var r = Renderer;
        if (r != null) r.m_rendererqueue = q;
    }

    public void FreezeSpine(bool b)
    {
        if (!m_isLoaded)
        {
            CacheFreezeFlag(b);
            return;
        }
        var g = Graphic;
        if (g != null) g.freeze = b;
        var r = Renderer;
        if (r != null) r.freeze = b;
    }

    public void LimitFrame(bool on, int max)
    {
        if (!m_isLoaded)
        {
            CacheLimitFrameFlag(on, max);
            return;
        }
        var g = Graphic;
        if (g != null)
        {
            g.use_frame_limit = on;
            g.limit_frame_count = max;
        }
        var r = Renderer;
        if (r != null)
        {
            r.use_frame_limit = on;
            r.limit_frame_count = max;
        }
    }

    /// <summary>Clips the cloth material (and its variant) to the rectangle's world corners.</summary>
    public void SetClip(RectTransform? rect)
    {
        if (rect == null || !EngineObject.IsAlive(rect)) return;
        if (!m_isLoaded)
        {
            // The rectangle itself is stored, not its corners, so the clip uses the position it
            // has when the model is built.
            m_cache_rt = rect;
            return;
        }
        // The corners are a snapshot in world space. If the rectangle moves later, SetClip has to
        // be called again.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        ClipOn(m_clothMat, corners);
        ClipOn(fix_mat, corners);
        m_cache_rt = null;
    }

    private static void ClipOn(Material? m, Vector3[] corners)
    {
        if (m == null) return;
        m.EnableKeyword("USINGMASK");
        // Corner 0 supplies both minimums and corner 2, diagonally opposite, both maximums.
        // Corners (-2, -1) and (2, 1) clip to x from -2 to 2 and y from -1 to 1, so a rotated
        // rectangle is not followed exactly.
        m.SetFloat("_MinX", corners[0].x);
        m.SetFloat("_MaxX", corners[2].x);
        m.SetFloat("_MinY", corners[0].y);
        m.SetFloat("_MaxY", corners[2].y);
    }

    public void DisableClip()
    {
        if (m_clothMat == null) return;
        m_clothMat.DisableKeyword("USINGMASK");
        fix_mat?.DisableKeyword("USINGMASK");
    }

    public void SetSpineScale(float s)
    {
        // Depends on the child object rather than on m_isLoaded. A cached scale of 1 means nothing
        // is waiting, as a new child already has that scale.
        var child = spine_model;
        if (child == null)
        {
            m_cache_scale = s;
            return;
        }
        child.transform.localScale = new Vector3(s, s, 1);
        m_cache_scale = 1;
    }

    public void SetRotation(Quaternion q)
    {
        m_cache_quaternion = q;
        var child = spine_model;
        // Sets the world rotation, so a rotated parent does not add to it. The value is kept in
        // the cache even after it is applied.
        if (child != null) child.transform.rotation = q;
    }

    public void SetSortingLayer(string? name)
    {
        if (Renderer == null) m_cache_sortingLayer = name ?? "";
        else m_cache_sortingLayer = "";
    }

    public void SetSortingOrder(int order)
    {
        var r = Renderer;
        // Without a renderer, which includes a finished graphic model, the order is stored and
        // nothing is drawn differently.
        if (r == null)
        {
            m_cache_sortingOrder = order;
            return;
        }
        r.rendererOrder = order;
        m_cache_sortingOrder = NO_SORTING_ORDER;
    }

    /// <summary>Keeps <paramref name="node"/> on the bone every frame (each bone name is bound once).</summary>
    public void SetBoneFollowNode(string? bone, SceneObject? node)
    {
        if (string.IsNullOrEmpty(bone) || node == null) return;
        if (!m_isLoaded)
        {
            // The first node given for a bone wins, here and after the build; a second node for
            // the same name is ignored.
            if (!m_cache_follow_name.Contains(bone))
            {
                m_cache_follow_name.Add(bone);
                m_cache_follow_obj.Add(node);
            }
            return;
        }
        var b = m_using_skeleton?.FindBone(bone);
        // A bone the skeleton does not have is passed over without an error.
        if (b == null || m_dynamic_bind_nodes.ContainsKey(bone)) return;
        m_dynamic_bind_nodes[bone] = node;
        m_dynamic_bind_bones[bone] = b;
    }

    public SceneObject? GetEffectBindNode()
    {
        // Searches the model's children again if the node was missing or destroyed, so one added
        // later is still found. The result can be null, and Dispose destroys the node.
        FindEffectNode();
        return m_effect_node != null && EngineObject.IsAlive(m_effect_node) ? m_effect_node : null;
    }

    // ---- colour, flash and fade ------------------------------------------------------------------------------------

    private void EnsureCustomColor()
    {
        // Takes the skeleton's colour as the baseline once, before the first change. Doing it
        // again later would store an already tinted colour as the one EndFlash and origin return
        // to.
        if (color_custom_set || m_using_skeleton == null) return;
        var sk = m_using_skeleton;
        org_color = custom_color = new Color(sk.r, sk.g, sk.b, sk.a);
        color_custom_set = true;
    }

    private void ApplyColor()
    {
        var g = Graphic;
        if (g != null) g.color = custom_color;
        Renderer?.SetColor(custom_color);
    }

    public void setSpineMainColor(Color color)
    {
        if (m_isDisposed || m_using_skeleton == null) return;
        EnsureCustomColor();
        // Alpha is carried over from the current colour, and setSpineAlpha in turn leaves red,
        // green and blue alone. That lets a flash and a fade run at the same time.
        custom_color = new Color(color.r, color.g, color.b, custom_color.a);
        ApplyColor();
    }

    public void setSpineAlpha(float value, bool origin)
    {
        if (m_isDisposed || m_using_skeleton == null) return;
        EnsureCustomColor();
        custom_color.a = origin ? org_color.a : value;
        ApplyColor();
    }

    public void beginAlphaFade(float fadeTime, float start, float end)
    {
        if (fadeTime > 0)
        {
            // The timer is stored even without a skeleton and starts to run after the build, as
            // Update returns early until then.
            _alphaFadeTime = _alphaFadeTimer = fadeTime;
            _alphaFadeValueStart = start;
            _alphaFadeValueEnd = end;
            setSpineAlpha(start, false);
        }
        else
        {
            setSpineAlpha(end, false);
        }
    }

    private void UpdateFade(float dt)
    {
        if (!(_alphaFadeTimer > 0)) return;
        _alphaFadeTimer -= dt;
        if (_alphaFadeTimer <= 0)
        {
            // The end value is written exactly instead of being computed from a negative timer,
            // which would overshoot it.
            setSpineAlpha(_alphaFadeValueEnd, false);
            _alphaFadeTimer = 0;
            return;
        }
        // A 0.5 s fade from 0 to 1 has 0.3 s left after 0.2 s, so alpha is 1 - 0.3 / 0.5 = 0.4.
        setSpineAlpha(_alphaFadeValueStart + (1 - _alphaFadeTimer / _alphaFadeTime) * (_alphaFadeValueEnd - _alphaFadeValueStart), false);
    }

    /// <summary>
    /// Flashes towards <paramref name="color"/> in cycles of <paramref name="flash_time"/>; a flash asked for while
    /// one runs without a total is retimed so it neither stops short nor runs much longer.
    /// </summary>
    public void SetFlash(Color color, float flash_time, float total_time)
    {
        _target_flash_color = color;
        // The flash starts from the colour shown now, so one that interrupts another does not
        // jump.
        _src_flash_color = custom_color;
        if (!_flash_open)
        {
            _flash_open = true;
            _flash_time = _flash_timer = flash_time;
            // A total of 0 means a single cycle.
            _flash_total_timer = total_time != 0 ? total_time : flash_time;
        }
        else if (total_time != 0)
        {
            _flash_time = _flash_timer = flash_time;
            _flash_total_timer = total_time;
        }
        else
        {
            // With flash_time 1: 1.5 s left gives 1, 0.7 s left gives 0.8, 0.95 s left gives 1
            // because of the cap, and 0.3 s left gives 0.6. The result becomes both cycle and
            // total, so exactly one cycle follows.
            var remaining = _flash_total_timer;
            float t;
            if (remaining >= flash_time) t = flash_time;
            else if (remaining >= 0.5f * flash_time) t = Math.Min(remaining + 0.1f * flash_time, flash_time);
            else t = 0.6f * flash_time;
            _flash_time = _flash_timer = _flash_total_timer = t;
        }
    }

    public void EndFlash()
    {
        if (!_flash_open) return;
        _flash_open = false;
        // Brings back the baseline red, green and blue but keeps the current alpha, so a fade in
        // progress is not disturbed.
        if (color_custom_set) setSpineMainColor(org_color);
    }

    private void UpdateFlash(float dt)
    {
        if (!_flash_open) return;
        _flash_timer -= dt;
        var timer = _flash_timer;
        if (_flash_timer < 0)
        {
            // The overshoot is carried into the next cycle, while this frame uses 0 and so shows
            // org_color. A single cycle therefore ends on the baseline colour.
            _flash_timer += _flash_time;
            timer = 0;
        }
        // Falls from 1 to 0 during a cycle. The upper half moves from the source colour to the
        // target, the lower half from the target to org_color.
        var r = _flash_time > 0 ? timer / _flash_time : 0;
        float w;
        Color other;
        if (r > 0.5f)
        {
            w = 2 * r - 1;
            other = _src_flash_color;
        }
        else
        {
            w = 1 - 2 * r;
            other = org_color;
        }
        // The weight of the other colour, bent by the power 0.8. At r = 0.75, w is 0.5 and d about
        // 0.57, so the result is 57 % source and 43 % target; at r = 0.5 it is the pure target.
        var d = Math.Clamp(MathF.Pow(Math.Max(w, 0), 0.8f), 0, 1);
        var t = _target_flash_color;
        setSpineMainColor(new Color(t.r + (other.r - t.r) * d, t.g + (other.g - t.g) * d, t.b + (other.b - t.b) * d, t.a + (other.a - t.a) * d));
        _flash_total_timer -= dt;
        if (_flash_total_timer <= 0) _flash_open = false;
    }

    // ---- per frame ---------------------------------------------------------------------------------------------------

    public void Update(float elapsedTime)
    {
        if (!m_isLoaded || m_isDisposed) return;
        var child = spine_model;
        if (child != null && m_using_skeleton != null)
        {
            // Bone positions of a graphic are enlarged 100 times before the child's transform is
            // applied: a bone at (0.5, 1.2) is placed at local (50, 120), and at (0.5, 1.2) for a
            // renderer.
            var scale = Graphic != null ? 100f : 1f;
            if (_hip_bone != null && m_effect_node != null && EngineObject.IsAlive(m_effect_node))
                m_effect_node.transform.position = BoneWorld(child.transform, _hip_bone, scale);
            foreach (var (name, node) in m_dynamic_bind_nodes)
                if (EngineObject.IsAlive(node) && m_dynamic_bind_bones.TryGetValue(name, out var b))
                    node.transform.position = BoneWorld(child.transform, b, scale);
        }
        UpdateFade(elapsedTime);
        UpdateFlash(elapsedTime);
    }

    private static Vector3 BoneWorld(Transform t, Bone b, float scale) => t.TransformPoint(new Vector3(b.worldX * scale, b.worldY * scale, 0));

    // ---- frame events ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Times every frame event of the cloth skeleton once per cloth bundle for the whole process: the gap to the next
    /// event (or the animation's end), cut to hundredths of a second after rounding away float noise.
    /// </summary>
    private void AnalyzeFrameEvents()
    {
        var pool = m_pool;
        var data = m_clothDataAsset?.GetSkeletonData();
        // The pool is shared, so a second model with the same cloth path finds the result there
        // and skips the work.
        if (pool == null || data == null || pool.HasSkeletonAniData(m_clothABPath)) return;
        var info = new SkeletonAniInfo { asset_name = m_clothABPath };
        foreach (var ani in data.animations)
        {
            foreach (var timeline in ani.timelines)
            {
                if (timeline is not SkelEventTimeline et) continue;
                if (!info.eventInfo_dic.TryGetValue(ani.name, out var byName))
                    info.eventInfo_dic[ani.name] = byName = new Dictionary<string, AnimationEventInfo>(StringComparer.Ordinal);
                for (var i = 0; i < et.events.Length; i++)
                {
                    var e = et.events[i];
                    // Events at 0.2 and 0.5 in an animation of 0.9 s get durations of 0.3 and 0.4.
                    // The next event is looked for in the same timeline alone.
                    var next = i + 1 < et.events.Length ? et.events[i + 1].time : ani.duration;
                    // If an event name occurs more than once in an animation, the last one read
                    // replaces the others.
                    byName[e.data.name] = new AnimationEventInfo
                    {
                        ani_name = ani.name, event_name = e.data.name, event_time = e.time, event_duration = Hundredths(next - e.time),
                    };
                }
            }
        }
        // Stored even when no event was found.
        pool.CacheSkeletonAniInfo(info);
    }

    /// <summary>Truncates to hundredths after rounding to 1e-4 s, so 0.7 − 0.5 in float gives 0.2 and not 0.19.</summary>
    public static float Hundredths(float seconds) => (float)(Math.Truncate(Math.Round(seconds * 100.0, 2)) / 100.0);

    public float GetAniEventDuration(string? ani, string? evt)
    {
        var info = m_pool?.GetSkeletonAniInfo(m_clothABPath);
        // 0 is the answer for an unknown animation or event, and also before the cloth has been
        // analysed or after Dispose has dropped the pool.
        if (info == null || ani == null || evt == null) return 0;
        return info.eventInfo_dic.TryGetValue(ani, out var byName) && byName.TryGetValue(evt, out var e) ? e.event_duration : 0;
    }

    // ---- dispose ------------------------------------------------------------------------------------------------------

    public void Dispose()
    {
        if (m_isDisposed) return;
        // Goes first because it needs loadList, which ResetCacheState empties further down.
        CancelLoadRes();
        var g = Graphic;
        if (g != null)
        {
            g.skeleton?.SetSlotsToSetupPose();
            g.Clear();
            EngineObject.Destroy(g.sceneObject);
        }
        var r = Renderer;
        if (r != null && r.skeleton != null)
        {
            r.skeleton.SetSlotsToSetupPose();
            r.disableBatch = false;
            r.ClearState();
            EngineObject.Destroy(r.sceneObject);
        }
        // The state is still held here and the cached delegate is not yet cleared; after the lines
        // below there would be nothing to remove it from or with.
        if (m_cache_entryEventDelegate != null) m_using_ani_state?.@event.Remove(m_cache_entryEventDelegate);
        m_using_skeleton?.Clear();
        m_using_skeleton = null;
        m_using_ani_state = null;
        m_skeletonGraphic = null;
        m_skeletonRenderer = null;
        // Destroyed after the graphic or renderer that drew with it.
        if (fix_mat != null) EngineObject.Destroy(fix_mat);
        fix_mat = null;
        // The copies are this model's own: destroyed with it.
        if (m_clothMat != null) EngineObject.Destroy(m_clothMat);
        if (m_headMat != null) EngineObject.Destroy(m_headMat);
        if (m_clothDataAsset != null) EngineObject.Destroy(m_clothDataAsset);
        if (m_headDataAsset != null) EngineObject.Destroy(m_headDataAsset);
        m_clothMat = m_headMat = null;
        m_clothDataAsset = m_headDataAsset = null;
        m_pool = null;
        m_loadSpineCall = null;
        // Sets m_isDisposed back to false, so the flag must be set to true after this call and not
        // before it.
        ResetCacheState();
        m_cache_color_group.Clear();
        m_cache_color.Clear();
        if (m_effect_node != null && EngineObject.IsAlive(m_effect_node)) EngineObject.Destroy(m_effect_node);
        m_effect_node = null;
        _hip_bone = null;
        m_isDisposed = true;
        m_isLoaded = false;
    }

    /// <summary>Cancels the requests still pending and gives back the reference of every bundle that arrived.</summary>
    private void CancelLoadRes()
    {
        foreach (var cloth in new[] { true, false })
        {
            var path = cloth ? m_clothABPath : m_headABPath;
            // A path that was not requested, or whose load failed, is not listed and has nothing
            // to settle.
            if (path.Length == 0 || !loadList.Contains(path)) continue;
            var pending = cloth ? _onCloth : _onHead;
            if (pending != null) ResManager.Instance.CancelLoadRes(path, pending);
            else ResManager.Instance.ReleaseResRef(path);
            if (cloth) _onCloth = null;
            else _onHead = null;
        }
    }

    private void ResetCacheState()
    {
        // Shared by the constructor and Dispose. It forgets bound nodes without destroying them,
        // since they were handed in by callers.
        m_isDisposed = false;
        m_isLoaded = false;
        need_replace_cloth = need_replace_head = false;
        need_load_count = 0;
        _arrived_count = 0;
        m_need_turn = false;
        m_cache_dir = true;
        m_need_play_ani = false;
        m_cache_ani_name = "";
        m_cache_ani_loop = true;
        m_cur_cloth = "default";
        m_cur_head = "";
        m_cache_cloth = m_cache_head = "";
        m_cache_scale = 1;
        m_cache_quaternion = Quaternion.identity;
        m_cache_sortingLayer = "";
        m_cache_sortingOrder = 0;
        m_cache_entryEventDelegate = null;
        m_need_add_mask = false;
        m_need_freeze = false;
        m_need_gray = false;
        m_need_set_queue = false;
        m_cache_queue = 3000;
        loadList.Clear();
        m_cache_color_group.Clear();
        m_cache_color.Clear();
        m_cache_follow_name.Clear();
        m_cache_follow_obj.Clear();
        m_dynamic_bind_nodes.Clear();
        m_dynamic_bind_bones.Clear();
        // Fade and flash are stopped and the alpha goes back to the baseline once a colour had
        // been read from a skeleton.
        if (color_custom_set)
        {
            _alphaFadeTimer = 0;
            custom_color.a = org_color.a;
            _flash_open = false;
        }
    }
}
