/*
 * Supplies the tolerance checks that the maths tests use where float rounding rules out exact
 * equality. Each helper reduces a pair of values to one or more differences and fails with both
 * values in the message.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

/// <summary>Tolerance comparisons with readable failure messages.</summary>
internal static class MathAssert
{
    /// <summary>
    /// A NaN on either side fails, since the comparison is then false. Two equal infinities fail as
    /// well, because their difference is NaN.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R}");
    }

    /// <summary>
    /// The tolerance applies to the length of the difference, not to each component.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");
    }

    public static void Near(Vector4 expected, Vector4 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");
    }

    /// <summary>Same rotation: q and −q are equal here.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")} ({angle} degrees apart)");
    }

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        // The linear index runs down the columns: 13 is row 1, column 3.
        for (int i = 0; i < 16; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"element {i % 4},{i / 4}: expected\n{expected.ToString("F5")}\ngot\n{actual.ToString("F5")}");
    }

    /// <summary>Euler angles compared as rotations (different triples can describe one rotation).</summary>
    public static void SameAngles(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each axis is compared by itself, modulo a full turn, so 350 matches -10.
            float d = MathF.Abs(Mathx.DeltaAngle(expected[i], actual[i]));
            Assert.True(d <= tolerance, $"expected {expected.ToString("F4")}, got {actual.ToString("F4")}");
        }
    }
}
