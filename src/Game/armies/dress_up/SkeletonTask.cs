using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using GameEngine.CharaSLG;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.DressUp;

/// <summary>
/// One dress-up composition: the cloth skeleton becomes a UI graphic under the parent, and the face, hair and
/// cloud slots take their attachments from three further skeleton datas. Every part draws with one material copy
/// (body as main texture, face and hair under "_FaceTex" and "_HairTex"), each attachment tagged with the texture
/// kind its shader reads; the cloud draws with a copy of its own. The finished graphic is handed to a
/// <see cref="SpineObj"/> so it can be driven like any UI model.
/// </summary>
public sealed class SkeletonTask
{
    /// <summary>Completion of a composition: the model it was handed to and whether it was built.</summary>
    public delegate void LoadSpineCall(SpineObj? obj, bool succeeded);

    public const string CLOTH_SKIN = "101_dress";
    public const string FACE_SKIN = "101_face";
    public const string HAIR_SKIN = "101_hair";
    public const string CLOUD_SKIN = "101_cloud";
    public const string DATA_SUFFIX = "_SkeletonData.assetbundle";
    public const string MATERIAL_SUFFIX = "_Material.assetbundle";
    public const string DATA_FAILED = "获取skeletonDataAsset失败，请检查路径或者资源是否正确：";
    public const string MATERIAL_FAILED = "获取基础材质球失败，请检查路径或者资源是否正确：";

    public static readonly string[] FaceSlots = Slots("101_head_{0}", 6);
    public static readonly string[] HairSlots = Slots("101_hair_{0}", 8);
    public static readonly string[] CloudSlots = Slots("101_cloud_{0}", 1);

    /// <summary>One of the six assets: its bundle path, the pending request and whether this task holds a reference.</summary>
    private sealed class Need(string failText)
    {
        public string? path;
        public EngineObject? asset;
        public ResManager.LoadFinished? pending;
        public bool received;
        public readonly string failText = failText;
    }

    private readonly Need _cloth = new(DATA_FAILED), _face = new(DATA_FAILED), _hair = new(DATA_FAILED), _cloud = new(DATA_FAILED);
    private readonly Need _cloudTex = new(DATA_FAILED), _material = new(MATERIAL_FAILED);
    private readonly List<Material> _ownMaterials = new();
    private bool _built;
    private bool _disposed;

    public SkeletonTask(Transform? parent, LoadSpineCall? callfunc, SpineObj? spine_obj)
    {
        m_parent = parent;
        m_loadSpineCall = callfunc;
        m_spineObj = spine_obj;
        m_tool = DressUpCommonTool.instance;
    }

    public Transform? m_parent { get; }
    public SkelGraphic? m_skeletonGraphic { get; private set; }
    public SpineObj? m_spineObj { get; }
    public DressUpCommonTool m_tool { get; }
    public LoadSpineCall? m_loadSpineCall { get; private set; }

    public string? m_clothSkeletonPath => _cloth.path;
    public string? m_faceSkeletonPath => _face.path;
    public string? m_hairSkeletonPath => _hair.path;
    public string? m_cloudSkeletonPath => _cloud.path;
    public string? m_cloudPath => _cloudTex.path;
    public string? m_materialPath => _material.path;

    public SkelDataAsset? m_clothDataAsset => _cloth.asset as SkelDataAsset;
    public SkelDataAsset? m_faceDataAsset => _face.asset as SkelDataAsset;
    public SkelDataAsset? m_hairDataAsset => _hair.asset as SkelDataAsset;
    public SkelDataAsset? m_cloudDataAsset => _cloud.asset as SkelDataAsset;
    public Texture2D? m_cloudTex => _cloudTex.asset as Texture2D;
    public Material? m_material => _material.asset as Material;

    public bool built => _built;

    /// <summary>The bundle paths: skeleton data = part path + "_SkeletonData.assetbundle", material = cloth path + "_Material.assetbundle", cloud texture = cloud path + ".assetbundle".</summary>
    public void SetParams(string? clothPath, string? facePath, string? hairPath, string? cloudPath)
    {
        _cloth.path = clothPath + DATA_SUFFIX;
        _material.path = clothPath + MATERIAL_SUFFIX;
        _face.path = facePath + DATA_SUFFIX;
        _hair.path = hairPath + DATA_SUFFIX;
        _cloud.path = cloudPath + DATA_SUFFIX;
        _cloudTex.path = cloudPath + ".assetbundle";
    }

    /// <summary>Takes what the tool's caches hold and requests the rest (high priority); builds once everything is there.</summary>
    public void StartLoad()
    {
        if (_disposed || _built || _cloth.path == null) return;
        if (_material.asset == null && _material.pending == null)
        {
            if (m_tool.GetCommonMaterial(_material.path) is { } cachedMat) _material.asset = cachedMat;
            else Request(_material, OnMaterial);
        }
        foreach (var need in new[] { _cloth, _face, _hair, _cloud })
        {
            if (need.asset != null || need.pending != null) continue;
            if (m_tool.GetSkeletonDataAsset(need.path) is { } cached) need.asset = cached;
            else Request(need, OnSkeletonData);
        }
        if (_cloudTex.asset == null && _cloudTex.pending == null) Request(_cloudTex, OnCloudTexture);
        TryBuild();
    }

