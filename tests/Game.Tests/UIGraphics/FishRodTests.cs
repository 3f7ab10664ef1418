/*
 * Feeds a hand-made quad to FishRod.ModifyMesh and reads the vertices back. Quad() builds the
 * mesh, Rod() sets up the component and At() fetches one vertex, so a test needs neither a canvas
 * nor a frame. ModifyMesh works in place: the builder passed in holds the result, with four
 * vertices and six indices per segment in the cases that count them.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Base;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>The rod bending effect on an upright 10 × 90 quad: no bend by default, one straight segment, the turn table, colours.</summary>
[Collection("Engine")]
public sealed class FishRodTests : BaseFixture
{
    /// <summary>
    /// Corners run left-bottom, left-top, right-top, right-bottom. The uv1, normal and tangent
    /// values are non-zero so that a rebuilt vertex, which loses them, can be told from an
    /// untouched one.
    /// </summary>
    private static VertexBuilder Quad(Color32 bottom, Color32 top)
    {
        var vb = new VertexBuilder();
        void V(float x, float y, float u, float v, Color32 c) =>
            vb.AddVert(new Vector3(x, y, 0), c, new Vector4(u, v, 0, 0), new Vector4(1, 2, 3, 4), new Vector3(0, 0, -1), new Vector4(1, 0, 0, -1));
        V(0, 0, 0, 0, bottom);
        V(0, 90, 0, 1, top);
        V(10, 90, 1, 1, top);
        V(10, 0, 1, 0, bottom);
        vb.AddTriangle(0, 1, 2);
        vb.AddTriangle(2, 3, 0);
        return vb;
    }

    private static FishRod Rod(int n, float weight, float strain, float y)
    {
        var rod = new SceneObject("rod", typeof(RectTransform)).AddComponent<FishRod>();
        rod.small_num = n;
        rod.weight_force = weight;
        rod.strain_force_factor = strain;
        rod.fish_point = new Vector2(0.5f, y);
        return rod;
    }

    private static UIVertex At(VertexBuilder vb, int i)
    {
        var v = new UIVertex();
        vb.PopulateUIVertex(ref v, i);
        return v;
    }

    [Theory]
    [InlineData(20, 0.5f)]    // the defaults: fish point not above the middle
    [InlineData(0, 0.6f)]     // no segment can be formed
    public void The_mesh_stays_as_it_is(int n, float y)
    {
        var vb = Quad(Color.white, Color.white);
        Rod(n, 10, 200, y).ModifyMesh(vb);
        Assert.Equal((4, 6), (vb.currentVertCount, vb.currentIndexCount));
        // A rebuilt quad has the same counts, so the surviving uv1 is what proves that nothing was
        // done.
        Assert.Equal(new Vector4(1, 2, 3, 4), At(vb, 1).uv1);
    }

    [Fact]
    public void One_segment_is_rebuilt_straight_without_a_turn()
    {
        var vb = Quad(Color.white, Color.white);
        Rod(1, 30, 1, 0.6f).ModifyMesh(vb);
        Assert.Equal((4, 6), (vb.currentVertCount, vb.currentIndexCount));
        var tl = At(vb, 1);
        Assert.Equal(new Vector3(0, 90, 0), tl.position);
        Assert.Equal(new Vector4(0, 1, 0, 0), tl.uv0);
        // The top vertex comes back with these channels zeroed, while vertex 0 below still has its
        // normal.
        Assert.Equal((Vector3.zero, Vector4.zero, Vector4.zero), (tl.normal, tl.tangent, tl.uv1));
        Assert.Equal(new Vector3(0, 0, -1), At(vb, 0).normal);
    }

    [Fact]
    public void Three_segments_turn_by_the_table_towards_the_tip_counter_clockwise()
    {
        var vb = Quad(Color.white, Color.white);
        Rod(3, 30, 1, 0.6f).ModifyMesh(vb);
        Assert.Equal((12, 18), (vb.currentVertCount, vb.currentIndexCount));
        // Segments stand at 0°, 12.86° and 30°: each is 30 long up the left edge.
        var t1 = 30f * 0.5f / (7f / 6f);
        float Rad(float d) => d * MathF.PI / 180f;
        // The 90 high rod splits into three lengths of 30. Summing them at 0°, 12.86° and 30° puts
        // the tip near (-21.68, 85.23); the negative x is the counter-clockwise lean.
        var expected = new Vector3(-30 * MathF.Sin(Rad(t1)) - 30 * MathF.Sin(Rad(30)), 30 + 30 * MathF.Cos(Rad(t1)) + 30 * MathF.Cos(Rad(30)), 0);
        // Vertex 9 is the left-top corner of the third quad: 2 × 4 + 1.
        var tip = At(vb, 9).position;
        Assert.Equal(expected.x, tip.x, 3);
        Assert.Equal(expected.y, tip.y, 3);
        // Left-top of the first quad against left-bottom of the second: the vertices are separate
        // but must coincide, or the rod would show a gap.
        Assert.Equal(At(vb, 1).position, At(vb, 4).position);    // segments share their edges
        Assert.Equal(8, vb.GetIndicesEx()[12]);                   // the third quad starts at vertex 8
    }

    [Fact]
    public void A_darker_top_keeps_the_bottom_colour_up_the_whole_rod()
    {
        // Higher than the top in red, green and blue, so a blend between the two would give some
        // vertex a lower value and fail the loop.
        var bottom = new Color32(200, 180, 160, 255);
        var vb = Quad(bottom, new Color32(100, 90, 80, 255));
        Rod(4, 10, 1, 0.8f).ModifyMesh(vb);
        for (var i = 0; i < vb.currentVertCount; i++) Assert.Equal(bottom, At(vb, i).color);
    }
}
