/*
 * Feeds hand-made pointer frames to the input module and checks which handlers run, on which
 * object and in what order. Scene builds an event system and two images side by side, each with a
 * component that logs its callbacks, and it must run before Frame because it creates the module.
 * Presses, drags and hovering arise from the difference between successive frames, so the order of
 * Frame calls is the scenario being tested. Some tests skip the module and query the raycaster or
 * the hierarchy search directly.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventTests : UITestBase
{
    private sealed class Log : UIComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
    {
        /// <summary>
        /// One list takes the calls of all handlers, so a comparison checks their order as well as
        /// their presence.
        /// </summary>
        public readonly List<string> calls = new();
        public void OnPointerDown(PointerEvent e) => calls.Add("down");
        public void OnPointerUp(PointerEvent e) => calls.Add("up");
        public void OnPointerClick(PointerEvent e) => calls.Add("click");
        public void OnBeginDrag(PointerEvent e) => calls.Add("begin");
        public void OnDrag(PointerEvent e) => calls.Add("drag");
        public void OnEndDrag(PointerEvent e) => calls.Add("end");
        public void OnPointerEnter(PointerEvent e) => calls.Add("enter");
        public void OnPointerExit(PointerEvent e) => calls.Add("exit");
        public void OnScroll(PointerEvent e) => calls.Add("scroll");
    }

    private PointerInputModule _module = null!;

    /// <summary>
    /// A is centred at screen x 260 and covers 210 to 310; B is centred at 460 and covers 410 to
    /// 510. Both are centred at y 640.
    /// </summary>
    private (Log a, Log b) Scene()
    {
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        _module = es.AddComponent<PointerInputModule>();
        var canvas = OverlayCanvas();
        // surface 720 x 1280, centre (360, 640)
        var a = Child(canvas.transform, "A", new Vector2(100, 100), new Vector2(-100, 0));
        Add<Image>(a);
        var b = Child(canvas.transform, "B", new Vector2(100, 100), new Vector2(100, 0));
        Add<Image>(b);
        // Stepping here brings the layout and graphics up to date before the first frame is
        // raycast.
        engine.Step();
        return (Add<Log>(a), Add<Log>(b));
    }

    /// <summary>
    /// The down argument is the held state, not an event: a press is true after false, and a
    /// release is false after true.
    /// </summary>
    private void Frame(float x, float y, bool down, float wheel = 0)
    {
        _module.Process(new PointerFrame { position = new Vector2(x, y), left = down, scroll = new Vector2(0, wheel) });
    }

    [Fact]
    public void Click_only_when_released_over_the_pressed_element()
    {
        var (a, b) = Scene();
        Frame(260, 640, true);
        Frame(260, 640, false);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, a.calls);
        a.calls.Clear();
        Frame(260, 640, true);
        // x 463 is over B, so the press belongs to A and the release to B, and neither gets a
        // click.
        Frame(463, 640, true);
        Frame(463, 640, false);
        Assert.DoesNotContain("click", a.calls);
        Assert.DoesNotContain("click", b.calls);
    }

    /// <summary>
    /// Accepts x from 260 upwards, which is the right half of A, or throws on demand.
    /// </summary>
    private sealed class RightHalfOnly : UIComponent, IRaycastFilter
    {
        public bool throws;
        public bool IsRaycastLocationValid(Vector2 screenPoint, Engine.Rendering.Camera? eventCamera) =>
            throws ? throw new InvalidOperationException("filter failed") : screenPoint.x >= 260;
    }

    [Fact]
    public void A_click_on_a_plain_text_label_reaches_the_element_the_label_belongs_to()
    {
        var (a, _) = Scene();
        // The label covers all of A and is hit first, but it has no pointer handlers, so the
        // events must climb to its parent.
        var label = Child(a.transform, "Label", new Vector2(100, 100), Vector2.zero);
        Add<Text>(label).text = "ok";
        engine.Step();
        a.calls.Clear();

        Frame(260, 640, true);
        Frame(260, 640, false);

        Assert.Equal(new[] { "enter", "down", "up", "click" }, a.calls);
    }

    [Fact]
    public void Raycast_filters_reject_points_and_a_throwing_filter_counts_as_a_miss()
    {
        var (a, _) = Scene();
        var filter = a.sceneObject.AddComponent<RightHalfOnly>();
        // x 230 is inside A but left of the filter's limit, so even the enter call is missing; x
        // 290 passes.
        Frame(230, 640, true);
        Frame(230, 640, false);
        Assert.Empty(a.calls);
        Frame(290, 640, true);
        Frame(290, 640, false);
        Assert.Contains("click", a.calls);
        a.calls.Clear();
        // The exception must be caught and logged during the raycast, so the frame completes and
        // the point simply misses.
        filter.throws = true;
        Frame(300, 640, true);
        Frame(300, 640, false);
        Assert.DoesNotContain("click", a.calls);
        Assert.Contains(engine.Log, e => e.Kind == LogKind.Exception && e.Condition.Contains("filter failed"));
    }

    [Fact]
    public void Drag_starts_after_the_threshold_then_drags_and_ends()
    {
        var (a, _) = Scene();
        Frame(260, 640, true);
        // Moving 5 pixels from the press starts nothing. At 15 pixels begin and the first drag
        // come in the same frame, and the next move adds the second drag. The release is still
        // over A, so click follows up, and end comes last.
        Frame(265, 640, true);
        Assert.DoesNotContain("begin", a.calls);
        Frame(275, 640, true);
        Frame(280, 640, true);
        Frame(280, 640, false);
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end" }, a.calls);
    }

    [Fact]
    public void Enter_exit_and_scroll_go_to_the_hovered_object()
    {
        var (a, b) = Scene();
        Frame(260, 640, false);
        // One frame both moves and scrolls: A is left and B entered before the wheel is delivered,
        // so the scroll goes to B.
        Frame(460, 640, false, wheel: 1);
        Assert.Equal(new[] { "enter", "exit" }, a.calls);
        Assert.Equal(new[] { "enter", "scroll" }, b.calls);
    }

    [Fact]
    public void Execute_hierarchy_stops_at_the_first_handler_and_blocks_raycasts_groups()
    {
        var (a, _) = Scene();
        var inner = Child(a.rectTransform, "inner", new Vector2(10, 10));
        // The inner object has no handler, so the search climbs to A and returns the object that
        // handled the event.
        Assert.Same(a.sceneObject, EventExec.ExecuteHierarchy(inner.sceneObject, new PointerEvent(null), EventExec.pointerDownHandler));
        Assert.Equal(new[] { "down" }, a.calls);
        var g = Add<CanvasGroup>(a.rectTransform);
        // With the group not blocking raycasts, the centre of A yields no hits at all.
        g.blocksRaycasts = false;
        engine.Step();
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEvent(EventSystem.current) { position = new Vector2(260, 640) }, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Raycast_order_follows_canvas_sorting_order_then_depth()
    {
        Scene();
        var top = OverlayCanvas("Top");
        top.sortingOrder = 5;
        // Over shares A's centre at x 260, so both are hit; the canvas with sorting order 5 has to
        // come first.
        var over = Child(top.transform, "Over", new Vector2(50, 50), new Vector2(-100, 0));
        Add<Image>(over);
        engine.Step();
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEvent(EventSystem.current) { position = new Vector2(260, 640) }, hits);
        Assert.Equal(new[] { "Over", "A" }, hits.Select(h => h.sceneObject!.name));
        // Passes as long as a NaN position raises no exception.
        Frame(float.NaN, float.NaN, false);
    }
}
