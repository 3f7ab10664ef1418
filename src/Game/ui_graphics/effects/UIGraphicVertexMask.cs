/*
 * Trims a quad while its mesh is being built: ModifyMesh reads the edges of the four-vertex mesh,
 * moves each one inward by its ratio and writes the result back through Place. Positions and
 * texture coordinates use the same ratios, so the picture is cut rather than squeezed. The
 * properties only store a ratio and mark the vertices dirty, so a change shows at the next mesh
 * build.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Crops a simple four-vertex image by a share of its size from each side, cutting the texture coordinates alike.</summary>
public sealed class UIGraphicVertexMask : MeshEffect
{
    [Engine.Core.Serialized] private float _left_ratio;
    [Engine.Core.Serialized] private float _bottom_ratio;
    [Engine.Core.Serialized] private float _right_ratio;
    [Engine.Core.Serialized] private float _top_ratio;

    public float left_ratio { get => _left_ratio; set => Set(ref _left_ratio, value); }
    public float bottom_ratio { get => _bottom_ratio; set => Set(ref _bottom_ratio, value); }
    public float right_ratio { get => _right_ratio; set => Set(ref _right_ratio, value); }
    public float top_ratio { get => _top_ratio; set => Set(ref _top_ratio, value); }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexBuilder vb)
    {
        // The fixed corner indices below fit a single quad, so a mesh with another vertex count
        // passes through untouched.
        if (!enabled || vb.currentVertCount != 4) return;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            float xL = verts[0].position.x, yB = verts[0].position.y, xR = verts[2].position.x, yT = verts[2].position.y;
            float uL = verts[0].uv0.x, uR = verts[3].uv0.x, vB = verts[0].uv0.y, vT = verts[1].uv0.y;
            // Clamped here and not in the setters, so a property reads back the raw value it was
            // given.
            float l = Mathx.Clamp01(_left_ratio), b = Mathx.Clamp01(_bottom_ratio), r = Mathx.Clamp01(_right_ratio), t = Mathx.Clamp01(_top_ratio);
            // Each side is measured from its own edge: x from 0 to 100 with left 0.2 and right 0.3
            // gives x0 = 20 and x1 = 70, and u from 0 to 1 becomes 0.2 to 0.7.
            float x0 = xL + (xR - xL) * l, x1 = xR + (xL - xR) * r, y0 = yB + (yT - yB) * b, y1 = yT + (yB - yT) * t;
            float u0 = uL + (uR - uL) * l, u1 = uR + (uL - uR) * r, v0 = vB + (vT - vB) * b, v1 = vT + (vB - vT) * t;
            Place(verts, 0, x0, y0, u0, v0);
            Place(verts, 1, x0, y1, u0, v1);
            Place(verts, 2, x1, y1, u1, v1);
            Place(verts, 3, x1, y0, u1, v0);
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }

    private static void Place(List<UIVertex> verts, int i, float x, float y, float u, float v)
    {
        var vert = verts[i];
        vert.position = new Vector3(x, y, vert.position.z);
        vert.uv0 = new Vector4(u, v, vert.uv0.z, vert.uv0.w);
        verts[i] = vert;
    }
}
