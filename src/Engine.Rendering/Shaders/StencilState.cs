namespace Engine.Rendering;

/// <summary>The stencil test and operations of a draw (off by default).</summary>
public readonly record struct StencilState(
    bool enabled,
    int reference,
    CompareFunction compare = CompareFunction.Always,
    StencilOp pass = StencilOp.Keep,
    StencilOp fail = StencilOp.Keep,
    StencilOp zFail = StencilOp.Keep,
    int readMask = 255,
    int writeMask = 255)
{
    public static StencilState Disabled => default;
}
