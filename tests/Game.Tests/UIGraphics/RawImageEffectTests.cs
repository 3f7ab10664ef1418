/*
 * Rebuilds a raw image with one of three effects and checks the new quad mesh: an alpha ramp with
 * cuts, a nine-slice, and a texture sub-rectangle. Make and Build work as a pair, one creating the
 * image with its effect and the other returning positions, colours, texture coordinates and
 * indices after a forced rebuild. The starting quad is numbered left-bottom 0, left-top 1,
 * right-top 2, right-bottom 3, and the gradient appends its cut points from 4 on, so expected
 * index lists can be read as corners. Two tests call ModifyMesh directly on a builder they fill
 * themselves.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Base;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>Alpha gradient, nine-slice and texture sub-rectangle effects rebuilding a real raw image's quad.</summary>
[Collection("Engine")]
public sealed class RawImageEffectTests : BaseFixture
{
    private static (RawImage img, T fx) Make<T>(float w, float h) where T : MeshEffect
    {
        var go = new SceneObject("raw", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(w, h);
        var img = go.AddComponent<RawImage>();
        return (img, go.AddComponent<T>());
    }

    /// <summary>
    /// Gathers all mesh data in one tuple after the rebuild, so a test can take it apart and assign
    /// the parts again after the next change.
    /// </summary>
    private static (Vector3[] pos, Color32[] col, List<Vector4> uv, int[] tri) Build(Graphic g)
    {
        g.RebuildNow();
        var m = g.canvasItem.mesh;
        var uv = new List<Vector4>();
        m.GetUVs(0, uv);
        return (m.vertices, m.colors32, uv, m.triangles);
    }

    /// <summary>
    /// Direction 1 runs from left to right and 2 from bottom to top. Positions are fractions of the
    /// quad along that axis, and values become alpha, so 0.2 is stored as 51. A value of -9999
    /// keeps what an earlier call set.
    /// </summary>
    private static UIRawImageAlphaGradient Gradient(RawImage img, UIRawImageAlphaGradient fx, int dir, float stp, float stv, float edp, float edv, int mid = 0, float mip = 0, float miv = 0)
    {
        fx.SetDirection(dir);
        fx.SetUIRawImageAlphaGradientProperty(stp, stv, edp, edv, mid, mip, miv);
        return fx;
    }

    [Fact]
    public void Horizontal_ramp_is_flat_before_the_start_cut_and_after_the_end_cut()
    {
        var (img, fx) = Make<UIRawImageAlphaGradient>(100, 40);
        Gradient(img, fx, 1, 0.25f, 0.2f, 0.75f, 1f);
        var (pos, col, uv, tri) = Build(img);
        // Two cuts add a pair of vertices each, 4 + 4 = 8, and split the quad into three: 3 x 6 =
        // 18 indices.
        Assert.Equal((8, 18), (pos.Length, tri.Length));
        // left edge, start cut, end cut, right edge
        Assert.Equal([51, 51, 255, 255], new[] { col[0].a, col[4].a, col[6].a, col[2].a }.Select(a => (int)a));
        // The start cut lies a quarter into the width: -50 + 0.25 x 100 = -25. In a horizontal
        // pair the even vertex is the upper one and the odd vertex the lower one.
        Assert.Equal((-25f, -50f + 25f), (pos[4].x, pos[5].x));
        Assert.Equal((20f, -20f), (pos[4].y, pos[5].y));
        Assert.Equal(25f, pos[6].x);
        Assert.Equal(0.25f, uv[4].x, 5);
        Assert.Equal(0.75f, uv[7].x, 5);
        Assert.Equal(new[] { 0, 1, 4, 4, 5, 0, 5, 4, 6, 6, 7, 5, 7, 6, 2, 2, 3, 7 }, tri);

        // Cuts at 0 and 1 fall on the quad's own edges, so no vertices are added and the ramp is
        // carried by the four corners. The alphas 51 and 255 come from the values of the previous
        // call.
        Gradient(img, fx, 1, 0f, -9999f, 1f, -9999f);
        (pos, col, _, tri) = Build(img);
        Assert.Equal((4, 6), (pos.Length, tri.Length));
        Assert.Equal([51, 51, 255, 255], col.Select(c => (int)c.a));

        // With both cuts at the same place there is no stretch to ramp over, and the quad stays
        // opaque although the kept start value is still 0.2.
        Gradient(img, fx, 1, 0.5f, -9999f, 0.5f, -9999f);
        (_, col, _, _) = Build(img);
        Assert.All(col, c => Assert.Equal(255, c.a));
        fx.SetDirection(7); // unknown: off
        Assert.Equal(UIRawImageAlphaGradient.Direction.None, fx.m_Direction);
    }

    /// <summary>
    /// A vertical pair is numbered left, then right, while a horizontal one is top, then bottom.
    /// That is why the first quad reads 0, 1, 4, 5 in one direction and 0, 4, 5, 3 in the other.
    /// </summary>
    public static TheoryData<int, int[], int[]> Strips => new()
    {
        // direction; start and end cut present (1) or not; expected quads (lb, lt, rt, rb)
        { 1, [1, 0], [0, 1, 4, 5, 5, 4, 2, 3] },
        { 1, [1, 1], [0, 1, 4, 5, 5, 4, 6, 7, 7, 6, 2, 3] },
        { 2, [0, 1], [0, 4, 5, 3, 4, 1, 2, 5] },
        { 2, [1, 1], [0, 4, 5, 3, 4, 6, 7, 5, 6, 1, 2, 7] },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void Cut_pairs_are_stitched_into_a_strip_from_the_start_edge_to_the_end_edge(int dir, int[] cuts, int[] quads)
    {
        var (img, fx) = Make<UIRawImageAlphaGradient>(100, 40);
        // A missing cut is expressed by putting it on the edge, 0 or 1, where it adds no vertices.
        Gradient(img, fx, dir, cuts[0] == 1 ? 0.3f : 0f, 0.5f, cuts[1] == 1 ? 0.6f : 1f, 1f);
        var (pos, _, _, tri) = Build(img);
        var expected = new List<int>();
        // Expands each quad (a, b, c, d) into the triangles a, b, c and c, d, a, so 0, 1, 4, 5
        // becomes 0, 1, 4, 4, 5, 0.
        for (var q = 0; q < quads.Length; q += 4) expected.AddRange([quads[q], quads[q + 1], quads[q + 2], quads[q + 2], quads[q + 3], quads[q]]);
        Assert.Equal(expected, tri);
        // every quad has its start side before its end side along the axis
        for (var q = 0; q < quads.Length; q += 4)
            Assert.True(dir == 1 ? pos[quads[q]].x < pos[quads[q + 3]].x : pos[quads[q]].y < pos[quads[q + 1]].y);
    }

    [Theory]
    [InlineData(1, new[] { 0, 1, 4, 5, 5, 4, 6, 7, 7, 6, 8, 9, 9, 8, 10, 11, 11, 10, 2, 3 }, 0)]
    [InlineData(2, new[] { 0, 4, 5, 3, 4, 6, 7, 5, 6, 8, 9, 7, 8, 10, 11, 9, 10, 1, 2, 11 }, 1)]
    public void Middle_level_adds_two_break_pairs_and_a_zero_start_value_gives_transparent_breaks(int dir, int[] quads, int axis)
    {
        var (img, fx) = Make<UIRawImageAlphaGradient>(100, 100);
        // The breaks lie a quarter of the cut distance inside the cuts: 0.25 x (0.8 - 0.2) = 0.15,
        // which gives 0.35 and 0.65.
        Gradient(img, fx, dir, 0.2f, 0f, 0.8f, 1f, 1, 0.25f, 0.1f);
        var (pos, col, _, tri) = Build(img);
        // Two cuts and two breaks add four pairs, 4 + 8 = 12 vertices, and make five quads, 30
        // indices.
        Assert.Equal((12, 30), (pos.Length, tri.Length));
        // Shifts the centred coordinate by half the size of 100, so results read directly as
        // percentages along the tested axis.
        float At(int i) => (axis == 0 ? pos[i].x : pos[i].y) + 50f;
        // start cut 0.2, start break 0.35, end break 0.65, end cut 0.8
        Assert.Equal([20f, 35f, 65f, 80f], new[] { At(4), At(6), At(8), At(10) }.Select(x => MathF.Round(x, 3)));
        // Alphas of the four added pairs in order. The end break is 0.9 x 255 = 229.5, rounded to
        // 230: the end value 1 lowered by the middle value 0.1. The start value of 0 leaves its
        // own break at 0 as well.
        Assert.Equal([0, 0, 0, 0, 230, 230, 255, 255], Enumerable.Range(4, 8).Select(i => (int)col[i].a));
        for (var q = 0; q < quads.Length; q += 4)
            Assert.Equal(new[] { quads[q], quads[q + 1], quads[q + 2], quads[q + 2], quads[q + 3], quads[q] }, tri[(q / 4 * 6)..(q / 4 * 6 + 6)]);
    }

    [Fact]
    public void Gradient_leaves_a_mesh_that_is_no_single_quad_alone_and_setters_keep_fields_at_minus_9999()
    {
        var go = new SceneObject("g", typeof(RectTransform));
        var fx = go.AddComponent<UIRawImageAlphaGradient>();
        fx.SetDirection(1);
        fx.SetUIRawImageAlphaGradientProperty(0.25f, 0.2f, 0.75f, 1f, 1, 0.1f, 0.3f);
        // Passes -9999 or the even lower -10000 for the numbers and 5 for the middle switch. The
        // numbers keep the values of the call before, and the switch still reads true.
        fx.SetUIRawImageAlphaGradientProperty(-9999f, -10000f, -9999f, -9999f, 5, -9999f, -9999f);
        Assert.Equal((0.25f, 0.2f, 0.75f, 1f, true, 0.1f, 0.3f),
            (fx.m_StartPosition, fx.m_StartValue, fx.m_EndPosition, fx.m_EndValue, fx.m_MiddleLevel, fx.m_MiddlePosition, fx.m_MiddleValue));
        var vb = new VertexBuilder();
        // Six vertices without any triangle are not the single quad the gradient rewrites, so both
        // counts must come back unchanged.
        for (var i = 0; i < 6; i++) vb.AddVert(new Vector3(i, i, 0), Color.white, Vector4.zero);
        fx.ModifyMesh(vb);
        Assert.Equal((6, 0), (vb.currentVertCount, vb.currentIndexCount));
    }

    [Fact]
    public void Nine_slice_keeps_borders_at_texture_pixels_and_stretches_the_middle()
    {
        var (img, fx) = Make<UIRawImageSliced>(400, 100);
        fx.m_Left = fx.m_Right = fx.m_Bottom = fx.m_Top = 20;
        var (pos, _, uv, tri) = Build(img);
        // The slices meet in a shared 4 by 4 grid: 16 vertices, and nine cells with 54 indices.
        Assert.Equal((16, 54), (pos.Length, tri.Length));
        var xs = pos.Select(p => p.x + 200f).Distinct().Order().ToArray();
        var ys = pos.Select(p => p.y + 50f).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 20f, 380f, 400f }, xs);
        Assert.Equal(new[] { 0f, 20f, 80f, 100f }, ys);
        // A border of 20 maps to 20 / 256 of the texture, and the far one to (256 - 20) / 256. In
        // the rect the same border stays 20 units wide, so only the middle, 360 by 60, is
        // stretched.
        Assert.Equal(new[] { 0f, 20f / 256f, 236f / 256f, 1f }, uv.Select(t => t.x).Distinct().Order().ToArray());
        // first cell: bottom-left corner, left-edge bottom row point, crossing, bottom-edge left column point
        Assert.Equal(new[] { 0, 8, 12, 12, 4, 0 }, tri[..6]);
        var area = 0f;
        for (var t = 0; t < tri.Length; t += 3)
        {
            Vector3 a = pos[tri[t]], b = pos[tri[t + 1]], c = pos[tri[t + 2]];
            area += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2f;
        }
        // The cells must add up to 400 x 100. A missing or doubled cell would change the sum even
        // with all grid lines in place.
        Assert.Equal(40000f, area, 1);
    }

    [Theory]
    [InlineData(200, 200, 20, 20, 4, 6)]   // smaller than the texture both ways: unchanged
    [InlineData(300, 100, 20, 20, 16, 54)] // wider than the texture: sliced
    [InlineData(300, 100, 20, 0, 6, 12)]   // one border: two cells
    [InlineData(300, 100, 0, 0, 4, 6)]     // no border: unchanged
    public void Nine_slice_needs_a_rect_as_large_as_the_texture_one_way_and_a_border(int w, int h, int left, int others, int verts, int indices)
    {
        // The size is compared with 256, the texture size seen in the coordinates above: 200 by
        // 200 is below it both ways, while 300 reaches it in width. With only a left border there
        // are three columns of two points, so 6 vertices and two cells.
        var (img, fx) = Make<UIRawImageSliced>(w, h);
        fx.m_Left = left;
        fx.m_Right = fx.m_Bottom = fx.m_Top = others;
        var (pos, _, _, tri) = Build(img);
        Assert.Equal((verts, indices), (pos.Length, tri.Length));
    }

    [Fact]
    public void Uv_adjust_keeps_a_sub_rectangle_and_ignores_an_empty_one()
    {
        var (img, fx) = Make<UIRawImageUvAdjust>(100, 100);
        // The adjustment works inside the image's own texture rectangle, here u from 0.5 to 1 and
        // v from 0 to 0.5. Left 0.25 gives 0.5 + 0.25 x 0.5 = 0.625 and right 0.75 gives 0.875; v
        // keeps its full range.
        img.uvRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        fx.SetUvAdjust(0.25f, 0.75f, 0f, 1f);
        var (pos, _, uv, tri) = Build(img);
        Assert.Equal(4, pos.Length);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, tri);
        Assert.Equal(new[] { (0.625f, 0f), (0.625f, 0.5f), (0.875f, 0.5f), (0.875f, 0f) }, uv.Select(t => (t.x, t.y)));

        // Left and right are equal, which leaves nothing to show. The fields are still stored, but
        // the mesh falls back to the whole rectangle of the image, and -9999 keeps bottom and top.
        fx.SetUvAdjust(0.5f, 0.5f, -9999f, -9999f);
        Assert.Equal((0.5f, 0.5f, 0f, 1f), (fx.m_Left, fx.m_Right, fx.m_Bottom, fx.m_Top));
        (_, _, uv, _) = Build(img);
        Assert.Equal(new[] { (0.5f, 0f), (0.5f, 0.5f), (1f, 0.5f), (1f, 0f) }, uv.Select(t => (t.x, t.y)));
    }
    /// <summary>
    /// The three effects sit on one object, yet each is called by itself on the shared builder, so
    /// none sees the output of another.
    /// </summary>
    [Fact]
    public void Repeated_rewrites_of_a_reused_builder_give_the_same_mesh_each_time()
    {
        // What a rewrite allocates is measured by the raw-image effect benchmarks.
        var go = new SceneObject("rewrite", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(400, 300);
        var gradient = go.AddComponent<UIRawImageAlphaGradient>();
        gradient.SetDirection(2);
        gradient.SetUIRawImageAlphaGradientProperty(0.2f, 0.5f, 0.8f, 1f, 1, 0.25f, 0.1f);
        var sliced = go.AddComponent<UIRawImageSliced>();
        sliced.m_Left = sliced.m_Right = sliced.m_Bottom = sliced.m_Top = 20;
        var uvAdjust = go.AddComponent<UIRawImageUvAdjust>();
        uvAdjust.SetUvAdjust(0.25f, 0.75f, 0.1f, 0.9f);
        var vb = new VertexBuilder();
        // Clears the builder and refills it with a 400 by 300 quad in the corner order the effects
        // expect. Both sides exceed 256, so the nine-slice does apply.
        void Quad()
        {
            vb.Clear();
            vb.AddVert(new Vector3(-200, -150, 0), Color.white, new Vector4(0, 0, 0, 0));
            vb.AddVert(new Vector3(-200, 150, 0), Color.white, new Vector4(0, 1, 0, 0));
            vb.AddVert(new Vector3(200, 150, 0), Color.white, new Vector4(1, 1, 0, 0));
            vb.AddVert(new Vector3(200, -150, 0), Color.white, new Vector4(1, 0, 0, 0));
            vb.AddTriangle(0, 1, 2);
            vb.AddTriangle(2, 3, 0);
        }
        foreach (var (fx, verts) in new (MeshEffect, int)[] { (gradient, 12), (sliced, 16), (uvAdjust, 4) })
        {
            // Runs three rewrites before the checked one. Anything an effect carried over from an
            // earlier run would show up as a wrong count in the last.
            for (var i = 0; i < 3; i++) { Quad(); fx.ModifyMesh(vb); }
            Quad();
            fx.ModifyMesh(vb);
            Assert.Equal(verts, vb.currentVertCount);
        }
    }
}
