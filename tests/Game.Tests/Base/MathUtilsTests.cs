/*
 * Checks the number, colour, bounds, angle and text-length helpers against worked values. Each
 * test calls the static helpers directly, and no test relies on another's result. Bounds are
 * passed as centre x, centre y, width and height unless a test converts them. The class joins the
 * "Engine" collection, so xUnit does not run it in parallel with the other classes there, which
 * share the same engine state.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class MathUtilsTests : BaseFixture
{
    /// <summary>
    /// The result is min + (max - min) * percent / 100 with the fraction cut off. 33% of 0..10 is
    /// 3.3 and gives 3; -33% gives -3, where rounding down would give -4. Percentages outside
    /// 0..100 are not clamped.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 20, 15)]
    [InlineData(33, 0, 10, 3)]
    [InlineData(100, -5, 5, 5)]
    [InlineData(-33, 0, 10, -3)]
    public void Chance_fix_truncates_toward_zero(int percent, int min, int max, int expected) =>
        Assert.Equal(expected, MathUtils.getChanceFix(percent, min, max));

    [Fact]
    public void Chance_rolls_keep_their_documented_ends()
    {
        // Rolls are random, so the certain wins and the position limits are repeated to make a
        // rare failure show up.
        for (var i = 0; i < 200; i++)
        {
            Assert.True(MathUtils.getChanceInt(99));
            Assert.True(MathUtils.getChance(1f));
            var p = MathUtils.getRandomPos(2f);
            Assert.True(p.y == 0 && MathF.Abs(p.x) <= 2 && MathF.Abs(p.z) <= 2);
        }
        // The search stops at the first win. At 1 in 100, missing all 2000 rolls has a chance of
        // about 2 in a billion.
        Assert.Contains(Enumerable.Range(0, 2000), _ => MathUtils.getChanceInt(0)); // 0 still wins 1 in 100
    }

    [Fact]
    public void Packing_and_colour_text_round_trip()
    {
        // The first argument fills the high 32 bits: 1 * 4294967296 + 2.
        Assert.Equal(4294967298UL, MathUtils.ConvertToULONG(1, 2));
        Assert.Equal(new uint[] { 1, 2 }, MathUtils.SplitULONG(4294967298UL));
        // 0.502 * 255 is about 128, hex 80. The alpha of 0.1 leaves no trace in the text.
        Assert.Equal("FF8000", MathUtils.toHexEncoding(new Color(1f, 0.502f, 0f, 0.1f)));
        Assert.Equal("00FF00", MathUtils.toHexEncoding(new Color(-1f, 2f, 0f, 1f))); // channels clamped
        // Three digits are the short form with full alpha; eight digits carry alpha last.
        Assert.Equal(new Color(1, 0, 0, 1), MathUtils.parseToColor("F00"));
        Assert.Equal(new Color32(0x11, 0x22, 0x33, 0x44), (Color32)MathUtils.parseToColor("11223344"));
    }

    /// <summary>
    /// The bound (0, 0, 4, 2) covers x from -2 to 2 and y from -1 to 1, both ends included.
    /// </summary>
    public static TheoryData<Vector2, Vector4, bool> PointCases => new()
    {
        { new Vector2(2, 1), new Vector4(0, 0, 4, 2), true },   // on the corner
        { new Vector2(2.01f, 1), new Vector4(0, 0, 4, 2), false },
        { new Vector2(0, -1), new Vector4(0, 0, 4, 2), true },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Points_on_a_bounds_edge_are_inside(Vector2 p, Vector4 bound, bool inside)
    {
        Assert.Equal(inside, MathUtils.PointInBound(p, bound));
        Assert.Equal(inside, MathUtils.PointInBound(p.x, p.y, bound));
    }

    [Fact]
    public void Bounds_convert_and_cross_only_with_area()
    {
        // Left 0, top 0, right 4, bottom 2 has its centre at (2, 1) and size 4 by 2; converting
        // back must lose nothing.
        var cwh = MathUtils.Bound_LTRB_To_CWH(new Vector4(0, 0, 4, 2));
        Assert.Equal(new Vector4(2, 1, 4, 2), cwh);
        Assert.Equal(new Vector4(0, 0, 4, 2), MathUtils.Bound_CWH_To_LTRB(cwh));
        // Centres 2 apart make the boxes share only the edge x = 1, which does not count; at 1.9
        // they overlap by 0.1.
        Assert.False(MathUtils.BoundCross(new Vector4(0, 0, 2, 2), new Vector4(2, 0, 2, 2)));
        Assert.True(MathUtils.BoundCross(new Vector4(0, 0, 2, 2), new Vector4(1.9f, 0, 2, 2)));

        // The box ends at x = 1, so the point (3, 0) is pulled to (1, 0) and dx is the 2 it moved.
        Assert.False(MathUtils.PointInBound(new Vector2(3, 0), new Vector4(0, 0, 2, 2), out var clamped, out var dx, out var dy));
        Assert.Equal((new Vector2(1, 0), 2f, 0f), (clamped, dx, dy));
        Assert.True(MathUtils.PointInBound(new Vector2(0.5f, -0.5f), new Vector4(0, 0, 2, 2), out clamped, out dx, out dy));
        Assert.Equal((new Vector2(0.5f, -0.5f), 0f, 0f), (clamped, dx, dy));
    }

    /// <summary>
    /// The difference is wrapped to the short way before scaling, but the result is not wrapped:
    /// 350 to 10 is +20, so halfway is 360 and not 0. With t = 2 the 90 degrees double to 180.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 2, 180)]
    [InlineData(0, 180, 1, 180)]
    [InlineData(720, 0, 1, 720)]
    public void Angles_interpolate_the_short_way_without_clamping_t(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtils.LerpEuler(a, b, t), 3);

    [Fact]
    public void A_segment_reports_its_first_edge_crossing()
    {
        var bound = new Vector4(0, 0, 2, 2);
        // The segment enters at x = -1 and leaves at x = 1; the point nearer its start is
        // reported.
        Assert.True(MathUtils.LineBoundCross(-2, 0, 2, 0, bound, out var p));
        Assert.Equal(new Vector2(-1, 0), p);
        Assert.True(MathUtils.LineBoundCross(0, -2, 0, 0, bound, out p));
        Assert.Equal(new Vector2(0, -1), p);
        Assert.False(MathUtils.LineBoundCross(-0.5f, 0, 0.5f, 0, bound, out p)); // inside
        Assert.Equal(Vector2.zero, p);
        Assert.False(MathUtils.LineBoundCross(-1, -2, -1, 2, bound, out _)); // along the left edge: collinear
    }

    /// <summary>
    /// The 2 acts as a full width, so x = 0.9 is in and 1.1 is out. A target at z = 5, equal to the
    /// length passed, is already outside, and z = -1 counts only while cutBack is false.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 7, 4, false, true)]
    [InlineData(1.1f, 0, 4, false, false)]
    [InlineData(0, 0, -1, false, true)]
    [InlineData(0, 0, -1, true, false)]
    [InlineData(0, 0, 5, false, false)]
    public void The_box_test_ignores_height_and_can_cut_the_back(float x, float y, float z, bool cutBack, bool inside)
    {
        var target = new Vector3(x, y, z);
        // The direction's height of 3 must not matter: the answer has to match the overload that
        // takes an angle of 0.
        Assert.Equal(inside, MathUtils.isInBoxCheck(target, Vector3.zero, new Vector3(0, 3, 1), 2, 5, 0, cutBack));
        Assert.Equal(inside, MathUtils.isInBoxCheck(target, Vector3.zero, 0f, 2, 5, 0, cutBack));
        // Turned a quarter: the box runs along +x, so swap the target's axes.
        Assert.Equal(inside, MathUtils.isInBoxCheck(new Vector3(z, y, -x), Vector3.zero, 90f, 2, 5, 0, cutBack));
    }

    [Fact]
    public void Text_length_sums_the_fonts_advances_at_the_texts_size()
    {
        // With a fixed advance of half the font size, four characters at size 20 measure 4 * 0.5 *
        // 20 = 40, whatever fonts the machine has.
        FontFallbackLoader.Register("fixed-test", Font.CreateFixedMetric("fixed-test", advance: 0.5f));
        var text = new SceneObject("t").AddComponent<Text>();
        text.fontName = "fixed-test";
        text.fontSize = 20;
        text.text = "abcd";
        Assert.Equal(40f, CStringUtils.CalTextLength(text), 3);
        text.text = "";
        Assert.Equal(0f, CStringUtils.CalTextLength(text));
        Assert.Equal(0f, CStringUtils.CalTextLength(null));
    }
}
