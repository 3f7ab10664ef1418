/*
 * Bit flags that combine, so X | Z is 5; PositionConstraint tests each bit on its own.
 */
namespace Engine.Animation;

[Flags]
public enum ConstraintAxis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}
