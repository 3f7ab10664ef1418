using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Settings shared by the glows drawn under a graphic: the glow colour, the glow distance the glow material reads
/// in z, and how far the grown and shrunk copies reach. Changing one redraws the graphic.
/// </summary>
public abstract class OuterGlowEffect : MeshEffect
{
    [Engine.Core.Serialized] protected Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    [Engine.Core.Serialized] protected float m_EffectDistance = 1f;
    [Engine.Core.Serialized] protected float m_ExpandDistance = 1f;

    public Color effectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            graphic?.SetVerticesDirty();
        }
    }

    public float effectDistance
    {
        get => m_EffectDistance;
        set
        {
            if (m_EffectDistance == value) return;
            m_EffectDistance = value;
            graphic?.SetVerticesDirty();
        }
    }

    public float expandDistance
    {
        get => m_ExpandDistance;
        set
        {
            if (m_ExpandDistance == value) return;
            m_ExpandDistance = value;
            graphic?.SetVerticesDirty();
        }
    }
}
