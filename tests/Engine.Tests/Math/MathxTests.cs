using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class MathxTests
{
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
        Assert.Equal(1f, Mathx.Sign(-0f));
    }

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

    [Theory]
    [InlineData(5.5f, 5f, 0.5f)]
    [InlineData(-0.5f, 5f, 4.5f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathx.Repeat(t, length));
    }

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
        Assert.Equal(0f, Mathx.InverseLerp(5, 5, 7));
        Assert.Equal(1f, Mathx.InverseLerp(10, 20, 50));
        MathAssert.Near(360f, Mathx.LerpAngle(340, 20, 0.5f));
        MathAssert.Near(10f, Mathx.LerpAngle(20, 340, 0.25f));
        Assert.Equal(0.5f, Mathx.SmoothStep(0, 1, 0.5f));
        Assert.Equal(1f, Mathx.SmoothStep(0, 1, 3f));
        Assert.Equal(3f, Mathx.MoveTowards(0, 10, 3));
        Assert.Equal(10f, Mathx.MoveTowards(9, 10, 3));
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
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.True(Mathx.Approximately(0f, 0f));
    }
}
