using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A mask that hides its own graphic and also clips the renderers and raw images below it: their materials get
/// the world rectangle of the mask (or of another rectangle) as "_MinX", "_MinY", "_MaxX", "_MaxY", written once
/// per refresh. With <see cref="has_multi_clip_eft"/> renderers get one material copy per shared material.
/// </summary>
public sealed class RectMaskEx : StencilMask
{
    public const string MIN_X = "_MinX", MIN_Y = "_MinY", MAX_X = "_MaxX", MAX_Y = "_MaxY";

    public bool use_extra_rtf;
    public RectTransform? bind_rtf;
    public bool ignore_renderer;
    public bool ignore_rawImage;
    public bool has_multi_clip_eft;

    private readonly HashSet<Renderer> rendererSet = new();
    private readonly HashSet<RawImage> rawImageSet = new();
    private bool isDirty;
    private bool isStarted;
    private bool _refreshOnLate;
    private SceneObject? last_ref_obj;
    private bool last_include_hide_obj;
    private readonly Dictionary<Material, Material> _inst_mat_dict = new(32);
    private readonly HashSet<Material> _copies = new();
    private static readonly Vector3[] Corners = new Vector3[4];
    private static readonly List<Renderer> FoundRenderers = new();
    private static readonly List<RawImage> FoundRawImages = new();

    /// <summary>Clip values written so far (one per target per refresh).</summary>
    internal int clipWrites { get; private set; }

    internal int materialCopies => _inst_mat_dict.Count;

    public void SetIgnoreRendererFlag(bool ignore_renderer)
    {
        if (this.ignore_renderer == ignore_renderer) return;
        this.ignore_renderer = ignore_renderer;
        RefreshGameObject(last_ref_obj, false);
    }

    public void SetIgnoreRawImageFlag(bool ignore_rawImage)
    {
        if (this.ignore_rawImage == ignore_rawImage) return;
        this.ignore_rawImage = ignore_rawImage;
        RefreshGameObject(last_ref_obj, false);
    }

    public void SetHasMultiClipEft(bool has_multi_clip_eft)
    {
        if (this.has_multi_clip_eft == has_multi_clip_eft) return;
        this.has_multi_clip_eft = has_multi_clip_eft;
        RefreshGameObject(last_ref_obj, false);
    }

    /// <summary>Collects the mask's own renderers and raw images again (inactive ones as at the last refresh).</summary>
    public void Refresh() => RefreshGameObject(sceneObject, last_include_hide_obj);

    /// <summary>Collects the renderers and raw images below <paramref name="obj"/> for the next clip write.</summary>
    public void RefreshGameObject(SceneObject? obj, bool include_hide_obj)
    {
        last_ref_obj = obj;
        last_include_hide_obj = include_hide_obj;
        if (obj == null || !obj.IsAlive()) return;
        if (!ignore_renderer)
        {
            obj.GetComponentsInChildren(include_hide_obj, FoundRenderers);
            foreach (var r in FoundRenderers) rendererSet.Add(r);
            FoundRenderers.Clear();
        }
        if (!ignore_rawImage)
        {
            obj.GetComponentsInChildren(include_hide_obj, FoundRawImages);
            foreach (var r in FoundRawImages) rawImageSet.Add(r);
            FoundRawImages.Clear();
        }
        if (!ignore_renderer || !ignore_rawImage) isDirty = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Children of an object being activated become active after its own enable step: its own targets are
        // collected in the late step, when the whole subtree is active.
        _refreshOnLate = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        isDirty = false;
        _refreshOnLate = false;
        rendererSet.Clear();
        rawImageSet.Clear();
    }

    protected override System.Collections.IEnumerator? Start()
    {
        isStarted = true;
        showMaskGraphic = false;
        return null;
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (isActiveAndEnabled) Refresh();
    }

    protected override void LateUpdate()
    {
        if (_refreshOnLate)
        {
            _refreshOnLate = false;
            Refresh();
        }
        if (!isStarted || !isDirty || rendererSet.Count == 0 && rawImageSet.Count == 0) return;
        var clip = use_extra_rtf && bind_rtf != null && bind_rtf.IsAlive() ? bind_rtf : rectTransform;
        clip.ForceUpdateRectTransforms();
        clip.GetWorldCorners(Corners);
        float minX = Corners[0].x, minY = Corners[0].y, maxX = Corners[2].x, maxY = Corners[2].y;
        foreach (var r in rendererSet)
        {
            if (!r.IsAlive()) continue;
            var m = has_multi_clip_eft ? SharedCopy(r) : r.material;
            if (m != null) Write(m, minX, minY, maxX, maxY);
        }
        foreach (var img in rawImageSet)
            if (img.IsAlive()) Write(img.material, minX, minY, maxX, maxY);
        rendererSet.Clear();
        rawImageSet.Clear();
        isDirty = false;
    }

    /// <summary>The renderer's copy of its shared material, made once per shared material; the renderer is switched to it.</summary>
    private Material? SharedCopy(Renderer r)
    {
        var shared = r.sharedMaterial;
        if (shared == null || !shared.IsAlive()) return null;
        if (_copies.Contains(shared)) return shared;
        if (!_inst_mat_dict.TryGetValue(shared, out var copy) || !copy.IsAlive())
        {
            copy = new Material(shared) { name = shared.name + " (clip)" };
            _inst_mat_dict[shared] = copy;
            _copies.Add(copy);
        }
        if (!ReferenceEquals(r.sharedMaterial, copy)) r.sharedMaterial = copy;
        return copy;
    }

    private void Write(Material m, float minX, float minY, float maxX, float maxY)
    {
        m.SetFloat(MIN_X, minX);
        m.SetFloat(MIN_Y, minY);
        m.SetFloat(MAX_X, maxX);
        m.SetFloat(MAX_Y, maxY);
        clipWrites++;
    }

    protected override void OnDestroy()
    {
        foreach (var copy in _inst_mat_dict.Values)
            if (copy.IsAlive()) EngineObject.Destroy(copy);
        _inst_mat_dict.Clear();
        _copies.Clear();
    }
}
