/*
 * Names the comparisons used for depth tests and stencil tests.
 */
namespace Engine.Rendering;

public enum CompareFunction
{
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}
