/*
 * Holds the state shared by interactive controls and turns it into a look. Event handlers set the
 * pointer and selection flags, currentSelectionState reduces them to one state, and
 * DoStateTransition applies it to the target graphic. Enabled instances sit in a static list,
 * which the directional search scans for neighbours. Subclasses that override the lifecycle or
 * pointer methods need to call the base versions, or the flags, the list and the look drift apart.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// An interactive element: tracks hover, press and selection, tints or swaps its target graphic by state, and
/// finds neighbours for navigation. Interactable when its own flag and every canvas group above allow it.
/// </summary>
public class Selectable : UIComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>
    /// Filled in OnEnable and emptied in OnDisable, so disabled controls are not candidates for
    /// navigation.
    /// </summary>
    private static readonly List<Selectable> All = new();
    [Serialized]
    private bool _interactable = true;
    /// <summary>
    /// Last known answer of the canvas groups, kept so that OnCanvasGroupChanged can tell a real
    /// change from a repeated message. IsInteractable still asks the groups afresh.
    /// </summary>
    private bool _groupsAllow = true;
    [Serialized]
    private ColorTint _colors = ColorTint.defaultColorTint;

    public static IReadOnlyList<Selectable> allSelectables => All;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A control that can't be used must not keep the selection. The flag is already stored
            // here, so a deselect handler that reads the state sees Disabled.
            if (!value && EventSystem.current?.currentSelectedObject == sceneObject) EventSystem.current.SetSelectedObject(null);
            OnSetProperty();
        }
    }

    [field: Serialized]
    public Transition transition { get; set; } = Transition.ColorTint;

    [field: Serialized]
    public Graphic? targetGraphic { get; set; }

    public ColorTint colors { get => _colors; set { _colors = value; OnSetProperty(); } }

    [field: Serialized]
    public SpriteState spriteState { get; set; }

    [field: Serialized]
    public Navigation navigation { get; set; } = Navigation.defaultNavigation;

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    protected bool hasSelection { get; private set; }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected override void Awake()
    {
        // Falls back to a graphic on the same object only when none was assigned.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // The check keeps one entry per control even if this runs again without a disable in
        // between.
        if (!All.Contains(this)) All.Add(this);
        _groupsAllow = CanvasGroup.Allows(transform, raycasts: false);
        // Drops a press that began before enabling, since its release may not arrive here. The
        // first look is applied instantly, without a fade.
        isPointerDown = false;
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        isPointerInside = isPointerDown = hasSelection = false;
        // Normal is passed outright because DoStateTransition ignores other states on an inactive
        // control. This removes a leftover hover or pressed look before the control is shown
        // again.
        DoStateTransition(SelectionState.Normal, true);
    }

    protected override void OnCanvasGroupChanged()
    {
        var allow = CanvasGroup.Allows(transform, raycasts: false);
        // Groups can change without altering the combined answer, and then no new fade is started.
        if (allow == _groupsAllow) return;
        _groupsAllow = allow;
        OnSetProperty();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        // A new parent can bring different canvas groups, so the cached answer is checked again.
        OnCanvasGroupChanged();
    }

    /// <summary>Own flag and every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && _groupsAllow && CanvasGroup.Allows(transform, raycasts: false);

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority. A left press usually selects too, so Pressed must come
            // before Selected to be visible; after release the control shows Selected even while
            // the pointer is still over it.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    private void OnSetProperty() => DoStateTransition(currentSelectionState, false);

    /// <summary>Applies the look of a state to the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Normal is let through so that OnDisable can reset the look.
        if (!isActiveAndEnabled && state != SelectionState.Normal) return;
        var g = targetGraphic;
        switch (transition)
        {
            case Transition.ColorTint:
                if (g == null || !EngineObject.IsAlive(g)) return;
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Selected => _colors.selectedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                };
                // The multiplier scales the chosen tint, and an instant change is a fade of zero
                // length.
                g.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (g is not Image img) return;
                var ss = spriteState;
                // Normal, or a state without a sprite, clears the override.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => ss.highlightedSprite,
                    SelectionState.Pressed => ss.pressedSprite,
                    SelectionState.Selected => ss.selectedSprite,
                    SelectionState.Disabled => ss.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void Select()
    {
        var es = EventSystem.current;
        // Does nothing without an event system or while not interactable. hasSelection isn't set
        // here; it changes through OnSelect and OnDeselect.
        if (es == null || !IsInteractable()) return;
        es.SetSelectedObject(sceneObject);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        isPointerInside = true;
        OnSetProperty();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        isPointerInside = false;
        OnSetProperty();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.button != PointerButton.Left) return;
        // Navigation mode None also keeps a press from selecting the control. The pressed flag is
        // set even when not interactable, but Disabled outranks it in the state.
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) Select();
        isPointerDown = true;
        OnSetProperty();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.button != PointerButton.Left) return;
        isPointerDown = false;
        OnSetProperty();
    }

    public virtual void OnSelect(BaseEventData e)
    {
        hasSelection = true;
        OnSetProperty();
    }

    public virtual void OnDeselect(BaseEventData e)
    {
        hasSelection = false;
        OnSetProperty();
    }

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is used only when there is an active target, so otherwise it stays unused. The
        // check matters for explicit neighbours, which Find returns unfiltered.
        if (next != null && next.IsActive())
        {
            e.Use();
            next.Select();
        }
    }

    public Selectable? FindSelectableOnLeft() => Find(navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnLeft : null, Vector3.left, Navigation.Mode.Horizontal);

    public Selectable? FindSelectableOnRight() => Find(navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnRight : null, Vector3.right, Navigation.Mode.Horizontal);

    public Selectable? FindSelectableOnUp() => Find(navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnUp : null, Vector3.up, Navigation.Mode.Vertical);

    public Selectable? FindSelectableOnDown() => Find(navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnDown : null, Vector3.down, Navigation.Mode.Vertical);

    private Selectable? Find(Selectable? explicitTarget, Vector3 dir, Navigation.Mode axisMode)
    {
        var mode = navigation.mode;
        if (mode == Navigation.Mode.Explicit) return explicitTarget;
        // Automatic searches in all four directions, while Horizontal and Vertical answer only for
        // their own axis. A Horizontal control thus returns null for up and down.
        if (mode == Navigation.Mode.None || mode != Navigation.Mode.Automatic && mode != axisMode) return null;
        // Directions follow the control's own rotation, so "right" on a rotated control is its
        // local right.
        var worldDir = transform.rotation * dir;
        var from = transform.position;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var s in All)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var v = s.transform.position - from;
            var dot = Vector3.Dot(worldDir, v);
            // Skips what lies behind or exactly sideways. It also excludes controls at the same
            // position, which would divide by zero below.
            if (dot <= 0f) continue;
            // Equals the cosine of the angle divided by the distance, so near and well aligned
            // controls win. One 100 units straight ahead scores 0.01 and beats one at 60 ahead and
            // 60 aside, 60 / 7200 = 0.0083. On a tie the earlier list entry stays.
            var score = dot / v.sqrMagnitude;
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// Controls that are still enabled come back into the list only at their next OnEnable.
    /// </summary>
    internal static void ResetStatics() => All.Clear();
}
