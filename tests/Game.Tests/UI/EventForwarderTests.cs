/*
 * Checks the components that pass pointer and lifecycle events on to other objects or to
 * delegates. Handlers append short texts to the shared _calls list, and tests compare it whole, so
 * the order of events matters as much as their presence. Surface wires a Dropdrag to two
 * horizontal views and one vertical view, and the drag tests then feed it events made by At. The
 * click test instead drives the simulated pointer, because it depends on what lies under it.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>Drag surfaces feeding scroll views by direction, click forwarders passing through, and the lifecycle listener.</summary>
[Collection("Engine")]
public sealed class EventForwarderTests : UIFixture
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Stands in for a scroll view and writes down the drag calls it gets. The base methods are not
    /// called, so nothing scrolls. Set log before any drag arrives, or the handlers throw.
    /// </summary>
    private sealed class Recorder : ScrollView
    {
        public List<string>? log;
        public string label = "";

        public override void OnBeginDrag(PointerEvent e) => log!.Add(label + " begin");

        public override void OnDrag(PointerEvent e) => log!.Add(label + " drag");

        public override void OnEndDrag(PointerEvent e) => log!.Add(label + " end");
    }

    private (Dropdrag drag, UScrollRect hu) Surface()
    {
        var drag = Rect("surface", new Vector2(100, 100)).sceneObject.AddComponent<Dropdrag>();
        var hu = Rect("hu", new Vector2(100, 100)).sceneObject.AddComponent<UScrollRect>();
        hu.content = Rect("c", new Vector2(100, 100), parent: hu.transform);
        hu.onBeginDrag!.AddListener(_ => _calls.Add("hu begin"));
        hu.onDrag!.AddListener(_ => _calls.Add("hu drag"));
        hu.onEndDrag!.AddListener(_ => _calls.Add("hu end"));
        var hs = Rect("hs", new Vector2(100, 100)).sceneObject.AddComponent<Recorder>();
        hs.log = _calls;
        hs.label = "hs";
        var vs = Rect("vs", new Vector2(100, 100)).sceneObject.AddComponent<Recorder>();
        vs.log = _calls;
        vs.label = "vs";
        drag.AddHorUScroll(hu);
        drag.AddHorScroll(hs);
        drag.AddVerScroll(vs);
        Frames(1);
        return (drag, hu);
    }

    /// <summary>
    /// Only the position is filled in, so the drag direction has to come from comparing positions
    /// between calls.
    /// </summary>
    private static PointerEvent At(float x, float y) => new(EventSystem.current) { position = new Vector2(x, y) };

    /// <summary>
    /// The first OnDrag only marks the starting point, the second picks the direction and sends
    /// begin, and the third sends drag. Equal movement of 5 and 5 counts as horizontal, while 5
    /// against 5.02 is already vertical.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, "hu begin,hs begin,hu drag,hs drag,hu end,hs end")]
    [InlineData(5f, 5.02f, "vs begin,vs drag,vs end")]
    public void A_drag_goes_to_the_lists_of_its_direction_game_views_first(float dx, float dy, string expected)
    {
        var (drag, _) = Surface();
        drag.OnBeginDrag(At(360, 640));
        drag.OnDrag(At(360, 640));
        drag.OnDrag(At(360 + dx, 640 + dy));
        drag.OnDrag(At(360 + 2 * dx, 640 + 2 * dy));
        drag.OnEndDrag(At(360 + 2 * dx, 640 + 2 * dy));
        Assert.Equal(expected, string.Join(",", _calls));
    }

    [Fact]
    public void A_single_call_drag_forwards_nothing_and_destroyed_views_are_skipped()
    {
        var (drag, hu) = Surface();
        drag.OnDrag(At(360, 640));
        // One OnDrag has no earlier point to compare with, so no direction is chosen and the end
        // has nobody to go to.
        drag.OnEndDrag(At(360, 640));
        Assert.Empty(_calls);

        // The view is destroyed at once but stays registered with the surface, so forwarding has
        // to step over it and still reach hs.
        EngineObject.DestroyNow(hu.sceneObject);
        drag.OnDrag(At(360, 640));
        drag.OnDrag(At(370, 640));
        drag.OnEndDrag(At(370, 640));
        // Two OnDrag calls give a begin and no drag, even though OnBeginDrag was not called on the
        // surface.
        Assert.Equal("hs begin,hs end", string.Join(",", _calls));
    }

    [Fact]
    public void A_pass_through_click_forwarder_fires_its_events_and_the_button_below_gets_them_too()
    {
        var below = Rect("below", new Vector2(100, 100));
        below.sceneObject.AddComponent<Image>();
        var button = below.sceneObject.AddComponent<UButton>();
        button.onDown!.AddListener(() => _calls.Add("button down"));
        button.onUp!.AddListener(() => _calls.Add("button up"));
        button.onClick!.AddListener(() => _calls.Add("button click"));
        var top = Rect("top", new Vector2(100, 100));
        top.sceneObject.AddComponent<Image>();
        var forwarder = top.sceneObject.AddComponent<Dropclick>();
        // Lets the press reach the button underneath as well, although the Image on top covers it.
        forwarder.SetRaycastThrough(true);
        forwarder.onDown!.AddListener(() => _calls.Add("down"));
        forwarder.onUp!.AddListener(() => _calls.Add("up"));
        forwarder.onClick.AddListener(p => _calls.Add($"click {p.x:0},{p.y:0}"));
        Frames(1);

        Pointer(370, 650, true);
        Frames(1);
        Pointer(370, 650, false);
        Frames(1);
        // The forwarder comes before the button in each phase. The pointer at (370, 650) is 10
        // right of and 10 above the centre, and the click reports that local offset, not the
        // surface position.
        Assert.Equal(["down", "button down", "up", "button up", "click 10,10", "button click"], _calls);
    }

    [Fact]
    public void The_lifecycle_listener_is_for_objects_not_ui_rectangles_and_calls_its_hooks()
    {
        var rt = Rect("ui", new Vector2(10, 10));
        // A RectTransform is refused and gets no component, yet passing its scene object below
        // adds one, and a repeated Get returns that same one.
        Assert.Null(UIMonoEventListener.Get(rt));
        Assert.Null(rt.sceneObject.GetComponent<UIMonoEventListener>());
        var listener = UIMonoEventListener.Get(rt.sceneObject)!;
        Assert.Same(listener, UIMonoEventListener.Get(rt.sceneObject));
        Assert.Single(rt.sceneObject.GetComponents<UIMonoEventListener>());

        var plain = new SceneObject("plain");
        var l2 = UIMonoEventListener.Get(plain.transform)!;
        var updates = 0;
        l2.UpdateMono = go => { if (go == plain) updates++; };
        l2.OnDisableMono = _ => _calls.Add("disable");
        // Adding a second handler must leave the first in place, which the count of 3 for three
        // frames confirms.
        l2.UpdateMono += _ => { };
        Frames(3);
        plain.SetActive(false);
        Assert.Equal(3, updates);
        Assert.Equal(["disable"], _calls);
        EngineObject.DestroyNow(plain);
        // A destroyed object yields null instead of a new listener.
        Assert.Null(UIMonoEventListener.Get(plain));
    }

    [Fact]
    public void The_event_listener_is_added_once_and_answers_with_its_object()
    {
        var o = Rect("o", new Vector2(10, 10)).sceneObject;
        var l = UEventListener.Get(o)!;
        Assert.Same(l, UEventListener.Get(o));
        // Starts as null, so the final check also proves that the handler ran.
        SceneObject? got = null;
        l.onClick = go => got = go;
        l.OnPointerClick(At(0, 0));
        Assert.Same(o, got);
    }
}
