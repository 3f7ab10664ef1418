/*
 * Tests the scalar helpers in Mathx: comparison, rounding, wrapping, interpolation and stepping,
 * with SmoothDamp in a class of its own. The cases concentrate on the edges where a plausible
 * rewrite would differ, such as NaN arguments, exact halves, negative input, equal end points and
 * angles that cross zero. Results that should be exact use Assert.Equal, the others
 * MathAssert.Near.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class MathxTests
{
    /// <summary>
    /// A comparison with NaN is false, so b comes back: Min(NaN, 0) is 0 but Min(0, NaN) is NaN.
    /// Swapping the arguments therefore changes the result.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.NaN, float.NaN)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(-3f, -5f, -5f)]
    public void Min_returns_b_unless_a_is_smaller(float a, float b, float expected)
    {
        Assert.Equal(expected, Mathx.Min(a, b));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.NaN, float.NaN)]
    [InlineData(1f, 2f, 2f)]
    public void Max_returns_b_unless_a_is_larger(float a, float b, float expected)
    {
        Assert.Equal(expected, Mathx.Max(a, b));
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Round_goes_half_to_even(float value, float expected)
    {
        Assert.Equal(expected, Mathx.Round(value));
        Assert.Equal((int)expected, Mathx.RoundToInt(value));
    }

    [Theory]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(3f, 3, 3)]
    public void Floor_and_ceil_to_int(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathx.FloorToInt(value));
        Assert.Equal(ceil, Mathx.CeilToInt(value));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_of_zero_is_one(float value, float expected)
    {
        Assert.Equal(expected, Mathx.Sign(value));
        // Negative zero compares equal to zero, so it counts as positive too.
        Assert.Equal(1f, Mathx.Sign(-0f));
    }

    /// <summary>
    /// The difference is brought into the half turn on either side: 350 - 10 = 340 becomes -20, and
    /// 90 + 720 = 810 becomes 90. Exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_is_shortest_signed_difference(float current, float target, float expected)
    {
        MathAssert.Near(expected, Mathx.DeltaAngle(current, target));
    }

    /// <summary>
    /// A negative input wraps upwards, so -0.5 gives 4.5, where the % operator would give -0.5. The
    /// length itself wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 5f, 0.5f)]
    [InlineData(-0.5f, 5f, 4.5f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathx.Repeat(t, length));
    }

    /// <summary>
    /// With length 2 the value rises until 2 and falls until 4, so 3 gives 1 and 4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_bounces(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathx.PingPong(t, length));
    }

    [Fact]
    public void Interpolation_helpers_clamp()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 5));
        Assert.Equal(50f, Mathx.LerpUnclamped(0, 10, 5));
        Assert.Equal(0.25f, Mathx.InverseLerp(10, 20, 12.5f));
        // Equal end points leave no range to divide by, and the result must be 0.
        Assert.Equal(0f, Mathx.InverseLerp(5, 5, 7));
        Assert.Equal(1f, Mathx.InverseLerp(10, 20, 50));
        // From 340 to 20 the short way is +40, so halfway is 360, which is not wrapped back to 0.
        // From 20 to 340 it is -40, and a quarter of that gives 10.
        MathAssert.Near(360f, Mathx.LerpAngle(340, 20, 0.5f));
        MathAssert.Near(10f, Mathx.LerpAngle(20, 340, 0.25f));
        Assert.Equal(0.5f, Mathx.SmoothStep(0, 1, 0.5f));
        Assert.Equal(1f, Mathx.SmoothStep(0, 1, 3f));
        Assert.Equal(3f, Mathx.MoveTowards(0, 10, 3));
        Assert.Equal(10f, Mathx.MoveTowards(9, 10, 3));
        // On arrival the result is the target as given, 10, and not the unwrapped 370.
        Assert.Equal(10f, Mathx.MoveTowardsAngle(350, 10, 90));
        Assert.Equal(355f, Mathx.MoveTowardsAngle(350, 10, 5));
        Assert.Equal(-3, Mathx.Clamp(-7, -3, 3));
        Assert.Equal(0.5f, Mathx.Clamp01(0.5f));
    }

    [Fact]
    public void Approximately_is_relative()
    {
        Assert.True(Mathx.Approximately(1f, 1f + 5e-7f));
        Assert.False(Mathx.Approximately(1f, 1.00001f));
        // The tolerance grows with the values: half a unit passes at a million, although 0.00001
        // is already too much at 1.
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.True(Mathx.Approximately(0f, 0f));
    }
}

/// <summary>
/// SmoothDamp keeps its state in the velocity passed by ref, so successive steps must hand the same
/// variable back in.
/// </summary>
public class SmoothDampTests
{
    [Fact]
    public void Zero_delta_time_returns_current_and_keeps_velocity()
    {
        float velocity = 3.5f;
        // With no time elapsed there is nothing to divide by, so value and velocity must both stay
        // as they were. NaN as the time step is treated the same way.
        Assert.Equal(2f, Mathx.SmoothDamp(2f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3.5f, velocity);
        Assert.Equal(2f, Mathx.SmoothDamp(2f, 10f, ref velocity, 0.3f, float.PositiveInfinity, float.NaN));
        Assert.Equal(3.5f, velocity);
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1 / 60f)]
    [InlineData(10f, 0f, 0.3f, 1 / 60f)]
    [InlineData(0f, 10f, 0f, 1 / 60f)]     // smooth time floored, still finite and no overshoot
    [InlineData(0f, 10f, 0.1f, 0.5f)]      // large steps
    [InlineData(-5f, 5f, 1f, 0.02f)]
    public void Approaches_without_overshooting(float current, float target, float smoothTime, float dt)
    {
        float velocity = 0f, value = current;
        // Multiplying by the direction lets the same two checks serve rising and falling cases.
        float sign = MathF.Sign(target - current);
        for (int i = 0; i < 2000; i++)
        {
            float next = Mathx.SmoothDamp(value, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True(float.IsFinite(next) && float.IsFinite(velocity));
            Assert.True((target - next) * sign >= 0f, $"step {i}: {next} passed {target}");
            // The small slack covers float rounding near the target; passing the target is allowed
            // no slack at all.
            Assert.True((next - value) * sign >= -1e-5f, $"step {i}: moved away from target");
            value = next;
        }
        MathAssert.Near(target, value, 1e-3f);
    }

    [Fact]
    public void Reaching_target_sets_velocity_to_zero()
    {
        float velocity = 100f;
        // At velocity 100 and only 0.1 from the target, the step would overshoot. It must stop on
        // the target and clear the velocity, or the next call would carry on past it.
        float result = Mathx.SmoothDamp(9.9f, 10f, ref velocity, 0.1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(10f, result);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Max_speed_limits_the_step()
    {
        float velocity = 0f, value = 0f;
        for (int i = 0; i < 10; i++) value = Mathx.SmoothDamp(value, 1000f, ref velocity, 0.5f, 2f, 0.1f);
        // Ten steps of 0.1 at a top speed of 2 can cover at most 2 units.
        Assert.True(value <= 2f * 0.1f * 10 + 1e-3f, $"moved {value}");
        Assert.True(value > 0f);
    }

    [Fact]
    public void Angle_variant_takes_the_short_way_round()
    {
        float velocity = 0f;
        // The target 10 is approached as 370, so the result rises above 350 without being wrapped.
        float next = Mathx.SmoothDampAngle(350f, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1 / 30f);
        Assert.True(next > 350f, $"went the long way: {next}");
        Assert.True(velocity > 0f);
    }
}
