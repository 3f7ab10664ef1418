/*
 * Paints the listed characters by overwriting the colour of their vertices. ModifyMesh takes the
 * builder's vertices and indices as pooled lists, edits the vertices and hands both back through
 * SetFullData, releasing the lists even if that throws. The text component only decides how many
 * vertices make up one character.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Recolours chosen characters of the text on the same object, numbered from 1, at each mesh rebuild.</summary>
public sealed class TextCharHighlighter : MeshEffect
{
    public Color32 highlight_color = new(255, 255, 255, 255);
    /// <summary>
    /// Null or empty leaves the mesh untouched.
    /// </summary>
    public int[]? highlight_char_index_list;
    [Serialized] private Text? m_Text;

    protected override void Awake() => m_Text = GetComponent<Text>();

    public override void ModifyMesh(VertexBuilder vb)
    {
        if (!IsActive()) return;
        if (m_Text == null) m_Text = GetComponent<Text>();
        var list = highlight_char_index_list;
        if (m_Text == null || list == null || list.Length == 0) return;
        var stride = m_Text.vg2 ? 6 : 4;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            var n = verts.Count;
            foreach (var number in list)
            {
                if (number < 0) continue;
                // 0 stands for the first character, like 1.
                var first = stride * (number == 0 ? 0 : number - 1);
                // Numbers past the end of the mesh are skipped: with 4 vertices per character and
                // 12 in all, number 3 starts at 8 and is painted, number 4 starts at 12 and is
                // not.
                if (first >= n) continue;
                for (var k = 0; k < stride && first + k < n; k++)
                {
                    var v = verts[first + k];
                    v.color = highlight_color;
                    verts[first + k] = v;
                }
            }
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
