/*
 * Holds the immutable state of a pass and two shared presets; a "with" expression copies a preset
 * and leaves the shared one unchanged.
 */
namespace Engine.Rendering;

/// <summary>Fixed-function state of one shader pass.</summary>
public sealed record RenderState
{
    /// <summary>Blending on when set; (source factor, destination factor).</summary>
    public (BlendFactor src, BlendFactor dst)? blend { get; init; }
    public bool zWrite { get; init; } = true;
    public CompareFunction zTest { get; init; } = CompareFunction.LessEqual;
    public CullMode cull { get; init; } = CullMode.Off;
    public ColorWriteMask colorMask { get; init; } = ColorWriteMask.All;
    /// <summary>
    /// Unset means default(StencilState): disabled, with masks of 0 rather than the constructor's
    /// 255.
    /// </summary>
    public StencilState stencil { get; init; }

    public static readonly RenderState Opaque = new();

    public static readonly RenderState AlphaBlended = new()
    {
        blend = (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha),
        zWrite = false,
    };
}
