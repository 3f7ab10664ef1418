using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>Capped preferred sizes that follow a descendant, their re-layout on request, and wrapping rows.</summary>
[Collection("Engine")]
public sealed class LayoutExtensionTests : UIFixture
{
    private RectTransform Sized(string name, float width, float height, Transform parent)
    {
        var rt = Rect(name, new Vector2(width, height), parent: parent);
        var e = rt.sceneObject.AddComponent<LayoutElement>();
        e.preferredWidth = width;
        e.preferredHeight = height;
        return rt;
    }

    // Left and top edges of a placed child, measured from the group's top-left corner.
    private static float Left(RectTransform rt) => rt.anchoredPosition.x - rt.rect.width * rt.pivot.x;

    private static float Top(RectTransform rt) => -rt.anchoredPosition.y - rt.rect.height * (1f - rt.pivot.y);

    [Theory]
    [InlineData(200f, 150f, true, 150f)]
    [InlineData(200f, 300f, true, 200f)]
    [InlineData(-1f, 150f, true, -1f)]
    [InlineData(200f, 150f, false, 200f)]
    public void The_preferred_width_follows_the_descendant_up_to_the_maximum(float max, float grandson, bool withGrandson, float expected)
    {
        var bubble = Rect("bubble", new Vector2(10, 10));
        var label = Sized("label", grandson, 30, bubble);
        var element = bubble.sceneObject.AddComponent<LayoutElementEx>();
        element.maxWidth = max;
        if (withGrandson) element.grandsonRtf = label;

        Assert.Equal(expected, element.preferredWidth);
        Assert.Equal(-1f, element.preferredHeight);    // no maximum height: no preferred height
        if (withGrandson && max >= 0) Assert.Equal(grandson, element.grandsonPreferredWidth);
        element.preferredWidth = 999f;                 // setting it does nothing
        Assert.Equal(expected, element.preferredWidth);
    }

    private (FlowLayoutGroup Flow, RectTransform Bubble, RectTransform Label) Bubble(string name, bool forced)
    {
        var flow = Rect(name, new Vector2(600, 100)).sceneObject.AddComponent<FlowLayoutGroup>();
        var bubble = Rect("bubble", new Vector2(10, 40), parent: flow.transform);
        var label = Sized("label", 100, 30, bubble);
        var element = bubble.sceneObject.AddComponent<LayoutElementEx>();
        element.maxWidth = 200;
        element.grandsonRtf = label;
        if (forced) label.sceneObject.AddComponent<LayoutElementExForceDirty>().grandfatherLayout = element;
        return (flow, bubble, label);
    }

    [Fact]
    public void A_descendant_that_changes_size_re_lays_out_its_element_only_through_the_force_dirty_helper()
    {
        var plain = Bubble("plain", forced: false);
        var forced = Bubble("forced", forced: true);
        Frames(2);
        Assert.Equal(100f, plain.Bubble.rect.width);
        Assert.Equal(100f, forced.Bubble.rect.width);
        Assert.False(forced.Label.sceneObject.GetComponent<LayoutElementExForceDirty>()!.needDirty);

        foreach (var (_, _, label) in new[] { plain, forced })
        {
            label.sceneObject.GetComponent<LayoutElement>()!.preferredWidth = 260;
            label.sizeDelta = new Vector2(260, 30);    // what a size fitter on the text would do
        }
        Frames(2);

        Assert.Equal(100f, plain.Bubble.rect.width);   // nothing told its layout
        Assert.Equal(200f, forced.Bubble.rect.width);  // re-laid out, capped at the maximum
        Assert.Equal(260f, forced.Bubble.sceneObject.GetComponent<LayoutElementEx>()!.grandsonPreferredWidth);
    }

    private (FlowLayoutGroup Flow, RectTransform[] Children) Flow(TextAnchor alignment, float height, params float[] widths)
    {
        var flow = Rect("flow", new Vector2(300, height)).sceneObject.AddComponent<FlowLayoutGroup>();
        flow.SpacingX = 10;
        flow.SpacingY = 10;
        flow.childAlignment = alignment;
        var children = widths.Select((w, i) => Sized("c" + i, w, 40, flow.transform)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(flow.rectTransform);
        return (flow, children);
    }

    public static TheoryData<TextAnchor, float[], (float Left, float Top, float Width)[]> Rows => new()
    {
        // Two 100-wide children fit a row of 300 with gaps of 10; the third wraps.
        { TextAnchor.UpperLeft, [100, 100, 100], [(0, 0, 100), (110, 0, 100), (0, 50, 100)] },
        // A child wider than the group is narrowed to it and sits alone.
        { TextAnchor.UpperLeft, [100, 400, 50], [(0, 0, 100), (0, 50, 300), (0, 100, 50)] },
        // Lower alignment: rows fill from the last child, the first filled at the bottom; order kept in a row.
        { TextAnchor.LowerLeft, [100, 100, 100], [(0, 110, 100), (0, 160, 100), (110, 160, 100)] },
        // The last row is centred or right-aligned in the working width, a lone child too.
        { TextAnchor.UpperCenter, [100, 100], [(45, 0, 100), (155, 0, 100)] },
        { TextAnchor.UpperCenter, [100], [(100, 0, 100)] },
        { TextAnchor.UpperRight, [100], [(200, 0, 100)] },
        { TextAnchor.UpperRight, [100, 100, 100], [(90, 0, 100), (200, 0, 100), (200, 50, 100)] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Children_are_placed_in_rows_that_wrap(TextAnchor alignment, float[] widths, (float Left, float Top, float Width)[] expected)
    {
        var (_, children) = Flow(alignment, 200, widths);
        var placed = children.Select(c => (Left(c), Top(c), c.rect.width)).ToArray();
        Assert.Equal(expected, placed);
    }

    [Fact]
    public void The_group_asks_for_the_height_of_its_rows_and_the_widest_minimum()
    {
        var (flow, children) = Flow(TextAnchor.UpperLeft, 10, 100, 100, 100);
        flow.padding = new RectOffset(5, 5, 7, 3);
        children[1].sceneObject.GetComponent<LayoutElement>()!.minWidth = 80;
        LayoutRebuilder.ForceRebuildLayoutImmediate(flow.rectTransform);

        Assert.Equal(90f, flow.minWidth);                          // 80 + 5 + 5
        Assert.Equal(7f + 40 + 10 + 40 + 3, flow.preferredHeight); // two rows in a working width of 290
        Assert.Equal(-1f, flow.preferredWidth);
        Assert.True(flow.IsCenterAlign == false && flow.IsLowerAlign == false);
        Assert.Equal((5f, 7f), (Left(children[0]), Top(children[0])));
    }

    [Fact]
    public void An_empty_group_lays_out_nothing_and_asks_only_for_its_padding()
    {
        var (flow, _) = Flow(TextAnchor.MiddleCenter, 100);
        flow.padding = new RectOffset(0, 0, 4, 6);
        LayoutRebuilder.ForceRebuildLayoutImmediate(flow.rectTransform);
        Assert.Equal(10f, flow.preferredHeight);
    }
}
