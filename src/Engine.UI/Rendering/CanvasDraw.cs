using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns a canvas's draw order into draw items: each graphic's mesh in its world space (and its root-canvas
/// space for the clip test), its material (the clip-rect variant when partly clipped), its texture, the stencil
/// state of its mask level, and its vertex colours multiplied by the inherited alpha and tint. Consecutive
/// plain graphics with the same material, texture, clip rect and stencil level are joined into one draw.
/// </summary>
internal static class CanvasDraw
{
    private static readonly Dictionary<int, Material> ClipVariants = new();
    private static readonly int MainTex = ShaderProps.ToId("_MainTex");
    private static readonly List<Color> TintColors = new();
    private static readonly List<Vector4> TintUVs = new();
    private static readonly List<int> TintIndices = new();
    private static readonly List<Part> Fresh = new();
    private static readonly List<int> Touched = new();

    /// <summary>
    /// Adds the canvas's draws to the pass: the kept ones when nothing under the canvas changed, the kept ones
    /// with the draws of changed graphics refreshed when only graphic content changed, otherwise all made anew.
    /// </summary>
    public static void Emit(Canvas canvas, DrawListBuilder b)
    {
        var cache = canvas.drawCache;
        if (!cache.valid || SceneChanges.ChangedSince(canvas.transform, cache.seen) || !cache.ShadersUnchanged()) Prepare(canvas, cache);
        else if (canvas.contentChanged.Count > 0 && !Refresh(canvas, cache)) Prepare(canvas, cache);
        canvas.ClearContentChanges();
        for (var i = 0; i < cache.count; i++) b.AddKeptItem(cache.items[i]);
    }

    /// <summary>Makes every draw of the canvas from its draw order (joining consecutive plain graphics).</summary>
    private static void Prepare(Canvas canvas, CanvasDrawCache cache)
    {
        cache.Begin(SceneChanges.Observe());
        var root = canvas.rootCanvas;
        var toCanvas = root.transform.worldToLocalMatrix;
        var canvasToWorld = root.transform.localToWorldMatrix;
        var parts = cache.parts;
        var runStart = 0;
        var order = canvas.drawOrder;
        for (var di = 0; di < order.Count; di++)
        {
            var e = order[di];
            var g = e.graphic;
            if (!EngineObject.IsAlive(g)) continue;
            // Mask graphics draw twice (push and pop): a change of theirs makes everything anew.
            g.keptGeneration = e.phase == Canvas.StencilPhase.Normal ? cache.generation : -1;
            g.keptFirstPart = parts.Count;
            g.keptDrawIndex = di;
            Fresh.Clear();
            AddParts(g, e, toCanvas, Fresh);
            foreach (var part in Fresh)
            {
                if (parts.Count > runStart && !Joins(parts[^1], part))
                {
                    Flush(canvas, cache, runStart, canvasToWorld);
                    runStart = parts.Count;
                }
                parts.Add(part);
            }
            g.keptPartCount = parts.Count - g.keptFirstPart;
        }
        Fresh.Clear();
        if (parts.Count > runStart) Flush(canvas, cache, runStart, canvasToWorld);
        cache.valid = true;
    }

    /// <summary>
    /// Refreshes the draws holding the graphics whose content changed, when each still makes sub-draws of the
    /// same kind (material, texture, blend, sub-mesh) so that what joins stays the same; false otherwise.
    /// </summary>
    private static bool Refresh(Canvas canvas, CanvasDrawCache cache)
    {
        var root = canvas.rootCanvas;
        var toCanvas = root.transform.worldToLocalMatrix;
        var order = canvas.drawOrder;
        var parts = cache.parts;
        Touched.Clear();
        try
        {
            foreach (var g in canvas.contentChanged)
            {
                if (!EngineObject.IsAlive(g)) continue;
                if (g.keptGeneration != cache.generation)
                {
                    // Not drawn by this canvas (clipped away or left out): its content shows nowhere.
                    if (g.keptGeneration == -1 && ReferenceEquals(g.drawRoot, canvas) && g.depth >= 0) return false;
                    continue;
                }
                if ((uint)g.keptDrawIndex >= (uint)order.Count || !ReferenceEquals(order[g.keptDrawIndex].graphic, g)) return false;
                Fresh.Clear();
                AddParts(g, order[g.keptDrawIndex], toCanvas, Fresh);
                if (Fresh.Count != g.keptPartCount) return false;
                for (var i = 0; i < Fresh.Count; i++)
                    if (!Fresh[i].SameKind(parts[g.keptFirstPart + i])) return false;
                for (var i = 0; i < Fresh.Count; i++)
                {
                    parts[g.keptFirstPart + i] = Fresh[i];
                    var entry = cache.partEntry[g.keptFirstPart + i];
                    if (!Touched.Contains(entry)) Touched.Add(entry);
                }
            }
            var canvasToWorld = root.transform.localToWorldMatrix;
            foreach (var entry in Touched) FillGeometry(canvas, cache, entry, canvasToWorld);
            return true;
        }
        finally
        {
            Fresh.Clear();
            Touched.Clear();
        }
    }

    /// <summary>The sub-draws of one graphic of the draw order (none when it is not drawn).</summary>
    private static void AddParts(Graphic g, in Canvas.DrawEntry e, in Matrix4x4 toCanvas, List<Part> into)
    {
        if (!g.isActiveAndEnabled) return;
        var item = g.canvasItem;
        if (item.cull) return;
        var mesh = MeshFor(g, item);
        if (mesh == null || mesh.vertexCount == 0) return;
        var world = g.transform.localToWorldMatrix;
        var subs = item.materialCount > 1 ? Math.Min(item.materialCount, mesh.subMeshCount) : 1;
        for (var i = 0; i < subs; i++)
        {
            if (i > 0 && mesh.IndexSpan(i).Length == 0) continue;
            var mat = item.GetMaterial(i) ?? g.materialForRendering;
            if (!EngineObject.IsAlive(mat)) continue;
            if (e.hasClip && mat.shader != null && mat.shader.DeclaresKeyword("UI_CLIP_RECT")) mat = ClipVariant(mat);
            // The item's texture stands for the first sub-draw; later ones draw with their own material's.
            var tex = i == 0 ? item.texture ?? g.mainTexture : null;
            into.Add(new Part(g, e, mesh, i, mat, tex, item.GetBlend(i), world, toCanvas * world));
        }
    }

    private static bool Joins(in Part last, in Part next) => next.mergeable && last.mergeable && last.SameState(next);

    /// <summary>One sub-draw of one graphic, before batching.</summary>
    internal interface IJoinPart
    {
        Mesh mesh { get; }
        Matrix4x4 toCanvas { get; }
    }

    internal readonly record struct Part(Graphic g, Canvas.DrawEntry e, Mesh mesh, int subMesh, Material mat, Texture? tex,
        (BlendFactor src, BlendFactor dst)? blend, Matrix4x4 world, Matrix4x4 toCanvas) : IJoinPart
    {
        /// <summary>
        /// Plain sub-draws (no stencil push or pop, no blend override, a whole one-sub-mesh item) drawn with the
        /// built-in UI shader may share a draw; other shaders may read object-space positions, which joining changes.
        /// </summary>
        public bool mergeable => e.phase == Canvas.StencilPhase.Normal && blend == null && subMesh == 0 && mesh.subMeshCount == 1 &&
                                 mat.shader?.name == BuiltinShaders.UIName;

        public bool SameState(in Part o) => ReferenceEquals(mat, o.mat) && ReferenceEquals(tex, o.tex) && e.hasClip == o.e.hasClip &&
            (!e.hasClip || e.clip.Equals(o.e.clip)) && e.stencilLevel == o.e.stencilLevel;

        /// <summary>Draws the same way as <paramref name="o"/> (its geometry may differ): joins and draw state are kept.</summary>
        public bool SameKind(in Part o) => SameState(o) && subMesh == o.subMesh && Nullable.Equals(blend, o.blend) && mergeable == o.mergeable;
    }

    /// <summary>
    /// Consecutive sub-draws from <paramref name="start"/> with the same material, texture, clip rect and stencil
    /// state: one draw, their meshes joined in root-canvas space (an optimisation that never changes the order).
    /// </summary>
    private static void Flush(Canvas canvas, CanvasDrawCache cache, int start, in Matrix4x4 canvasToWorld)
    {
        var parts = cache.parts;
        var count = parts.Count - start;
        var first = parts[start];
        var index = cache.count;
        var d = cache.Rent();
        d.sceneObject = first.g.sceneObject;
        d.source = first.g;
        DrawListBuilder.SetMaterial(d, first.mat);
        if (first.tex != null) d.block = BlockFor(first.g.canvasItem, first.tex);
        d.blend = first.blend;
        if (first.e.hasClip)
        {
            d.hasClipRect = true;
            d.clipRect = new Vector4(first.e.clip.xMin, first.e.clip.yMin, first.e.clip.xMax, first.e.clip.yMax);
        }
        SetStencil(d, first.e, first.g);
        cache.AddEntry(start, count, count > 1 ? cache.batches++ : -1, first.mat.shader);
        for (var i = 0; i < count; i++) cache.partEntry.Add(index);
        FillGeometry(canvas, cache, index, canvasToWorld);
    }

    /// <summary>Mesh and matrices of kept draw <paramref name="index"/> from its parts.</summary>
    private static void FillGeometry(Canvas canvas, CanvasDrawCache cache, int index, in Matrix4x4 canvasToWorld)
    {
        var (start, count, batch, _) = cache.entries[index];
        var d = cache.items[index];
        var first = cache.parts[start];
        if (batch < 0)
        {
            d.mesh = first.mesh;
            d.subMesh = first.subMesh;
            d.objectToWorld = first.world;
            d.objectToCanvas = first.toCanvas;
        }
        else
        {
            d.mesh = Join(canvas, batch, cache.parts, start, count);
            d.subMesh = 0;
            d.objectToWorld = canvasToWorld;
            d.objectToCanvas = Matrix4x4.identity;
        }
    }

    private static readonly List<Vector3> JoinPositions = new();
    private static readonly List<Color> JoinColors = new();
    private static readonly List<Vector4>[] JoinUVs = [new(), new(), new(), new()];
    private static readonly List<Vector4> JoinScratch = new();
    private static readonly List<int> JoinIndices = new();

    /// <summary>
    /// The parts' meshes in root-canvas space as the canvas's pooled batch <paramref name="index"/>; rebuilt only
    /// when a member mesh, its version or its placement differs from the last build.
    /// </summary>
    private static Mesh Join(Canvas canvas, int index, List<Part> all, int start, int count)
    {
        var pool = canvas.batchMeshes;
        while (pool.Count <= index) pool.Add(new CanvasBatch());
        var batch = pool[index];
        if (batch.Matches(all, start, count)) return batch.mesh;
        batch.Remember(all, start, count);
        JoinPositions.Clear();
        JoinColors.Clear();
        JoinIndices.Clear();
        foreach (var l in JoinUVs) l.Clear();
        Span<bool> channels = stackalloc bool[4];
        for (var k = start; k < start + count; k++)
            for (var ch = 0; ch < 4; ch++) channels[ch] |= all[k].mesh.HasUVs(ch);
        for (var k = start; k < start + count; k++)
        {
            var p = all[k];
            var baseVertex = JoinPositions.Count;
            foreach (var v in p.mesh.positionSpan) JoinPositions.Add(p.toCanvas.MultiplyPoint3x4(v));
            var cols = p.mesh.colorSpan;
            for (var i = 0; i < p.mesh.vertexCount; i++) JoinColors.Add(i < cols.Length ? cols[i] : Color.white);
            for (var ch = 0; ch < 4; ch++)
            {
                if (!channels[ch]) continue;
                if (p.mesh.HasUVs(ch))
                {
                    p.mesh.GetUVs(ch, JoinScratch);
                    JoinUVs[ch].AddRange(JoinScratch);
                }
                for (var i = JoinUVs[ch].Count; i < JoinPositions.Count; i++) JoinUVs[ch].Add(default);
            }
            foreach (var i in p.mesh.IndexSpan(0)) JoinIndices.Add(baseVertex + i);
        }
        var m = batch.mesh;
        m.Clear();
        m.SetVertices(JoinPositions);
        m.SetColors(JoinColors);
        for (var ch = 0; ch < 4; ch++)
            if (channels[ch]) m.SetUVs(ch, JoinUVs[ch]);
        m.SetTriangles(JoinIndices, 0);
        return m;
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

/// <summary>A canvas's joined draw mesh and what it was last built from.</summary>
internal sealed class CanvasBatch
{
    private readonly List<(Mesh mesh, int version, Matrix4x4 toCanvas)> _built = new();

    public readonly Mesh mesh = new() { name = "UI Batch", keepAlive = true };

    internal bool Matches<T>(List<T> parts, int start, int count) where T : struct, CanvasDraw.IJoinPart
    {
        if (_built.Count != count) return false;
        for (var i = 0; i < count; i++)
        {
            var (m, v, t) = _built[i];
            var p = parts[start + i];
            if (!ReferenceEquals(m, p.mesh) || m.version != v || !t.Equals(p.toCanvas)) return false;
        }
        return true;
    }

    internal void Remember<T>(List<T> parts, int start, int count) where T : struct, CanvasDraw.IJoinPart
    {
        _built.Clear();
        for (var i = 0; i < count; i++)
        {
            var p = parts[start + i];
            _built.Add((p.mesh, p.mesh.version, p.toCanvas));
        }
    }
}
