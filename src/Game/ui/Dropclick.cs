using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Reports clicks and drags with the point inside its own rectangle, reports down and up, and can pass each of
/// these on to the control underneath.
/// </summary>
public sealed class Dropclick : UIComponent, IPointerClickHandler, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A click at a point of the rectangle.</summary>
    public sealed class DropclickClickedEvent : UIEvent<Vector2>
    {
    }

    /// <summary>A drag at a point of the rectangle.</summary>
    public sealed class DropclickDragEvent : UIEvent<Vector2>
    {
    }

    public new RectTransform rectTransform = null!;
    public Camera? uiCamera;
    [Serialized] public bool m_RaycastThrough;
    public DropclickClickedEvent onClick = new();
    public DropclickDragEvent onDrag = new();
    public UIEvent? m_onDown = new();
    public UIEvent? m_onUp = new();

    public UIEvent? onDown { get => m_onDown; set => m_onDown = value; }

    public UIEvent? onUp { get => m_onUp; set => m_onUp = value; }

    protected override void Awake() => Init();

    /// <summary>Finds the own rectangle and the UI camera.</summary>
    public void Init()
    {
        rectTransform = base.rectTransform;
        uiCamera = SceneObject.Find(UIFollowTargetMgr.UI_CAMERA_PATH)?.GetComponent<Camera>();
    }

    public void SetRaycastThrough(bool state) => m_RaycastThrough = state;

    public void OnPointerClick(PointerEvent eventData)
    {
        if (RectUtil.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, uiCamera, out var local)) onClick?.Invoke(local);
        if (m_RaycastThrough) PassEvent(eventData, EventExec.pointerClickHandler);
    }

    public void OnDrag(PointerEvent eventData)
    {
        if (RectUtil.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, uiCamera, out var local)) onDrag?.Invoke(local);
        if (m_RaycastThrough) PassEvent(eventData, EventExec.dragHandler);
    }

    public void OnPointerDown(PointerEvent eventData)
    {
        m_onDown?.Invoke();
        if (m_RaycastThrough) PassEvent(eventData, EventExec.pointerDownHandler);
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        m_onUp?.Invoke();
        if (m_RaycastThrough) PassEvent(eventData, EventExec.pointerUpHandler);
    }

    /// <summary>Hands the event kind to the first object behind this one that handles it.</summary>
    public void PassEvent<T>(PointerEvent data, EventFunction<T> function) where T : class, IEventSystemHandler =>
        PointerPass.Pass(this, data, function);
}
