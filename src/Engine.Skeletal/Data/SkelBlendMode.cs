using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>How a slot's attachment is blended over what is behind it.</summary>
public enum SkelBlendMode { Normal, Additive, Multiply, Screen }

public static class SkelBlendModes
{
    /// <summary>
    /// The blend factors a slot's mode draws with over straight-alpha colours; null for Normal, which keeps the
    /// material's own alpha blending.
    /// </summary>
    public static (BlendFactor src, BlendFactor dst)? Factors(SkelBlendMode mode) => mode switch
    {
        SkelBlendMode.Additive => (BlendFactor.SrcAlpha, BlendFactor.One),
        SkelBlendMode.Multiply => (BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha),
        SkelBlendMode.Screen => (BlendFactor.One, BlendFactor.OneMinusSrcColor),
        _ => null,
    };
}
