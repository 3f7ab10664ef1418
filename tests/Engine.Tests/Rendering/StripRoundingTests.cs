/*
 * Checks the geometry of rounded line and trail strips: vertex counts, arc and cap positions,
 * covered area, folds, and finite output for degenerate points. The line tests mostly go through
 * DrawLine, which sets up a camera and a renderer and steps the engine once before the mesh is
 * read. Assertions then address vertices by index, relying on one layout: a pair per joint first,
 * then the corner arcs in joint order, then the start cap and the end cap. The degenerate cases
 * call StripBuilder directly, and the trail test moves an object and builds the strip itself.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Round corners and caps of line and trail strips.</summary>
public sealed class StripRoundingTests : RenderTestBase
{
    /// <summary>
    /// The camera stands here, so Eye - p is the direction a view-aligned strip faces at p. For
    /// lines in the z = 0 plane, Eye itself also serves as the facing in the fold check.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 0, -10);

    /// <summary>
    /// The settings must be in place before engine.Step(), because the tests read the mesh right
    /// after it.
    /// </summary>
    private LineRenderer DrawLine(Vector3[] points, int corners, int caps, bool loop = false, float width = 1f,
        LineAlignment alignment = LineAlignment.View)
    {
        MakeCamera(position: Eye);
        var lr = new SceneObject("line").AddComponent<LineRenderer>();
        lr.sharedMaterial = new Material(BuiltinShaders.unlit);
        lr.positionCount = points.Length;
        lr.SetPositions(points);
        lr.startWidth = lr.endWidth = width;
        lr.numCornerVertices = corners;
        lr.numCapVertices = caps;
        lr.loop = loop;
        lr.alignment = alignment;
        engine.Step();
        return lr;
    }

    /// <summary>Triangles wound against the strip's facing: a fold (or a flipped piece) of the strip.</summary>
    private static string[] FoldedTriangles(Mesh m, Vector3 facing)
    {
        // The cross product of two edges gives the winding normal, so a negative dot with facing
        // means reversed winding. Triangles collapsed to zero area give 0 and pass, as the arcs of
        // straight joints need. The dot scales with the length of facing: with Eye, of length 10,
        // the tolerance is ten times stricter than with a unit vector.
        var v = m.vertices;
        var t = m.triangles;
        var folded = new List<string>();
        for (var i = 0; i < t.Length; i += 3)
            if (Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), facing) < -1e-5f)
                folded.Add($"triangle {i / 3}: {t[i]} {v[t[i]]}, {t[i + 1]} {v[t[i + 1]]}, {t[i + 2]} {v[t[i + 2]]}");
        return folded.ToArray();
    }

    /// <summary>
    /// Takes the smallest distance over the path's segments. Neighbouring points must differ,
    /// because the squared segment length is the divisor.
    /// </summary>
    private static float DistanceToPath(Vector3 p, Vector3[] path)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var ab = path[i + 1] - path[i];
            // Clamping keeps the nearest point on the segment. For p = (-3.5, 0, 0) and the
            // segment (-3, 0, 0) to (-1, 2, 0) the ratio is -1 / 8, which becomes 0, so the
            // distance is taken to the start point and is 0.5.
            var t = Mathx.Clamp01(Vector3.Dot(p - path[i], ab) / ab.sqrMagnitude);
            best = MathF.Min(best, Vector3.Distance(p, path[i] + ab * t));
        }
        return best;
    }

    /// <summary>
    /// Sums unsigned triangle areas, so overlapping or flipped triangles add to the total instead
    /// of cancelling. A match with the expected area therefore also shows that nothing is covered
    /// twice.
    /// </summary>
    private static float Area(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).magnitude * 0.5f;
        return area;
    }

    /// <summary>
    /// Two 90-degree turns, one to the right and one to the left, so the outer side of the strip
    /// changes between them.
    /// </summary>
    private static readonly Vector3[] Zigzag = [new(-3, 0, 0), new(-1, 2, 0), new(1, 0, 0), new(3, 2, 0)];

    /// <summary>
    /// An open line has 2 vertices per point, corners + 1 per inner joint and caps per end: (2, 5)
    /// gives 8 + 2 * 3 + 2 * 5 = 24. A loop repeats its first point, giving 5 pairs and 4 rounded
    /// joints, and ignores the cap setting. Negative settings count as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 8)]
    [InlineData(3, 0, false, 8 + 2 * 4)]
    [InlineData(0, 4, false, 8 + 2 * 4)]
    [InlineData(2, 5, false, 8 + 2 * 3 + 2 * 5)]
    [InlineData(-1, -3, false, 8)]
    [InlineData(0, 4, true, 10)]
    [InlineData(2, 0, true, 10 + 4 * 3)]
    [InlineData(2, 3, true, 10 + 4 * 3)]
    public void Line_vertex_count_follows_the_corner_and_cap_settings_without_folds(int corners, int caps, bool loop, int expected)
    {
        // Across the transform z the strip lies exactly in the line's plane, facing +z.
        var lr = DrawLine(Zigzag, corners, caps, loop, alignment: LineAlignment.TransformZ);
        var m = lr.mesh;
        Assert.Equal(expected, m.vertexCount);
        // VertexCount takes the number of strip points, so a loop must count its repeated first
        // point: 5 here, not 4.
        Assert.Equal(expected, StripBuilder.VertexCount(Zigzag.Length + (loop ? 1 : 0), corners, caps, loop));
        Assert.All(m.triangles, i => Assert.InRange(i, 0, expected - 1));
        if (corners > 0) Assert.Empty(FoldedTriangles(m, Vector3.forward));
        // Every vertex, the loop's closing joint included, lies within half the width of the line.
        var path = loop ? [.. Zigzag, Zigzag[0]] : Zigzag;
        // With width 1 the limit is 0.5. A full mitre on the outer side of a 90-degree turn would
        // reach about 0.707 and fail, so this holds the outer side in even with corners at 0.
        Assert.All(m.vertices, p => Assert.True(DistanceToPath(p, path) <= 0.5f + 1e-4f, $"{p} strays from the line"));
        if (loop && corners > 0)
        {
            // The strip starts on the closing joint's outgoing edge: its mitre and the end of its arc.
            var v = m.vertices;
            // The four points take the pairs at 0 to 7, so the closing joint's pair is at 8 and 9.
            var closing = 2 * Zigzag.Length;
            Vector3[] start = [v[0], v[1]];
            // A loop has no caps, so the last vertex of the mesh is the last one of the closing
            // joint's arc.
            Assert.Contains(v[^1], start);
            // Which vertex of the pair is the mitre depends on the side the loop turns to, so both
            // are tried.
            Assert.True(start.Contains(v[closing]) || start.Contains(v[closing + 1]), "the strip starts on the closing mitre");
        }
        Assert.Equal(expected, m.colors.Length);
        Assert.Equal(expected, m.uv.Length);
    }

    /// <summary>
    /// The object is turned about x while the line runs along x. The turn leaves the end points in
    /// place but tilts the transform's forward, so the two alignments put the caps in different
    /// planes.
    /// </summary>
    [Theory]
    [InlineData(LineAlignment.View)]
    [InlineData(LineAlignment.TransformZ)]
    public void Caps_are_half_discs_of_half_the_width_beyond_each_end_in_the_strip_plane(LineAlignment alignment)
    {
        MakeCamera(position: Eye);
        var o = new SceneObject("line");
        o.transform.rotation = Quaternion.Euler(60, 0, 0);
        var lr = o.AddComponent<LineRenderer>();
        lr.sharedMaterial = new Material(BuiltinShaders.unlit);
        lr.SetPositions([new Vector3(-2, 0, 0), new Vector3(2, 0, 0)]);
        lr.startWidth = 1;
        lr.endWidth = 2;
        lr.startColor = Color.red;
        lr.endColor = Color.blue;
        lr.alignment = alignment;
        lr.numCapVertices = 5;
        engine.Step();
        var m = lr.mesh;
        var v = m.vertices;
        Assert.Equal(4 + 10, v.Length);
        // Two points give two pairs at 0 to 3, so the caps of five vertices start at 4 and 9. The
        // widths and colours differ per end, which would expose a cap built from the wrong end.
        foreach (var (end, first, halfWidth, outward, colour) in new[]
                 {
                     (new Vector3(-2, 0, 0), 4, 0.5f, Vector3.left, Color.red),
                     (new Vector3(2, 0, 0), 9, 1f, Vector3.right, Color.blue),
                 })
        {
            // The view normal differs per end because it points from that end to the eye: (2, 0,
            // -10) on the left and (-2, 0, -10) on the right.
            var normal = alignment == LineAlignment.View ? Eye - end : o.transform.forward;
            for (var k = first; k < first + 5; k++)
            {
                Assert.Equal(halfWidth, Vector3.Distance(v[k], end), 4);
                Assert.Equal(0f, Vector3.Dot(v[k] - end, normal.normalized), 4);
                // A vertex on the strip's own end edge would score 0 here, so the margin demands a
                // real bulge.
                Assert.True(Vector3.Dot(v[k] - end, outward) > 0.1f * halfWidth, $"cap vertex {k} bulges beyond the end");
                Assert.Equal(colour, m.colors[k]);
                Assert.InRange(m.uv[k].y, 0f, 1f);
            }
            // The middle vertex is the tip, straight out from the end (as seen along the normal).
            var tip = end + Vector3.ProjectOnPlane(outward, normal).normalized * halfWidth;
            Assert.True(Vector3.Distance(tip, v[first + 2]) < 1e-4f, $"tip at {v[first + 2]}, not {tip}");
        }
        Assert.Equal(0f, m.uv[4].x, 4);
        Assert.Equal(1f, m.uv[9].x, 4);
        if (alignment == LineAlignment.View) Assert.Empty(FoldedTriangles(m, Eye));
    }

    [Fact]
    public void A_corner_gets_an_arc_of_half_the_width_on_the_outer_side_and_a_mitre_on_the_inner()
    {
        // A left turn at the origin: in along +x, out along +y; the outer side is towards (1, -1).
        var lr = DrawLine([new Vector3(-2, 0, 0), Vector3.zero, new Vector3(0, 2, 0)], corners: 4, caps: 0);
        var v = lr.mesh.vertices;
        Assert.Equal(6 + 5, v.Length);
        var pair = new[] { v[2], v[3] };
        // The mitre lies about 0.707 from the joint and the outer vertex 0.5, so 0.6 tells them
        // apart without assuming their order in the pair.
        var inner = Assert.Single(pair, p => Vector3.Distance(p, Vector3.zero) > 0.6f);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0.5f, 0), inner) < 1e-4f, $"mitre at {inner}");
        var outer = Assert.Single(pair, p => p != inner);
        Assert.True(Vector3.Distance(new Vector3(0, -0.5f, 0), outer) < 1e-4f, $"incoming edge ends at {outer}");
        // The three pairs take 0 to 5. The arc leaves out the incoming edge's end, which is
        // already in the pair, and finishes on the outgoing edge's start, so 4 corner vertices
        // give 5 entries and 5 slices of 18 degrees.
        var arc = v[6..];
        Assert.All(arc, p => Assert.Equal(0.5f, p.magnitude, 4));
        Assert.All(arc, p => Assert.True(p.x > -1e-4f && p.y < 1e-4f, $"{p} lies on the outer side"));
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), arc[^1]) < 1e-4f, $"outgoing edge starts at {arc[^1]}");
        // Evenly spaced from the incoming edge's end to the outgoing edge's start.
        for (var k = 0; k < 4; k++)
            Assert.Equal(90f / 5, Vector3.Angle(k == 0 ? outer : arc[k - 1], arc[k]), 2);
        Assert.Empty(FoldedTriangles(lr.mesh, Eye));
        // The covered area: both legs of the strip (overlapping in a quarter square) plus the quarter disc
        // (as a polygon of five slices), nothing twice.
        var quarterDisc = 5 * 0.5f * 0.25f * MathF.Sin(MathF.PI / 10);
        // The five slices add about 0.193, so the expected area is about 3.943.
        Assert.Equal(2f + 2f - 0.25f + quarterDisc, Area(lr.mesh), 3);
    }

    [Fact]
    public void A_straight_line_with_corners_set_covers_exactly_the_plain_strip()
    {
        var points = new[] { new Vector3(-2, 0, 0), new Vector3(-1, 0, 0), Vector3.zero, new Vector3(1.5f, 0, 0), new Vector3(2, 0, 0) };
        // Straight joints still get their arc vertices, but these must collapse without adding
        // area: length 4 times width 1 stays 4.
        var lr = DrawLine(points, corners: 6, caps: 0);
        var m = lr.mesh;
        Assert.Empty(FoldedTriangles(m, Eye));
        Assert.All(m.vertices, p => Assert.True(MathF.Abs(p.y) <= 0.5f + 1e-5f && p.x >= -2 && p.x <= 2, $"{p} stays on the strip"));
        Assert.Equal(4f, Area(m), 4);
    }

    [Fact]
    public void Sharp_corners_on_short_segments_do_not_fold_the_inner_side()
    {
        // Hairpins much narrower than the strip.
        var points = new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(-1, 0.2f, 0), new Vector3(0, 0.3f, 0), new Vector3(-2, 0.1f, 0) };
        foreach (var corners in new[] { 0, 1, 5 })
        {
            var lr = DrawLine(points, corners, caps: 3, width: 2f);
            if (corners > 0) Assert.Empty(FoldedTriangles(lr.mesh, Eye));
            // The points lie within 1.05 of the first one and half the width is 1, so arcs and
            // caps stay within about 2.05. The limit of 4 catches a mitre that shoots far out
            // along a hairpin.
            Assert.All(lr.mesh.vertices, p => Assert.True(Vector3.Distance(p, points[0]) < 4f, $"{p} stays near the line"));
            // Takes this line out of the scene before the next pass steps the same engine with
            // another one.
            lr.sceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The last value is the full width. In "towards the eye" the first segment runs along the view
    /// direction, the second point coincides with Eye, which makes its facing zero, and the last
    /// segment is parallel to its end's facing.
    /// </summary>
    public static TheoryData<string, Vector3[], float> Degenerate => new()
    {
        { "two equal points", [new(1, 1, 0), new(1, 1, 0)], 1f },
        { "zero width", [new(-1, 0, 0), Vector3.zero, new(1, 1, 0)], 0f },
        { "NaN width", [new(-1, 0, 0), Vector3.zero, new(1, 1, 0)], float.NaN },
        { "NaN point", [new(-1, 0, 0), new(float.NaN, 0, 0), new(1, 1, 0)], 1f },
        { "all NaN", [new(float.NaN, 0, 0), new(0, float.NaN, 0)], 1f },
        { "infinite point", [new(float.PositiveInfinity, 0, 0), Vector3.zero, new(1, 1, 0)], 1f },
        { "reversal", [Vector3.zero, new(2, 0, 0), Vector3.zero], 1f },
        { "repeated joint", [new(-1, 0, 0), Vector3.zero, Vector3.zero, new(0, 1, 0)], 1f },
        { "towards the eye", [Vector3.zero, new(0, 0, -10), new(1, 0, -10)], 1f },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_input_builds_finite_vertices(string what, Vector3[] points, float width)
    {
        // One mesh serves all the settings, so Build has to replace the earlier contents for the
        // exact count below to hold.
        var mesh = new Mesh();
        foreach (var closed in new[] { false, true })
        foreach (var (corners, caps) in new[] { (0, 0), (3, 4), (1, 1) })
        {
            var strip = points.Select((p, i) => new StripPoint(p, Eye - p, width * 0.5f, i, Color.white)).ToArray();
            StripBuilder.Build(mesh, strip, corners, caps, closed);
            // Closing takes effect from three points on; two points stay an open line with caps.
            // With (3, 4) they give 4 + 2 * 4 = 12 vertices, closed or not. Bad points are not
            // dropped either, since the count follows points.Length.
            Assert.Equal(StripBuilder.VertexCount(points.Length, corners, caps, closed && points.Length >= 3), mesh.vertexCount);
            Assert.All(mesh.vertices, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"{what}: {p}"));
            Assert.All(mesh.uv, u => Assert.True(float.IsFinite(u.x) && float.IsFinite(u.y), $"{what}: {u}"));
        }
    }

    [Fact]
    public void A_line_through_two_equal_points_with_rounding_draws_without_errors()
    {
        // There is no inner joint, so the corner setting adds nothing. The two pairs and two caps
        // of 3 collapse onto the point.
        var lr = DrawLine([new Vector3(1, 1, 0), new Vector3(1, 1, 0)], corners: 2, caps: 3);
        Assert.Equal(4 + 6, lr.mesh.vertexCount);
        Assert.All(lr.mesh.vertices, p => Assert.Equal(new Vector3(1, 1, 0), p));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Trail_rounds_its_corners_head_and_tail()
    {
        var o = new SceneObject("trail");
        var trail = o.AddComponent<TrailRenderer>();
        // The long lifetime keeps the first point alive through the five steps, and the minimum
        // distance of 0.5 is below the moves of 1, so each position is recorded.
        trail.time = 100f;
        trail.minVertexDistance = 0.5f;
        trail.numCornerVertices = 3;
        trail.numCapVertices = 2;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 1, 0), new Vector3(2, 2, 0) })
        {
            o.transform.position = p;
            engine.Step();
        }
        trail.Build(null);
        var m = trail.builtMesh;
        // Head (2,2), (2,1), joint (2,0), (1,0), tail (0,0): three joints, one of them a real corner.
        Assert.Equal(10 + 3 * 4 + 2 * 2, m.vertexCount);
        Assert.Empty(FoldedTriangles(m, Vector3.back));
        var v = m.vertices;
        var corner = new Vector3(2, 0, 0);
        // The pairs take 0 to 9 and the arcs follow from the head: (2,1) at 10 to 13, then the
        // real corner (2,0) at 14 to 17.
        var arc = v[(10 + 4)..(10 + 8)];
        Assert.All(arc, p => Assert.Equal(0.5f, Vector3.Distance(p, corner), 4));
        Assert.All(arc, p => Assert.True(p.x >= 2 - 1e-4f && p.y <= 1e-4f, $"{p} lies on the outer side"));
        // The last four vertices are the two caps of two, head first, so the head's must lie above
        // y = 2 and the tail's left of x = 0.
        var caps = v[^4..];
        Assert.All(caps[..2], p => Assert.True(Vector3.Distance(p, new Vector3(2, 2, 0)) is > 0.499f and < 0.501f && p.y > 2));
        Assert.All(caps[2..], p => Assert.True(Vector3.Distance(p, Vector3.zero) is > 0.499f and < 0.501f && p.x < 0));
    }
}
