/*
 * Selects which fields of CurveValue count; Constant comes first, so a new value starts in it.
 */
namespace Engine.Animation;

public enum CurveValueMode
{
    Constant,
    Curve,
    TwoConstants,
    TwoCurves,
}
