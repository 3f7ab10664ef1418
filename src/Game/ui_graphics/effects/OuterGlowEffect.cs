using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Settings shared by the glows drawn under a graphic: the glow colour, the glow distance the glow material reads
/// in z, and how far the grown and shrunk copies reach. Changing one redraws the graphic.
/// A graphic on the default UI material draws with the shared glow material ("UI/OuterGlow") while the effect is
/// enabled; any other material is kept, so a text on the text-extension material glows through that shader and
/// an authored material decides for itself.
/// </summary>
public abstract class OuterGlowEffect : MeshEffect, IMaterialModifier
{
    private static Material? s_GlowMaterial;

    /// <summary>The shared material of glowing graphics that have no material of their own.</summary>
    public static Material glowMaterial =>
        s_GlowMaterial != null && EngineObject.IsAlive(s_GlowMaterial)
            ? s_GlowMaterial
            : s_GlowMaterial = new Material(Shader.Find(BuiltinShaders.OuterGlowName) ?? BuiltinShaders.ui)
                { name = BuiltinShaders.OuterGlowName, keepAlive = true };

    public Material GetModifiedMaterial(Material baseMaterial) =>
        ReferenceEquals(baseMaterial, RenderingModule.defaultUIMaterial) ? glowMaterial : baseMaterial;

    protected override void OnEnable()
    {
        base.OnEnable();
        graphic?.SetMaterialDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        graphic?.SetMaterialDirty();
    }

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
