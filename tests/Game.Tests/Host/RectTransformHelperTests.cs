/*
 * Checks the rectangle layout helper against real engine rectangles, using a child inside a 400 by
 * 200 parent. Most tests set up anchors, pivot or offsets, call one helper and read the engine's
 * own properties back. The rest cover reading offsets, converting between local and anchored
 * positions, invalid input, and the same calls made from Lua. Each test gets a fresh parent and
 * child from the constructor, so no layout carries over between them.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.Utils;
using NLua.Exceptions;

namespace Game.Tests.Host;

public sealed class RectTransformHelperTests : UIHelperFixture
{
    private readonly RectTransform _parent;
    private readonly RectTransform _rt;

    public RectTransformHelperTests()
    {
        _parent = Rect("parent", 400, 200);
        _rt = Child(_parent);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The side code names the two keypad corners the strip joins: 13 runs from 1 to 3, the bottom
    /// edge. There the insets give x offsets 10 and -20, while position 5 and size 30 give y from 5
    /// to 35. On a centre line such as 46 the position is ignored and the size is split into -15
    /// and 15. Code 5 fills the parent and ignores all four numbers.
    /// </summary>
    public static TheoryData<int, Vector2, Vector2, Vector2, Vector2, Vector2> StripCases => new()
    {
        // side, anchor min, anchor max, pivot, offset min, offset max (startInset 10, endInset 20, pos 5, size 30)
        { 13, V(0, 0), V(1, 0), V(0.5f, 0), V(10, 5), V(-20, 35) },
        { 79, V(0, 1), V(1, 1), V(0.5f, 1), V(10, -35), V(-20, -5) },
        { 17, V(0, 0), V(0, 1), V(0, 0.5f), V(5, 10), V(35, -20) },
        { 39, V(1, 0), V(1, 1), V(1, 0.5f), V(-35, 10), V(-5, -20) },
        { 46, V(0, 0.5f), V(1, 0.5f), V(0.5f, 0.5f), V(10, -15), V(-20, 15) },
        { 28, V(0.5f, 0), V(0.5f, 1), V(0.5f, 0.5f), V(-15, 10), V(15, -20) },
        { 5, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0) },
    };

    [Theory]
    [MemberData(nameof(StripCases))]
    public void Strips_along_edges_and_centre_lines(int side, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 omin, Vector2 omax)
    {
        // The odd starting position and pivot would show up in the offsets if the helper left
        // either of them unwritten.
        _rt.anchoredPosition = V(7, 9);
        _rt.pivot = V(0.1f, 0.9f);
        RectTransformHelper.SetSingleStrench(_rt, side, 10, 20, 5, 30);
        Assert.Equal((amin, amax, pivot), (_rt.anchorMin, _rt.anchorMax, _rt.pivot));
        AssertClose(omin, _rt.offsetMin);
        AssertClose(omax, _rt.offsetMax);
    }

    [Fact]
    public void Full_stretch_takes_insets_while_offset_takes_values_as_given()
    {
        // The arguments run left, right, bottom, top. Right and top are insets, so they are
        // negated, and the size becomes 400 - 10 - 20 = 370 by 200 - 30 - 40 = 130.
        RectTransformHelper.SetFullStrench(_rt, 10, 20, 30, 40);
        Assert.Equal((V(0, 0), V(1, 1)), (_rt.anchorMin, _rt.anchorMax));
        AssertClose(V(10, 30), _rt.offsetMin);
        AssertClose(V(-20, -40), _rt.offsetMax);
        AssertClose(V(370, 130), _rt.rect.size);

        // Same argument order, but without the sign change: 20 and 40 push the far edges outside
        // the anchors.
        RectTransformHelper.SetOffset(_rt, 10, 20, 30, 40);
        AssertClose(V(10, 30), _rt.offsetMin);
        AssertClose(V(20, 40), _rt.offsetMax);
    }

    /// <summary>
    /// Column and row of the keypad give the anchor: x is (corner - 1) % 3 / 2 and y is the whole
    /// part of (corner - 1) / 3, halved. Corner 6 gives x = 1 and y = 0.5.
    /// </summary>
    public static TheoryData<int, Vector2> CornerCases => new()
    {
        { 1, V(0, 0) }, { 2, V(0.5f, 0) }, { 3, V(1, 0) },
        { 4, V(0, 0.5f) }, { 5, V(0.5f, 0.5f) }, { 6, V(1, 0.5f) },
        { 7, V(0, 1) }, { 8, V(0.5f, 1) }, { 9, V(1, 1) },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Corner_presets_follow_the_keypad(int corner, Vector2 anchor)
    {
        RectTransformHelper.SetCornerAll(_rt, corner, 0.25f, 0.75f, 12, -8);
        Assert.Equal((anchor, anchor, V(0.25f, 0.75f), V(12, -8)), (_rt.anchorMin, _rt.anchorMax, _rt.pivot, _rt.anchoredPosition));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_corner_outside_1_to_9_fails_before_anything_is_written(int corner)
    {
        // Each property gets a value no preset would produce, so a write made before the corner
        // lookup throws would be seen.
        _rt.anchorMin = V(0.2f, 0.3f);
        _rt.anchorMax = V(0.6f, 0.7f);
        _rt.pivot = V(0.1f, 0.1f);
        _rt.anchoredPosition = V(3, 4);
        Assert.Throws<KeyNotFoundException>(() => RectTransformHelper.SetCornerAll(_rt, corner, 0.5f, 0.5f, 1, 1));
        Assert.Throws<KeyNotFoundException>(() => RectTransformHelper.SetCornerAndPos(_rt, corner, 1, 1));
        Assert.Throws<KeyNotFoundException>(() => RectTransformHelper.SetCornerAndPivot(_rt, corner, 1, 1));
        Assert.Equal((V(0.2f, 0.3f), V(0.6f, 0.7f), V(0.1f, 0.1f), V(3, 4)), (_rt.anchorMin, _rt.anchorMax, _rt.pivot, _rt.anchoredPosition));
    }

    /// <summary>
    /// Left and Bottom write the minimum anchor, Right and Top the maximum. Values are not
    /// reordered, so Right at 0.1 leaves the maximum below the minimum of 0.5. Codes 4 and 2,
    /// outside their enums, change nothing.
    /// </summary>
    public static TheoryData<string, int, Vector2, Vector2> EdgeAndAxisCases => new()
    {
        // operation, code, anchor min, anchor max after it (anchors start at (0.5, 0.5))
        { "anchor", 0, V(0.1f, 0.5f), V(0.5f, 0.5f) },
        { "anchor", 1, V(0.5f, 0.5f), V(0.1f, 0.5f) },
        { "anchor", 2, V(0.5f, 0.5f), V(0.5f, 0.1f) },
        { "anchor", 3, V(0.5f, 0.1f), V(0.5f, 0.5f) },
        { "anchor", 4, V(0.5f, 0.5f), V(0.5f, 0.5f) },
        { "axis", 0, V(0.1f, 0.5f), V(0.9f, 0.5f) },
        { "axis", 1, V(0.5f, 0.1f), V(0.5f, 0.9f) },
        { "axis", 2, V(0.5f, 0.5f), V(0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(EdgeAndAxisCases))]
    public void Edge_and_axis_codes_pick_the_component(string op, int code, Vector2 amin, Vector2 amax)
    {
        if (op == "anchor") RectTransformHelper.SetSingleAnchor(_rt, (RectTransform.Edge)code, 0.1f);
        else RectTransformHelper.SetAxisAnchor(_rt, (RectTransform.Axis)code, 0.1f, 0.9f);
        Assert.Equal((amin, amax), (_rt.anchorMin, _rt.anchorMax));
    }

    [Fact]
    public void Offsets_and_pivot_by_edge_and_axis()
    {
        // With a centred pivot this size starts the offsets at (-50, -25) and (50, 25), so each
        // later call can be seen to move one component and leave the others.
        _rt.sizeDelta = V(100, 50);
        RectTransformHelper.SetSingleOffset(_rt, RectTransform.Edge.Top, 40);
        RectTransformHelper.SetSingleOffset(_rt, RectTransform.Edge.Left, -60);
        AssertClose(V(-60, -25), _rt.offsetMin);
        AssertClose(V(50, 40), _rt.offsetMax);
        RectTransformHelper.SetAxisOffset(_rt, RectTransform.Axis.Vertical, -10, 10);
        AssertClose(V(-60, -10), _rt.offsetMin);
        AssertClose(V(50, 10), _rt.offsetMax);
        RectTransformHelper.SetAxisPivot(_rt, RectTransform.Axis.Vertical, 0.2f);
        // Axis 5 is undefined and is ignored, so 0.9 appears nowhere in the pivot.
        RectTransformHelper.SetAxisPivot(_rt, (RectTransform.Axis)5, 0.9f);
        Assert.Equal(V(0.5f, 0.2f), _rt.pivot);
    }

    [Fact]
    public void Setters_ignore_a_missing_or_destroyed_rectangle()
    {
        var gone = Child(_parent, "gone");
        // The variable still holds an object after this, but the engine treats it as destroyed; a
        // plain null reference check would miss it.
        EngineObject.DestroyNow(gone.sceneObject);
        foreach (var rt in new[] { null!, gone })
        {
            RectTransformHelper.SetAnchor(rt, 0, 1, 0, 1);
            // Corner 42 has no preset, so this passes because the missing rectangle is noticed
            // before the corner is looked up.
            RectTransformHelper.SetCorner(rt, 42);
            RectTransformHelper.SetSingleStrench(rt, 13, 1, 2, 3, 4);
            RectTransformHelper.SetFullStrench(rt, 1, 2, 3, 4);
            Assert.Equal(Vector2.zero, RectTransformHelper.LocalToAnchoredPosition(rt, V(1, 2)));
            Assert.Equal(Vector3.zero, RectTransformHelper.AnchoredToLocalPosition(rt, V(1, 2)));
        }
    }

    /// <summary>
    /// The expected vector is left, bottom, right, top, measured from the parent's edges. In the
    /// third row the child spans x 20 to 120 and y 140 to 190, so right is 120 - 400 = -280 and top
    /// is 190 - 200 = -10. In the last row the right edge is at 200 - 5 = 195, which gives -205.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> CornerOffsetCases => new()
    {
        // anchor min, anchor max, pivot, size delta, anchored position, offset min, offset max (stretched only), expected
        { V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0), V(10, 20), V(-30, -40), new Vector4(10, 20, -30, -40) },
        { V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(100, 50), V(0, 0), default, default, new Vector4(150, 75, -150, -75) },
        { V(0, 1), V(0, 1), V(0, 1), V(100, 50), V(20, -10), default, default, new Vector4(20, 140, -280, -10) },
        { V(0, 0), V(0.5f, 1), V(0.5f, 0.5f), V(-20, -10), V(5, 0), default, default, new Vector4(15, 5, -205, -5) },
    };

    [Theory]
    [MemberData(nameof(CornerOffsetCases))]
    public void Corner_offsets_read_as_a_rectangle_stretched_over_the_parent(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size,
        Vector2 pos, Vector2 omin, Vector2 omax, Vector4 expected)
    {
        _rt.anchorMin = amin;
        _rt.anchorMax = amax;
        _rt.pivot = pivot;
        _rt.sizeDelta = size;
        _rt.anchoredPosition = pos;
        // Just the fully stretched row supplies offsets. Writing the default zeros of the other
        // rows would overwrite the size and position set above.
        if (amin == Vector2.zero && amax == Vector2.one)
        {
            _rt.offsetMin = omin;
            _rt.offsetMax = omax;
        }
        AssertClose(expected, RectTransformHelper.GetCornerOffset4Lua(_rt));
    }

    [Fact]
    public void Corner_offsets_fail_for_a_missing_rectangle_or_a_parent_without_one()
    {
        Assert.Throws<ArgumentNullException>(() => RectTransformHelper.GetCornerOffset4Lua(null!));
        var root = Rect("root", 50, 50);
        Assert.Throws<InvalidOperationException>(() => RectTransformHelper.GetCornerOffset4Lua(root));
        // Once fully stretched, the rectangle's own offsets already are the answer, so no parent
        // is needed and the same root now succeeds.
        RectTransformHelper.SetFullStrench(root, 1, 2, 3, 4);
        AssertClose(new Vector4(1, 3, -2, -4), RectTransformHelper.GetCornerOffset4Lua(root));
    }

    [Fact]
    public void Local_and_anchored_positions_convert_both_ways_with_off_centre_anchors_and_pivots()
    {
        // With this pivot the parent spans x -120 to 280 and y -120 to 80. The child's anchors
        // then span x -40 to 120 and y -100 to 60, and its pivot picks the reference point (0, 20)
        // within them. Local (-37, 22) therefore converts to anchored (-37, 2).
        _parent.pivot = V(0.3f, 0.6f);
        _rt.anchorMin = V(0.2f, 0.1f);
        _rt.anchorMax = V(0.6f, 0.9f);
        _rt.pivot = V(0.25f, 0.75f);
        var local = V(-37, 22);

        var anchored = RectTransformHelper.LocalToAnchoredPosition(_rt, local);
        // Handing the result to the engine and reading localPosition checks the formula
        // independently; a round trip through the two helpers alone could hide a matching error in
        // both.
        _rt.anchoredPosition = anchored;
        AssertClose(new Vector3(local.x, local.y, 0), _rt.localPosition);
        AssertClose(new Vector3(local.x, local.y, 0), RectTransformHelper.AnchoredToLocalPosition(_rt, anchored));
        Assert.Equal(anchored, RectTransformHelper.LocalToAnchoredPosition(_rt, new Vector3(local.x, local.y, 99)));
    }

    [Fact]
    public void Conversions_without_a_rectangle_parent_give_zero()
    {
        // The parent here has a plain transform, while the root below has no parent; both cases
        // give zero instead of throwing.
        var plain = new SceneObject("plain");
        var rt = (RectTransform)new SceneObject("rt", typeof(RectTransform)).transform;
        rt.SetParent(plain.transform, false);
        Assert.Equal(Vector2.zero, RectTransformHelper.LocalToAnchoredPosition(rt, V(5, 5)));
        Assert.Equal(Vector3.zero, RectTransformHelper.AnchoredToLocalPosition(Rect("root", 10, 10), V(5, 5)));
    }

    [Fact]
    public void Lua_reaches_both_conversion_forms_and_sees_a_bad_corner_as_an_error()
    {
        // Anchors and pivot at the parent's lower left corner lie at local (-200, -100), so local
        // (10, 20) becomes (210, 120). The script passes a Vector2 and then a Vector3 to show that
        // both overloads resolve.
        _rt.anchorMin = V(0, 0);
        _rt.anchorMax = V(0, 0);
        _rt.pivot = V(0, 0);
        var r = RunLua("""
            local a = RectTransformHelper.LocalToAnchoredPosition(rt, Vector2(10, 20))
            local b = RectTransformHelper.LocalToAnchoredPosition(rt, Vector3(10, 20, 5))
            RectTransformHelper.SetCornerAndPos(rt, 9, -4, -6)
            RectTransformHelper.SetSingleAnchor(nil, 0, 1)
            return a.x, a.y, b.x, b.y, rt.anchorMin.x, rt.anchoredPosition.y
            """, ("rt", _rt));
        Assert.Equal([210.0, 120.0, 210.0, 120.0, 1.0, -6.0], r.Select(Convert.ToDouble));
        // The Lua bridge wraps the .NET exception, so the corner error has to be looked for in
        // InnerException.
        var e = Assert.Throws<LuaScriptException>(() => RunLua("RectTransformHelper.SetCorner(rt, 10)", ("rt", _rt)));
        Assert.IsType<KeyNotFoundException>(e.InnerException);
    }
}
