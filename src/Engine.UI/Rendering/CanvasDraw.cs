using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns a canvas's draw order into draw items: each graphic's mesh in its world space (and its root-canvas
/// space for the clip test), its material (the clip-rect variant when partly clipped), its texture, the stencil
/// state of its mask level, and its vertex colours multiplied by the inherited alpha and tint.
/// </summary>
internal static class CanvasDraw
{
    private static readonly Dictionary<int, Material> ClipVariants = new();
    private static readonly int MainTex = ShaderProps.ToId("_MainTex");
    private static readonly List<Color> TintColors = new();
    private static readonly List<Vector4> TintUVs = new();
    private static readonly List<int> TintIndices = new();

    public static void Emit(Canvas canvas, DrawListBuilder b)
    {
        var root = canvas.rootCanvas;
        var toCanvas = root.transform.worldToLocalMatrix;
        foreach (var e in canvas.drawOrder)
        {
            var g = e.graphic;
            if (!EngineObject.IsAlive(g) || !g.isActiveAndEnabled) continue;
            var item = g.canvasItem;
            if (item.cull) continue;
            var mesh = MeshFor(g, item);
            if (mesh == null || mesh.vertexCount == 0) continue;
            var world = g.transform.localToWorldMatrix;
            var subs = item.materialCount > 1 ? Math.Min(item.materialCount, mesh.subMeshCount) : 1;
            for (var i = 0; i < subs; i++)
            {
                if (i > 0 && mesh.IndexSpan(i).Length == 0) continue;
                var mat = item.GetMaterial(i) ?? g.materialForRendering;
                if (!EngineObject.IsAlive(mat)) continue;
                if (e.hasClip && mat.shader != null && mat.shader.DeclaresKeyword("UI_CLIP_RECT")) mat = ClipVariant(mat);
                var d = b.AddItem();
                d.sceneObject = g.sceneObject;
                d.source = g;
                d.mesh = mesh;
                d.subMesh = i;
                DrawListBuilder.SetMaterial(d, mat);
                // The item's texture stands for the first sub-draw; later ones draw with their own material's.
                var tex = i == 0 ? item.texture ?? g.mainTexture : null;
                if (tex != null) d.block = BlockFor(item, tex);
                d.blend = item.GetBlend(i);
                d.objectToWorld = world;
                d.objectToCanvas = toCanvas * world;
                if (e.hasClip)
                {
                    d.hasClipRect = true;
                    d.clipRect = new Vector4(e.clip.xMin, e.clip.yMin, e.clip.xMax, e.clip.yMax);
                }
                SetStencil(d, e, g);
            }
        }
    }

    private static void SetStencil(DrawItem d, Canvas.DrawEntry e, Graphic g)
    {
        var level = e.stencilLevel;
        switch (e.phase)
        {
            case Canvas.StencilPhase.Push:
                d.stencil = new StencilState(true, level, level == 0 ? CompareFunction.Always : CompareFunction.Equal,
                    StencilOp.IncrementSaturate, readMask: 255, writeMask: 255);
                if (g.GetComponent<StencilMask>() is { showMaskGraphic: false }) d.colorMask = ColorWriteMask.None;
                break;
            case Canvas.StencilPhase.Pop:
                d.stencil = new StencilState(true, level + 1, CompareFunction.Equal, StencilOp.DecrementSaturate);
                d.colorMask = ColorWriteMask.None;
                break;
            default:
                if (level > 0) d.stencil = new StencilState(true, level, CompareFunction.Equal, StencilOp.Keep);
                break;
        }
    }

    /// <summary>The graphic's mesh, or a copy with colours × (tint, canvas-group alpha, item alpha) when those differ from 1.</summary>
    private static Mesh? MeshFor(Graphic g, CanvasItem item)
    {
        var src = item.mesh;
        if (!EngineObject.IsAlive(src)) return null;
        var k = item.tint;
        var a = CanvasGroup.AlphaFor(g.transform) * item.alpha;
        k.a *= a;
        if (k == Color.white) return src;
        if (item.tintedMesh != null && item.tintedVersion == src.version && item.tintedBy.Equals(k)) return item.tintedMesh;
        var m = item.tintedMesh ??= new Mesh { name = "UI Mesh (tinted)", keepAlive = true };
        // Refilled in place of a Clear (channels the source lacks are emptied), so a copy of as many vertices
        // as before keeps its arrays.
        m.SetVertices(src.positionSpan);
        var srcCols = src.colorSpan;
        TintColors.Clear();
        for (var i = 0; i < srcCols.Length; i++) TintColors.Add(srcCols[i] * k);
        m.SetColors(TintColors);
        for (var ch = 0; ch < 4; ch++)
        {
            if (src.HasUVs(ch)) src.GetUVs(ch, TintUVs);
            else if (m.HasUVs(ch)) TintUVs.Clear();
            else continue;
            m.SetUVs(ch, TintUVs);
        }
        m.subMeshCount = Math.Max(1, src.subMeshCount);
        for (var i = 0; i < src.subMeshCount; i++)
        {
            TintIndices.Clear();
            TintIndices.AddRange(src.IndexSpan(i));
            m.SetTriangles(TintIndices, i);
        }
        item.tintedVersion = src.version;
        item.tintedBy = k;
        return m;
    }

    private static Material ClipVariant(Material m)
    {
        if (ClipVariants.TryGetValue(m.InstanceId, out var v) && EngineObject.IsAlive(v) && v.version >= 0)
            return v;
        v = new Material(m) { name = m.name + " (clip)", keepAlive = true };
        v.EnableKeyword("UI_CLIP_RECT");
        ClipVariants[m.InstanceId] = v;
        return v;
    }

    private static PropertyBlock BlockFor(CanvasItem item, Texture t)
    {
        var b = item.block ??= new PropertyBlock();
        if (!ReferenceEquals(b.GetTexture(MainTex), t)) b.SetTexture(MainTex, t);
        return b;
    }

    internal static void Reset()
    {
        ClipVariants.Clear();
    }
}
