/*
 * Checks how a segmented gradient bar turns its list of records into vertices, indices and
 * colours, and how edits to that list behave. The bar sits on a 100 by 20 rect with the pivot at
 * zero, so a normalised corner such as (0.5, 1) should come out at (50, 20). A test takes a fresh
 * bar from NewBar, adds or edits records, then reads the record list directly or the mesh through
 * the fixture's Rebuild. Editing records and redrawing are separate steps: Refresh has to come
 * between an edit and the canvas update for the mesh to change.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;
using Record = GameEngine.UI.ImageGradientsBar.ImageGradientRecord;

namespace Game.Tests.UIGraphics;

/// <summary>The segmented gradient bar on a 100 × 20 rect with its pivot at the bottom-left: vertex sharing and record edits.</summary>
[Collection("Engine")]
public sealed class ImageGradientsBarTests : RichTextFixture
{
    /// <summary>
    /// Hangs the bar under the fixture's canvas, because one test updates it through
    /// Canvas.ForceUpdateCanvases. The zero pivot puts the rect's origin at its bottom-left corner,
    /// which is why expected positions are plain products of the record's coordinates and the size.
    /// </summary>
    private ImageGradientsBar NewBar()
    {
        var o = new SceneObject("bar", typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(Canvas.transform, false);
        rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(100, 20);
        return o.AddComponent<ImageGradientsBar>();
    }

    private static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    [Fact]
    public void An_empty_list_and_degenerate_records_give_no_vertices()
    {
        var bar = NewBar();
        Assert.Empty(Rebuild(bar).pos);
        // This record has no width (x is 0.3 on both sides) and the next has no height (y is 0.5
        // on both), so the two ways of being degenerate are covered.
        bar.AddRecordInfo(0, new Vector2(0.3f, 0), new Vector2(0.3f, 1), Red, Red, Red, Red);
        bar.AddRecordInfo(1, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Red, Red, Red, Red);
        Assert.Empty(Rebuild(bar).pos);
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 8)]
    public void Touching_corners_share_vertices_only_with_equal_colours(bool sameColour, int vertices)
    {
        var bar = NewBar();
        // The colour of the second record's left side, which lies on the first record's right side
        // at x = 0.5. Red matches, so the two shared corners are reused: 4 + 4 - 2 = 6 vertices.
        // Blue differs, so the corners stay separate: 8.
        var mid = sameColour ? Red : Blue;
        bar.AddRecordInfo(0, new Vector2(0, 0), new Vector2(0.5f, 1), Red, Red, Red, Red);
        bar.AddRecordInfo(1, new Vector2(0.5f, 0), new Vector2(1, 1), mid, mid, Blue, Blue);
        var m = Rebuild(bar);
        Assert.Equal(vertices, m.pos.Length);
        // Sharing saves vertices but not triangles: two quads take 12 indices in both cases.
        Assert.Equal(12, m.indices.Length);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.indices[..6]);
        Assert.Equal(new Vector3(0, 0, 0), m.pos[0]);
        Assert.Equal(new Vector3(0, 20, 0), m.pos[1]);
        Assert.Equal(new Vector3(50, 20, 0), m.pos[2]);
        Assert.Equal(new Vector3(100, 0, 0), m.pos[^1]);
        Assert.Equal(Blue, m.colors[^1]);
        Assert.All(m.uv[0], uv => Assert.Equal(Vector4.zero, uv));
    }

    [Fact]
    public void Equal_keys_on_different_edges_reuse_the_first_vertex_and_x_is_not_clamped()
    {
        var bar = NewBar();
        bar.AddRecordInfo(0, new Vector2(-0.5f, 0), new Vector2(0, 1), Red, Red, Red, Red);
        // The y values run from 1 down to 0, so this record's left-bottom corner has the same key
        // as the first record's right-top one. Keys are matched by value and not by which corner
        // they came from.
        bar.AddRecordInfo(1, new Vector2(0, 1), new Vector2(1.5f, 0), Red, Red, Red, Red);
        var m = Rebuild(bar);
        Assert.Equal(new Vector3(-50, 0, 0), m.pos[0]);
        // Record 1: left-bottom key (0, 1) is record 0's right-top (on the top edge): reused.
        Assert.Equal(2, m.indices[6]);
        // Its left-top key (0, 0) is record 0's right-bottom (bottom edge): reused too.
        Assert.Equal(3, m.indices[7]);
        // The first new vertex after the two reused ones. An x of 1.5 gives 150, beyond the rect's
        // width of 100, and the corner lands on the top edge at 20 although the record's right-top
        // y is 0.
        Assert.Equal(new Vector3(150, 20, 0), m.pos[4]);
        Assert.Equal(6, m.pos.Length);
    }

    [Fact]
    public void Record_edits_follow_their_rules_and_show_only_after_refresh()
    {
        var bar = NewBar();
        // The first argument, 7, is only stored as the record's index. The edits below address the
        // record by its place in the list, 0.
        bar.AddRecordInfo(7, new Vector2(0, 0), new Vector2(0.5f, 3), Red, Red, Red, Red);
        // The record is already 0.5 wide, so setting 0.5 changes nothing and answers false. The
        // 0.25 that follows moves the right side, and the y given as 3 then reads back as 1.
        Assert.False(bar.ChangeRecordInfoValue(0, 0.5f));
        Assert.True(bar.ChangeRecordInfoValue(0, 0.25f));
        Assert.Equal(new Vector2(0.25f, 1), bar.record_info_list[0].uv_right_top);
        Assert.Equal(new Vector2(0.25f, 0), bar.GetRecordInfoRightBottom(0));

        Assert.False(bar.ChangeRecordInfoLeftBottomUV(0, Vector2.zero));
        // Moving the left-bottom corner carries the right side along and keeps the width: 0.5 +
        // 0.25 = 0.75.
        Assert.True(bar.ChangeRecordInfoLeftBottomUV(0, new Vector2(0.5f, 0)));
        Assert.Equal(new Vector2(0.75f, 1), bar.GetRecordInfo(0)!.Value.uv_right_top);

        Assert.False(bar.ChangeRecordInfoColor(0, Red));
        Assert.True(bar.ChangeRecordInfoColor(0, new Color(2, 0, 0, 1)));
        // Stored clamped, so an out-of-range colour counts as a change every time.
        Assert.Equal(new Color32(255, 0, 0, 255), bar.record_info_list[0].color_right_top);
        Assert.True(bar.ChangeRecordInfoColor(0, new Color(2, 0, 0, 1)));

        bar.InsertHPFragment(0, new Vector2(0, 0), new Vector2(0.5f, 1), Blue);
        // Place 5 is past the end of a list of two, so the record is appended but still gets 5 as
        // its index. The resulting order is 0, 7, 5.
        bar.InsertHPFragment(5, new Vector2(0.75f, 0), new Vector2(1, 1), Blue);
        Assert.Equal(new[] { 0, 7, 5 }, bar.record_info_list.Select(r => r.index));
        Assert.Equal(0.5f, bar.GetRecordInfo(0)!.Value.GetHorValue());

        Rebuild(bar);
        // Taken while three records are drawn, so a mesh that followed Clear and AddRecordInfo at
        // once would show a different count. The single new record's 4 vertices appear only after
        // Refresh.
        var before = bar.canvasItem.mesh.vertices.Length;
        bar.Clear();
        bar.AddRecordInfo(0, Vector2.zero, Vector2.one, Red, Red, Red, Red);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(before, bar.canvasItem.mesh.vertices.Length);
        bar.Refresh();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(4, bar.canvasItem.mesh.vertices.Length);
    }

    [Fact]
    public void Positions_past_the_end_answer_false_or_none_and_negative_ones_raise()
    {
        var bar = NewBar();
        bar.AddRecordInfo(0, Vector2.zero, Vector2.one, Red, Red, Red, Red);
        var r = new Record(3, Vector2.zero, Vector2.one, Red, Red, Red, Red);
        // Place 1 is one past the end of a list holding a single record. The calls here answer
        // false or null instead of raising.
        Assert.False(bar.SetRecordInfo(1, r));
        Assert.Null(bar.GetRecordInfo(1));
        Assert.False(bar.ChangeRecordInfoValue(1, 2));
        Assert.False(bar.ChangeRecordInfoLeftBottomUV(1, Vector2.one));
        Assert.False(bar.ChangeRecordInfoColor(1, Blue));
        // The exception among the negative places: this getter answers zero, where the three calls
        // at the end raise.
        Assert.Equal(Vector2.zero, bar.GetRecordInfoRightBottom(-1));
        Assert.True(bar.SetRecordInfo(0, r));
        Assert.Equal(3, bar.record_info_list[0].index);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.GetRecordInfo(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.SetRecordInfo(-1, r));
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.InsertHPFragment(-1, Vector2.zero, Vector2.one, Red));
    }
}
