/*
 * Runs once a frame from Update: Process turns a PointerFrame into events for three pointers, one
 * per button, then ProcessKeys sends keyboard events to the selected object. Process refreshes the
 * shared hit list when needed, and ProcessButton compares the new frame with _last to find press
 * and release edges, passing them to Press, Release and Drag. Press state lives in the
 * PointerEvent kept for each id, so those three depend on what earlier frames left there. _last
 * must be replaced after the three buttons are done, or no edge would be seen.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Turns the mouse into pointer events each frame: enter/exit along the hierarchy, press, click (only when the
/// release lands on the pressed element), drag after the threshold, drop, scroll. The mouse state comes from the
/// input layer (or <see cref="source"/> when set); tests may call <see cref="Process"/> directly.
/// </summary>
public sealed class PointerInputModule : UIComponent
{
    /// <summary>
    /// Keyed by pointer id: -1 left, -2 right, -3 middle. Entries are kept between frames because
    /// press, drag and click-count state is stored in them.
    /// </summary>
    private readonly Dictionary<int, PointerEvent> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private PointerFrame _last;
    /// <summary>
    /// The SceneChanges.changeCount at which _hits was filled. Together with _hitsPosition it
    /// decides whether the list can be reused.
    /// </summary>
    private long _hitsAt = -1;
    private Vector2 _hitsPosition;
    private PointerEvent? _probe;

    /// <summary>The mouse state of this frame (null: no pointer input).</summary>
    public static Func<PointerFrame>? source { get; set; }

    /// <summary>Click count window.</summary>
    public const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Looked up on each use, preferring an EventSystem on the same object over the global current
    /// one. It can be null, which callers have to handle.
    /// </summary>
    private EventSystem? eventSystem => GetComponent<EventSystem>() ?? EventSystem.current;

    protected override void Update()
    {
        var s = source;
        var f = s != null ? Guard.Eval(this, s, _last) : FromInput();
        Process(f);
        ProcessKeys();
    }

    private static PointerFrame FromInput() => new()
    {
        position = Engine.Input.Input.mousePosition,
        left = Engine.Input.Input.GetMouseButton(0),
        right = Engine.Input.Input.GetMouseButton(1),
        middle = Engine.Input.Input.GetMouseButton(2),
        scroll = Engine.Input.Input.mouseScrollDelta,
    };

    /// <summary>Return/keypad Enter submit, Escape cancels, arrows move, all on the selected object.</summary>
    private void ProcessKeys()
    {
        // This runs after Process, so if a pointer handler changes the selection, the newly
        // selected object receives this frame's keys.
        var es = eventSystem;
        if (es == null || !es.sendNavigationEvents) return;
        var selected = es.currentSelectedObject;
        if (selected == null) return;
        SendKeys(es, selected);
    }

    // Apart from ProcessKeys: the closure's state would otherwise be made every frame, also with nothing selected.
    private void SendKeys(EventSystem es, SceneObject selected)
    {
        var data = new BaseEventData(es);
        Guard.Run(this, () => EventExec.Execute(selected, data, EventExec.updateSelectedHandler));
        if (Engine.Input.Input.GetKeyDown(Engine.Input.Key.Return) || Engine.Input.Input.GetKeyDown(Engine.Input.Key.KeypadEnter))
            EventExec.Execute(selected, data, EventExec.submitHandler);
        if (Engine.Input.Input.GetKeyDown(Engine.Input.Key.Escape)) EventExec.Execute(selected, data, EventExec.cancelHandler);
        // The chain yields one direction per frame; with several arrows pressed in the same frame,
        // the order left, right, up, down decides.
        var dir = Engine.Input.Input.GetKeyDown(Engine.Input.Key.LeftArrow) ? MoveDirection.Left
            : Engine.Input.Input.GetKeyDown(Engine.Input.Key.RightArrow) ? MoveDirection.Right
            : Engine.Input.Input.GetKeyDown(Engine.Input.Key.UpArrow) ? MoveDirection.Up
            : Engine.Input.Input.GetKeyDown(Engine.Input.Key.DownArrow) ? MoveDirection.Down : MoveDirection.None;
        if (dir != MoveDirection.None) EventExec.Execute(selected, new AxisEventData(es) { moveDir = dir }, EventExec.moveHandler);
    }

    public PointerEvent? GetPointer(int id) => _pointers.TryGetValue(id, out var p) ? p : null;

    /// <summary>
    /// This class sets pointerEnter in HandleEnterExit alone, which runs for the left-button
    /// pointer, so -1 is the id to ask about.
    /// </summary>
    public bool IsPointerOverObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerEnter != null;

    /// <summary>Processes one frame of mouse state.</summary>
    public void Process(PointerFrame f)
    {
        // A NaN or infinite coordinate would spoil deltas and the drag distance, so the pointer is
        // held at its last position while buttons and wheel still count.
        if (!float.IsFinite(f.position.x) || !float.IsFinite(f.position.y)) f.position = _last.position;
        // The hits of a still pointer over an unchanged scene are the last frame's.
        var buttonsChanged = f.left != _last.left || f.right != _last.right || f.middle != _last.middle;
        // A button edge or wheel movement forces a new raycast even when nothing moved, so
        // presses, releases and scrolls act on current hits.
        if (_hitsAt != SceneChanges.changeCount || buttonsChanged || !f.position.Equals(_hitsPosition) || f.scroll.sqrMagnitude > 0f)
        {
            _hits.Clear();
            var es = eventSystem;
            if (es != null)
            {
                // A separate event carries the raycast position, so the stored pointers still hold
                // last frame's position when ProcessButton computes their delta.
                var probe = _probe ??= new PointerEvent(es) { pointerId = -1 };
                probe.position = f.position;
                es.RaycastAll(probe, _hits);
            }
            _hitsPosition = f.position;
            _hitsAt = SceneChanges.changeCount;
        }
        // The left button is the primary one: it alone drives enter/exit and scroll, which would
        // otherwise be sent three times a frame.
        ProcessButton(-1, PointerButton.Left, f, f.left, _last.left, true);
        ProcessButton(-2, PointerButton.Right, f, f.right, _last.right, false);
        ProcessButton(-3, PointerButton.Middle, f, f.middle, _last.middle, false);
        _last = f;
    }

    private PointerEvent Get(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerEvent(eventSystem) { pointerId = id };
        return p;
    }

    private void ProcessButton(int id, PointerButton button, PointerFrame f, bool held, bool wasHeld, bool primary)
    {
        var es = eventSystem;
        var p = Get(id);
        p.Reset();
        p.button = button;
        // The delta has to be taken before position is overwritten on the next statement.
        p.delta = f.position - p.position;
        p.position = f.position;
        p.scrollDelta = primary ? f.scroll : Vector2.zero;
        // The first entry is taken as the topmost hit, so targeting relies on the order RaycastAll
        // leaves. With no hits the default result gives a null target.
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.pointerCurrentRaycast = hit;
        var target = hit.sceneObject;
        if (primary) HandleEnterExit(p, target);

        // Press comes before Drag because Drag needs the pointerDrag and pressPosition it sets. On
        // the release frame held is false, so movement in that frame sends no drag event.
        if (held && !wasHeld) Press(p, target, hit);
        if (!held && wasHeld) Release(p, target);
        if (held) Drag(p, es);
        if (primary && p.scrollDelta.sqrMagnitude > 0f)
        {
            var scrollTarget = EventExec.GetEventHandler<IScrollHandler>(target);
            EventExec.ExecuteHierarchy(scrollTarget, p, EventExec.scrollHandler);
        }
    }

    /// <summary>
    /// Exits run from the old target upwards and enters from the new one upwards, both stopping
    /// below the common ancestor. Moving from C in A/B/C to D in A/D exits C and B, then enters D;
    /// A gets neither event.
    /// </summary>
    private static void HandleEnterExit(PointerEvent p, SceneObject? target)
    {
        if (ReferenceEquals(p.pointerEnter, target)) return;
        var common = CommonAncestor(p.pointerEnter, target);
        for (var t = p.pointerEnter?.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
        {
            EventExec.Execute(t.sceneObject, p, EventExec.pointerExitHandler);
            p.hovered.Remove(t.sceneObject);
        }
        p.pointerEnter = target;
        // The chain is collected before any handler runs, so an enter handler that reparents
        // objects does not change who is entered.
        var entered = new List<SceneObject>();
        for (var t = target?.transform; t != null && !ReferenceEquals(t, common); t = t.parent) entered.Add(t.sceneObject);
        for (var i = 0; i < entered.Count; i++)
        {
            EventExec.Execute(entered[i], p, EventExec.pointerEnterHandler);
            if (!p.hovered.Contains(entered[i])) p.hovered.Add(entered[i]);
        }
    }

    /// <summary>
    /// Returns the nearest transform that holds both objects, which may be one of the two: between
    /// a parent and its child it is the parent. With null, the callers walk up to the root.
    /// </summary>
    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null || !EngineObject.IsAlive(a) || !EngineObject.IsAlive(b)) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform == t || b.transform.IsChildOf(t)) return t;
        return null;
    }

    private void Press(PointerEvent p, SceneObject? target, RaycastResult hit)
    {
        p.eligibleForClick = true;
        // A zero delta keeps Drag, which runs in this same frame, from sending a drag event for
        // movement made before the press.
        p.delta = Vector2.zero;
        p.dragging = false;
        // Set before initializePotentialDrag goes out, so a handler that clears it is still
        // respected when Drag reads it.
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;
        var pressed = EventExec.ExecuteHierarchy(target, p, EventExec.pointerDownHandler)
                      ?? EventExec.GetEventHandler<IPointerClickHandler>(target);
        var now = Time.unscaledTime;
        // Time is measured from press to press on the same object. Presses at 1.00 and 1.25 s
        // count 1 then 2; a third at 1.60 s comes 0.35 s later and starts again at 1.
        if (pressed != null && ReferenceEquals(pressed, p.lastPress) && now - p.clickTime < DoubleClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = target;
        p.pointerDrag = EventExec.GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag != null) EventExec.Execute(p.pointerDrag, p, EventExec.initializePotentialDrag);
    }

    private void Release(PointerEvent p, SceneObject? target)
    {
        EventExec.Execute(p.pointerPress, p, EventExec.pointerUpHandler);
        var clickHandler = EventExec.GetEventHandler<IPointerClickHandler>(target);
        // A click needs the handler found under the release to be the very object that took the
        // press, and no drag by another object in between.
        if (p.pointerPress != null && ReferenceEquals(p.pointerPress, clickHandler) && p.eligibleForClick)
            EventExec.Execute(p.pointerPress, p, EventExec.pointerClickHandler);
        // Drop is sent before end drag, while dragging and pointerDrag are still set for the drop
        // handler to read.
        if (p.dragging && target != null) EventExec.ExecuteHierarchy(target, p, EventExec.dropHandler);
        if (p.pointerDrag != null && p.dragging) EventExec.Execute(p.pointerDrag, p, EventExec.endDragHandler);
        p.eligibleForClick = false;
        // Remembered for the click count in the next Press. It becomes null when a drag took the
        // press away, so the next press counts as 1.
        p.lastPress = p.pointerPress;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
    }

    private static void Drag(PointerEvent p, EventSystem? es)
    {
        if (p.pointerDrag == null) return;
        var moved = p.delta.sqrMagnitude > 0f;
        if (!p.dragging)
        {
            var threshold = es?.pixelDragThreshold ?? 10;
            // Squared lengths avoid a root. With a threshold of 10, a move of (6, 8) gives 36 + 64
            // = 100 and starts the drag.
            if (!p.useDragThreshold || (p.pressPosition - p.position).sqrMagnitude >= threshold * threshold)
            {
                EventExec.Execute(p.pointerDrag, p, EventExec.beginDragHandler);
                p.dragging = true;
                // When another object than the pressed one is dragged, the press ends here with
                // pointer up and can no longer click. An object that is both keeps its press and
                // may still be clicked on release.
                if (!ReferenceEquals(p.pointerPress, p.pointerDrag))
                {
                    EventExec.Execute(p.pointerPress, p, EventExec.pointerUpHandler);
                    p.eligibleForClick = false;
                    p.pointerPress = null;
                    p.rawPointerPress = null;
                }
            }
            else return;
        }
        if (p.dragging && moved) EventExec.Execute(p.pointerDrag, p, EventExec.dragHandler);
    }
}
