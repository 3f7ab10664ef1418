using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A layout element whose preferred size follows a chosen descendant's preferred size, capped by a maximum: a
/// bubble that grows with its text up to a maximum width. A negative maximum gives no preferred size on that axis;
/// without a descendant the maximum itself is the preferred size.
/// </summary>
public class LayoutElementEx : LayoutElement
{
    [Serialized]
    private RectTransform? m_grandsonRtf;
    [Serialized]
    private float m_MaxWidth = -1f;
    [Serialized]
    private float m_MaxHeight = -1f;
    private float m_grandsonPreferredWidth = -1f;
    private float m_grandsonPreferredHeight = -1f;
    private bool m_grandsonWidthDirty = true;
    private bool m_grandsonHeightDirty = true;

    /// <summary>min(descendant's preferred width, <see cref="maxWidth"/>); setting it does nothing.</summary>
    public override float preferredWidth { get => Preferred(0); set { } }

    /// <summary>min(descendant's preferred height, <see cref="maxHeight"/>); setting it does nothing.</summary>
    public override float preferredHeight { get => Preferred(1); set { } }

    public float maxWidth
    {
        get => m_MaxWidth;
        set
        {
            if (value == m_MaxWidth) return;
            m_MaxWidth = value;
            Dirty();
        }
    }

    public float maxHeight
    {
        get => m_MaxHeight;
        set
        {
            if (value == m_MaxHeight) return;
            m_MaxHeight = value;
            Dirty();
        }
    }

    /// <summary>The descendant whose preferred size is followed.</summary>
    public RectTransform? grandsonRtf
    {
        get => m_grandsonRtf;
        set
        {
            m_grandsonRtf = value;
            Dirty();
        }
    }

    /// <summary>The descendant's preferred width as last measured (−1 before any).</summary>
    public float grandsonPreferredWidth => m_grandsonPreferredWidth;

    public float grandsonPreferredHeight => m_grandsonPreferredHeight;

    /// <summary>Whether the descendant's width or height changed since it was last measured.</summary>
    internal bool grandsonWidthDirty => m_grandsonWidthDirty;

    internal bool grandsonHeightDirty => m_grandsonHeightDirty;

    /// <summary>Marks both descendant sizes and the layout dirty.</summary>
    public void ForceSetDirty()
    {
        m_grandsonWidthDirty = true;
        m_grandsonHeightDirty = true;
        Dirty();
    }

    private float Preferred(int axis)
    {
        var max = axis == 0 ? m_MaxWidth : m_MaxHeight;
        if (max < 0f) return -1f;
        var grandson = m_grandsonRtf;
        if (grandson == null || grandson.IsDestroyed) return max;
        // Measured afresh on every query: the descendant may have changed without telling anyone.
        var measured = Layout.GetPreferredSize(grandson, axis);
        if (axis == 0)
        {
            m_grandsonPreferredWidth = measured;
            m_grandsonWidthDirty = false;
        }
        else
        {
            m_grandsonPreferredHeight = measured;
            m_grandsonHeightDirty = false;
        }
        return Math.Min(measured, max);
    }
}
