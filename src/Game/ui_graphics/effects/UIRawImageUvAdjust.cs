/*
 * Remaps the texture coordinates of a four-vertex quad to a fraction of the range they already
 * cover, leaving positions and indices alone. SetUvAdjust or the public fields supply the
 * fractions, and ModifyMesh applies them when the mesh is rebuilt.
 */
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Shows only a sub-rectangle of the raw image's texture coordinates, stretched over the whole quad.</summary>
public class UIRawImageUvAdjust : MeshEffect
{
    private const float Keep = -9999f;

    public float m_Left;
    public float m_Right = 1f;
    public float m_Bottom;
    public float m_Top = 1f;

    /// <summary>Each value above -9999 replaces its field; the change shows at the next mesh rebuild.</summary>
    public void SetUvAdjust(float _l, float _r, float _b, float _t)
    {
        // The comparison is strict, so passing -9999 itself keeps the field.
        if (_l > Keep) m_Left = _l;
        if (_r > Keep) m_Right = _r;
        if (_b > Keep) m_Bottom = _b;
        if (_t > Keep) m_Top = _t;
    }

    public override void ModifyMesh(VertexBuilder vb)
    {
        ArgumentNullException.ThrowIfNull(vb);
        // An empty or reversed range, or a mesh already cut into more vertices, is left unchanged.
        if (!IsActive() || m_Left >= m_Right || m_Bottom >= m_Top || vb.currentVertCount != 4) return;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            // The old range is read in full before Set overwrites it. With u from 0.2 to 0.6,
            // m_Left 0.25 and m_Right 0.75 give 0.3 and 0.5.
            float uMin = verts[0].uv0.x, uMax = verts[2].uv0.x, vMin = verts[3].uv0.y, vMax = verts[1].uv0.y;
            float uL = uMin + (uMax - uMin) * m_Left, uR = uMin + (uMax - uMin) * m_Right;
            float vB = vMin + (vMax - vMin) * m_Bottom, vT = vMin + (vMax - vMin) * m_Top;
            Set(verts, 0, uL, vB); Set(verts, 1, uL, vT); Set(verts, 2, uR, vT); Set(verts, 3, uR, vB);
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }

    private static void Set(List<UIVertex> verts, int i, float u, float v)
    {
        // UIVertex is a struct, so the changed copy must be stored back.
        var x = verts[i];
        x.uv0.x = u;
        x.uv0.y = v;
        verts[i] = x;
    }
}
