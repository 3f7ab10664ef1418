using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// A strip that scrolls to the left at a steady speed. Lua places items on it by id; an item that has scrolled
/// past the removal line is dropped and reported. Every 1,000 lengths the strip is moved back to keep the
/// numbers small, with every item kept where it is on screen.
/// </summary>
public sealed class DrawSkillScroller : UIComponent
{
    private const int RebaseLengths = 1000;

    [Serialized] public MoveDirection direction = MoveDirection.Left;

    private int m_ScrollLength;
    private int m_ItemCount;
    private bool[] m_ItemFlags = [];
    private float[] m_ItemPositions = [];
    private float m_RemoveOffset;
    private float m_Speed;
    private Action<int>? m_OnRemoveItem;
    private bool m_Paused;
    private float m_AxisPosition;
    private float m_BasePosition;
    private RectTransform? m_RectTransform;

    /// <summary>Distance travelled since the last re-base.</summary>
    public float axisPosition => m_AxisPosition;

    /// <summary>Start of the current length.</summary>
    public float basePosition => m_BasePosition;

    public bool IsPlaced(int id) => (uint)id < (uint)m_ItemFlags.Length && m_ItemFlags[id];

    public void Init(int scrollLength, int itemCount, float removeOffset, float speed, Action<int>? onRemoveItem)
    {
        Clear();
        if (itemCount < 0)
        {
            BaseLogger.Warning("DrawSkillScroller.Init: item count {0} is negative, using 0", itemCount);
            itemCount = 0;
        }
        m_ScrollLength = scrollLength;
        m_ItemCount = itemCount;
        m_RemoveOffset = removeOffset;
        m_Speed = speed;
        m_OnRemoveItem = onRemoveItem;
        m_Paused = false;
        m_ItemFlags = new bool[itemCount + 1];
        m_ItemPositions = new float[itemCount + 1];
    }

    public void Clear()
    {
        m_AxisPosition = m_BasePosition = 0f;
        m_ItemFlags = [];
        m_ItemPositions = [];
        m_OnRemoveItem = null;
        m_RemoveOffset = 0f;
        m_Speed = 0f;
        m_ScrollLength = 0;
        m_ItemCount = 0;
        m_Paused = false;
    }

    public void AddItem(int id, RectTransform? rtf, float normalizedX, float normalizedY)
    {
        if (id < 0 || id > m_ItemCount || id >= m_ItemFlags.Length || rtf == null || !rtf.IsAlive() || m_ItemFlags[id] || direction != MoveDirection.Left) return;
        var x = m_BasePosition + normalizedX;
        if (x < m_AxisPosition + m_RemoveOffset) x += m_ScrollLength;
        m_ItemFlags[id] = true;
        m_ItemPositions[id] = x;
        rtf.anchoredPosition = new Vector2(x, normalizedY);
    }

    public void Pause() => m_Paused = true;

    public void Resume() => m_Paused = false;

    protected override void Update() => UpdateScroll();

    /// <summary>The per-frame step (the engine calls it; Lua may too): moves by the unscaled frame time.</summary>
    public void UpdateScroll() => Advance(TimeHelper.curUnscaledDeltaTime);

    internal void Advance(float dt)
    {
        if (m_Paused || m_ItemFlags.Length == 0) return;
        m_AxisPosition += dt * m_Speed;
        if (m_ScrollLength > 0 && m_AxisPosition - m_BasePosition >= m_ScrollLength)
        {
            m_BasePosition += m_ScrollLength;
            if (m_BasePosition / m_ScrollLength >= RebaseLengths) Rebase();
        }
        if (direction != MoveDirection.Left) return;
        m_RectTransform ??= transform as RectTransform;
        if (m_RectTransform != null) m_RectTransform.anchoredPosition = new Vector2(-m_AxisPosition, m_RectTransform.anchoredPosition.y);
        for (var id = 0; id <= m_ItemCount && id < m_ItemFlags.Length; id++)
        {
            if (!m_ItemFlags[id] || !(m_RemoveOffset > m_ItemPositions[id] - m_AxisPosition)) continue;
            m_ItemFlags[id] = false;
            m_ItemPositions[id] = 0f;
            if (m_OnRemoveItem == null) continue;
            try
            {
                m_OnRemoveItem(id);
            }
            catch (Exception e)
            {
                BaseLogger.Error("DrawSkillScroller onRemoveItem({0}) failed ({1})", id, e.Message);
            }
            // The callback may have cleared or re-initialised the strip.
            if (m_ItemFlags.Length == 0) return;
        }
    }

    // Moves everything back by the base; what the axis travelled past the base is kept.
    private void Rebase()
    {
        var shift = m_BasePosition;
        if (direction == MoveDirection.Left)
        {
            for (var i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i);
                if (!child.sceneObject.activeSelf) continue;
                if (child is RectTransform rc) rc.anchoredPosition = new Vector2(rc.anchoredPosition.x - shift, rc.anchoredPosition.y);
                else child.localPosition = new Vector3(child.localPosition.x - shift, child.localPosition.y, child.localPosition.z);
            }
            for (var id = 0; id <= m_ItemCount && id < m_ItemFlags.Length; id++)
                if (m_ItemFlags[id]) m_ItemPositions[id] -= shift;
        }
        m_AxisPosition -= shift;
        m_BasePosition = 0f;
    }
}
