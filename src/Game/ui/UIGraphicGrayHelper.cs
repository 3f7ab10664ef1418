/*
 * Recolours the graphics under its object and remembers their earlier colours by InstanceId.
 * SetCtrlGray is the static way in and adds the component on first use; SetGray does the work and
 * skips a repeated state unless forced.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Turns the images and texts of its subtree grey and restores the colours they had before.</summary>
public sealed class UIGraphicGrayHelper : Behaviour
{
    public static readonly Color _IMAGE_COLOR = new(0, 0, 0, 1);
    public static readonly Color _TEXT_COLOR = new(0.5f, 0.5f, 0.5f, 1);
    private readonly Dictionary<int, Color> m_CachedColors = new(10);
    private bool m_IsGray;

    public void SetGray(bool isGray, bool includeInactive, bool force)
    {
        if (isGray == m_IsGray && !force) return;
        var graphics = sceneObject.GetComponentsInChildren<Graphic>(includeInactive);
        if (isGray)
        {
            if (!m_IsGray) m_CachedColors.Clear();
            foreach (var g in graphics)
            {
                // Colours are recorded only on the change from normal to grey. A forced repeat
                // while grey would otherwise store the grey as the colour to restore.
                if (!m_IsGray) m_CachedColors[g.InstanceId] = g.color;
                if (g is Image or RawImage) g.color = _IMAGE_COLOR;
                else if (g is Text) g.color = _TEXT_COLOR;
            }
        }
        else
        {
            foreach (var g in graphics)
                if (m_CachedColors.TryGetValue(g.InstanceId, out var c)) g.color = c;
        }
        m_IsGray = isGray;
    }

    /// <summary>Greys (adding the helper when missing) or un-greys an object that has the helper.</summary>
    public static void SetCtrlGray(SceneObject gameObject, bool isGray, bool includeInactive, bool force)
    {
        if (gameObject == null || !gameObject.IsAlive()) return;
        var helper = gameObject.GetComponent<UIGraphicGrayHelper>();
        if (helper == null)
        {
            // Without a helper nothing was greyed through it, so there is no colour to restore.
            if (!isGray) return;
            helper = gameObject.AddComponent<UIGraphicGrayHelper>();
        }
        helper.SetGray(isGray, includeInactive, force);
    }
}
