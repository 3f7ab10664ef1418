/*
 * Moves whole characters sideways in the generated mesh. ModifyMesh first gathers the start vertex
 * of each character quad that has width, then shifts each one by its rank among them, counted from
 * a pivot rank that the alignment sets. The gathered list is rebuilt on each pass and is a field
 * only so that its storage is reused.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Spreads the characters of a one-line text by a fixed extra distance, about its first, last or middle
/// character depending on the alignment. Texts of two or more lines are left as they are.
/// </summary>
public sealed class UITextCharacterSpacing : MeshEffect
{
    public float offset;
    [Serialized] private Text? m_Text;
    private readonly List<int> m_CacheSequence = new();

    protected override void Awake() => m_Text = GetComponent<Text>();

    public override void ModifyMesh(VertexBuilder vb)
    {
        if (!IsActive()) return;
        if (m_Text == null) m_Text = GetComponent<Text>();
        if (m_Text == null || offset == 0f || m_Text.cachedTextGenerator.lineCount > 1) return;
        var s = m_Text.vg2 ? 6 : 4;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            m_CacheSequence.Clear();
            // Takes complete vertex groups only. A group whose second vertex is not to the right
            // of its first is left out, so it neither moves nor uses up a rank.
            for (var i = 0; i + s - 1 < verts.Count; i += s)
                if (verts[i + 1].position.x - verts[i].position.x > 0f) m_CacheSequence.Add(i);
            var c = m_CacheSequence.Count;
            var b = m_Text.alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => c - 1f,
                _ => (c - 1) / 2f,
            };
            for (var j = 0; j < c; j++)
            {
                // The pivot may fall between two characters: with four centred characters and an
                // offset of 2, b is 1.5 and the shifts are -3, -1, 1 and 3.
                var dx = (j - b) * offset;
                var first = m_CacheSequence[j];
                for (var k = 0; k < s; k++)
                {
                    var v = verts[first + k];
                    v.position = new Vector3(v.position.x + dx, v.position.y, v.position.z);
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
