/*
 * Delivers events to components through typed delegates. Execute calls the handlers on one object,
 * ExecuteHierarchy climbs the parents until an object handles the event, and GetEventHandler
 * climbs the same way without calling a handler. A component qualifies when it implements the
 * handler interface, is enabled and, if it has a gate, accepts that kind. The static delegates
 * cast the payload where a handler needs a derived type, so the caller must pair each with
 * matching data.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Sends events to the handler components of objects.</summary>
public static class EventExec
{
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, e) => h.OnPointerEnter((PointerEvent)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, e) => h.OnPointerExit((PointerEvent)e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, e) => h.OnPointerDown((PointerEvent)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, e) => h.OnPointerUp((PointerEvent)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, e) => h.OnPointerClick((PointerEvent)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((PointerEvent)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, e) => h.OnBeginDrag((PointerEvent)e);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, e) => h.OnDrag((PointerEvent)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, e) => h.OnEndDrag((PointerEvent)e);
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, e) => h.OnDrop((PointerEvent)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, e) => h.OnScroll((PointerEvent)e);
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, e) => h.OnDeselect(e);
    /// <summary>
    /// Needs an AxisEventData; a plain BaseEventData would fail the cast.
    /// </summary>
    public static readonly EventFunction<IMoveHandler> moveHandler = static (h, e) => h.OnMove((AxisEventData)e);
    public static readonly EventFunction<ISubmitHandler> submitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> cancelHandler = static (h, e) => h.OnCancel(e);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);

    /// <summary>Calls <paramref name="f"/> on every enabled component of <paramref name="target"/> implementing T, in component order.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, EventFunction<T> f) where T : class, IEventSystemHandler
    {
        // A null or destroyed target counts as unhandled, which lets SetSelectedObject send to an
        // empty or dead selection without its own check.
        if (target == null || !EngineObject.IsAlive(target) || f == null) return false;
        // The list belongs to this call, so a handler that sends further events cannot disturb the
        // loop.
        var list = new List<Component>();
        target.GetComponents(list);
        var any = false;
        foreach (var c in list)
        {
            // Tested right before each call, so a handler that disables a later component on the
            // same object keeps that one from being called.
            if (c is not T h || !Enabled(c) || !Takes<T>(c)) continue;
            // Set before the call: the result says that a handler was found, not that it marked
            // the data as used.
            any = true;
            Guard.Run(c, () => f(h, data));
        }
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upward that handles T; that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, EventFunction<T> f) where T : class, IEventSystemHandler
    {
        // For a label without a click handler inside a button, the label yields false, the button
        // yields true and is returned, and the button's own parents are not asked.
        for (var t = root?.transform; t != null; t = t.parent)
            if (Execute(t.sceneObject, data, f)) return t.sceneObject;
        return null;
    }

    /// <summary>The first object from <paramref name="root"/> upward with an enabled handler of T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        // A destroyed root gives null without its transform being read.
        for (var t = root != null && EngineObject.IsAlive(root) ? root.transform : null; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        if (obj == null || !EngineObject.IsAlive(obj)) return false;
        var list = VertexBuilder.GetPooledList<Component>();
        obj.GetComponents(list);
        var found = false;
        // Leaves by break rather than return so that the pooled list still reaches its release
        // below.
        foreach (var c in list)
            if (c is T && Enabled(c) && Takes<T>(c)) { found = true; break; }
        VertexBuilder.ReleasePooledList(list);
        return found;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to test and counts as enabled.
    /// </summary>
    private static bool Enabled(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    /// <summary>
    /// The gate is asked about T itself, so one component can accept clicks while declining drags;
    /// without a gate each kind is taken.
    /// </summary>
    private static bool Takes<T>(Component c) => c is not IEventHandlerGate g || g.TakesEvents(typeof(T));
}
