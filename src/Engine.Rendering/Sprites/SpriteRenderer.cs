/*
 * Turns a sprite and its settings into a small mesh and submits it as one draw item. Setters only
 * mark the geometry dirty; the next read of mesh, for example through bounds or CollectDrawItems,
 * runs Rebuild, so several changes cost one rebuild. CollectDrawItems then pairs the mesh with the
 * shared material and a property block that DrawBlock refreshes when needed. Each renderer has its
 * own mesh and block, while the default material is shared.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad (or a 9-slice) in the local x-y plane: size = rect / pixels per unit, offset by
/// the pivot, vertex colour = <see cref="color"/>. The default material uses "Builtin/Sprite"; the sprite's
/// texture is passed as <c>_MainTex</c> in the item's property block.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static Material? _default;
    [Serialized] private Sprite? _sprite;
    [Serialized] private Color _color = Color.white;
    [Serialized] private bool _flipX, _flipY;
    [Serialized] private SpriteDrawMode _mode;
    [Serialized] private Vector2 _size = Vector2.one;
    private readonly Mesh _mesh = new() { name = "SpriteMesh" };
    /// <summary>
    /// Starts true so that the first read of mesh builds the geometry even if no setter has run.
    /// </summary>
    private bool _dirty = true;
    private readonly PropertyBlock _drawBlock = new();
    private int _blockVersionSeen = -1;

    public SpriteRenderer()
    {
        sharedMaterial = DefaultMaterial;
        _mesh.MarkDynamic();
    }

    /// <summary>The shared default sprite material.</summary>
    public static Material DefaultMaterial =>
        _default != null && IsAlive(_default) ? _default : _default = new Material(BuiltinShaders.sprite) { name = "Sprites-Default", keepAlive = true };

    /// <summary>
    /// A destroyed sprite reads as null, so drawing stops without the field being cleared.
    /// </summary>
    public Sprite? sprite { get => _sprite != null && IsAlive(_sprite) ? _sprite : null; set { _sprite = value; _dirty = true; } }
    public Color color { get => _color; set { _color = value; _dirty = true; } }
    public bool flipX { get => _flipX; set { _flipX = value; _dirty = true; } }
    public bool flipY { get => _flipY; set { _flipY = value; _dirty = true; } }
    public SpriteDrawMode drawMode { get => _mode; set { _mode = value; _dirty = true; } }

    /// <summary>Size in local units used by the sliced mode.</summary>
    public Vector2 size { get => _size; set { _size = value; _dirty = true; } }

    /// <summary>The geometry drawn (local space), rebuilt when the sprite or its settings change.</summary>
    public Mesh mesh
    {
        get
        {
            if (_dirty) Rebuild();
            return _mesh;
        }
    }

    public override Bounds bounds => BoundsMath.Transform(transform.localToWorldMatrix, mesh.bounds);

    protected internal override void CollectDrawItems(DrawListBuilder builder)
    {
        var s = sprite;
        if (s == null) return;
        var m = mesh;
        var world = transform.localToWorldMatrix;
        var item = builder.AddRendererItem(m, 0, GetSharedMaterial(0), world, BoundsMath.Transform(world, m.bounds));
        if (item == null) return;
        item.block = DrawBlock(s);
    }

    private PropertyBlock DrawBlock(Sprite s)
    {
        var user = block;
        // Combines the user block's version and the sprite's id into one stamp, such as 2 × 31 +
        // 10 = 72. The block is refilled only when the stamp or the texture differs from the last
        // fill.
        var v = (user?.version ?? 0) * 31 + s.InstanceId;
        if (v != _blockVersionSeen || !ReferenceEquals(_drawBlock.GetTexture(ShaderProps.MainTex), s.texture))
        {
            if (user != null) _drawBlock.CopyFrom(user);
            else _drawBlock.Clear();
            // A _MainTex set in the user's block wins over the sprite's texture.
            if (!_drawBlock.Contains(ShaderProps.MainTex)) _drawBlock.SetTexture(ShaderProps.MainTex, s.texture);
            _blockVersionSeen = v;
        }
        return _drawBlock;
    }

    private void Rebuild()
    {
        _dirty = false;
        var s = sprite;
        _mesh.Clear(false);
        if (s == null) return;
        var ppu = s.pixelsPerUnit;
        var r = s.rect;
        var (u0, v0, u1, v1) = s.UVRect();
        var w = r.width / ppu;
        var h = r.height / ppu;
        var ox = -s.pivot.x / ppu;
        var oy = -s.pivot.y / ppu;
        var xs = new List<float>();
        var ys = new List<float>();
        var us = new List<float>();
        var vs = new List<float>();
        var b = s.border;
        if (_mode == SpriteDrawMode.Sliced && b != Vector4.zero)
        {
            var sw = _size.x;
            var sh = _size.y;
            // The pivot offset scales with the size, so the pivot keeps its relative place: a 100
            // pixel width at 100 per unit with pivot 50 gives ox = -0.5, and a size of 3 gives sx
            // = -1.5. The 1e-6 floor avoids dividing by zero for an empty rect.
            var sx = ox * (sw / Math.Max(w, 1e-6f));
            var sy = oy * (sh / Math.Max(h, 1e-6f));
            float tw = s.texture?.width ?? 1, th = s.texture?.height ?? 1;
            // Borders keep their own size and the middle takes up the rest. With 10 pixel borders
            // the example above is cut at x = -1.5, -1.4, 1.4 and 1.5; over a full 100 texel
            // texture the matching u values are 0, 0.1, 0.9 and 1.
            xs.AddRange([sx, sx + b.x / ppu, sx + sw - b.z / ppu, sx + sw]);
            ys.AddRange([sy, sy + b.y / ppu, sy + sh - b.w / ppu, sy + sh]);
            us.AddRange([u0, u0 + b.x / tw, u1 - b.z / tw, u1]);
            vs.AddRange([v0, v0 + b.y / th, v1 - b.w / th, v1]);
        }
        else
        {
            xs.AddRange([ox, ox + w]);
            ys.AddRange([oy, oy + h]);
            us.AddRange([u0, u1]);
            vs.AddRange([v0, v1]);
        }
        int nx = xs.Count, ny = ys.Count;
        var pos = new Vector3[nx * ny];
        var uv = new Vector2[nx * ny];
        var col = new Color[nx * ny];
        for (var j = 0; j < ny; j++)
        for (var i = 0; i < nx; i++)
        {
            // Negating positions mirrors the sprite about its pivot. One flip alone reverses the
            // winding, which the built-in sprite shader still draws because its state has cull
            // Off.
            var x = _flipX ? -xs[i] : xs[i];
            var y = _flipY ? -ys[j] : ys[j];
            pos[j * nx + i] = new Vector3(x, y, 0f);
            uv[j * nx + i] = new Vector2(us[i], vs[j]);
            col[j * nx + i] = _color;
        }
        var tris = new List<int>();
        // Each grid cell becomes two triangles, clockwise when unflipped: 2 × 2 points give 6
        // indices, and the sliced 4 × 4 points give 9 cells and 54 indices.
        for (var j = 0; j + 1 < ny; j++)
        for (var i = 0; i + 1 < nx; i++)
        {
            int bl = j * nx + i, br = bl + 1, tl = bl + nx, tr = tl + 1;
            tris.AddRange([bl, tl, tr, tr, br, bl]);
        }
        _mesh.SetVertices(pos);
        _mesh.SetUVs(0, uv);
        _mesh.SetColors(col);
        _mesh.SetTriangles(tris.ToArray(), 0);
    }

    protected override void ReleaseResources()
    {
        base.ReleaseResources();
        // The mesh was made by this renderer, so it is destroyed along with it.
        DestroyNow(_mesh);
    }
}
