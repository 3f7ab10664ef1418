/*
 * Opens a list of options copied from a template and turns a click on one of them into the chosen
 * index. The first Show prepares the template through SetupTemplate; Show then copies it, adds one
 * DropdownItem per option, sizes and places the list and adds the blocker. A click on an item goes
 * through OnSelectItem to the value setter and then to Hide, while a click on the blocker goes
 * straight to Hide. m_Dropdown stays set until the fade-out has ended, which keeps Show from
 * building a second list meanwhile. OnDisable closes without a fade through CloseNow.
 */
using System.Collections;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The game's dropdown: a caption showing the chosen option and a list built from a template on demand, with
/// toggles as items, keyboard navigation and a full-screen blocker that closes it. The list and the blocker are
/// ordered by <see cref="CanvasDepth"/>; the root canvas that bounds the list and hosts the blocker is given
/// explicitly. It adds <see cref="onClick"/> (on every click, interactable or not) and <see cref="onHide"/> (once
/// per opening), options from plain strings, and a 0.15 s fade in and out in real time.
/// </summary>
public class DropdownEx : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Serves both as the length of the fade and as the delay before the list is destroyed. The two
    /// have to match, or the list would vanish in mid-fade or linger unseen and block the next
    /// opening.
    /// </summary>
    public const float FadeTime = 0.15f;
    public const string ListName = "Dropdown List";
    public const string BlockerName = "Blocker";
    public const string SortingLayer = "NormalView";

    /// <summary>One option: a text, an image, or both.</summary>
    [SerializedType]
    public class OptionData
    {
        [Serialized] public string? m_Text;
        [Serialized] public Sprite? m_Image;

        public OptionData()
        {
        }

        public OptionData(string? text) => m_Text = text;

        public OptionData(Sprite? image) => m_Image = image;

        public OptionData(string? text, Sprite? image)
        {
            m_Text = text;
            m_Image = image;
        }

        public string? text { get => m_Text; set => m_Text = value; }

        public Sprite? image { get => m_Image; set => m_Image = value; }
    }

    [SerializedType]
    public class OptionDataList
    {
        [Serialized] public List<OptionData> m_Options = new();

        /// <summary>
        /// A null assignment becomes an empty list, so readers can use Count without a null check.
        /// The list assigned is stored itself, not copied.
        /// </summary>
        public List<OptionData> options { get => m_Options; set => m_Options = value ?? new List<OptionData>(); }
    }

    /// <summary>Carries the newly chosen index.</summary>
    public class DropdownEvent : UIEvent<int>
    {
    }

    /// <summary>The parts of one list item; it selects itself on hover and closes its dropdown on cancel.</summary>
    public class DropdownItem : UIComponent, IPointerEnterHandler, ICancelHandler
    {
        /// <summary>
        /// SetupTemplate fills these four fields on the template's item. List items are copies of
        /// that item, so the code relies on a copy's fields leading to the copy's own parts.
        /// </summary>
        [Serialized] public Text? m_Text;
        [Serialized] public Image? m_Image;
        [Serialized] public RectTransform? m_RectTransform;
        [Serialized] public Toggle? m_Toggle;

        public Text? text { get => m_Text; set => m_Text = value; }

        public Image? image { get => m_Image; set => m_Image = value; }

        public new RectTransform? rectTransform { get => m_RectTransform; set => m_RectTransform = value; }

        public Toggle? toggle { get => m_Toggle; set => m_Toggle = value; }

        /// <summary>
        /// Hovering moves the selection, so keyboard navigation carries on from the item under the
        /// pointer.
        /// </summary>
        public virtual void OnPointerEnter(PointerEvent eventData) => EventSystem.current?.SetSelectedObject(sceneObject);

        /// <summary>
        /// An open list normally has the selection on an item, so cancel arrives here and not at
        /// the dropdown. The search goes up the hierarchy, and the list sits beside the template,
        /// so the template has to lie below the dropdown for this to find it.
        /// </summary>
        public virtual void OnCancel(BaseEventData eventData) => GetComponentInParent<DropdownEx>()?.Hide();
    }

    /// <summary>
    /// Used when there are no options: its null text and image blank the caption. It is shared by
    /// all dropdowns, so it must only be read.
    /// </summary>
    private static readonly OptionData s_NoOptionData = new();

    [Serialized] public Canvas? rootCanvas;
    [Serialized] private RectTransform? m_Template;
    [Serialized] private Text? m_CaptionText;
    [Serialized] private Image? m_CaptionImage;
    [Serialized] private Text? m_ItemText;
    [Serialized] private Image? m_ItemImage;
    [Serialized] private int m_Value;
    [Serialized] private OptionDataList m_Options = new();

    private DropdownEvent m_OnValueChanged = new();
    private UIEvent m_OnClick = new();
    private UIEvent m_onHide = new();
    /// <summary>
    /// Set to 0 at the end of Show and to 1 by the first Hide or CloseNow after it, so a second
    /// Hide during the fade does not raise onHide again.
    /// </summary>
    private int m_onHideCount;
    private SceneObject? m_Dropdown;
    private SceneObject? m_Blocker;
    /// <summary>
    /// An item's index here is its option's index. Show relies on that when it positions the items
    /// and works out the content's height.
    /// </summary>
    private readonly List<DropdownItem> m_Items = new();
    /// <summary>
    /// True once SetupTemplate has passed its checks and added its components; Show then skips the
    /// setup. After a failed check it stays false, so the next Show checks again.
    /// </summary>
    private bool validTemplate;
    private FloatTween? m_AlphaTweenRunner;
    /// <summary>
    /// A buffer reused at each opening; it carries nothing from one call to the next.
    /// </summary>
    private readonly Vector3[] m_Corners = new Vector3[4];

    public RectTransform? template { get => m_Template; set { m_Template = value; RefreshShownValue(); } }

    public Text? captionText { get => m_CaptionText; set { m_CaptionText = value; RefreshShownValue(); } }

    public Image? captionImage { get => m_CaptionImage; set { m_CaptionImage = value; RefreshShownValue(); } }

    public Text? itemText { get => m_ItemText; set { m_ItemText = value; RefreshShownValue(); } }

    public Image? itemImage { get => m_ItemImage; set { m_ItemImage = value; RefreshShownValue(); } }

    /// <summary>
    /// The getter hands out the live list. After changing it in place, call RefreshShownValue to
    /// update the caption; a list already open keeps the items it was built with.
    /// </summary>
    public List<OptionData> options { get => m_Options.options; set { m_Options.options = value; RefreshShownValue(); } }

    public DropdownEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value; }

    public UIEvent onClick { get => m_OnClick; set => m_OnClick = value; }

    public UIEvent onHide { get => m_onHide; set => m_onHide = value; }

    /// <summary>The chosen index; setting it chooses with notification.</summary>
    public int value { get => m_Value; set => Set(value, true); }

    /// <summary>The list shown now (also while it fades out), or null.</summary>
    public SceneObject? shownList => m_Dropdown.IsAlive() ? m_Dropdown : null;

    /// <summary>The blocker while the list is open, or null.</summary>
    public SceneObject? blocker => m_Blocker.IsAlive() ? m_Blocker : null;

    /// <summary>The items of the shown list, in option order.</summary>
    public IReadOnlyList<DropdownItem> items => m_Items;

    protected override void Awake()
    {
        base.Awake();
        m_AlphaTweenRunner = new FloatTween(this);
        // A caption image without a sprite is switched off, as RefreshShownValue does, so that no
        // blank rectangle is drawn.
        if (m_CaptionImage.IsAlive()) m_CaptionImage!.enabled = m_CaptionImage.sprite != null;
        if (m_Template.IsAlive()) m_Template!.sceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Routines stop with the control: a list still open or fading would never be removed and would keep the
        // control from opening again, so it goes now.
        if (m_Dropdown != null || m_Blocker != null) CloseNow();
        base.OnDisable();
    }

    /// <summary>Shows the chosen index without telling <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool sendCallback)
    {
        // With no options there is no valid range to clamp to, so the index stays as it is.
        if (input == m_Value || options.Count == 0) return;
        // With three options, 7 becomes 2 and -1 becomes 0. The caption is refreshed before the
        // callback, so listeners already see the new state.
        m_Value = Math.Clamp(input, 0, options.Count - 1);
        RefreshShownValue();
        if (sendCallback) m_OnValueChanged?.Invoke(m_Value);
    }

    /// <summary>
    /// A missing or destroyed object clears the canvas, and Show then refuses to open until another
    /// is set.
    /// </summary>
    public void ResetRootCanvas(SceneObject? g) => rootCanvas = g.IsAlive() ? g!.GetComponent<Canvas>() : null;

    public void RefreshShownValue()
    {
        // The clamp is for display only and leaves m_Value alone: with an index of 5 and three
        // options, the caption shows option 2 while value still returns 5.
        var data = options.Count > 0 ? options[Math.Clamp(m_Value, 0, options.Count - 1)] : s_NoOptionData;
        if (m_CaptionText.IsAlive()) m_CaptionText!.text = data.m_Text ?? "";
        if (m_CaptionImage.IsAlive())
        {
            m_CaptionImage!.sprite = data.m_Image;
            m_CaptionImage.enabled = data.m_Image != null;
        }
    }

    /// <summary>Replaces the options by one text option per string, in order; the chosen index is kept.</summary>
    public void SetOptions(string[]? texts)
    {
        // The current list is emptied and refilled in place, so a list handed in through the
        // options setter is changed too. A null array leaves no options, and a null string gives
        // an option with an empty caption.
        options.Clear();
        if (texts != null)
            foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        RefreshShownValue();
    }

    // ---- template ---------------------------------------------------------------------------------------

    private void SetupTemplate()
    {
        // Stays false on each early return, which is how Show learns that it must not build a
        // list.
        validTemplate = false;
        if (!m_Template.IsAlive())
        {
            EngineLog.Error($"The dropdown template is not assigned. The template needs to be assigned and must have a child object with a toggle serving as the item. ({name})");
            return;
        }
        var templateGo = m_Template!.sceneObject;
        templateGo.SetActive(true);
        var itemToggle = m_Template.GetComponentInChildren<Toggle>(true);
        validTemplate = true;
        // The toggle is the part copied once per option, so it cannot be the template itself. The
        // branches below also require a parent rectangle, which becomes the content to be resized,
        // and want the text and image, where assigned, inside the item so that they are copied
        // with it.
        if (itemToggle == null || ReferenceEquals(itemToggle.transform, m_Template))
        {
            validTemplate = false;
            EngineLog.Error($"The dropdown template is not valid. The template must have a child object with a toggle serving as the item. ({templateGo.name})");
        }
        else if (itemToggle.transform.parent is not RectTransform)
        {
            validTemplate = false;
            EngineLog.Error($"The dropdown template is not valid. The item (the child object with a toggle) must have a UI rectangle on its parent. ({templateGo.name})");
        }
        else if (m_ItemText.IsAlive() && !m_ItemText!.transform.IsChildOf(itemToggle.transform))
        {
            validTemplate = false;
            EngineLog.Error($"The dropdown template is not valid. The item text must be on the item object or below it. ({templateGo.name})");
        }
        else if (m_ItemImage.IsAlive() && !m_ItemImage!.transform.IsChildOf(itemToggle.transform))
        {
            validTemplate = false;
            EngineLog.Error($"The dropdown template is not valid. The item image must be on the item object or below it. ({templateGo.name})");
        }
        if (!validTemplate)
        {
            templateGo.SetActive(false);
            return;
        }
        // Added to the toggle's own object, which OnSelectItem depends on when it reads the
        // toggle's sibling index as the item's. A successful setup is not repeated, so the
        // component is added only once.
        var item = itemToggle!.sceneObject.AddComponent<DropdownItem>();
        item.text = m_ItemText;
        item.image = m_ItemImage;
        item.toggle = itemToggle;
        item.rectTransform = (RectTransform)itemToggle.transform;
        // Each component is added only where the template lacks it. The CanvasGroup is what the
        // fades act on.
        if (templateGo.GetComponent<Canvas>() == null) templateGo.AddComponent<Canvas>();
        if (templateGo.GetComponent<UIRaycaster>() == null) templateGo.AddComponent<UIRaycaster>();
        if (templateGo.GetComponent<CanvasGroup>() == null) templateGo.AddComponent<CanvasGroup>();
        var depth = templateGo.GetComponent<CanvasDepth>() ?? templateGo.AddComponent<CanvasDepth>();
        // The value 2 puts the list above the blocker, which CreateBlocker gives 1. With the order
        // reversed, the blocker would take the clicks meant for the items.
        depth.Init(CanvasDepth.SORT_TYPE_RELATIVE_TO_OTHER, 2, SortingLayer, true, null);
        templateGo.SetActive(false);
        validTemplate = true;
    }

    // ---- opening and closing ----------------------------------------------------------------------------

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        // The list is built before onClick is raised, so handlers can already reach it through
        // shownList if it could open.
        Show();
        m_OnClick?.Invoke();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Builds and fades in the list, one item per option, the chosen one on, and puts the blocker behind it.</summary>
    public void Show()
    {
        // A list that is still fading out counts as open, so a click within that time builds
        // nothing.
        if (!IsActive() || !IsInteractable() || m_Dropdown != null) return;
        // Without a root canvas there is nowhere to put the blocker: nothing is built at all.
        if (!rootCanvas.IsAlive())
        {
            EngineLog.Error($"DropdownEx '{name}': no root canvas is set; the list can't open");
            return;
        }
        if (!validTemplate)
        {
            SetupTemplate();
            if (!validTemplate) return;
        }
        var template = m_Template!;
        // The template is active only while the list is being built; each way out of this method
        // from here on switches it off again.
        template.sceneObject.SetActive(true);
        m_Dropdown = CreateDropdownList(template.sceneObject);
        m_Dropdown.name = ListName;
        m_Dropdown.SetActive(true);
        var listRect = (RectTransform)m_Dropdown.transform;
        // CreateDropdownList can be overridden and may return an object placed elsewhere, so the
        // parent is set here in any case.
        listRect.SetParent(template.parent, false);
        var listDepth = m_Dropdown.GetComponent<CanvasDepth>();
        // The copy's order is recomputed from its base's current order.
        listDepth?.Init(listDepth.sortType, listDepth.value, listDepth.sortingLayerName, listDepth.isUI, listDepth.baseCanvasDepth);

        var itemTemplate = m_Dropdown.GetComponentInChildren<DropdownItem>(true);
        if (itemTemplate == null || itemTemplate.rectTransform?.parent is not RectTransform)
        {
            EngineLog.Error($"DropdownEx '{name}': the copied list has no item; it is removed");
            // Clearing m_Dropdown through DestroyListNow matters here, as a leftover reference
            // would stop later openings. No blocker exists yet.
            template.sceneObject.SetActive(false);
            DestroyListNow();
            return;
        }
        var contentRect = (RectTransform)itemTemplate.rectTransform.parent;
        itemTemplate.sceneObject.SetActive(true);
        var c = contentRect.rect;
        var itemRect = itemTemplate.rectTransform!.rect;
        var itemLocal = itemTemplate.rectTransform.localPosition;
        // These are the item's margins inside the content, taken before anything is resized. For a
        // content from -14 to 14 and an item from -10 to 10 at local y 0, offsetMinY is -10 + 14 =
        // 4 and offsetMaxY is 10 - 14 = -4.
        var offsetMinY = itemRect.yMin - c.yMin + itemLocal.y;
        var offsetMaxY = itemRect.yMax - c.yMax + itemLocal.y;
        var h = itemRect.height;

        m_Items.Clear();
        Toggle? prev = null;
        for (var i = 0; i < options.Count; i++)
        {
            var item = AddItem(options[i], itemTemplate);
            var toggle = item.toggle;
            // An item without a toggle still takes up a row but cannot be chosen and is left out
            // of the navigation chain.
            if (toggle == null) continue;
            // The state is set before the listener is added; the other way round, opening the list
            // would run OnSelectItem for the chosen item and close it at once.
            toggle.isOn = i == m_Value;
            var t = toggle;
            toggle.onValueChanged.AddListener(_ => OnSelectItem(t));
            if (toggle.isOn) toggle.Select();
            // Links each toggle to the one before it, down and right leading forward, up and left
            // leading back. The chain does not wrap, and a lone item keeps the template's
            // navigation.
            if (prev != null)
            {
                var pn = prev.navigation;
                var tn = toggle.navigation;
                pn.mode = Navigation.Mode.Explicit;
                tn.mode = Navigation.Mode.Explicit;
                pn.selectOnDown = toggle;
                pn.selectOnRight = toggle;
                tn.selectOnLeft = prev;
                tn.selectOnUp = prev;
                prev.navigation = pn;
                toggle.navigation = tn;
            }
            prev = toggle;
        }

        var sd = contentRect.sizeDelta;
        // Room for all rows plus both margins: three items of height 20 with the margins 4 and -4
        // give 60 + 4 + 4 = 68. A sizeDelta equals the height only while the content's vertical
        // anchors coincide.
        contentRect.sizeDelta = new Vector2(sd.x, h * m_Items.Count + offsetMinY - offsetMaxY);
        // Shrinks a list that is taller than its content: 150 against 68 takes off 82. A longer
        // content leaves the list at the template's height. This comes before the corners are
        // read, since it changes where they lie.
        var extra = listRect.rect.height - contentRect.rect.height;
        if (extra > 0) listRect.sizeDelta = new Vector2(listRect.sizeDelta.x, listRect.sizeDelta.y - extra);

        // A list that would leave the root canvas on an axis opens the other way on that axis.
        listRect.GetWorldCorners(m_Corners);
        var rootRect = (RectTransform)rootCanvas!.transform;
        var bounds = rootRect.rect;
        for (var axis = 0; axis < 2; axis++)
        {
            var outside = false;
            for (var k = 0; k < 4; k++)
            {
                // Corners are compared in the root canvas's own space, where its rect is given, so
                // the canvas's scale and position don't matter. A corner exactly on the edge
                // counts as inside.
                var corner = rootRect.InverseTransformPoint(m_Corners[k]);
                if (corner[axis] < bounds.min[axis] || corner[axis] > bounds.max[axis])
                {
                    outside = true;
                    break;
                }
            }
            if (outside) RectUtil.FlipLayoutOnAxis(listRect, axis, false, false);
        }

        for (var i = 0; i < m_Items.Count; i++)
        {
            var rt = m_Items[i].rectTransform;
            if (rt == null) continue;
            rt.anchorMin = new Vector2(rt.anchorMin.x, 0);
            rt.anchorMax = new Vector2(rt.anchorMax.x, 0);
            // With the vertical anchors at the content's bottom, y counts upwards, so the index is
            // reversed to put option 0 on top. With three rows of 20, a margin of 4 and a pivot of
            // 0.5, option 0 lands at 4 + 40 + 10 = 54 and option 2 at 4 + 0 + 10 = 14.
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, offsetMinY + h * (m_Items.Count - 1 - i) + h * rt.pivot.y);
            rt.sizeDelta = new Vector2(rt.sizeDelta.x, h);
        }

        AlphaFadeList(FadeTime, 0f, 1f);
        template.sceneObject.SetActive(false);
        // The item template stays in the content, switched off, because OnSelectItem counts on it
        // as the first child.
        itemTemplate.sceneObject.SetActive(false);
        m_Blocker = CreateBlocker(rootCanvas);
        m_onHideCount = 0;
    }

    private DropdownItem AddItem(OptionData data, DropdownItem itemTemplate)
    {
        var item = CreateItem(itemTemplate);
        item.rectTransform!.SetParent(itemTemplate.rectTransform!.parent, false);
        item.sceneObject.SetActive(true);
        // The count is read before the item is added, so the first option with the text Easy is
        // named "Item 0: Easy"; an option without text gets just the number.
        item.sceneObject.name = "Item " + m_Items.Count + (data.m_Text != null ? ": " + data.m_Text : "");
        // Clears whatever state was copied from the template, so that only Show decides which item
        // is on.
        item.toggle?.SetIsOnWithoutNotify(false);
        if (item.text.IsAlive()) item.text!.text = data.m_Text ?? "";
        if (item.image.IsAlive())
        {
            item.image!.sprite = data.m_Image;
            item.image.enabled = data.m_Image != null;
        }
        m_Items.Add(item);
        return item;
    }

    private void OnSelectItem(Toggle toggle)
    {
        // Clicking the option already chosen switches its toggle off. It is put back on without
        // notification, which would otherwise call this method again, and the list closes as for
        // any other choice.
        if (!toggle.isOn) toggle.SetIsOnWithoutNotify(true);
        var selected = toggle.transform.GetSiblingIndex();
        // Index 0 is the inactive item template.
        if (selected <= 0) return;
        // Option 2 is the fourth child, sibling index 3, and gives 3 - 1 = 2. This holds only
        // while the content's children are the item template followed by the items in option
        // order. The value is set before Hide, so onValueChanged comes before onHide.
        value = selected - 1;
        Hide();
    }

    /// <summary>Removes the blocker, fades the list out and removes it after the fade; <see cref="onHide"/> once per opening.</summary>
    public void Hide()
    {
        if (m_Dropdown != null)
        {
            var group = m_Dropdown.IsAlive() ? m_Dropdown.GetComponent<CanvasGroup>() : null;
            // Starts from the current alpha, so a list closed halfway through its fade-in does not
            // jump to full opacity first.
            AlphaFadeList(FadeTime, group != null ? group.alpha : 1f, 0f);
            if (IsActive()) StartRoutine(DelayedDestroyDropdownList(FadeTime, m_Dropdown));
        }
        // The blocker goes at once and not after the fade, so the rest of the screen takes clicks
        // again straight away.
        if (m_Blocker != null) DestroyBlocker(m_Blocker);
        m_Blocker = null;
        // The selection was on an item that is about to be destroyed; it returns to the dropdown
        // so keyboard navigation has somewhere to go on from.
        Select();
        if (m_onHideCount == 0)
        {
            // Set before the event is raised, so a handler that calls Hide does not raise it
            // again.
            m_onHideCount = 1;
            m_onHide?.Invoke();
        }
    }

    private IEnumerator DelayedDestroyDropdownList(float delay, SceneObject list)
    {
        yield return Wait.RealSeconds(delay);
        // Hide may run twice during one fade and start two routines. The first to finish clears
        // m_Dropdown, and the comparison then stops the other from removing anything, including a
        // list opened since.
        if (ReferenceEquals(m_Dropdown, list)) DestroyListNow();
    }

    private void DestroyListNow()
    {
        // DestroyItem runs while the list still exists, so overrides can release or take back
        // items before their parent is destroyed.
        foreach (var item in m_Items)
            if (item.IsAlive()) DestroyItem(item);
        m_Items.Clear();
        if (m_Dropdown.IsAlive()) DestroyDropdownList(m_Dropdown!);
        m_Dropdown = null;
    }

    private void CloseNow()
    {
        // The tween is stopped first, so it does not go on working on a list that is being
        // removed. Unlike Hide, this method starts no routine and does not move the selection.
        m_AlphaTweenRunner?.Stop();
        DestroyListNow();
        if (m_Blocker != null) DestroyBlocker(m_Blocker);
        m_Blocker = null;
        if (m_onHideCount != 0) return;
        m_onHideCount = 1;
        m_onHide?.Invoke();
    }

    private void AlphaFadeList(float duration, float start, float end)
    {
        var group = m_Dropdown.IsAlive() ? m_Dropdown!.GetComponent<CanvasGroup>() : null;
        // Nothing is started when there is no group to fade, or when start, end and the current
        // alpha already agree.
        if (group == null || Mathx.Approximately(start, end) && Mathx.Approximately(group.alpha, end)) return;
        m_AlphaTweenRunner ??= new FloatTween(this);
        m_AlphaTweenRunner.Start(start, end, duration, true, a =>
        {
            // The list can be destroyed before the tween ends, so the group is checked at each
            // step.
            if (group.IsAlive()) group.alpha = a;
        });
    }

    // ---- overridable steps ------------------------------------------------------------------------------

    // Copies are made in place: a canvas copied to the scene root would first be sized and placed as a root canvas.
    protected virtual SceneObject CreateDropdownList(SceneObject template) => EngineObject.Instantiate(template, template.transform.parent, false);

    protected virtual void DestroyDropdownList(SceneObject dropdownList) => EngineObject.Destroy(dropdownList);

    protected virtual DropdownItem CreateItem(DropdownItem itemTemplate) =>
        EngineObject.Instantiate(itemTemplate.sceneObject, itemTemplate.transform.parent, false).GetComponent<DropdownItem>()!;

    /// <summary>
    /// Empty because items are children of the list and go with it; an override can do its own
    /// clean-up here.
    /// </summary>
    protected virtual void DestroyItem(DropdownItem item)
    {
    }

    protected virtual SceneObject CreateBlocker(Canvas root)
    {
        var blocker = new SceneObject(BlockerName, typeof(RectTransform));
        var rt = (RectTransform)blocker.transform;
        rt.SetParent(root.transform, false);
        // Anchors at opposite corners with a zero sizeDelta make the blocker as large as the root
        // canvas, even when that is resized.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        if (blocker.GetComponent<Canvas>() == null) blocker.AddComponent<Canvas>();
        blocker.AddComponent<CanvasDepth>().Init(CanvasDepth.SORT_TYPE_RELATIVE_TO_OTHER, 1, SortingLayer, true, null);
        blocker.AddComponent<UIRaycaster>();
        // Fully transparent, but still a graphic for the raycaster to hit; without it, clicks
        // would not reach the button.
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    protected virtual void DestroyBlocker(SceneObject blocker)
    {
        if (blocker.IsAlive()) EngineObject.Destroy(blocker);
    }
}
