/*
 * Lets the user pick one of several options from a list that is built on opening and destroyed on
 * closing. Click and submit go through Toggle to Show or Hide; Show clones the template's toggle
 * once per option, and each clone calls Choose with its index. Choose assigns value, which runs
 * through Set to update the caption and raise the event, and then hides the list. The _items list
 * doubles as the open state, so it must be filled and cleared together with the visible clones.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A button showing the selected option in <see cref="captionText"/>; a click opens <see cref="template"/>
/// with one copy of its item (the template's first toggle) per option; choosing one sets <see cref="value"/>,
/// raises <see cref="onValueChanged"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [Serialized] private int _value;
    [Serialized] private List<DropdownOption> _options = new();
    private readonly List<SceneObject> _items = new();

    public UIEvent<int> onValueChanged { get; } = new();

    [Serialized] private RectTransform? _template;

    /// <summary>The list shown while open (kept inactive while closed).</summary>
    public RectTransform? template
    {
        get => _template;
        set
        {
            _template = value;
            // The template is hidden on assignment unless the list is open, when its clones may be
            // on show.
            if (value != null && EngineObject.IsAlive(value) && !isExpanded) value.sceneObject.SetActive(false);
        }
    }

    [field: Serialized]
    public Text? captionText { get; set; }

    [field: Serialized]
    public Image? captionImage { get; set; }

    /// <summary>The item text inside the template's item.</summary>
    [field: Serialized]
    public Text? itemText { get; set; }

    public List<DropdownOption> options { get => _options; set { _options = value ?? new List<DropdownOption>(); RefreshShownValue(); } }

    public bool isExpanded => _items.Count > 0;

    public int value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the value to 0 without raising onValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // Out-of-range values are clamped: with 3 options, 7 selects index 2. With no options the
        // value is 0.
        var c = _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
        if (c == _value && (_options.Count == 0 || captionText == null || captionText.text == _options[c].text))
        {
            RefreshShownValue();
            return;
        }
        // Compared before _value is overwritten, so the event is raised for a new index only and
        // not when just the caption was out of date.
        var changed = c != _value;
        _value = c;
        RefreshShownValue();
        if (notify && changed) onValueChanged.Invoke(_value);
    }

    public void RefreshShownValue()
    {
        // The serialized value or a replaced option list can leave _value out of range; the
        // caption is then blanked instead of indexing past the end.
        var has = _options.Count > 0 && _value >= 0 && _value < _options.Count;
        if (captionText != null && EngineObject.IsAlive(captionText)) captionText.text = has ? _options[_value].text : "";
        if (captionImage != null && EngineObject.IsAlive(captionImage))
        {
            captionImage.sprite = has ? _options[_value].image : null;
            // An image without a sprite is switched off, so an option with no picture shows none.
            captionImage.enabled = captionImage.sprite != null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (template != null && EngineObject.IsAlive(template) && !isExpanded) template.sceneObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // Closing first destroys the clones, so a disabled dropdown leaves no open list behind.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button == PointerButton.Left) Toggle();
    }

    public virtual void OnSubmit(BaseEventData e) => Toggle();

    public virtual void OnCancel(BaseEventData e) => Hide();

    private void Toggle()
    {
        if (isExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list: one item per option, the current one on.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || isExpanded) return;
        if (template == null || !EngineObject.IsAlive(template))
        {
            EngineLog.Warning($"dropdown '{name}' has no template; the list can't open");
            return;
        }
        // The search includes inactive objects, which matters because the prototype is left
        // inactive from the first opening on.
        var prototype = template.GetComponentInChildren<Toggle>(true);
        if (prototype == null)
        {
            EngineLog.Warning($"dropdown '{name}': its template has no toggle item");
            return;
        }
        template.sceneObject.SetActive(true);
        // The prototype serves only as a pattern and stays hidden; its clones are made from an
        // inactive object and so must be switched on one by one.
        prototype.sceneObject.SetActive(false);
        var parent = prototype.transform.parent ?? template;
        for (var i = 0; i < _options.Count; i++)
        {
            var copy = EngineObject.Instantiate(prototype.sceneObject, parent);
            copy.name = "Item " + i + ": " + _options[i].text;
            copy.SetActive(true);
            var toggle = copy.GetComponent<Toggle>()!;
            // Marks the current option without notifying, since a notification would count as a
            // choice.
            toggle.SetIsOnWithoutNotify(i == _value);
            foreach (var t in copy.GetComponentsInChildren<Text>(true)) t.text = _options[i].text;
            // The for variable is shared by all the lambdas; without this copy each item would
            // choose the final value of i, which is _options.Count.
            var index = i;
            // The on/off argument is ignored, so clicking the item that is already on also counts:
            // the index is unchanged, no event is raised, and the list still closes.
            toggle.onValueChanged.AddListener(_ => Choose(index));
            _items.Add(copy);
        }
    }

    private void Choose(int index)
    {
        // Listeners of onValueChanged run here, while the list is still open.
        value = index;
        Hide();
    }

    public void Hide()
    {
        foreach (var o in _items)
            if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        // Emptying the list is what makes isExpanded false and allows the next Show.
        _items.Clear();
        if (template != null && EngineObject.IsAlive(template)) template.sceneObject.SetActive(false);
    }

    /// <summary>The open list's item objects, in option order (empty while closed).</summary>
    public IReadOnlyList<SceneObject> items => _items;
}
