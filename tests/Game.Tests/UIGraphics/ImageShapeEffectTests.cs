/*
 * Attaches one mesh effect to a real image, rebuilds the graphic and checks the geometry that
 * comes out, for polygons, circles and mirrors. Make creates the image and its effect, Build
 * forces the rebuild and hands back the mesh, and Area and QuadArea measure what the vertices
 * cover. The images have no parent and a centred pivot, so a 200 by 100 one spans -100..100 and
 * -50..50. One circle test skips the image and passes a hand-filled vertex builder to ModifyMesh,
 * to reach input that an image would not produce.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Base;
using GameEngine.UI;
using GameEngine.Utils;
using Plugins.Base;

namespace Game.Tests.UIGraphics;

/// <summary>Polygon, circle and mirror effects rebuilding a real image's mesh.</summary>
[Collection("Engine")]
public sealed class ImageShapeEffectTests : BaseFixture
{
    /// <summary>
    /// Returns both components because tests change either side: colour, type and sprite on the
    /// image, shape settings on the effect.
    /// </summary>
    private static (Image img, T fx) Make<T>(float w, float h) where T : MeshEffect
    {
        var go = new SceneObject("img", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(w, h);
        var img = go.AddComponent<Image>();
        return (img, go.AddComponent<T>());
    }

    /// <summary>
    /// Rebuilds at once instead of waiting for a canvas update, so a setting changed just before
    /// the call is already in the returned mesh.
    /// </summary>
    private static Mesh Build(Graphic g)
    {
        g.RebuildNow();
        return g.canvasItem.mesh;
    }

    /// <summary>
    /// Half the length of the cross product of two edges: (0,0), (1,0), (0,1) gives 0.5. The
    /// absolute value drops the winding, so triangles flipped by a mirror add to a sum instead of
    /// cancelling.
    /// </summary>
    private static float Area(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2f;

    /// <summary>
    /// Takes vertices 4q to 4q + 3 as a quad split into 0, 1, 2 and 2, 3, 0, the same split the
    /// polygon test expects in the index list.
    /// </summary>
    private static float QuadArea(Vector3[] v, int q) => Area(v[4 * q], v[4 * q + 1], v[4 * q + 2]) + Area(v[4 * q + 2], v[4 * q + 3], v[4 * q]);

    [Fact]
    public void Five_edges_with_default_radii_surround_the_pivot_from_the_left_every_72_degrees()
    {
        var (img, fx) = Make<UIImage5EdgeHelper>(200, 200);
        img.color = new Color(1f, 0.5f, 0f, 1f);
        var m = Build(img);
        // Five corner quads plus a leading quad make 6 x 4 = 24 vertices. The leading quad has no
        // area, which is why corner i is looked up in quad i + 1.
        Assert.Equal(24, m.vertexCount);
        var v = m.vertices;
        Assert.Equal(0f, QuadArea(v, 0), 4);
        var pos = fx.GetPolygonPointPos()!;
        // Five corners and a repeat of the first, so the last edge closes without wrapping an
        // index.
        Assert.Equal(6, pos.Length);
        Assert.Equal(pos[0], pos[5]);
        for (var i = 0; i < 5; i++)
        {
            // Corner 0 is at 180 degrees, (-100, 0), and corner 1 at 252 degrees, about (-30.9,
            // -95.1). The radius is half of the 200 wide rect.
            var a = (180f + 72f * i) * MathF.PI / 180f;
            Assert.Equal(100f * MathF.Cos(a), pos[i].x, 3);
            Assert.Equal(100f * MathF.Sin(a), pos[i].y, 3);
            // quad i + 1 draws corner i, corner i + 1 and the pivot
            Assert.Equal(new Vector3(pos[i].x, pos[i].y, 0), v[4 * (i + 1)]);
            Assert.Equal(Vector3.zero, v[4 * (i + 1) + 2]);
        }
        Assert.Equal(new Color32(255, 128, 0, 255), m.colors32[5]);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, m.triangles[..6]);
        var uv = new List<Vector4>();
        m.GetUVs(0, uv);
        Assert.Equal(new Vector4(0, 1, 0, 0), uv[5]);
    }

    [Fact]
    public void One_radius_for_all_overrides_the_edges_and_no_edges_leave_an_empty_mesh()
    {
        var (img, fx) = Make<UIImage6EdgeHelper>(200, 100);
        fx.SetEdges([0.2f, 1f, 0.3f, 1f, 1f, 0.1f]);
        // A radius above zero replaces the six given to SetEdges, so the uneven list must have no
        // influence: the corners in quads 1 to 6 all measure 100 x 0.5 = 50 from the pivot.
        fx.avEdge = 0.5f;
        fx.beginRotation = 90;
        var v = Build(img).vertices;
        Assert.Equal(28, v.Length);
        // outer = -max(100 x 0.5, 200 x 0.5) = -100; first corner at 270 degrees
        Assert.Equal(-50f, v[4].y, 3);
        Assert.Equal(0f, v[4].x, 3);
        for (var q = 1; q < 7; q++) Assert.Equal(50f, ((Vector2)v[4 * q]).magnitude, 3);

        var edges = new[] { 1f };
        // Back to zero, so the edge list counts again. With an empty list there are no corners and
        // the mesh is empty.
        fx.avEdge = 0f;
        fx.SetEdges([]);
        Assert.Equal(0, Build(img).vertexCount);
        fx.SetEdges(edges);
        edges[0] = 0.5f; // the effect keeps the caller's array
        Assert.Equal(0, Build(img).vertexCount); // two points are still no polygon
    }

    [Theory]
    [InlineData(36, 148)]
    [InlineData(0, 4)]
    [InlineData(-1, 0)]
    public void Circle_makes_one_quad_more_than_its_segments(int segments, int vertices)
    {
        // The expected count is 4 x (segments + 1): 36 gives 148, 0 leaves just the leading quad
        // with 4, and -1 gives nothing at all.
        var (img, fx) = Make<UIImageCircle>(200, 200);
        fx.segments = segments;
        var m = Build(img);
        Assert.Equal(vertices, m.vertexCount);
        if (vertices == 0) return;
        var v = m.vertices;
        Assert.Equal(0f, QuadArea(v, 0), 4);
        if (segments > 0)
        {
            Assert.Equal(new Vector3(-100, 0, 0), v[1]);
            // The second vertex of the last quad, index 145 of 148 for 36 segments. It has to meet
            // the first rim point again or the circle would show a gap; the three decimals allow
            // for rounding in sine and cosine.
            Assert.Equal(v[1].x, v[v.Length - 3].x, 3);
            Assert.Equal(v[1].y, v[v.Length - 3].y, 3);
            Assert.True(QuadArea(v, 1) > 0f);
        }
    }

    [Fact]
    public void Circle_on_a_wide_image_flattens_its_rim_and_keeps_inside_the_texture_rectangle()
    {
        // The rim's radius comes from the width, 100, but the half height is only 50, so rim
        // points further up or down are held at the top and bottom edges.
        var (img, fx) = Make<UIImageCircle>(200, 100);
        fx.segments = 8;
        var m = Build(img);
        var v = m.vertices;
        var uv = new List<Vector4>();
        m.GetUVs(0, uv);
        Assert.Equal(new Vector3(-100, 0, 0), v[1]);
        Assert.Equal(-50f, v[4 * 2 + 1].y, 3); // 225 degrees: clamped to the bottom edge
        Assert.All(v, p => Assert.InRange(p.y, -50f, 50f));
        Assert.All(uv, t => { Assert.InRange(t.x, 0f, 1f); Assert.InRange(t.y, 0f, 1f); });
        // Texture coordinates follow the position within the rect: the centre reads (0.5, 0.5),
        // and the leftmost rim point (-100, 0) reads (0, 0.5).
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), uv[2]);
        Assert.Equal(new Vector4(0f, 0.5f, 0, 0), uv[1]);
    }

    [Fact]
    public void Circle_asserts_on_a_mesh_that_is_no_quad_and_draws_nothing_without_a_third_vertex()
    {
        // The logger is started before the effect runs, because the failed comparison is checked
        // through the text that ReadLog returns.
        Global.TestLevel = 1;
        BaseLogger.Init();
        var go = new SceneObject("c", typeof(RectTransform));
        var fx = go.AddComponent<UIImageCircle>();
        var vb = new VertexBuilder();
        // Two vertices are neither a quad nor enough to supply a third one. The effect logs the
        // failed comparison and still empties the builder, so the broken input is not drawn.
        vb.AddVert(Vector3.zero, Color.white, Vector4.zero);
        vb.AddVert(Vector3.one, Color.white, Vector4.one);
        fx.ModifyMesh(vb);
        Assert.Equal(0, vb.currentVertCount);
        Assert.Contains("comparison not pass!!", ReadLog());

        // A disabled effect must not touch the builder. It was left empty above, so the count of 1
        // is exactly the vertex added here.
        fx.enabled = false;
        vb.AddVert(Vector3.zero, Color.white, Vector4.zero);
        fx.ModifyMesh(vb);
        Assert.Equal(1, vb.currentVertCount);
    }

    /// <summary>
    /// Ranges are for a 100 by 50 rect, x from -50 to 50 and y from -25 to 25. In the first row the
    /// picture is squeezed into the left half and both reflected vertices lie at x = 50; the centre
    /// line at x = 0 belongs to the picture's own vertices.
    /// </summary>
    public static TheoryData<UIImageMirror.MirrorDir, float[], float[]> Halves => new()
    {
        // direction, x range and y range of the original picture (vertices 0..3), of its reflection (4, 5)
        { UIImageMirror.MirrorDir.Horizontal_Left, [-50, 0, -25, 25], [50, 50, -25, 25] },
        { UIImageMirror.MirrorDir.Horizontal_Right, [0, 50, -25, 25], [-50, -50, -25, 25] },
        { UIImageMirror.MirrorDir.Vertical_Bottom, [-50, 50, -25, 0], [-50, 50, 25, 25] },
        { UIImageMirror.MirrorDir.Vertical_Top, [-50, 50, 0, 25], [-50, 50, -25, -25] },
    };

    [Theory]
    [MemberData(nameof(Halves))]
    public void Simple_half_mirror_moves_two_corners_to_the_centre_and_reflects_the_other_two(UIImageMirror.MirrorDir dir, float[] picture, float[] copy)
    {
        var (img, fx) = Make<UIImageMirror>(100, 50);
        fx.Direction = dir;
        var m = Build(img);
        // Only the two outer corners are reflected and the two on the centre line serve both
        // halves: 4 + 2 = 6 vertices, and two quads give 12 indices.
        Assert.Equal((6, 12), (m.vertexCount, m.triangles.Length));
        var v = m.vertices;
        Assert.Equal((picture[0], picture[1]), (v[..4].Min(p => p.x), v[..4].Max(p => p.x)));
        Assert.Equal((picture[2], picture[3]), (v[..4].Min(p => p.y), v[..4].Max(p => p.y)));
        Assert.Equal((copy[0], copy[1]), (v[4..].Min(p => p.x), v[4..].Max(p => p.x)));
        Assert.Equal((copy[2], copy[3]), (v[4..].Min(p => p.y), v[4..].Max(p => p.y)));
        var tri = m.triangles;
        var area = 0f;
        for (var t = 0; t < tri.Length; t += 3) area += Area(v[tri[t]], v[tri[t + 1]], v[tri[t + 2]]);
        Assert.Equal(5000f, area, 2); // the whole rect, covered once
    }

    [Theory]
    [InlineData(UIImageMirror.MirrorDir.Quarter_LB)]
    [InlineData(UIImageMirror.MirrorDir.Quarter_RB)]
    [InlineData(UIImageMirror.MirrorDir.Quarter_LT)]
    [InlineData(UIImageMirror.MirrorDir.Quarter_RT)]
    public void Simple_quarter_mirror_covers_the_whole_rect_with_nine_vertices(UIImageMirror.MirrorDir dir)
    {
        var (img, fx) = Make<UIImageMirror>(100, 50);
        fx.Direction = dir;
        var m = Build(img);
        // Nine vertices are a 3 by 3 grid with shared inner lines, and its four cells take 4 x 6 =
        // 24 indices.
        Assert.Equal((9, 24), (m.vertexCount, m.triangles.Length));
        var v = m.vertices;
        var tri = m.triangles;
        var area = 0f;
        for (var t = 0; t < tri.Length; t += 3) area += Area(v[tri[t]], v[tri[t + 1]], v[tri[t + 2]]);
        Assert.Equal(5000f, area, 2);
        // Bounds and area work together: with no point outside the rect, a total of 100 x 50 =
        // 5000 means that an overlap could only hide behind an equally large gap.
        Assert.All(v, p => { Assert.InRange(p.x, -50f, 50f); Assert.InRange(p.y, -25f, 25f); });
    }

    [Fact]
    public void Slice_mirror_reflects_every_quad_and_the_second_pass_reflects_the_first_pass_too()
    {
        // A border of 10 on each side of a 30 by 30 sprite cuts the image into nine quads with
        // vertices of their own, hence 36 below.
        var sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var (img, fx) = Make<UIImageMirror>(100, 60);
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        fx.enabled = false;
        var plain = Build(img);
        Assert.Equal(36, plain.vertexCount);
        // Read before the next Build, so the comparison does not depend on whether a rebuild
        // refills the same mesh object.
        var plainTris = plain.triangles.Length;

        fx.enabled = true;
        fx.Direction = UIImageMirror.MirrorDir.Horizontal_Right;
        var half = Build(img);
        // Every quad is copied with new vertices, unlike the simple image, which shares its centre
        // line: 36 x 2 = 72, and 9 more quads add 54 indices.
        Assert.Equal((72, plainTris + 9 * 6), (half.vertexCount, half.triangles.Length));
        Assert.All(half.vertices[..36], p => Assert.InRange(p.x, 0f, 50f));
        Assert.All(half.vertices[36..], p => Assert.InRange(p.x, -50f, 0f));

        fx.Direction = UIImageMirror.MirrorDir.Quarter_LT;
        var quarter = Build(img);
        // The first pass doubles 36 to 72, and the second pass reflects all of those: 144. The
        // upper half therefore fills vertices 0 to 71 and the lower half the rest.
        Assert.Equal(144, quarter.vertexCount);
        Assert.All(quarter.vertices[..36], p => { Assert.InRange(p.x, -50f, 0f); Assert.InRange(p.y, 0f, 30f); });
        Assert.All(quarter.vertices[72..], p => Assert.InRange(p.y, -30f, 0f));
    }

    [Fact]
    public void Mirror_leaves_tiled_and_filled_images_and_empty_rects_unchanged()
    {
        var (img, fx) = Make<UIImageMirror>(100, 50);
        foreach (var t in new[] { Image.Type.Tiled, Image.Type.Filled })
        {
            img.type = t;
            // The unmirrored mesh is built first, for the same image type, as the reference for
            // the run with the effect switched on.
            fx.enabled = false;
            var before = Build(img).vertices;
            fx.enabled = true;
            Assert.Equal(before, Build(img).vertices);
        }
        img.type = Image.Type.Simple;
        ((RectTransform)img.transform).sizeDelta = new Vector2(100, 0);
        // A rect of zero height keeps the image's own four vertices; a mirrored simple image would
        // have six or nine.
        Assert.Equal(4, Build(img).vertexCount);
    }
}
