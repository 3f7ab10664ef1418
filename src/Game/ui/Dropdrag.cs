/*
 * Passes one pointer drag on to a group of registered scroll views, horizontal or vertical. The
 * first OnDrag only records the position; the second picks the direction from the movement and
 * sends the views OnBeginDrag, and later calls send OnDrag. The direction then holds until
 * OnEndDrag ends the drag for the same group and resets the state.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A drag surface: once a drag's direction is known (from its second call), the drag is fed into the lists of
/// horizontal or vertical scroll views, the game's views first, then the toolkit's.
/// </summary>
public sealed class Dropdrag : UIComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The drag event Lua may listen to (the component itself never fires it).</summary>
    public sealed class DropdragDragEvent : UIEvent<Vector2>
    {
    }

    public new RectTransform rectTransform = null!;
    public Camera? uiCamera;
    /// <summary>
    /// Views are not checked for duplicates, so one added twice gets each event twice.
    /// </summary>
    public readonly List<UScrollRect> HorUScrolls = new();
    public readonly List<UScrollRect> VerUScrolls = new();
    public readonly List<ScrollView> HorScrolls = new();
    public readonly List<ScrollView> VerScrolls = new();
    public DropdragDragEvent onDrag = new();
    private bool m_onDown;
    private bool m_SendOnBeginDrag;
    private float m_last_x, m_last_y;
    private bool m_isSelectDirect;
    private bool m_isVertical;

    protected override void Awake() => Init();

    public void Init()
    {
        rectTransform = base.rectTransform;
        // The camera stays null if no object is found at the path.
        uiCamera = SceneObject.Find(UIFollowTargetMgr.UI_CAMERA_PATH)?.GetComponent<Camera>();
    }

    public void AddHorUScroll(UScrollRect usv) => HorUScrolls.Add(usv);

    public void AddVerUScroll(UScrollRect usv) => VerUScrolls.Add(usv);

    public void AddHorScroll(ScrollView usv) => HorScrolls.Add(usv);

    public void AddVerScroll(ScrollView usv) => VerScrolls.Add(usv);

    /// <summary>
    /// Does nothing, as the direction is not known yet; OnDrag sends the views their begin event
    /// later.
    /// </summary>
    public void OnBeginDrag(PointerEvent eventData)
    {
    }

    public void OnDrag(PointerEvent eventData)
    {
        var p = eventData.position;
        if (!m_onDown)
        {
            m_onDown = true;
            m_last_x = p.x;
            m_last_y = p.y;
            return;
        }
        double dx = p.x - m_last_x, dy = p.y - m_last_y;
        m_last_x = p.x;
        m_last_y = p.y;
        var first = !m_SendOnBeginDrag;
        m_SendOnBeginDrag = true;
        if (!m_isSelectDirect)
        {
            m_isSelectDirect = true;
            // Ties go to horizontal: a movement of (3, 3) gives 3.01 > 3, while (2, 5) gives 2.01
            // < 5 and is vertical.
            m_isVertical = !(Math.Abs(dx) + 0.01 > Math.Abs(dy));
        }
        foreach (var s in m_isVertical ? VerUScrolls : HorUScrolls)
        {
            if (s == null || !s.IsAlive()) continue;
            if (first) s.OnBeginDrag(eventData);
            else s.OnDrag(eventData);
        }
        foreach (var s in m_isVertical ? VerScrolls : HorScrolls)
        {
            if (s == null || !s.IsAlive()) continue;
            if (first) s.OnBeginDrag(eventData);
            else s.OnDrag(eventData);
        }
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        m_onDown = false;
        m_SendOnBeginDrag = false;
        m_last_x = m_last_y = 0;
        // After a single OnDrag no direction was chosen and no view was sent a begin event, so
        // none gets an end event.
        if (!m_isSelectDirect) return;
        m_isSelectDirect = false;
        foreach (var s in m_isVertical ? VerUScrolls : HorUScrolls)
            if (s != null && s.IsAlive()) s.OnEndDrag(eventData);
        foreach (var s in m_isVertical ? VerScrolls : HorScrolls)
            if (s != null && s.IsAlive()) s.OnEndDrag(eventData);
        // Reset only after both loops, which still need it to pick the group that received the
        // drag.
        m_isVertical = false;
    }
}
