using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The per-graphic draw record: its mesh, materials, alpha and the culling and clipping the canvas computed.
/// Sub-mesh i of the mesh draws with material i (and blend override i when set), in sub-mesh order; a
/// one-material item draws the whole of sub-mesh 0. Setting any of its drawn state tells the graphic's canvas,
/// which keeps its draws between frames; the mesh itself is refilled through the graphic's rebuild.
/// </summary>
public sealed class CanvasItem
{
    private readonly List<Material?> _materials = new() { null };
    private readonly List<(BlendFactor src, BlendFactor dst)?> _blends = new();
    private float _alpha = 1f;
    private Mesh _mesh;
    private bool _cullTransparentMesh;
    private Color _tint = Color.white;
    private Texture? _texture;

    public CanvasItem() => _mesh = new Mesh { name = "UI Mesh", keepAlive = true };

    /// <summary>The graphic this record draws (told when drawn state changes).</summary>
    internal Graphic? owner;

    public Mesh mesh { get => _mesh; set { _mesh = value; Changed(); } }

    /// <summary>Set by clipping when the graphic lies wholly outside its clip rect; a culled graphic is not drawn.</summary>
    public bool cull { get; set; }

    /// <summary>Skip the graphic when its effective alpha is 0.</summary>
    public bool cullTransparentMesh { get => _cullTransparentMesh; set { if (_cullTransparentMesh == value) return; _cullTransparentMesh = value; if (owner != null) owner.MarkSceneChanged(); } }

    public float alpha { get => _alpha; set => SetAlpha(value); }

    /// <summary>Colour multiplier applied at draw (cross-fades write it).</summary>
    public Color tint { get => _tint; set { if (_tint.Equals(value)) return; _tint = value; Changed(); } }

    public Texture? texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; Changed(); } }

    public int materialCount
    {
        get => _materials.Count;
        set
        {
            var before = _materials.Count;
            while (_materials.Count < value) _materials.Add(null);
            if (value >= 0 && value < _materials.Count) _materials.RemoveRange(value, _materials.Count - value);
            if (_materials.Count != before) Changed();
        }
    }

    public bool hasClipRect { get; internal set; }

    /// <summary>The clip rect in root-canvas space (valid when <see cref="hasClipRect"/>).</summary>
    public Rect clipRect { get; internal set; }

    /// <summary>The stencil level the graphic draws at (0: no mask above).</summary>
    public int stencilLevel { get; internal set; }

    public Material? GetMaterial(int i = 0) => (uint)i < (uint)_materials.Count ? _materials[i] : null;

    public void SetMaterial(Material? m, int i = 0)
    {
        if (i < 0) return;
        materialCount = Math.Max(materialCount, i + 1);
        if (ReferenceEquals(_materials[i], m)) return;
        _materials[i] = m;
        Changed();
    }

    /// <summary>Blend factors replacing those of material <paramref name="i"/>'s passes; null keeps the material's own.</summary>
    public void SetBlend(int i, (BlendFactor src, BlendFactor dst)? blend)
    {
        if (i < 0) return;
        while (_blends.Count <= i) _blends.Add(null);
        _blends[i] = blend;
        Changed();
    }

    public (BlendFactor src, BlendFactor dst)? GetBlend(int i) => (uint)i < (uint)_blends.Count ? _blends[i] : null;

    /// <summary>Drops every blend override.</summary>
    public void ClearBlends()
    {
        if (_blends.Count == 0) return;
        _blends.Clear();
        Changed();
    }

    public void SetAlpha(float a)
    {
        var v = float.IsFinite(a) ? a : 1f;
        if (v == _alpha) return;
        _alpha = v;
        Changed();
    }

    private void Changed() => owner?.NoteContentChanged();

    public float GetAlpha() => _alpha;

    // draw-time copy with alpha and tint applied
    internal Mesh? tintedMesh;
    internal int tintedVersion = -1;
    internal Color tintedBy;
    internal PropertyBlock? block;
}