    private void Request(Need need, Action<Need, LoadResult> arrived)
    {
        ResManager.LoadFinished cb = null!;
        cb = result =>
        {
            if (ReferenceEquals(need.pending, cb)) need.pending = null;
            if (_disposed)
            {
                if (result.item != null) ResManager.Instance.ReleaseResRef(need.path);
                return;
            }
            if (result.item == null)
            {
                BaseLogger.Error(need.failText + need.path);
                return;
            }
            need.received = true;
            arrived(need, result);
            TryBuild();
        };
        need.pending = cb;
        ResManager.Instance.LoadRes(need.path, cb, null, LoadPriority.High);
    }

    private void OnSkeletonData(Need need, LoadResult result)
    {
        if (result.item?.res is not SkelDataAsset data)
        {
            Unusable(need);
            return;
        }
        need.asset = data;
        m_tool.CacheSkeletonDataAsset(need.path, data);
    }

    private void OnCloudTexture(Need need, LoadResult result)
    {
        if (result.item?.res is not Texture2D tex)
        {
            Unusable(need);
            return;
        }
        need.asset = tex;
    }

    private void OnMaterial(Need need, LoadResult result)
    {
        if (result.item?.res is not Material mat)
        {
            Unusable(need);
            return;
        }
        // Another task may have cached the material for this path meanwhile: use that one.
        if (m_tool.GetCommonMaterial(need.path) is { } cached)
        {
            need.asset = cached;
            return;
        }
        var copy = new Material(mat) { name = mat.name };
        m_tool.CacheCommonMaterial(need.path, copy, owned: true);
        need.asset = copy;
    }

    /// <summary>An arrived bundle whose main asset is of another kind: logged, and its reference given back at once.</summary>
    private static void Unusable(Need need)
    {
        BaseLogger.Error(need.failText + need.path);
        ResManager.Instance.ReleaseResRef(need.path);
        need.received = false;
    }

    private void TryBuild()
    {
        if (_built || _disposed) return;
        if (m_clothDataAsset == null || m_faceDataAsset == null || m_hairDataAsset == null || m_cloudDataAsset == null
            || m_cloudTex == null || m_material == null)
            return;
        if (m_parent == null || !EngineObject.IsAlive(m_parent)) return;
        if (m_clothDataAsset.GetSkeletonData() == null) return;
        _built = true;
        Build();
        var cb = m_loadSpineCall;
        m_loadSpineCall = null;
        try
        {
            cb?.Invoke(m_spineObj, true);
        }
        catch (Exception e)
        {
            BaseLogger.Error("SkeletonTask load callback: {0}", e.Message);
        }
    }

    private void Build()
    {
        var material = m_material!;
        var g = SkelGraphic.NewAtParent(m_clothDataAsset!, m_parent!, material);
        g.pmaVertexColors = false;
        m_skeletonGraphic = g;
        var skeleton = g.skeleton!;
        skeleton.SetSkin(CLOTH_SKIN);
        m_spineObj?.AdoptGraphic(g);
        g.allowMultipleCanvasItems = true;
        skeleton.SetToSetupPose();

        ReplaceAttachment(m_faceDataAsset, FaceSlots, new AttachmentInfo(FACE_SKIN, "_FaceTex", 1));
        ReplaceAttachment(m_hairDataAsset, HairSlots, new AttachmentInfo(HAIR_SKIN, "_HairTex", 2));
        foreach (var slot in skeleton.slots)
            if (RegionOf(slot.attachment) is { } region) region.page.rendererObject = material;
        ReplaceAttachment(m_cloudDataAsset, CloudSlots, new AttachmentInfo(CLOUD_SKIN, "_CloudTex", 3));
        skeleton.UpdateWorldTransform();
        g.SetAllDirty();
    }

    /// <summary>
    /// Puts copies of the source skin's attachments (each named after its slot) into the composed slots of those
    /// names, tagged with the info's texture kind; the task material takes the source texture under the info's
    /// property and the source page draws with it. Kind 3 (the cloud) draws with a material copy of its own whose
    /// main texture is the source texture, as kind 0.
    /// </summary>
    private void ReplaceAttachment(SkelDataAsset? source, string[]? slots, AttachmentInfo? info)
    {
        var composed = m_skeletonGraphic?.skeleton;
        var material = m_material;
        var data = source?.GetSkeletonData();
        if (composed == null || material == null || data == null || slots == null || info == null) return;
        var fresh = new Skeleton(data);
        if (data.FindSkin(info.SkinName) == null)
        {
            BaseLogger.Error("SkeletonTask: no skin {0} in {1}", info.SkinName, data.name);
            return;
        }
        fresh.SetSkin(info.SkinName);
        Texture? previous = null;
        foreach (var name in slots)
        {
            var index = fresh.FindSlotIndex(name);
            if (index < 0) continue;
            var attachment = fresh.skin?.GetAttachment(index, name);
            var region = RegionOf(attachment);
            if (attachment == null || region == null) continue;
            var sourceMat = region.page.rendererObject;
            var target = material.GetTexture(info.TexName);
            var sourceTex = sourceMat != null && sourceMat.HasProperty(info.TexName) ? sourceMat.GetTexture(info.TexName)
                : previous ?? sourceMat?.mainTexture;
            previous = sourceTex;
            if (!ReferenceEquals(material, sourceMat) || !ReferenceEquals(target, sourceTex))
            {
                material.SetTexture(info.TexName, sourceTex);
                region.page.rendererObject = material;
            }
            var copy = attachment.Copy();
            copy.TexType = info.TexType;
            if (info.TexType == 3)
            {
                var own = new Material(material) { name = material.name + " " + name };
                own.SetTexture("_FaceTex", null);
                own.SetTexture("_HairTex", null);
                own.mainTexture = sourceTex;
                _ownMaterials.Add(own);
                region.page.rendererObject = own;
                copy.TexType = 0;
            }
            var slot = composed.FindSlot(name);
            if (slot != null) slot.attachment = copy;
        }
    }

