using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One draw of a camera pass: geometry (a sub-mesh), material and variant, the renderer's property block,
/// world matrix, stencil and clip state, and the fields it was sorted by. Property values resolve as block,
/// then material, then global store, then the shader's declared default.
/// </summary>
public sealed class DrawItem
{
    private Dictionary<int, PropertyValue>? _frozen;

    // The table this item fills when it is the target of FreezeInto; kept across reuses.
    private Dictionary<int, PropertyValue>? _snapshot;

    /// <summary>The object drawn (for canvases: the canvas object; for dynamic geometry: its owner).</summary>
    public SceneObject? sceneObject { get; set; }

    /// <summary>The renderer or canvas component that produced the item.</summary>
    public Component? source { get; set; }

    public Renderer? renderer => source as Renderer;

    public string objectName => sceneObject?.name ?? "";

    public Mesh? mesh { get; set; }

    public int subMesh { get; set; }

    /// <summary>The material as the renderer holds it.</summary>
    public Material? material { get; set; }

    /// <summary>The shader actually used: the material's, or the error shader when it cannot draw.</summary>
    public Shader shader { get; set; } = null!;

    /// <summary>The variant (sub-shader by LOD, enabled declared keywords).</summary>
    public ShaderVariantKey variant { get; set; } = null!;

    /// <summary>Pass to draw, or −1 for every pass of the sub-shader in order.</summary>
    public int passIndex { get; set; } = -1;

    /// <summary>The renderer's property block (a private copy), or null.</summary>
    public PropertyTable? block { get; set; }

    public Matrix4x4 objectToWorld { get; set; } = Matrix4x4.identity;

    /// <summary>For canvas graphics: object space to root-canvas space (<c>e_ObjectToCanvas</c>).</summary>
    public Matrix4x4 objectToCanvas { get; set; } = Matrix4x4.identity;

    /// <summary>Replaces the pass stencil state when set (stencil masks).</summary>
    public StencilState? stencil { get; set; }

    /// <summary>Replaces the pass colour mask when set (hidden mask graphics).</summary>
    public ColorWriteMask? colorMask { get; set; }

    /// <summary>Replaces the pass blend factors when set (canvas sub-draws with their own blend mode).</summary>
    public (BlendFactor src, BlendFactor dst)? blend { get; set; }

    /// <summary>Rect clipping in root-canvas units (xmin, ymin, xmax, ymax), when <see cref="hasClipRect"/>.</summary>
    public Vector4 clipRect { get; set; }

    public bool hasClipRect { get; set; }

    /// <summary>Scissor rectangle in target pixels, when set.</summary>
    public Rect? scissor { get; set; }

    // ---- sort fields --------------------------------------------------------------------------------------

