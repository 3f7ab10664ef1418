/*
 * Builds four corner fans that leave a rounded opening in the middle of the rect. CalcBounds
 * caches the rect's corners and OnPopulateMesh turns them into vertices. Awake, a size change and
 * the radius setter refresh that cache; the last two then mark the graphic dirty, because a
 * rebuild alone would reuse the old corners.
 */
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The mask piece of a guide screen: fills the four corners of its rect outside a rounded opening in its own
/// colour, so the rect shows a hole with rounded (by default fully circular) corners.
/// </summary>
public sealed class UIGuideMaskHole : Graphic
{
    /// <summary>
    /// Divides the width instead of being a length: a larger value gives smaller corners. Values
    /// from 0 to 2 all give the largest corner, half the width, and a negative one is reset to 0
    /// when the mesh is built.
    /// </summary>
    [Engine.Core.Serialized] private float m_Radius;
    [Engine.Core.Serialized] private int m_TriangleNum = 6;
    private bool m_Inited;
    private RectTransform? outer_trans;
    private Vector2 inner_rt, inner_lb, outer_rt, outer_lb;

    public float radius
    {
        get => m_Radius;
        set
        {
            if (m_Radius == value) return;
            m_Radius = value;
            CalcBounds();
            SetAllDirty();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        outer_trans = rectTransform;
        m_Inited = true;
        CalcBounds();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        // Size changes that arrive before Awake can be skipped, since Awake computes the bounds
        // itself.
        if (!m_Inited) return;
        CalcBounds();
        SetAllDirty();
    }

    private void CalcBounds()
    {
        outer_trans ??= rectTransform;
        var r = outer_trans.rect;
        outer_rt = new Vector2(r.xMax, r.yMax);
        outer_lb = new Vector2(r.xMin, r.yMin);
        // The inner rect equals the outer one, so the ring of triangles between them has no area
        // and only the fans cover pixels.
        inner_rt = outer_rt;
        inner_lb = outer_lb;
    }

    protected override void OnPopulateMesh(VertexBuilder vb)
    {
        vb.Clear();
        if (m_Radius < 0f) m_Radius = 0f;
        // A width of 200 with m_Radius 4 gives c = min(50, 100) = 50; with m_Radius 0 the quotient
        // is infinite and c is 100.
        var tw = MathF.Abs(inner_lb.x - inner_rt.x);
        var th = MathF.Abs(inner_lb.y - inner_rt.y);
        // Min(a, b) = a < b ? a : b, so a zero width (0 / 0) gives a zero corner.
        var c = Mathx.Min(tw / m_Radius, tw / 2f);
        if (m_TriangleNum < 1) m_TriangleNum = 1;
        var template = UIVertex.simpleVert;
        template.color = (Color32)color;

        // Fan coordinates run from 0 to 1 when the pivot is at the rect's centre: with tw = 200, x
        // = -100 gives 0 and x = 100 gives 1.
        void Add(float x, float y, bool fan)
        {
            var v = template;
            v.position = new Vector3(x, y, 0f);
            // A rect without height maps its fans to the middle instead of dividing by zero.
            if (fan) v.uv0 = new Vector4(x / tw + 0.5f, th != 0f ? y / th + 0.5f : 0.5f, 0f, 0f);
            vb.AddVert(v);
        }

        // Vertices 0 to 3 are the outer corners and 4 to 7 the inner ones, both as left-bottom,
        // left-top, right-top, right-bottom; the triangle indices depend on this order.
        Add(outer_lb.x, outer_lb.y, false);
        Add(outer_lb.x, outer_rt.y, false);
        Add(outer_rt.x, outer_rt.y, false);
        Add(outer_rt.x, outer_lb.y, false);
        Add(inner_lb.x, inner_lb.y, false);
        Add(inner_lb.x, inner_rt.y, false);
        Add(inner_rt.x, inner_rt.y, false);
        Add(inner_rt.x, inner_lb.y, false);
        vb.AddTriangle(0, 1, 4);
        vb.AddTriangle(1, 4, 5);
        vb.AddTriangle(1, 5, 2);
        vb.AddTriangle(2, 5, 6);
        vb.AddTriangle(2, 6, 3);
        vb.AddTriangle(6, 3, 7);
        vb.AddTriangle(4, 7, 3);
        vb.AddTriangle(0, 4, 3);

        float l = inner_lb.x, b = inner_lb.y, r = inner_rt.x, t = inner_rt.y;
        // The start point must lie at the given angle from the centre: here pi is (l, b + c), and
        // the quarter turn ends at (l + c, b).
        Fan(new Vector2(l, b), new Vector2(l + c, b + c), new Vector2(l, b + c), MathF.PI);
        Fan(new Vector2(l, t), new Vector2(l + c, t - c), new Vector2(l + c, t), MathF.PI / 2f);
        Fan(new Vector2(r, t), new Vector2(r - c, t - c), new Vector2(r, t - c), 0f);
        Fan(new Vector2(r, b), new Vector2(r - c, b + c), new Vector2(r - c, b), 3f * MathF.PI / 2f);

        // Fills the area between the corner and its arc with n triangles that share vertex k. With
        // 6 triangles each step is 15 degrees, and the fan takes 8 vertices: the corner, the start
        // and 6 arc points.
        void Fan(Vector2 corner, Vector2 centre, Vector2 start, float angle)
        {
            var n = m_TriangleNum;
            var step = MathF.PI / 2f / n;
            var k = vb.currentVertCount;
            Add(corner.x, corner.y, true);
            var s = vb.currentVertCount;
            for (var j = 0; j < n; j++)
            {
                angle += step;
                if (j == 0) Add(start.x, start.y, true);
                Add(centre.x + c * MathF.Cos(angle), centre.y + c * MathF.Sin(angle), true);
                vb.AddTriangle(k, s + j, s + j + 1);
            }
        }
    }
}
