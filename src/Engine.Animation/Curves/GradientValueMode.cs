/*
 * Chooses a colour source's kind; Color is zero, hence the default.
 */
namespace Engine.Animation;

public enum GradientValueMode
{
    Color,
    Gradient,
    TwoColors,
    TwoGradients,
    RandomColor,
}
