using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton drawn in the world. Its mesh lives in the object's <see cref="MeshFilter"/> with one sub-mesh per
/// run of page material and blend mode; <see cref="meshRenderers"/>[i] draws sub-mesh i with sorting order
/// <see cref="rendererOrder"/> + i.
/// </summary>
public sealed class SkelRenderer : Behaviour
{
    public SkelDataAsset? skeletonDataAsset;
    public string? initialSkinName;
    public bool singleSubmesh;
    public bool pmaVertexColors = true;
    public SkelAnimState? state;
    public Skeleton? skeleton;
    public bool freeze;
    public bool use_frame_limit;
    public int limit_frame_count = 30;
    public float timeScale = 1;
    /// <summary>When set, every sub-mesh draws with this material.</summary>
    public Material? m_material;
    public readonly List<MeshRenderer> meshRenderers = new();
    public int rendererOrder;
    public int rendererLayer;
    /// <summary>−1: none; otherwise written once to the material as "_Saturation", then reset.</summary>
    public float m_saturation = -1;
    /// <summary>−1: none; otherwise the render queue of the drawn materials.</summary>
    public int m_rendererqueue = -1;
    public bool disableBatch;
    private readonly List<(string property, Color color)> _colorCache = new();
    private readonly SkelMeshGenerator _generator = new();
    private readonly List<int> _subTriangles = new();
    private Mesh? _mesh;
    private readonly SkelDriver _driver = new();

    /// <summary>Colours waiting to be written once to <see cref="m_material"/>.</summary>
    public int pendingColorCount => _colorCache.Count;

    public IReadOnlyList<SkelSubDraw> subDraws => _generator.subDraws;

    public void Initialize(bool overwrite)
    {
        if (skeleton != null && !overwrite) return;
        ClearState();
        (skeleton, state) = _driver.Create(skeletonDataAsset, initialSkinName, $"SkelRenderer '{sceneObject.name}'");
        if (skeleton == null || state == null) return;
        skeleton.UpdateWorldTransform();
    }

    public void ClearState()
    {
        state?.ClearTracks();
        skeleton?.Clear();
        skeleton = null;
        state = null;
        _generator.Clear();
    }

    /// <summary>Skeleton tint.</summary>
    public void SetColor(Color c)
    {
        if (skeleton == null) return;
        skeleton.r = c.r; skeleton.g = c.g; skeleton.b = c.b; skeleton.a = c.a;
    }

    /// <summary>Queues a colour for <paramref name="property"/>, written once to <see cref="m_material"/> where it has the property.</summary>
    public void CacheColor(string property, Color c) => _colorCache.Add((property, c));

    protected override void Update() => Advance(Time.deltaTime);

    protected override void LateUpdate() => BuildMesh();

    /// <summary>Advances and applies the animation (notifications fire here); frozen after the first update when <see cref="freeze"/> is on.</summary>
    public void Advance(float deltaTime)
    {
        if (skeleton == null || state == null) return;
        if (!_driver.Gate(ref deltaTime, freeze, use_frame_limit, limit_frame_count)) return;
        if (!_driver.Step(() => (skeleton, state), deltaTime * timeScale)) return;
    }

    /// <summary>Builds the sub-meshes, assigns materials and sorting, then applies the pending colours, saturation and queue.</summary>
    public void BuildMesh()
    {
        if (skeleton == null) return;
        _generator.Build(skeleton, 1, Color.white, pmaVertexColors, null, !singleSubmesh);
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        if (_mesh == null || !IsAlive(_mesh))
        {
            _mesh = new Mesh { name = "Skeleton Mesh" };
            _mesh.MarkDynamic();
        }
        if (!ReferenceEquals(filter.sharedMesh, _mesh)) filter.sharedMesh = _mesh;
        _mesh.Clear();
        _mesh.SetVertices(_generator.positions);
        _mesh.SetColors(_generator.colors);
        _mesh.SetUVs(0, _generator.uv0);
        _mesh.SetUVs(1, _generator.uv1);
        var subs = _generator.subDraws;
        int n = Math.Max(1, subs.Count);
        _mesh.subMeshCount = n;
        for (int s = 0; s < subs.Count; s++)
        {
            _subTriangles.Clear();
            for (int i = 0; i < subs[s].indexCount; i++) _subTriangles.Add(_generator.triangles[subs[s].firstIndex + i]);
            _mesh.SetTriangles(_subTriangles, s);
        }
        if (subs.Count == 0) _mesh.SetTriangles(new List<int>(), 0);

        while (meshRenderers.Count < n) meshRenderers.Add(sceneObject.AddComponent<MeshRenderer>());
        sceneObject.layer = rendererLayer;
        for (int i = 0; i < meshRenderers.Count; i++)
        {
            var r = meshRenderers[i];
            r.sortingOrder = rendererOrder + i;
            // Renderer i draws only sub-mesh i: every other material slot stays empty.
            var slots = new Material?[n];
            if (i < subs.Count) slots[i] = m_material ?? BlendVariant(subs[i].material, subs[i].blendMode);
            r.sharedMaterials = slots;
            if (m_rendererqueue != -1 && slots.Length > i && slots[i] != null) slots[i]!.renderQueue = m_rendererqueue;
        }
        ApplyPendingMaterialValues();
    }

    /// <summary>
    /// The page material as a slot of <paramref name="mode"/> draws it: itself for Normal, else a shared copy whose
    /// passes blend that way (one copy per page material and mode).
    /// </summary>
    private static Material? BlendVariant(Material? page, SkelBlendMode mode)
    {
        var factors = SkelBlendModes.Factors(mode);
        if (page == null || factors == null) return page;
        var key = (page.InstanceId, mode);
        if (BlendVariants.TryGetValue(key, out var v) && IsAlive(v)) return v;
        v = new Material(page) { name = page.name + " (" + mode + ")", blendOverride = factors, keepAlive = true };
        BlendVariants[key] = v;
        return v;
    }

    private static readonly Dictionary<(int, SkelBlendMode), Material> BlendVariants = new();

    private void ApplyPendingMaterialValues()
    {
        var mat = m_material;
        if (mat == null) return;
        foreach (var (property, color) in _colorCache)
            if (mat.HasProperty(property)) mat.SetColor(property, color);
        _colorCache.Clear();
        if (m_saturation != -1)
        {
            if (mat.HasProperty("_Saturation")) mat.SetFloat("_Saturation", m_saturation);
            m_saturation = -1;
        }
    }
}
