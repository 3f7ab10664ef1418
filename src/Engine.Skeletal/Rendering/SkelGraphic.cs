using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Skeletal;

/// <summary>A skeleton drawn as a UI graphic inside a canvas; positions are skeleton units × <see cref="meshScale"/>.</summary>
public sealed class SkelGraphic : MaskedGraphic
{
    public SkelDataAsset? skeletonDataAsset;
    public Skeleton? skeleton;
    public SkelAnimState? animationState;
    public string? initialSkinName;
    public string? startingAnimation;
    public bool startingLoop = true;
    public float timeScale = 1;
    public float meshScale = 100;
    public bool pmaVertexColors = true;
    public bool allowMultipleCanvasItems;
    public bool freeze;
    public bool use_frame_limit;
    public int limit_frame_count = 30;
    private readonly SkelMeshGenerator _generator = new();
    private readonly SkelDriver _driver = new();

    /// <summary>Sub-draws of the last built mesh, in draw order.</summary>
    public IReadOnlyList<SkelSubDraw> subDraws => _generator.subDraws;

    public override Texture mainTexture => (subDraws.Count > 0 ? subDraws[0].material?.mainTexture : null) ?? Texture2D.white;

    /// <summary>Creates a graphic under <paramref name="parent"/> and initialises it from <paramref name="data"/>.</summary>
    public static SkelGraphic NewAtParent(SkelDataAsset data, Transform parent, Material mat)
    {
        var o = new SceneObject("SkelGraphic", typeof(RectTransform));
        o.transform.SetParent(parent, false);
        var g = o.AddComponent<SkelGraphic>();
        g.skeletonDataAsset = data;
        g.material = mat;
        g.Initialize(false);
        return g;
    }

    /// <summary>Builds skeleton and animation state from the data asset; keeps an existing one unless <paramref name="overwrite"/>.</summary>
    public void Initialize(bool overwrite)
    {
        if (skeleton != null && !overwrite) return;
        Clear();
        (skeleton, animationState) = _driver.Create(skeletonDataAsset, initialSkinName, $"SkelGraphic '{sceneObject.name}'");
        if (skeleton == null || animationState == null) return;
        if (!string.IsNullOrEmpty(startingAnimation)) animationState.SetAnimation(0, startingAnimation, startingLoop);
        animationState.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        SetAllDirty();
    }

    public void Clear()
    {
        skeleton?.Clear();
        skeleton = null;
        animationState = null;
        _generator.Clear();
        SetVerticesDirty();
    }

    protected override void Update() => Advance(Time.deltaTime);

    /// <summary>
    /// One frame of animation: skipped when frozen after the first update; with the frame limit, time gathers until
    /// 1 / <see cref="limit_frame_count"/> has passed and is then applied whole.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (skeleton == null || animationState == null) return;
        if (!_driver.Gate(ref deltaTime, freeze, use_frame_limit, limit_frame_count)) return;
        if (!_driver.Step(() => (skeleton, animationState), deltaTime * timeScale)) return;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        vb.Clear();
        if (skeleton == null) return;
        _generator.Build(skeleton, meshScale, color, pmaVertexColors, material, allowMultipleCanvasItems);
        var p = _generator.positions;
        for (int i = 0; i < p.Count; i++)
            vb.AddVert(p[i], _generator.colors[i], _generator.uv0[i], _generator.uv1[i], new Vector3(0, 0, -1), new Vector4(1, 0, 0, -1));
        var t = _generator.triangles;
        for (int i = 0; i + 2 < t.Count; i += 3) vb.AddTriangle(t[i], t[i + 1], t[i + 2]);
        SetMaterialDirty();
    }

    /// <summary>
    /// Fills the canvas mesh; with <see cref="allowMultipleCanvasItems"/> each sub-draw becomes its own sub-mesh
    /// (kept whole when a mesh modifier changed the index list, so the runs no longer line up).
    /// </summary>
    protected override void UpdateGeometry()
    {
        base.UpdateGeometry();
        var mesh = canvasItem.mesh;
        var subs = subDraws;
        if (!allowMultipleCanvasItems || subs.Count < 2) return;
        var all = mesh.IndexSpan(0).ToArray();
        if (all.Length != _generator.triangles.Count) return;
        mesh.subMeshCount = subs.Count;
        for (var i = 0; i < subs.Count; i++) mesh.SetTriangles(all, subs[i].firstIndex, subs[i].indexCount, i);
    }

    protected override void UpdateMaterial()
    {
        var item = canvasItem;
        var split = allowMultipleCanvasItems && subDraws.Count > 1 && canvasItem.mesh.subMeshCount == subDraws.Count;
        int n = split ? subDraws.Count : 1;
        item.materialCount = n;
        item.ClearBlends();
        for (int i = 0; i < n; i++)
        {
            var sub = i < subDraws.Count ? subDraws[i] : default;
            item.SetMaterial(split ? sub.material ?? materialForRendering : materialForRendering, i);
            item.SetBlend(i, subDraws.Count > 0 ? SkelBlendModes.Factors(split ? sub.blendMode : subDraws[0].blendMode) : null);
        }
        item.texture = mainTexture;
    }
}
