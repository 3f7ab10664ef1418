using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A glow under a simple four-vertex image: a grown and a shrunk copy in the glow colour, carrying the glow
/// distance in z and the image's texture rectangle in uv1 for the glow material, with the image on top.
/// </summary>
public sealed class UIImageOuterGlow : OuterGlowEffect
{
    public override void ModifyMesh(VertexBuilder vb)
    {
        if (!IsActive() || vb.currentVertCount != 4) return;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            for (var i = 0; i < 8; i++) verts.Add(verts[i % 4]);
            var z = MathF.Abs(m_EffectDistance);
            Color32 colour = m_EffectColor;
            for (var pass = 0; pass < 2; pass++)
            {
                var d = pass == 0 ? -m_ExpandDistance : m_ExpandDistance;
                for (var p = 0; p < 4; p++)
                {
                    var v = verts[pass * 4 + p];
                    var a = verts[8 + p].uv0;
                    var b = verts[8 + (p + 2) % 4].uv0;
                    var dx = p < 2 ? d : -d;
                    var dy = p is 1 or 2 ? -d : d;
                    v.position = new Vector3(v.position.x + dx, v.position.y + dy, z);
                    v.color = colour;
                    v.uv1 = new Vector4(Mathx.Min(a.x, b.x), Mathx.Min(a.y, b.y), Mathx.Max(a.x, b.x), Mathx.Max(a.y, b.y));
                    verts[pass * 4 + p] = v;
                }
            }
            var m = idx.Count;
            for (var layer = 1; layer < 3; layer++)
                for (var i = 0; i < m; i++) idx.Add(idx[i] + 4 * layer);
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }
}
