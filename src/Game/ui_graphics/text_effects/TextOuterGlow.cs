using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI.TextExtensions;

/// <summary>
/// Two glow layers under a text's glyphs: a grown and a shrunk copy of every character quad in the glow
/// colour, carrying the glow distance in z and the glyph's texture rectangle in uv1 for the text material.
/// </summary>
public sealed class TextOuterGlow : OuterGlowEffect
{
    public override void ModifyMesh(VertexBuilder vb)
    {
        if (!IsActive()) return;
        // The three-colour text mesh has six vertices per character, its four corners first.
        var stride = GetComponent<Text>() is { vg2: true } ? 6 : 4;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            var n = verts.Count;
            if (verts.Capacity < 3 * n) verts.Capacity = 3 * n;
            for (var i = 0; i < n; i++) verts.Add(verts[i]);
            for (var i = 0; i < n; i++) verts.Add(verts[i]);
            var d = MathF.Abs(m_EffectDistance);
            Color32 colour = m_EffectColor;
            for (var p = 0; p < 2; p++)
            {
                var e = p == 0 ? -m_ExpandDistance : m_ExpandDistance;
                var start = p * n;
                for (var i = 0; i < n; i++)
                {
                    var k = i % stride;
                    var first = i - k;
                    var v = verts[start + i];
                    var left = k is 0 or 3 or 4;
                    var dy = k is 0 or 1 ? -e : k is 2 or 3 ? e : 0f;
                    v.position = new Vector3(v.position.x + (left ? e : -e), v.position.y + dy, d);
                    v.color = colour;
                    // The character's texture rectangle from two opposite corners of its quad.
                    var a = verts[2 * n + first].uv0;
                    var b = first + 2 < n ? verts[2 * n + first + 2].uv0 : a;
                    v.uv1 = new Vector4(Mathx.Min(a.x, b.x), Mathx.Min(a.y, b.y), Mathx.Max(a.x, b.x), Mathx.Max(a.y, b.y));
                    verts[start + i] = v;
                }
            }
            var m = idx.Count;
            for (var layer = 1; layer < 3; layer++)
                for (var i = 0; i < m; i++) idx.Add(idx[i] + layer * n);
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
