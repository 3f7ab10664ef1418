/*
 * Tests what the rich text marks become after layout. The first tests feed hand-made characters
 * and lines to TextExtendData and compare the resulting quads. The others use a real text: a
 * rebuild creates link quads for clicks, but images and faces are only queued, and
 * TextImageRebuildMgr.LateUpdate creates or places their objects. Tests therefore call the rebuild
 * and the late step in that order and look at the state between them.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>Link and line pieces, click routing, the late placement of images and the face animation.</summary>
[Collection("Engine")]
public sealed class TextLinkAndFaceTests : RichTextFixture
{
    /// <summary>
    /// Six characters side by side, each 10 wide, covering x from 0 to 60.
    /// </summary>
    private static readonly List<CharInfo> Chars =
        Enumerable.Range(0, 6).Select(i => new CharInfo { cursorPos = new Vector2(i * 10, 0), charWidth = 10 }).ToList();

    private static List<LineInfo> Lines(params int[] starts) =>
        starts.Select((s, j) => new LineInfo { startCharIdx = s, height = 20, topY = 10 - 20 * j }).ToList();

    /// <summary>
    /// An underline starts 1 below the line's bottom of -10 and is 2 thick: -11 to -13. A delete
    /// line on a single line straddles its middle, 1 to -1. In the last case the characters 2 and 3
    /// fall on different lines, so the range splits in two pieces 20 apart, the first at -1 to -3.
    /// </summary>
    public static TheoryData<int, int, int[], string> LinePieces => new()
    {
        // kind, left..right, line starts → "left,right,top,bottom" per piece
        { TextExtendMark.MARK_UNDERLINE, 0, [0], "0,20,-11,-13" },
        { TextExtendMark.MARK_DELETELINE, 0, [0], "0,20,1,-1" },
        { TextExtendMark.MARK_DELETELINE, 2, [0, 3], "20,30,-1,-3|30,40,-21,-23" },
    };

    [Theory]
    [MemberData(nameof(LinePieces))]
    public void Line_pieces_sit_under_or_through_each_line(int kind, int left, int[] starts, string expected)
    {
        var d = new TextExtendData();
        // The right index is inclusive, so left and left + 1 cover two characters, 20 wide.
        if (kind == TextExtendMark.MARK_UNDERLINE) d.AddUnderlineMark(left, left + 1, null);
        else d.AddDeletelineMark(left, left + 1, null);
        d.RefreshLinksAndLines([], Chars, Lines(starts), 1f, 0f, 0f);
        Assert.Equal(expected, string.Join("|", d.m_LineQuads.Select(q => $"{q.left},{q.right},{q.top},{q.bottom}")));
        Assert.All(d.m_LineQuads, q => Assert.False(q.customColor));
    }

    /// <summary>
    /// Only the first mark gives a quad: 4 to 50 is cut to the characters 4 and 5, 6 to 8 starts
    /// past the last one, and 3 to 2 is reversed. With scale 2 and x offset 1 the left edge is 40 ×
    /// 2 + 1 = 81 and the right 60 × 2 + 1 = 121.
    /// </summary>
    [Fact]
    public void Link_ranges_clamp_to_the_generated_characters()
    {
        var d = new TextExtendData();
        d.AddLinkMark(4, 50, "far");
        d.AddLinkMark(6, 8, "gone");
        d.AddLinkMark(3, 2, "empty");
        d.RefreshLinksAndLines([], Chars, Lines(0), 2f, 1f, 0f);
        var q = Assert.Single(d.m_LinkQuads);
        Assert.Equal((81f, 121f, 20f, -20f, "far"), (q.left, q.right, q.top, q.bottom, q.linkParam));
    }

    /// <summary>
    /// Turns a point in the text's space into a screen position, taking world x and y as screen
    /// units, which the overlay canvas at scale 1 allows. The way back is checked too, so that a
    /// missed click cannot stem from the conversion.
    /// </summary>
    private static Vector2 ScreenOf(Text t, Vector2 local)
    {
        var world = t.rectTransform.TransformPoint(new Vector3(local.x, local.y, 0));
        var screen = new Vector2(world.x, world.y);
        Assert.True(RectUtil.ScreenPointToLocalPointInRectangle(t.rectTransform, screen, null, out var back));
        Assert.Equal(local.x, back.x, 3);
        Assert.Equal(local.y, back.y, 3);
        return screen;
    }

    [Fact]
    public void A_click_on_a_wrapped_link_reaches_the_handler_once_and_between_lines_nothing()
    {
        // Width 30 holds three characters, so the nine of the link wrap into three quads that
        // share one parameter.
        var t = NewText(width: 30, height: 100);
        t.text = "<l=go>abcdefghi</l>";
        Rebuild(t);
        var d = (TextExtendData)t.extendData!;
        Assert.Equal(3, d.m_LinkQuads.Count);
        var got = new List<string>();
        t.SetClickHandler(p => got.Add(p));

        var mid = d.m_LinkQuads[1];
        var e = new PointerEvent(null) { position = ScreenOf(t, new Vector2((mid.left + mid.right) / 2, (mid.top + mid.bottom) / 2)) };
        t.OnPointerClick(e);
        Assert.Equal(["go"], got);
        Assert.True(e.used);

        // The top edge of the middle piece belongs to no quad, so the click is not used and stays
        // free for others.
        var between = new PointerEvent(null) { position = ScreenOf(t, new Vector2((mid.left + mid.right) / 2, mid.top)) };
        t.OnPointerClick(between);
        Assert.Single(got);
        Assert.False(between.used);

        // Without a handler a click on the link is still used up.
        t.SetClickHandler(null);
        var unhandled = new PointerEvent(null) { position = e.position };
        t.OnPointerClick(unhandled);
        Assert.True(unhandled.used);
        Assert.Single(got);
    }

    [Fact]
    public void Placement_is_applied_in_the_late_step_last_one_wins_and_reset_marks_are_skipped()
    {
        USpriteMgr.Instance.AddSprite("Global_RichText", NewSprite("gem"));
        var t = NewText();
        t.text = "ab<img=gem/>";
        Rebuild(t);
        var mark = ((TextExtendData)t.extendData!).images[0];
        var rt = mark.rectTransform!;
        // The rebuild has only queued the placement; the size stays zero until the late step.
        Assert.Equal(Vector2.zero, rt.sizeDelta);
        TextImageRebuildMgr.LateUpdate();
        // The quad is 20 × 20 after two 10-wide characters, on a line whose top is the rect's top.
        Assert.Equal(new Vector2(20, 20), rt.sizeDelta);
        // Two characters of 10 plus half the image's width of 20 give the centre at 30.
        Assert.Equal(30f, rt.localPosition.x, 3);

        // The mark is queued twice with different quads before one late step, and only the second
        // quad may count. Corners go top-left, top-right, bottom-right, bottom-left.
        var verts = new List<UIVertex> { V(0, 10), V(10, 10), V(10, 0), V(0, 0) };
        mark.RefreshImage(verts, 0, 1f, 0f, 0f);
        TextImageRebuildMgr.TraceImageMark(mark);
        verts = [V(100, 40), V(140, 40), V(140, 0), V(100, 0)];
        mark.RefreshImage(verts, 0, 1f, 0f, 0f);
        TextImageRebuildMgr.TraceImageMark(mark);
        TextImageRebuildMgr.LateUpdate();
        Assert.Equal(new Vector2(40, 40), rt.sizeDelta);
        // The quad's centre is (120, 20), and the image sits 8 below it.
        Assert.Equal(new Vector3(120, 20 - 8, 0), rt.localPosition);

        TextImageRebuildMgr.TraceImageMark(mark);
        // Cleared while still queued: the late step must skip it, leave the old size and still
        // empty the queue.
        mark.Clear();
        TextImageRebuildMgr.LateUpdate();
        Assert.Equal(new Vector2(40, 40), rt.sizeDelta);
        Assert.Equal(0, TextImageRebuildMgr.queuedCount);
    }

    private static UIVertex V(float x, float y)
    {
        var r = UIVertex.simpleVert;
        r.position = new Vector3(x, y, 0);
        return r;
    }

    [Fact]
    public void Looping_faces_follow_the_clock_one_shot_faces_stop_and_missing_frames_show_nothing()
    {
        var frames = Enumerable.Range(1, 4).Select(n => NewSprite($"#smile000{n}")).ToArray();
        foreach (var s in frames) USpriteMgr.Instance.AddSprite("Global_Face", s);
        var img = new SceneObject("face", typeof(RectTransform)).AddComponent<Image>();
        var face = new UIImageAnimationFace(img, "smile");
        Assert.Equal(4, face.spriteList.Count);
        Assert.True(face.bPlay);
        for (var f = 0; f < 80; f++)
        {
            Engine.Step();
            face.Update();
            // The frame comes from the clock and not from the number of updates: each lasts 0.25
            // s, so at 0.6 s it is floor(2.4) % 4 = 2.
            var expected = (int)MathF.Floor(Time.unscaledTime / 0.25f) % 4;
            Assert.Same(frames[expected], img.sprite);
        }

        // Starting from the current time makes the single run begin at its first frame. Afterwards
        // it stops and returns to index 0.
        var once = new UIImageAnimationFace(img, "smile") { loop = false, lastTime = Time.unscaledTime };
        for (var f = 0; f < 100; f++) { Engine.Step(); once.Update(); }
        Assert.False(once.bPlay);
        Assert.Equal(0, once.curIndex);

        var none = new SceneObject("none", typeof(RectTransform)).AddComponent<Image>();
        var missing = new UIImageAnimationFace(none, "nothing");
        // A name without sprites stops the animation quietly: no sprite is set and no error is
        // logged.
        missing.Update();
        Assert.Null(none.sprite);
        Assert.False(missing.bPlay);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_face_mark_gets_its_object_in_the_late_step_and_animates_there()
    {
        foreach (var n in new[] { 1, 2 }) USpriteMgr.Instance.AddSprite("Global_Face", NewSprite($"#smile000{n}"));
        var t = NewText();
        t.text = "hi<face=smile/>";
        Rebuild(t);
        var mark = ((TextExtendData)t.extendData!).images[0];
        // A face gets its object in the late step, not during the rebuild.
        Assert.Null(mark.go);
        TextImageRebuildMgr.LateUpdate();
        Assert.Equal("_TEXTIMAGE_0", mark.go!.name);
        Assert.Same(t.transform, mark.go.transform.parent);
        Assert.Equal(1, TextImageRebuildMgr.faceCount);

        // Setting the text takes the face out of the animation at once, but its object is only
        // hidden after the rebuild and the late step. It is deactivated, not destroyed.
        t.text = "plain";
        Assert.Equal(0, TextImageRebuildMgr.faceCount);
        Rebuild(t);
        TextImageRebuildMgr.LateUpdate();
        Assert.False(mark.go.activeSelf);

        // Destroying the text must leave none of its marks in the queue.
        EngineObject.DestroyNow(t.sceneObject);
        Assert.Equal(0, TextImageRebuildMgr.queuedCount);
    }
}
