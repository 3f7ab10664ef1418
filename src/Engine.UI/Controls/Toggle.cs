/*
 * Keeps an on/off state, fades a graphic to match and coordinates with an optional ToggleGroup.
 * Clicks and submits go through InternalToggle to Set, which may refuse the change, stores it,
 * lets the group switch the others off, and then notifies. Membership in the group follows the
 * active state: OnEnable registers and OnDisable unregisters.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>An on/off switch; its <see cref="graphic"/> shows when on. In a group, at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    [Serialized]
    private bool _isOn;
    [Serialized]
    private ToggleGroup? _group;

    public UIEvent<bool> onValueChanged { get; } = new();

    [field: Serialized]
    public Graphic? graphic { get; set; }

    [field: Serialized]
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            // An inactive toggle is registered later by OnEnable. Registration precedes the
            // notification because the group counts only registered toggles when the others ask to
            // switch off.
            if (_group != null && IsActive()) _group.RegisterToggle(this);
            if (_group != null && _isOn && IsActive()) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Refuses to switch off the last toggle that is on, unless the group allows it.
        if (!value && _group != null && IsActive() && _group.AnyTogglesOn() && !_group.allowSwitchOff && _group.IsOnlyOn(this)) return;
        // Must be stored before the group is told. When B turns on, A is asked to go off and
        // passes the check above only because B already counts as on. A's listeners therefore run
        // before B's.
        _isOn = value;
        if (_group != null && IsActive() && value) _group.NotifyToggleOn(this, notify);
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant)
    {
        if (graphic == null || !EngineObject.IsAlive(graphic)) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button == PointerButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData e) => InternalToggle();
}
