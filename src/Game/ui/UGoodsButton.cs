/*
 * Sorts the pointer input on a cell into click, double click, long press and drag. A first click
 * opens a short window in the TryOnClick routine; clicks inside it only raise a counter, and the
 * routine decides at the end which event to fire. Update times the long press, and the drag
 * handlers keep a flag and the last event, which the focus callback uses to finish an interrupted
 * drag. OnEnable and OnDisable pair the focus subscription, and OnDisable also resets the press,
 * drag and click state.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Lua;
using Engine.Mathematics;
using Engine.UI;
using Plugins;

namespace GameEngine.UI;

/// <summary>
/// The button of item cells: a single click told from a double click by a 0.2 s window, click and drag
/// positions, a long press; a drag (or, with long-press listeners assigned, a long press) suppresses the click.
/// </summary>
public sealed class UGoodsButton : UIComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float DOUBLE_CLICK_WINDOW = 0.2f;

    /// <summary>An event carrying one screen position.</summary>
    public class UGoodsButtonDragEvent : UIEvent<Vector2>
    {
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void RegisterLuaDelegates() => LuaDelegates.Register<Action<Vector2>>(fn => v => fn.Call(v));
#pragma warning restore CA2255

    public UIEvent? m_onDown = new();
    public UIEvent? m_onUp = new();
    public UIEvent? m_onEnter = new();
    public UIEvent? m_onExit = new();
    public UIEvent? m_onClick = new();
    public UIEvent? m_onDoubleClick = new();
    public UIEvent? m_onLongPress = new();
    public UGoodsButtonDragEvent? m_onClickWithPos = new();
    public UGoodsButtonDragEvent? m_onBeginDrag = new();
    public UGoodsButtonDragEvent? m_onDrag = new();
    public UGoodsButtonDragEvent? m_onEndDrag = new();

    /// <summary>
    /// When set, a click fires at once instead of waiting for the double-click window to pass.
    /// </summary>
    [Serialized] public bool ban_double_click;
    [Serialized] public float longPressDuration = 1f;

    /// <summary>
    /// Clicks counted in the open window; zero means no window is open.
    /// </summary>
    private int intClickCount;
    private bool isDraging;
    private bool isPressed;
    private bool isLongPress;
    private float startPressTime;
    /// <summary>
    /// The latest drag event, kept so that a loss of focus can end the drag at the last known
    /// position.
    /// </summary>
    private PointerEvent? curEventData;
    /// <summary>
    /// Becomes true once the long-press event or one of the drag events is assigned through its
    /// property, and stays so. Without it a long press does not suppress the click.
    /// </summary>
    private bool anyLongPressEvent;
    private Routine? _clickRoutine;
    private Action<bool>? _onFocus;

    public UIEvent? onDown { get => m_onDown; set => m_onDown = value; }

    public UIEvent? onUp { get => m_onUp; set => m_onUp = value; }

    public UIEvent? onExit { get => m_onExit; set => m_onExit = value; }

    public UIEvent? onEnter { get => m_onEnter; set => m_onEnter = value; }

    public UIEvent? onClick { get => m_onClick; set => m_onClick = value; }

    public UGoodsButtonDragEvent? onClickPos { get => m_onClickWithPos; set => m_onClickWithPos = value; }

    public UIEvent? onDoubleClick { get => m_onDoubleClick; set => m_onDoubleClick = value; }

    public UGoodsButtonDragEvent? onBeginDrag { get => m_onBeginDrag; set { m_onBeginDrag = value; anyLongPressEvent = true; } }

    public UGoodsButtonDragEvent? onDrag { get => m_onDrag; set { m_onDrag = value; anyLongPressEvent = true; } }

    public UGoodsButtonDragEvent? onEndDrag { get => m_onEndDrag; set { m_onEndDrag = value; anyLongPressEvent = true; } }

    public UIEvent? onLongPress { get => m_onLongPress; set { m_onLongPress = value; anyLongPressEvent = true; } }

    public void OnPointerDown(PointerEvent eventData)
    {
        m_onDown?.Invoke();
        startPressTime = Time.time;
        isPressed = true;
        // Reset on the next press and not on release, because OnPointerClick still needs to know
        // how the press ended.
        isLongPress = false;
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        m_onUp?.Invoke();
        isPressed = false;
    }

    public void OnPointerEnter(PointerEvent eventData) => m_onEnter?.Invoke();

    public void OnPointerExit(PointerEvent eventData) => m_onExit?.Invoke();

    public void OnBeginDrag(PointerEvent eventData)
    {
        curEventData = eventData;
        isDraging = true;
        m_onBeginDrag?.Invoke(eventData.position);
    }

    public void OnDrag(PointerEvent eventData)
    {
        curEventData = eventData;
        m_onDrag?.Invoke(eventData.position);
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        curEventData = eventData;
        isDraging = false;
        m_onEndDrag?.Invoke(eventData.position);
    }

    public void OnPointerClick(PointerEvent eventData)
    {
        if (isDraging || (anyLongPressEvent && isLongPress)) return;
        if (ban_double_click)
        {
            m_onClick?.Invoke();
            m_onClickWithPos?.Invoke(eventData.pressPosition);
            return;
        }
        // The post-increment lets only the first click start the routine; further clicks within
        // the window just raise the count that the routine reads later.
        if (intClickCount++ == 0) _clickRoutine = StartRoutine(TryOnClick(eventData));
    }

    /// <summary>
    /// Waits out the window, then fires one result. A click at 0 s and another at 0.15 s make the
    /// count 2, so one double click fires at about 0.2 s; a third click in the same window changes
    /// nothing. A lone click is therefore reported about 0.2 s late.
    /// </summary>
    private IEnumerator TryOnClick(PointerEvent eventData)
    {
        if (intClickCount == 1) yield return Wait.Seconds(DOUBLE_CLICK_WINDOW);
        var count = intClickCount;
        // The state is reset before the listeners run, so a listener that disables the button
        // finds no routine to stop, and a click raised by a listener opens a new window.
        intClickCount = 0;
        _clickRoutine = null;
        if (count > 1) m_onDoubleClick?.Invoke();
        else
        {
            m_onClick?.Invoke();
            m_onClickWithPos?.Invoke(eventData.pressPosition);
        }
    }

    protected override void Update()
    {
        // A drag holds the long press back, and the flag limits it to one per press.
        if (isPressed && !isDraging && !isLongPress && Time.time - startPressTime >= longPressDuration)
        {
            isLongPress = true;
            m_onLongPress?.Invoke();
        }
    }

    protected override void OnEnable()
    {
        // The delegate is created once and kept, so that removal passes the same one that was
        // added.
        _onFocus ??= OnApplicationFocusChanged;
        WXSDKHelper.AddOnApplicationFocus(_onFocus);
    }

    protected override void OnDisable()
    {
        if (_onFocus != null) WXSDKHelper.RemoveOnApplicationFocus(_onFocus);
        // A window or hold cut short by deactivation must not leave the button counting or pressed.
        if (_clickRoutine != null) StopRoutine(_clickRoutine);
        _clickRoutine = null;
        intClickCount = 0;
        isPressed = false;
        isDraging = false;
        isLongPress = false;
    }

    private void OnApplicationFocusChanged(bool focus)
    {
        // When the application loses focus in mid-drag, the normal end handler is run with the
        // last event, so listeners still hear the end. It clears the drag flag, so a second loss
        // of focus does nothing.
        if (!focus && isDraging && curEventData != null) OnEndDrag(curEventData);
    }
}
