/*
 * Exercises buttons, toggles, sliders, dropdowns and canvas groups by setting properties or
 * calling handlers directly, without an event system or a raycast. Results are read straight after
 * each change with no engine step between, so the controls must update within the call. Listeners
 * record what is raised, which lets the tests check the number of notifications as well as the
 * final state.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests : UITestBase
{
    [Fact]
    public void Buttons_click_only_when_interactable_and_groups_disable_them()
    {
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "B", new Vector2(100, 100));
        Add<Image>(rt);
        var button = Add<Button>(rt);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var e = new PointerEvent(null) { button = PointerButton.Left };
        // Execute hands the event to the handlers on this object, so the click count depends on
        // the button's own checks and not on pointer position.
        EventExec.Execute(rt.sceneObject, e, EventExec.pointerClickHandler);
        Assert.Equal(1, clicks);
        button.interactable = false;
        EventExec.Execute(rt.sceneObject, e, EventExec.pointerClickHandler);
        Assert.Equal(1, clicks);
        button.interactable = true;
        // The button's own flag is true again by now, so only the group on the parent canvas can
        // make IsInteractable return false.
        Add<CanvasGroup>(canvas.rectTransform).interactable = false;
        Assert.False(button.IsInteractable());
        EventExec.Execute(rt.sceneObject, e, EventExec.pointerClickHandler);
        e.button = PointerButton.Right;
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_slider_clamps_and_rounds()
    {
        var canvas = OverlayCanvas();
        var group = Add<ToggleGroup>(Child(canvas.transform, "G", new Vector2(10, 10)));
        var a = Add<Toggle>(Child(canvas.transform, "a", new Vector2(10, 10)));
        var b = Add<Toggle>(Child(canvas.transform, "b", new Vector2(10, 10)));
        a.group = group;
        b.group = group;
        a.isOn = true;
        var changes = new List<bool>();
        // Subscribing after a is already on keeps that first change out of the list; the single
        // false comes from b taking over.
        a.onValueChanged.AddListener(changes.Add);
        b.isOn = true;
        Assert.False(a.isOn);
        Assert.Equal(new[] { false }, changes);
        // Switching off the only toggle that is on is refused, so the group still has one on.
        b.isOn = false;
        Assert.True(b.isOn);

        var s = Add<Slider>(Child(canvas.transform, "s", new Vector2(100, 10)));
        s.minValue = 0;
        s.maxValue = 10;
        s.wholeNumbers = true;
        // Whole numbers round 3.6 to 4, the range cuts 99 to 10, and NaN ends at 0, the minimum
        // here, instead of spreading into normalizedValue.
        s.value = 3.6f;
        Assert.Equal(4f, s.value);
        s.value = 99;
        Assert.Equal(10f, s.value);
        s.value = float.NaN;
        Assert.Equal(0f, s.value);
        Assert.Equal(0f, s.normalizedValue);
    }

    [Fact]
    public void Dropdown_shows_one_item_per_option_and_choosing_sets_the_value_and_closes()
    {
        // The texts below look up their font by this registered name, so it has to exist before
        // they are laid out.
        FontFallbackLoader.Register("fixed", Font.CreateFixedMetric("fixed"));
        var canvas = OverlayCanvas();
        var root = Child(canvas.transform, "Dropdown", new Vector2(200, 30));
        Add<Image>(root);
        var caption = Add<Text>(Child(root, "Label", new Vector2(200, 30)));
        caption.fontName = "fixed";
        // The template needs an item with a toggle and a text beneath it: the dropdown makes one
        // item per option from it, and the test reads both components back from those items.
        var template = Child(root, "Template", new Vector2(200, 100));
        var item = Child(template, "Item", new Vector2(200, 20));
        Add<Toggle>(item);
        Add<Text>(Child(item, "Text", new Vector2(200, 20))).fontName = "fixed";
        var dd = Add<Dropdown>(root);
        dd.template = template;
        dd.captionText = caption;
        dd.AddOptions(["one", "two", "three"]);
        var chosen = new List<int>();
        dd.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("one", caption.text);
        // Nothing in the test hides the template; the dropdown does so itself, and it must stay
        // hidden after the list closes too.
        Assert.False(template.sceneObject.activeSelf);
        dd.OnPointerClick(new PointerEvent(null));
        Assert.True(dd.isExpanded);
        Assert.Equal(3, dd.items.Count);
        Assert.Equal("three", dd.items[2].GetComponentInChildren<Text>()!.text);
        // Turning on an item's toggle is the act of choosing: in that one assignment the value,
        // the event, the caption and the closing all follow.
        dd.items[1].GetComponent<Toggle>()!.isOn = true;
        Assert.Equal(1, dd.value);
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal("two", caption.text);
        Assert.False(dd.isExpanded);
        Assert.False(template.sceneObject.activeSelf);
        // An index past the end is clamped to the last option, 2 of 0 to 2.
        dd.value = 99;
        Assert.Equal(2, dd.value);
    }

    /// <summary>
    /// Counts group notifications and can run an action inside one, which lets a test change a
    /// second group while the first is still telling its subtree.
    /// </summary>
    private sealed class GroupWatcher : UIComponent
    {
        public int seen;
        public Action? onChange;

        protected override void OnCanvasGroupChanged()
        {
            seen++;
            onChange?.Invoke();
        }
    }

    [Fact]
    public void A_group_change_made_while_another_is_told_reaches_both_subtrees_in_full()
    {
        var canvas = OverlayCanvas();
        var a = Child(canvas.transform, "A", new Vector2(10, 10));
        var b = Child(canvas.transform, "B", new Vector2(10, 10));
        var groupA = Add<CanvasGroup>(a);
        var groupB = Add<CanvasGroup>(b);
        var first = Add<GroupWatcher>(Child(a, "w1", new Vector2(1, 1)));
        var second = Add<GroupWatcher>(Child(a, "w2", new Vector2(1, 1)));
        var other = Add<GroupWatcher>(Child(b, "w3", new Vector2(1, 1)));
        // The first watcher changes group B in the middle of A's round. The nested round must
        // reach w3 without cutting off w2, which is still waiting for A's.
        first.onChange = () => groupB.alpha = 0.5f;
        groupA.alpha = 0.2f;
        Assert.Equal((1, 1, 1), (first.seen, second.seen, other.seen));
        groupA.alpha = 0.4f;
        Assert.Equal((2, 2, 1), (first.seen, second.seen, other.seen));    // B's alpha did not change again
    }
}
