/*
 * Draws a row of coloured rectangles from record_info_list as a single mesh. Callers edit the
 * records, then call Refresh, which marks the mesh for a rebuild; OnPopulateMesh then turns each
 * record into two triangles. It gets its vertices from Corner, which looks in _shared for a
 * matching corner before adding a new one. The editing methods address a record by its place in
 * the list, and the Change methods return true only when they altered something.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A bar of rectangular segments, each with its own colour at every corner. Touching corners with the same
/// bar-relative position and colour share one vertex, so a gradient running across segments stays smooth.
/// Edits show after <see cref="Refresh"/>.
/// </summary>
public sealed class ImageGradientsBar : MaskedGraphic
{
    /// <summary>One segment: corners in bar-relative coordinates (x a fraction of the width) and four corner colours.</summary>
    [Serializable]
    public struct ImageGradientRecord
    {
        /// <summary>
        /// Stored as given and not renumbered when records are inserted, so it may differ from the
        /// place in the list.
        /// </summary>
        public int index;
        public Vector2 uv_left_bottom;
        public Vector2 uv_right_top;
        public Color32 color_left_bottom;
        public Color32 color_left_top;
        public Color32 color_right_bottom;
        public Color32 color_right_top;

        public ImageGradientRecord(int index, Vector2 uv_left_bottom, Vector2 uv_right_top, Color32 color_left_bottom,
            Color32 color_left_top, Color32 color_right_bottom, Color32 color_right_top)
        {
            this.index = index;
            this.uv_left_bottom = uv_left_bottom;
            this.uv_right_top = uv_right_top;
            this.color_left_bottom = color_left_bottom;
            this.color_left_top = color_left_top;
            this.color_right_bottom = color_right_bottom;
            this.color_right_top = color_right_top;
        }

        public readonly float GetHorValue() => uv_right_top.x - uv_left_bottom.x;
    }

    /// <summary>The sharing key of a corner: its position as stored in the record and its colour.</summary>
    private readonly struct VertexInfo : IEquatable<VertexInfo>
    {
        private readonly Vector2 position;
        private readonly Color color;

        public VertexInfo(Vector2 position, Color color)
        {
            this.position = position;
            this.color = color;
        }

        public bool Equals(VertexInfo other) => position == other.position && color == other.color;

        public override bool Equals(object? obj) => obj is VertexInfo v && Equals(v);

        /// <summary>
        /// Mixes the same six numbers that Equals compares. XOR lets equal parts cancel, so (0.5,
        /// 0.5) adds nothing, and Equals settles such collisions.
        /// </summary>
        public override int GetHashCode() =>
            (position.x.GetHashCode() ^ position.y.GetHashCode())
            ^ (color.r.GetHashCode() ^ color.g.GetHashCode() ^ color.b.GetHashCode() ^ color.a.GetHashCode());
    }

    public List<ImageGradientRecord> record_info_list = new();

    /// <summary>
    /// Scratch space shared by all bars, overwritten at each mesh build, so its values mean nothing
    /// between builds.
    /// </summary>
    private static readonly Vector3[] corners = new Vector3[4];
    /// <summary>
    /// Filled only during OnPopulateMesh: it maps a corner to its index in that build's vertex
    /// list, so entries must not carry over to another build.
    /// </summary>
    private readonly Dictionary<VertexInfo, int> _shared = new();
    private RectTransform? _rtf;

    public RectTransform rtf => _rtf ??= rectTransform;

    public void Clear() => record_info_list.Clear();

    public void AddRecordInfo(int index, Vector2 uv_left_bottom, Vector2 uv_right_top, Color color_left_bottom,
        Color color_left_top, Color color_right_bottom, Color color_right_top) =>
        record_info_list.Add(new ImageGradientRecord(index, uv_left_bottom, uv_right_top, color_left_bottom, color_left_top,
            color_right_bottom, color_right_top));

    /// <summary>
    /// Returns false for an index past the end; the index must not be negative.
    /// </summary>
    public bool SetRecordInfo(int index, ImageGradientRecord imageGradientRecord)
    {
        if (index >= record_info_list.Count) return false;
        record_info_list[index] = imageGradientRecord;
        return true;
    }

    /// <summary>
    /// The record is a struct, so the caller gets a copy, and changes to it count only after
    /// SetRecordInfo.
    /// </summary>
    public ImageGradientRecord? GetRecordInfo(int index)
    {
        if (index >= record_info_list.Count) return null;
        return record_info_list[index];
    }

    public Vector2 GetRecordInfoRightBottom(int index)
    {
        if (index < 0 || index >= record_info_list.Count) return Vector2.zero;
        var r = record_info_list[index];
        return new Vector2(r.uv_right_top.x, r.uv_left_bottom.y);
    }

    public int GetRecordInfoCount() => record_info_list.Count;

    /// <summary>
    /// Sets the width by moving the right edge and makes the height 1: a left edge at 0.2 with
    /// value 0.5 puts the right edge at 0.7. Nothing changes if the width already equals value, and
    /// neighbouring segments aren't moved.
    /// </summary>
    public bool ChangeRecordInfoValue(int index, float value)
    {
        if (index >= record_info_list.Count) return false;
        var r = record_info_list[index];
        if (r.uv_right_top.x - r.uv_left_bottom.x == value) return false;
        r.uv_right_top = new Vector2(r.uv_left_bottom.x + value, r.uv_left_bottom.y + 1f);
        record_info_list[index] = r;
        return true;
    }

    public bool ChangeRecordInfoLeftBottomUV(int index, Vector2 new_uv_left_bottom)
    {
        if (index >= record_info_list.Count) return false;
        var r = record_info_list[index];
        if (new_uv_left_bottom == r.uv_left_bottom) return false;
        // Needs the old left bottom, so it comes before that is overwritten. Moving (0.2, 0)-(0.5,
        // 1) to (0.4, 0) gives a right top of (0.7, 1).
        r.uv_right_top = new_uv_left_bottom + (r.uv_right_top - r.uv_left_bottom);
        r.uv_left_bottom = new_uv_left_bottom;
        record_info_list[index] = r;
        return true;
    }

    public bool ChangeRecordInfoColor(int index, Color color)
    {
        if (index >= record_info_list.Count) return false;
        var r = record_info_list[index];
        var changed = false;
        Color32 c = color;
        // Each corner is compared by itself, so a segment with mixed colours ends up in one colour
        // and counts as changed if even one corner differed.
        if ((Color)r.color_left_bottom != color) { r.color_left_bottom = c; changed = true; }
        if ((Color)r.color_left_top != color) { r.color_left_top = c; changed = true; }
        if ((Color)r.color_right_bottom != color) { r.color_right_bottom = c; changed = true; }
        if ((Color)r.color_right_top != color) { r.color_right_top = c; changed = true; }
        if (!changed) return false;
        record_info_list[index] = r;
        return true;
    }

    public void InsertHPFragment(int index, Vector2 uv_left_bottom, Vector2 uv_right_top, Color color)
    {
        Color32 c = color;
        var r = new ImageGradientRecord(index, uv_left_bottom, uv_right_top, c, c, c, c);
        // An index past the end appends: with three records, 1 pushes the later two back, while 3
        // and 9 both add at the end.
        if (index <= record_info_list.Count - 1) record_info_list.Insert(index, r);
        else record_info_list.Add(r);
    }

    public void Refresh() => SetVerticesDirty();

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        if (!IsActive()) return;
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        try
        {
            // The lists come filled with the builder's present mesh, which the bar replaces
            // completely; with no records the result is an empty mesh.
            verts.Clear();
            idx.Clear();
            _shared.Clear();
            rtf.GetLocalCorners(corners);
            Vector3 c0 = corners[0], c1 = corners[1], c2 = corners[2], c3 = corners[3];
            foreach (var r in record_info_list)
            {
                var lb = r.uv_left_bottom;
                var rt = r.uv_right_top;
                // A segment without width or height covers no area and adds no vertices, so an
                // emptied part can stay in the list.
                if (lb.x == rt.x || lb.y == rt.y) continue;
                // The bottom corners are placed between the rectangle's corners 0 and 3, the top
                // ones between 1 and 2.
                var iLB = Corner(verts, lb, r.color_left_bottom, c0, c3);
                var iLT = Corner(verts, new Vector2(lb.x, rt.y), r.color_left_top, c1, c2);
                var iRT = Corner(verts, rt, r.color_right_top, c1, c2);
                var iRB = Corner(verts, new Vector2(rt.x, lb.y), r.color_right_bottom, c0, c3);
                // Both triangles use the diagonal from left bottom to right top and go round in
                // the same direction, so they face the same way.
                idx.Add(iLB); idx.Add(iLT); idx.Add(iRT);
                idx.Add(iLB); idx.Add(iRT); idx.Add(iRB);
            }
            _shared.Clear();
            vb.Clear();
            vb.SetFullData(verts, idx);
        }
        finally
        {
            VertexBuilder.ReleasePooledList(verts);
            VertexBuilder.ReleasePooledList(idx);
        }
    }

    /// <summary>
    /// Returns the index of the vertex for this corner. With from.x = -50 and to.x = 50, k.x = 0.25
    /// lands at -25. from and to have the same height, so k.y doesn't move the vertex and each
    /// segment fills the bar's full height; k.y still counts in the sharing key.
    /// </summary>
    private int Corner(List<UIVertex> verts, Vector2 k, Color32 colour, Vector3 from, Vector3 to)
    {
        var key = new VertexInfo(k, colour);
        if (_shared.TryGetValue(key, out var i)) return i;
        // Taken before the vertex is added, so it is the index the new vertex will have.
        i = verts.Count;
        _shared.Add(key, i);
        verts.Add(new UIVertex
        {
            position = new Vector3((1f - k.x) * from.x + k.x * to.x, (1f - k.y) * from.y + k.y * to.y, 0f),
            color = colour,
        });
        return i;
    }
}
