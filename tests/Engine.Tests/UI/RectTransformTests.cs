/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into a local
 * position and a rect, and the setters that work backwards from edges or sizes. Most cases hang a
 * child under the 200 × 100 parent from Parent() and read the results straight after the property
 * writes, with no engine step. Expected values follow from the parent's edges at ±100 and ±50
 * around its centre. A probe component counts size change messages.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UITestBase
{
    private static RectTransform Parent()
    {
        // Asking for a RectTransform at construction is what makes this cast valid.
        var p = (RectTransform)new SceneObject("P", typeof(RectTransform)).transform;
        p.sizeDelta = new Vector2(200, 100);
        return p;
    }

    /// <summary>
    /// In the fourth row both anchors sit on the parent's top right corner (100, 50), and the
    /// offset of −5 gives (95, 45). In the third row the anchors span the parent, so the size is
    /// the parent's plus the delta: 200 − 20 = 180 and 100 − 10 = 90.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta => local position, rect size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 5f, 40f, 20f, 10f, 5f, 40f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 40f, 20f, -100f, -50f, 40f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 0f, 0f, 180f, 90f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 10f, 10f, 95f, 45f, 10f, 10f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 3f, 0f, 0f, 30f, -97f, 0f, 200f, 30f)]
    public void Anchors_pivot_and_offsets_give_the_documented_position_and_size(
        float amx, float amy, float aMx, float aMy, float px, float py, float apx, float apy, float sdx, float sdy,
        float lx, float ly, float w, float h)
    {
        var c = (RectTransform)new SceneObject("C", typeof(RectTransform)).transform;
        c.SetParent(Parent(), false);
        c.anchorMin = new Vector2(amx, amy);
        c.anchorMax = new Vector2(aMx, aMy);
        c.pivot = new Vector2(px, py);
        c.anchoredPosition = new Vector2(apx, apy);
        c.sizeDelta = new Vector2(sdx, sdy);
        Assert.Equal(new Vector3(lx, ly, 0), c.localPosition);
        // The rect is in the element's own space with the pivot at the origin, so its minimum
        // corner is minus pivot times size.
        Assert.Equal(new Rect(-px * w, -py * h, w, h), c.rect);
        // Offsets are the distances from the anchors to the rect's corners. For the third row they
        // are (10, 5) and (−10, −5).
        Assert.Equal(c.anchoredPosition - Vector2.Scale(c.sizeDelta, c.pivot), c.offsetMin);
        Assert.Equal(c.anchoredPosition + Vector2.Scale(c.sizeDelta, Vector2.one - c.pivot), c.offsetMax);
    }

    [Fact]
    public void Offset_setters_move_the_edges_only()
    {
        var c = (RectTransform)new SceneObject("C", typeof(RectTransform)).transform;
        c.SetParent(Parent(), false);
        c.anchorMin = Vector2.zero;
        c.anchorMax = Vector2.one;
        c.sizeDelta = Vector2.zero;
        c.offsetMin = new Vector2(10, 5);
        c.offsetMax = new Vector2(-20, -15);
        var r = c.rect;
        // The left and right edges are at −90 and 80, the bottom and top at −45 and 35. That gives
        // a size of 170 × 80 and a centre at (−5, −5).
        Assert.Equal(new Vector2(170, 80), r.size);
        Assert.Equal(new Vector3(-5, -5, 0), c.localPosition);
        // Read again after offsetMax was written: moving one corner must leave the other where it
        // was.
        Assert.Equal(new Vector2(10, 5), c.offsetMin);
        Assert.Equal(new Vector2(-20, -15), c.offsetMax);
    }

    [Fact]
    public void Size_with_current_anchors_and_inset_from_edges()
    {
        var c = (RectTransform)new SceneObject("C", typeof(RectTransform)).transform;
        c.SetParent(Parent(), false);
        c.anchorMin = new Vector2(0, 0);
        c.anchorMax = new Vector2(0.5f, 1);
        c.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        Assert.Equal(150f, c.rect.width);
        // The anchors span half of the parent, 100 units, so a width of 150 needs a delta of 50.
        Assert.Equal(50f, c.sizeDelta.x);
        c.pivot = new Vector2(0.5f, 0.5f);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 10, 30);
        // The inset call moves both horizontal anchors to the chosen edge, which drops the earlier
        // stretch, so the size delta becomes the width itself.
        Assert.Equal(1f, c.anchorMin.x);
        Assert.Equal(30f, c.rect.width);
        // The pivot is in the middle, so the position is the inset plus half the width, counted
        // inwards: −(10 + 15).
        Assert.Equal(-25f, c.anchoredPosition.x);
        Assert.Equal(100f - 10f - 15f, c.localPosition.x);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Bottom, 4, 20);
        Assert.Equal(-50f + 4f + 10f, c.localPosition.y);
    }

    [Fact]
    public void World_corners_are_bottom_left_top_left_top_right_bottom_right()
    {
        var p = Parent();
        // Shifting the parent tells world corners apart from local ones, which would lie around
        // zero.
        p.localPosition = new Vector3(1000, 0, 0);
        var c = (RectTransform)new SceneObject("C", typeof(RectTransform)).transform;
        c.SetParent(p, false);
        c.sizeDelta = new Vector2(20, 10);
        // The caller supplies the array of four, and the method fills it.
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(new Vector3(990, -5, 0), corners[0]);
        Assert.Equal(new Vector3(990, 5, 0), corners[1]);
        Assert.Equal(new Vector3(1010, 5, 0), corners[2]);
        Assert.Equal(new Vector3(1010, -5, 0), corners[3]);
    }

    private sealed class SizeProbe : UIComponent
    {
        public int calls;
        protected override void OnRectTransformDimensionsChange() => calls++;
    }

    [Fact]
    public void Parent_resize_moves_stretched_children_and_notifies_once_per_change()
    {
        var p = Parent();
        var c = (RectTransform)new SceneObject("C", typeof(RectTransform)).transform;
        c.SetParent(p, false);
        c.anchorMin = new Vector2(0, 0);
        c.anchorMax = new Vector2(1, 0);
        c.pivot = new Vector2(0, 0);
        c.sizeDelta = new Vector2(0, 10);
        var probe = c.sceneObject.AddComponent<SizeProbe>();
        // Attaching the component may already have raised the message, so counting starts from
        // here.
        probe.calls = 0;
        p.sizeDelta = new Vector2(400, 100);
        // The child stretches horizontally, so the wider parent changes its width from 200 to 400
        // and it is notified once.
        Assert.Equal(1, probe.calls);
        Assert.Equal(400f, c.rect.width);
        Assert.Equal(new Vector3(-200, -50, 0), c.localPosition);
        p.sizeDelta = new Vector2(400, 300);
        // The anchors meet at the parent's bottom edge, so the taller parent leaves the child's
        // size alone. Its position moves to −150 without a further message.
        Assert.Equal(1, probe.calls);
        Assert.Equal(new Vector3(-200, -150, 0), c.localPosition);
    }

    [Fact]
    public void Adding_a_ui_component_gives_the_object_a_rect_transform_and_nan_is_refused()
    {
        var o = new SceneObject("plain");
        o.AddComponent<CanvasGroup>();
        // The transform is read after the component was added, because adding it swaps the
        // object's plain transform for a RectTransform.
        var rt = Assert.IsType<RectTransform>(o.transform);
        rt.localPosition = new Vector3(float.NaN, 0, 0);
        Assert.True(float.IsFinite(rt.localPosition.x));
        rt.sizeDelta = new Vector2(-10, -10);
        // Negative sizes are kept, not clamped to zero.
        Assert.Equal(-10f, rt.rect.width);
    }
}
