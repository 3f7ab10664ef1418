/*
 * Checks three mesh effects vertex by vertex. The hole tests build a UIGuideMaskHole with
 * NewHole() and inspect the mesh that Rebuild() returns. The crop and glow tests instead pass a
 * Quad() straight to ModifyMesh, which changes the builder in place, and read it with At(). Vertex
 * order matters throughout, since the assertions address corners by index.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>The guide mask hole's corner fans, the vertex mask crop and the image outer glow.</summary>
[Collection("Engine")]
public sealed class GuideMaskAndVertexEffectTests : RichTextFixture
{
    private UIGuideMaskHole NewHole(float w, float h)
    {
        var o = new SceneObject("hole", typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(Canvas.transform, false);
        rt.sizeDelta = new Vector2(w, h);
        var hole = o.AddComponent<UIGuideMaskHole>();
        hole.color = Color.black;
        return hole;
    }

    /// <summary>
    /// The expected corner is 50 for a 100 wide hole with radius 0 and for a 200 wide one with
    /// radius 4. A radius of -3 reads back as 0 and behaves like it, and a width of 0 must give a
    /// corner of 0 with finite positions.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 0f, 50f)]
    [InlineData(200f, 100f, 4f, 50f)]
    [InlineData(100f, 100f, -3f, 50f)]
    [InlineData(0f, 100f, 0f, 0f)]
    public void Hole_corner_fans_have_the_corner_size_of_the_width(float w, float h, float radius, float corner)
    {
        var hole = NewHole(w, h);
        hole.radius = radius;
        var m = Rebuild(hole);
        if (radius < 0) Assert.Equal(0f, hole.radius);
        // Eight vertices come first, then four fans of eight: 8 + 4 × 8 = 40. A fan of eight makes
        // six triangles, 24 in all, and with the eight triangles stored before them that is 32.
        Assert.Equal(40, m.pos.Length);
        Assert.Equal(32 * 3, m.indices.Length);
        Assert.All(m.pos, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y)));
        // Left-bottom fan: corner (L, B), start (L, B + C), arc points at distance C from (L + C, B + C).
        float l = -w / 2, b = -h / 2;
        // For the 100 × 100 hole this is (-50, -50); the arc then starts at (-50, 0), bends around
        // (0, 0) and ends at (0, -50).
        Assert.Equal(new Vector3(l, b, 0), m.pos[8]);
        Assert.Equal(l, m.pos[9].x, 3);
        Assert.Equal(b + corner, m.pos[9].y, 3);
        for (var i = 10; i < 16; i++)
            Assert.Equal(corner, new Vector2(m.pos[i].x - (l + corner), m.pos[i].y - (b + corner)).magnitude, 3);
        // The last arc point of that fan is the bottom tangent point.
        Assert.Equal(l + corner, m.pos[15].x, 3);
        Assert.Equal(b, m.pos[15].y, 3);
        // The first eight triangles take 24 indices, so the first fan begins at index 24.
        Assert.Equal(new[] { 8, 9, 10 }, m.indices[24..27]);
        Assert.All(m.colors, c => Assert.Equal(Color.black, c));
    }

    [Fact]
    public void A_square_hole_with_radius_zero_is_circular()
    {
        var m = Rebuild(NewHole(100, 100));
        // Corners of 50 on a 100 wide square put the four arc centres on the same point, the
        // origin. Counting i from 1 skips the fan's corner vertex, which is not on the circle.
        for (var f = 0; f < 4; f++)
            for (var i = 1; i < 8; i++)
                Assert.Equal(50f, new Vector2(m.pos[8 + f * 8 + i].x, m.pos[8 + f * 8 + i].y).magnitude, 3);
        Assert.Equal(new Vector4(0, 0, 0, 0), m.uv[0][0]);
        Assert.Equal(new Vector4(0, 0, 0, 0), m.uv[0][8]);
    }

    /// <summary>
    /// Corners run left-bottom, left-top, right-top, right-bottom. Depth, colour and uv1 are
    /// non-default so that losing them shows; extra adds vertices that no triangle uses.
    /// </summary>
    private static VertexBuilder Quad(float x0, float x1, float u0, float u1, int extra = 0)
    {
        var vb = new VertexBuilder();
        void V(float x, float y, float u, float v) =>
            vb.AddVert(new Vector3(x, y, 3), new Color32(1, 2, 3, 4), new Vector4(u, v, 0, 0), new Vector4(1, 2, 3, 4), new Vector3(0, 0, -1), new Vector4(1, 0, 0, -1));
        V(x0, 0, u0, 0);
        V(x0, 50, u0, 1);
        V(x1, 50, u1, 1);
        V(x1, 0, u1, 0);
        for (var i = 0; i < extra; i++) V(0, 0, 0, 0);
        vb.AddTriangle(0, 1, 2);
        vb.AddTriangle(2, 3, 0);
        return vb;
    }

    private static UIVertex At(VertexBuilder vb, int i)
    {
        var v = new UIVertex();
        vb.PopulateUIVertex(ref v, i);
        return v;
    }

    /// <summary>
    /// Ratios are cut from the sides: 0.25 and 0.25 of a 100 wide quad leave 25 to 75. A right
    /// ratio of 2 exceeds the whole width and collapses the quad onto its left edge instead of
    /// turning it inside out.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 25f, 75f, 0.25f, 0.75f)]
    [InlineData(0f, 2f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 100f, 0f, 1f)]
    public void Vertex_mask_crops_positions_and_uvs_alike(float left, float right, float x0, float x1, float u0, float u1)
    {
        var vb = Quad(0, 100, 0, 1);
        var mask = new SceneObject("m", typeof(RectTransform)).AddComponent<UIGraphicVertexMask>();
        mask.left_ratio = left;
        mask.right_ratio = right;
        mask.top_ratio = 0.5f;
        mask.ModifyMesh(vb);
        Assert.Equal((4, 6), (vb.currentVertCount, vb.currentIndexCount));
        // Vertex 1 carries the left and top cuts and vertex 3 the right one. Half of the 50 high
        // quad gives y = 25 and v = 0.5.
        var v1 = At(vb, 1);
        var v3 = At(vb, 3);
        Assert.Equal(new Vector3(x0, 25, 3), v1.position);
        Assert.Equal(new Vector4(u0, 0.5f, 0, 0), v1.uv0);
        Assert.Equal((x1, u1), (v3.position.x, v3.uv0.x));
        Assert.Equal((new Color32(1, 2, 3, 4), new Vector4(1, 2, 3, 4)), (v1.color, v1.uv1));
    }

    [Fact]
    public void Effects_leave_meshes_of_more_than_four_vertices()
    {
        var o = new SceneObject("m", typeof(RectTransform));
        var mask = o.AddComponent<UIGraphicVertexMask>();
        mask.left_ratio = 0.5f;
        var glow = o.AddComponent<UIImageOuterGlow>();
        // The fifth vertex is what makes both effects decline. Had the crop run, its left ratio of
        // 0.5 would have moved vertex 0 to x = 50; had the glow run, there would be more vertices.
        var vb = Quad(0, 100, 0, 1, extra: 1);
        mask.ModifyMesh(vb);
        glow.ModifyMesh(vb);
        Assert.Equal((5, 6), (vb.currentVertCount, vb.currentIndexCount));
        Assert.Equal(new Vector3(0, 0, 3), At(vb, 0).position);
    }

    [Fact]
    public void Glow_settings_survive_a_copy_of_their_object()
    {
        var o = new SceneObject("g", typeof(RectTransform));
        var image = o.AddComponent<UIImageOuterGlow>();
        image.effectColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        image.effectDistance = 3;
        image.expandDistance = 7;
        var text = o.AddComponent<GameEngine.UI.TextExtensions.TextOuterGlow>();
        text.expandDistance = 2;

        TypeRegistry.RegisterAssembly(typeof(UIImageOuterGlow).Assembly);    // as the player does for game components
        var copy = EngineObject.Instantiate(o);
        var copied = copy.GetComponent<UIImageOuterGlow>()!;
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 0.4f), 3f, 7f), (copied.effectColor, copied.effectDistance, copied.expandDistance));
        Assert.Equal(2f, copy.GetComponent<GameEngine.UI.TextExtensions.TextOuterGlow>()!.expandDistance);
    }

    /// <summary>
    /// The source is stored last, at vertices 8 to 11, and its triangles come last too, so it is
    /// drawn over both copies. With expand 0 the copies keep the source's x and y.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Outer_glow_stacks_a_grown_and_a_shrunk_copy_under_the_image(float expand)
    {
        var glow = new SceneObject("g", typeof(RectTransform)).AddComponent<UIImageOuterGlow>();
        glow.expandDistance = expand;
        glow.effectDistance = -5;
        // Out-of-range channels are clamped before conversion: 1.2 becomes 255, -0.3 becomes 0,
        // and 0.5 rounds to 128.
        glow.effectColor = new Color(1.2f, -0.3f, 0.5f, 1f);
        var vb = Quad(0, 100, 0.25f, 0.75f);
        glow.ModifyMesh(vb);
        Assert.Equal((12, 18), (vb.currentVertCount, vb.currentIndexCount));
        var idx = vb.GetIndicesEx();
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4, 8, 9, 10, 10, 11, 8 }, idx);
        // The index list comes from a pool, so it is given back once it has been compared.
        VertexBuilder.ReleasePooledList(idx);
        // Corners left-bottom, left-top, right-top, right-bottom.
        var sx = new[] { -1, -1, 1, 1 };
        var sy = new[] { -1, 1, 1, -1 };
        // A second, untouched quad serves as reference, because ModifyMesh has already changed the
        // first.
        var orig = Quad(0, 100, 0.25f, 0.75f);
        for (var p = 0; p < 4; p++)
        {
            var o = At(orig, p);
            Assert.Equal(o.position, At(vb, 8 + p).position);
            for (var pass = 0; pass < 2; pass++)
            {
                var g = At(vb, pass * 4 + p);
                var s = pass == 0 ? expand : -expand;
                // With expand 2, the left-top corner (0, 50) goes to (-2, 52) in the grown copy
                // and to (2, 48) in the shrunk one.
                Assert.Equal(new Vector3(o.position.x + sx[p] * s, o.position.y + sy[p] * s, 5), g.position);
                Assert.Equal(new Color32(255, 0, 128, 255), g.color);
                // uv1 carries the bounds of the source's texture area, lowest u and v, then
                // highest, and is the same on all glow vertices.
                Assert.Equal(new Vector4(0.25f, 0, 0.75f, 1), g.uv1);
                Assert.Equal(o.uv0, g.uv0);
                Assert.Equal(o.normal, g.normal);
            }
        }
    }
}