    public int renderQueue { get; set; }
    public int sortingLayer { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>View-space depth of the bounds centre (canvases: plane distance).</summary>
    public float distance { get; set; }

    /// <summary>Pre-order traversal index of the object, then component index, then sub-mesh.</summary>
    public long sequence { get; set; }

    // ---- property resolution -------------------------------------------------------------------------------

    /// <summary>Resolved value of property <paramref name="id"/>; false when nothing sets or declares it.</summary>
    public bool TryGetProperty(int id, out PropertyValue value)
    {
        if (_frozen != null) return _frozen.TryGetValue(id, out value);
        return Resolve(id, out value);
    }

    private bool Resolve(int id, out PropertyValue value)
    {
        if (block != null && block.TryGet(id, out value)) return true;
        if (material != null && material.properties.TryGet(id, out value)) return true;
        if (id == ShaderProps.Lightmap && renderer is { lightmapIndex: >= 0 } lr && Lightmaps.ForIndex(lr.lightmapIndex) is { } lm)
        {
            value = PropertyValue.Of(lm);
            return true;
        }
        if (Shader.globals.TryGet(id, out value)) return true;
        var p = shader?.FindProperty(id);
        if (p != null)
        {
            value = p.defaultValue;
            return true;
        }
        value = default;
        return false;
    }

    public PropertyValue GetProperty(string name) => TryGetProperty(ShaderProps.ToId(name), out var v) ? v : default;
    public float GetFloat(string name) => GetProperty(name).floatValue;
    public Color GetColor(string name) => GetProperty(name).colorValue;
    public Vector4 GetVector(string name) => GetProperty(name).vector;
    public Texture? GetTexture(string name) => GetProperty(name).texture;

    /// <summary>Scale and offset of a texture property (name_ST), (1, 1, 0, 0) when never set.</summary>
    public Vector4 GetTextureST(string textureName) =>
        TryGetProperty(ShaderProps.ToId(textureName + "_ST"), out var v) ? v.vector : new Vector4(1f, 1f, 0f, 0f);

    /// <summary>
    /// The ids a backend sets uniforms for: every property the shader declares, plus any set on the block or
    /// material, plus every global (unknown uniform names are ignored by the backend).
    /// </summary>
    public void CollectPropertyIds(HashSet<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var v = new CollectIds(into);
        VisitPropertyIds(ref v);
    }

    private interface IIdVisitor
    {
        void Visit(int id);
    }

    private readonly struct CollectIds(HashSet<int> into) : IIdVisitor
    {
        public void Visit(int id) => into.Add(id);
    }

    private readonly struct SnapshotIds(DrawItem item, Dictionary<int, PropertyValue> map) : IIdVisitor
    {
        public void Visit(int id)
        {
            if (!map.ContainsKey(id) && item.Resolve(id, out var value)) map[id] = value;
        }
    }

    private void VisitPropertyIds<T>(ref T v) where T : struct, IIdVisitor
    {
        if (_frozen != null)
        {
            foreach (var k in _frozen.Keys) v.Visit(k);
            return;
        }
        if (shader != null)
        {
            var declared = shader.properties;
            for (var i = 0; i < declared.Count; i++) v.Visit(declared[i].id);
        }
        if (material != null) foreach (var k in material.properties.ids) v.Visit(k);
        if (block != null) foreach (var k in block.ids) v.Visit(k);
        if (renderer is { lightmapIndex: >= 0 }) v.Visit(ShaderProps.Lightmap);
        foreach (var k in Shader.globals.ids) v.Visit(k);
    }

    /// <summary>The render state of pass <paramref name="pass"/> with this item's stencil and colour-mask overrides applied.</summary>
    public RenderState GetRenderState(ShaderPass pass)
    {
        var s = pass.state;
        var st = stencil ?? material?.stencilOverride;
        var cm = colorMask ?? material?.colorMaskOverride;
        var bl = blend ?? material?.blendOverride;
        if (st == null && cm == null && bl == null) return s;
        return s with { stencil = st ?? s.stencil, colorMask = cm ?? s.colorMask, blend = bl ?? s.blend };
    }

    /// <summary>The passes to draw: the chosen sub-shader's passes, or the single <see cref="passIndex"/>.</summary>
    public IReadOnlyList<ShaderPass> passes
    {
        get
        {
            var sub = variant?.subShader;
            if (sub == null) return [];
            if (passIndex < 0) return sub.passes;
            return (uint)passIndex < (uint)sub.passes.Count ? [sub.passes[passIndex]] : [];
        }
    }

    /// <summary>A copy whose property values are fixed now (later material or global changes do not show).</summary>
    public DrawItem Freeze()
    {
        var c = new DrawItem();
        FreezeInto(c);
        return c;
    }

    /// <summary>
    /// Makes <paramref name="into"/> a copy of this item with its property values fixed now, as
    /// <see cref="Freeze"/> does, reusing the target's value table (recording backends keep a set of targets
    /// and refill them every frame).
    /// </summary>
    public void FreezeInto(DrawItem into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (ReferenceEquals(into, this)) throw new ArgumentException("an item cannot be frozen into itself", nameof(into));
        var map = into._snapshot ??= new Dictionary<int, PropertyValue>();
        map.Clear();
        var v = new SnapshotIds(this, map);
        VisitPropertyIds(ref v);
        into.CopyFieldsFrom(this);
        into._frozen = map;
        into.block = null;
    }

    private void CopyFieldsFrom(DrawItem s)
    {
        sceneObject = s.sceneObject;
        source = s.source;
        mesh = s.mesh;
        subMesh = s.subMesh;
        material = s.material;
        shader = s.shader;
        variant = s.variant;
        passIndex = s.passIndex;
        block = s.block;
        objectToWorld = s.objectToWorld;
        objectToCanvas = s.objectToCanvas;
        stencil = s.stencil;
        colorMask = s.colorMask;
        blend = s.blend;
        clipRect = s.clipRect;
        hasClipRect = s.hasClipRect;
        scissor = s.scissor;
        renderQueue = s.renderQueue;
        sortingLayer = s.sortingLayer;
        sortingOrder = s.sortingOrder;
        distance = s.distance;
        sequence = s.sequence;
    }

    /// <summary>Clears every field back to a fresh item's (owners that keep their own items refill them with it).</summary>
    public void Reset()
    {
        _frozen = null;
        sceneObject = null;
        source = null;
        mesh = null;
        subMesh = 0;
        material = null;
        shader = null!;
        variant = null!;
        passIndex = -1;
        block = null;
        objectToWorld = Matrix4x4.identity;
        objectToCanvas = Matrix4x4.identity;
        stencil = null;
        colorMask = null;
        blend = null;
        clipRect = default;
        hasClipRect = false;
        scissor = null;
        renderQueue = 0;
        sortingLayer = 0;
        sortingOrder = 0;
        distance = 0;
        sequence = 0;
    }

    public override string ToString() =>
        $"{objectName} [{material?.name}] q{renderQueue} l{sortingLayer} o{sortingOrder} d{distance.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
