/*
 * Exercises DropdownEx on a test canvas, through direct calls and simulated pointer clicks, and
 * checks the caption, the spawned list and the events raised. The constructor gives the canvas a
 * base depth and starts collecting logged errors; Dispose stops the collecting. Make builds a
 * control with its template and returns both in Parts, and its two flags leave out a piece to
 * provoke an error. Tests that look at fades or sorting orders must step time with Frames or
 * Seconds first, because those take effect as frames run and not at the call.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The game's dropdown: options and the shown value, opening and closing with the fade, ordering, flipping and template errors.</summary>
[Collection("Engine")]
public sealed class DropdownExTests : UIFixture
{
    /// <summary>
    /// The test runner creates a new instance of the class for each test, so this starts empty and
    /// the expected error counts refer to one test alone.
    /// </summary>
    private readonly List<string> _errors = new();
    private readonly CanvasDepth _rootDepth;

    public DropdownExTests()
    {
        TypeRegistry.RegisterAssembly(typeof(DropdownEx).Assembly);
        EngineLog.MessageReceived += OnLog;
        // Order 10 is the base for the click test, which expects the blocker's canvas at 11 and
        // the list's at 12; a change here shifts both.
        _rootDepth = Canvas.sceneObject.AddComponent<CanvasDepth>();
        _rootDepth.Init(CanvasDepth.SORT_TYPE_ABSOLUTE, 10, "NormalView", true, null);
    }

    private void OnLog(string condition, string stack, LogKind kind)
    {
        if (kind == LogKind.Error) _errors.Add(condition);
    }

    public override void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance reachable and
        // recording during later tests. Unsubscribing before the base teardown also keeps errors
        // logged by that teardown out of the list.
        EngineLog.MessageReceived -= OnLog;
        base.Dispose();
    }

    private sealed record Parts(DropdownEx Dropdown, Text Caption, RectTransform Template);

    // A 200 x 40 control at pos; below it a 200 x 150 list template whose content holds one 40-high toggle item.
    private Parts Make(Vector2 pos, bool withToggle = true, bool withRoot = true)
    {
        var control = Rect("dropdown", new Vector2(200, 40), pos);
        control.sceneObject.AddComponent<Image>();
        var caption = Rect("label", new Vector2(200, 40), parent: control).sceneObject.AddComponent<Text>();
        // Keeps the text out of hit testing, so a pointer over the control meets its Image
        // instead.
        caption.raycastTarget = false;
        // The width of 0 is relative to the anchors: stretched from 0 to 1 below, they give the
        // template the control's full 200.
        var template = Rect("Template", new Vector2(0, 150), parent: control);
        template.anchorMin = new Vector2(0, 0);
        template.anchorMax = new Vector2(1, 0);
        template.pivot = new Vector2(0.5f, 1);
        // The pivot is on the template's top edge and the anchors on the control's lower edge, so
        // 2 places the top of the list 2 above that edge.
        template.anchoredPosition = new Vector2(0, 2);
        var content = Rect("Content", new Vector2(0, 40), parent: template);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.zero;
        var item = Rect("Item", new Vector2(0, 40), parent: content);
        item.anchorMin = new Vector2(0, 0.5f);
        item.anchorMax = new Vector2(1, 0.5f);
        item.sceneObject.AddComponent<Image>();
        // Without the Toggle the template fails the check made on opening, which the
        // invalid-template test depends on.
        if (withToggle) item.sceneObject.AddComponent<Toggle>();
        var itemLabel = Rect("Item Label", new Vector2(180, 40), parent: item).sceneObject.AddComponent<Text>();
        itemLabel.raycastTarget = false;
        var d = control.sceneObject.AddComponent<DropdownEx>();
        d.template = template;
        d.captionText = caption;
        d.itemText = itemLabel;
        if (withRoot) d.ResetRootCanvas(Canvas.sceneObject);
        d.SetOptions(["甲", "乙", "丙"]);
        return new Parts(d, caption, template);
    }

    /// <summary>
    /// The fade is read from the CanvasGroup on the list itself, so a list must exist, open or
    /// fading, or this throws.
    /// </summary>
    private static float Alpha(DropdownEx d) => d.shownList!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Options_from_strings_show_the_clamped_choice_and_keep_the_chosen_index()
    {
        var p = Make(Vector2.zero);
        var changes = new List<int>();
        p.Dropdown.onValueChanged.AddListener(changes.Add);
        p.Dropdown.SetOptions(Enumerable.Range(0, 10).Select(i => "o" + i).ToArray());
        p.Dropdown.value = 5;
        Assert.Equal("o5", p.Caption.text);

        p.Dropdown.SetOptions(["a", "b", "c"]);
        Assert.Equal("c", p.Caption.text);
        // Only the caption is clamped when the options shrink: it shows index 2 while the stored
        // value stays 5, and no change is reported.
        Assert.Equal(5, p.Dropdown.value);

        p.Dropdown.value = 5;                    // the current value: no notification
        // Moves the value off 5 silently, so the assignment of 9 below is a real change from 0 to
        // 2.
        p.Dropdown.SetValueWithoutNotify(0);
        Assert.Equal("a", p.Caption.text);
        p.Dropdown.value = 9;                    // clamped to the last option
        // The 5 comes from the first assignment and the 2 from the clamped 9; replacing the
        // options, repeating 5 and the silent reset add nothing.
        Assert.Equal(new[] { 5, 2 }, changes);

        p.Dropdown.ClearOptions();
        Assert.Equal("", p.Caption.text);
        p.Dropdown.value = 1;                    // no options: ignored
        Assert.Equal(2, p.Dropdown.value);
    }

    [Fact]
    public void Clicks_open_the_list_over_a_blocker_choose_an_item_and_the_list_fades_out_once()
    {
        var p = Make(new Vector2(0, 200));
        var d = p.Dropdown;
        // Set before the listeners are attached, so it does not appear in changes; it is also why
        // the middle toggle is on later.
        d.value = 1;
        int clicks = 0, hides = 0;
        var changes = new List<int>();
        d.onClick.AddListener(() => clicks++);
        d.onHide.AddListener(() => hides++);
        d.onValueChanged.AddListener(changes.Add);
        Frames(1);

        // The control's centre is at (360, 840) on the surface.
        Click(360, 840);
        var list = d.shownList!;
        Assert.Equal(1, clicks);
        Assert.Equal("Dropdown List", list.name);
        Assert.Same(p.Template.parent, list.transform.parent);
        Assert.False(p.Template.sceneObject.activeSelf);
        Assert.Equal(new[] { "Item 0: 甲", "Item 1: 乙", "Item 2: 丙" }, d.items.Select(i => i.name));
        Assert.Equal(new[] { false, true, false }, d.items.Select(i => i.toggle!.isOn));
        Assert.Equal(new[] { "甲", "乙", "丙" }, d.items.Select(i => i.text!.text));
        Assert.Same(d.items[1].toggle, d.items[0].toggle!.FindSelectableOnDown());
        Assert.Same(d.items[1].toggle, d.items[2].toggle!.FindSelectableOnUp());
        Assert.Same(Canvas.transform, d.blocker!.transform.parent);
        // Items stack from the top of the content, one item height apart.
        var ys = d.items.Select(i => i.rectTransform!.anchoredPosition.y).ToArray();
        Assert.Equal(40f, ys[0] - ys[1], 3);
        Assert.Equal(40f, ys[1] - ys[2], 3);
        // The list shrinks to its three items; the list above the blocker above the rest of the canvas.
        Assert.Equal(120f, ((RectTransform)list.transform).rect.height, 3);
        Frames(1);   // orders are applied in the depth components' own step
        Assert.Equal(12, list.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(11, d.blocker!.GetComponent<Canvas>()!.sortingOrder);
        // The fade-in is still running after these few frames, and 0.2 seconds is enough to finish
        // it.
        Assert.True(Alpha(d) < 1f);
        Seconds(0.2);
        Assert.Equal(1f, Alpha(d));

        // Item 2 is the lowest of the three, 2 + 40 * 2.5 below the control's lower edge.
        Click(360, 820 - 2 - 100);
        // Choosing an item reports the change, fires onHide and removes the blocker at once, while
        // the list object outlives them until its fade ends.
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("丙", p.Caption.text);
        Assert.Equal(1, hides);
        Assert.Null(d.blocker);
        Assert.NotNull(d.shownList);              // still fading out
        d.Show();                                 // and no new list while it fades
        Assert.Same(list, d.shownList);
        Seconds(0.2);
        Assert.Null(d.shownList);
        // The list object is destroyed after the fade, not merely hidden, so a reference kept from
        // one opening is dead by the next.
        Assert.False(list.IsAlive());

        // Open again, then a click anywhere else lands on the blocker and closes.
        Click(360, 840);
        Assert.NotNull(d.blocker);
        // The control spans x 260 to 460 and y 820 to 860 with the list just below, so (100, 100)
        // misses both.
        Click(100, 100);
        Assert.Null(d.blocker);
        Assert.Equal(2, hides);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Press and release get a frame apiece, so that the input step sees the button down before it
    /// sees it up. A click therefore also advances a running fade by two frames.
    /// </summary>
    private void Click(float x, float y)
    {
        Pointer(x, y, true);
        Frames(1);
        Pointer(x, y, false);
        Frames(1);
    }

    /// <summary>
    /// The first Hide fires although nothing is open, and the second is silent. Show arms the event
    /// again, so the next pair adds one more and the total is 2.
    /// </summary>
    [Fact]
    public void On_hide_fires_once_per_opening_and_once_before_any()
    {
        var p = Make(Vector2.zero);
        var hides = 0;
        p.Dropdown.onHide.AddListener(() => hides++);

        p.Dropdown.Hide();
        p.Dropdown.Hide();
        Assert.Equal(1, hides);

        p.Dropdown.Show();
        p.Dropdown.Hide();
        p.Dropdown.Hide();
        Assert.Equal(2, hides);
    }

    /// <summary>
    /// At y -600 the control's centre is at 40 and its lower edge at 20. A list 120 high starting
    /// at 22 would reach down to -98, so it has to flip.
    /// </summary>
    [Fact]
    public void A_list_that_would_leave_the_canvas_at_the_bottom_opens_upwards()
    {
        var low = Make(new Vector2(0, -600)).Dropdown;    // 40 px above the lower edge
        low.Show();
        var rt = (RectTransform)low.shownList!.transform;
        // Pivot at the bottom and anchor at the top of the control make the flipped list grow
        // upwards from the control's upper edge.
        Assert.Equal(0f, rt.pivot.y);
        Assert.Equal(1f, rt.anchorMin.y);
        rt.GetWorldCorners(Corners);
        Assert.True(Corners.Min(c => c.y) >= 0f);

        // Here the list would run from 922 down to 802, well inside the canvas, so the template's
        // downward pivot is kept.
        var high = Make(new Vector2(0, 300)).Dropdown;
        high.Show();
        Assert.Equal(1f, ((RectTransform)high.shownList!.transform).pivot.y);
    }

    /// <summary>
    /// Buffer that GetWorldCorners fills with four corners; the next call overwrites them, so read
    /// them straight away.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    [Fact]
    public void A_control_not_interactable_opens_nothing_but_still_reports_the_click()
    {
        var d = Make(Vector2.zero).Dropdown;
        var clicks = 0;
        d.onClick.AddListener(() => clicks++);
        d.interactable = false;

        // Called directly, so the result depends on the handler's own check of interactable and
        // not on hit testing.
        d.OnPointerClick(new PointerEvent(EventSystem.current));

        Assert.Equal(1, clicks);
        Assert.Null(d.shownList);
    }

    [Fact]
    public void An_invalid_template_is_checked_again_at_every_opening_until_it_is_mended()
    {
        var p = Make(Vector2.zero, withToggle: false);

        p.Dropdown.Show();
        p.Dropdown.Show();

        Assert.Equal(2, _errors.Count(e => e.StartsWith("The dropdown template is not valid.")));
        Assert.False(p.Template.sceneObject.activeSelf);
        Assert.Null(p.Dropdown.shownList);

        // Mending the live template is enough, since a failed check is not remembered; the final
        // count of 2 shows that the third opening logs nothing.
        p.Template.Find("Content/Item")!.sceneObject.AddComponent<Toggle>();
        p.Dropdown.Show();
        Assert.Equal(3, p.Dropdown.items.Count);
        Assert.Equal(2, _errors.Count);
    }

    [Fact]
    public void Without_a_root_canvas_nothing_is_built_and_one_error_is_logged()
    {
        var p = Make(Vector2.zero, withRoot: false);

        p.Dropdown.Show();

        Assert.Single(_errors);
        Assert.Null(p.Dropdown.shownList);
        Assert.Null(p.Dropdown.blocker);
        // The missing canvas is detected before the template is prepared, so neither the item
        // component nor a Canvas has been added to it. The true argument includes inactive
        // children, as the template may be switched off.
        Assert.Null(p.Template.GetComponentInChildren<DropdownEx.DropdownItem>(true));
        Assert.Null(p.Template.GetComponent<Canvas>());
    }

    [Fact]
    public void A_control_switched_off_while_its_list_is_open_or_fading_removes_it_and_opens_again_later()
    {
        var p = Make(Vector2.zero);
        var d = p.Dropdown;
        var hides = 0;
        d.onHide.AddListener(() => hides++);
        d.Show();
        var first = d.shownList!;

        d.sceneObject.SetActive(false);
        Frames(1);
        Assert.False(first.IsAlive());
        Assert.Null(d.blocker);
        Assert.Equal(1, hides);

        d.sceneObject.SetActive(true);
        d.Show();
        d.Hide();
        // Disabling must clear the fading list itself. Otherwise the next Show would find it and
        // open nothing, as it does during an ordinary fade.
        d.sceneObject.SetActive(false);        // during the fade-out: its routine stops with the control
        d.sceneObject.SetActive(true);
        d.Show();
        Assert.NotNull(d.shownList);
        Assert.Equal(3, d.items.Count);
    }
}