    private static AtlasRegion? RegionOf(SkelAttachment? a) => a switch
    {
        RegionAttachment r => r.region,
        MeshAttachment m => m.region,
        _ => null,
    };

    public void SetScale(float scale)
    {
        if (m_skeletonGraphic != null && EngineObject.IsAlive(m_skeletonGraphic)) m_skeletonGraphic.transform.localScale = new Vector3(scale, scale, scale);
    }

    public void SetPosition(float x, float y)
    {
        if (m_skeletonGraphic != null && EngineObject.IsAlive(m_skeletonGraphic)) m_skeletonGraphic.transform.localPosition = new Vector3(x, y, 0);
    }

    public void PlayAni(string? ani, bool loop)
    {
        var state = m_skeletonGraphic?.animationState;
        if (state == null || string.IsNullOrEmpty(ani)) return;
        state.SetAnimation(0, ani, loop);
    }

    /// <summary>Applies the named skin to the composed skeleton (its replaced slots keep their parts); an unknown skin is logged and ignored.</summary>
    public void SetSkin(string? skin_name)
    {
        var skeleton = m_skeletonGraphic?.skeleton;
        if (skeleton == null || string.IsNullOrEmpty(skin_name)) return;
        skeleton.SetSkin(skin_name);
        m_skeletonGraphic!.SetVerticesDirty();
    }

    /// <summary>
    /// A region attachment named <paramref name="slotName"/> showing the whole texture: a new page named after the
    /// texture (its size, clamped both ways) and region, UVs (0, 1) to (1, 0), drawn by a copy of the task
    /// material with the texture as main texture. None without a texture or before the material has arrived.
    /// </summary>
    public RegionAttachment? CreateRegionAttachmentByTexture(Texture2D? texture2D, string? slotName)
    {
        if (texture2D == null || !EngineObject.IsAlive(texture2D)) return null;
        var material = m_material;
        if (material == null)
        {
            BaseLogger.Warning("SkeletonTask: no material yet for the attachment {0}", slotName ?? "");
            return null;
        }
        var name = slotName ?? "";
        int w = texture2D.width, h = texture2D.height;
        var own = new Material(material) { name = material.name + " " + name };
        own.mainTexture = texture2D;
        _ownMaterials.Add(own);
        var page = new AtlasPage
        {
            name = texture2D.name, width = w, height = h, texture = texture2D, rendererObject = own,
            uWrap = TextureWrapMode.Clamp, vWrap = TextureWrapMode.Clamp,
        };
        var region = new AtlasRegion
        {
            page = page, name = name, width = w, height = h, originalWidth = w, originalHeight = h, rotate = false,
            u = 0, v = 1, u2 = 1, v2 = 0,
        };
        var attachment = new RegionAttachment(name) { region = region, width = w, height = h };
        attachment.SetUVs(0, 1, 1, 0, false);
        attachment.UpdateOffset();
        return attachment;
    }

    /// <summary>
    /// Destroys the composed object, then for the cloth, face, hair and cloud data, the cloud texture and the
    /// material: gives back the reference this task received, or cancels its pending request. Assets taken from
    /// the tool's caches carry no reference of this task.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (m_skeletonGraphic != null && EngineObject.IsAlive(m_skeletonGraphic)) EngineObject.Destroy(m_skeletonGraphic.sceneObject);
        m_skeletonGraphic = null;
        foreach (var need in new[] { _cloth, _face, _hair, _cloud, _cloudTex, _material })
        {
            if (need.received) ResManager.Instance.ReleaseResRef(need.path);
            else if (need.pending != null && !string.IsNullOrEmpty(need.path)) ResManager.Instance.CancelLoadRes(need.path, need.pending);
            need.received = false;
            need.pending = null;
            need.asset = null;
        }
        foreach (var m in _ownMaterials)
            if (EngineObject.IsAlive(m)) EngineObject.Destroy(m);
        _ownMaterials.Clear();
        m_loadSpineCall = null;
    }

    private static string[] Slots(string format, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = string.Format(CultureInfo.InvariantCulture, format, i + 1);
        return names;
    }
}
