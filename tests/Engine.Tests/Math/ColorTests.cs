/*
 * Tests colours with float channels and their byte counterpart Color32: conversion both ways,
 * equality, HSV, interpolation and grayscale. Byte conversion gets the closest attention, first
 * with chosen values, then over the exact halves and finally over all 256 bytes. Exact assertions
 * are used where a result must match to the bit, and MathAssert where rounding error is expected.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class ColorTests
{
    // 0.5 × 255 = 127.5 rounds to 128 (even); channels outside [0, 1] clamp; NaN gives 0.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-3f, 0)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.2f, 51)]
    [InlineData(0.498f, 127)]
    [InlineData(0.502f, 128)]
    public void Float_to_byte_clamps_and_rounds_half_to_even(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Half_steps_round_to_even_neighbour()
    {
        // Channels whose product with 255 is exactly k + 0.5 must go to the even one of k and k + 1.
        int exactHalves = 0;
        for (int k = 0; k < 255; k++)
        {
            float c = (k + 0.5f) / 255f;
            // Dividing by 255 and multiplying back does not restore k + 0.5 for each k, and such a
            // value is no longer a tie. For real ties, k = 1 gives 1.5 and goes to 2, while k = 2
            // gives 2.5 and also goes to 2.
            if (c * 255f != k + 0.5f) continue;
            exactHalves++;
            Assert.Equal((byte)(k % 2 == 0 ? k : k + 1), Color32.ToByte(c));
        }
        // Without this the loop could skip nearly everything and still pass.
        Assert.True(exactHalves > 20, $"only {exactHalves} exact halves found");
    }

    [Fact]
    public void Byte_to_float_divides_by_255_and_round_trips()
    {
        for (int i = 0; i <= 255; i++)
        {
            Color f = new Color32((byte)i, 0, 0, 255);
            Assert.Equal(i / 255f, f.r);
            Assert.Equal((byte)i, ((Color32)f).r);
        }
    }

    [Fact]
    public void Equality_operator_is_approximate()
    {
        var a = new Color(0.5f, 0.5f, 0.5f, 1);
        Assert.True(a == new Color(0.5f, 0.5f, 0.5f + 9e-6f, 1));
        Assert.False(a == new Color(0.5f, 0.5f, 0.5f + 2e-5f, 1));
        // Equals is exact where == has a tolerance, so the same pair is equal by one and different
        // by the other.
        Assert.False(a.Equals(new Color(0.5f, 0.5f, 0.5f + 9e-6f, 1)));
    }

    /// <summary>
    /// Hue is a fraction of a full turn, so green is 1/3. For (0.5, 0.25, 0.25) the value is the
    /// largest channel, 0.5, and saturation is (0.5 - 0.25) / 0.5 = 0.5. Greys have no hue and
    /// black would divide by zero, so those parts must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0f, 1, 1)]
    [InlineData(0, 1, 0, 1 / 3f, 1, 1)]
    [InlineData(0, 0, 1, 2 / 3f, 1, 1)]
    [InlineData(1, 0, 1, 5 / 6f, 1, 1)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0.3f, 0.3f, 0f, 0f, 0.3f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f)]
    public void HSV_conversions_round_trip(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float H, out float S, out float V);
        MathAssert.Near(h, H);
        MathAssert.Near(s, S);
        MathAssert.Near(v, V);
        Color back = Color.HSVToRGB(H, S, V);
        MathAssert.Near(new Vector4(r, g, b, 1), back);
    }

    [Fact]
    public void HSVToRGB_wraps_hue_and_clamps_without_hdr()
    {
        // Hue 1 is a full turn and gives red again, like hue 0.
        MathAssert.Near(new Vector4(1, 0, 0, 1), Color.HSVToRGB(1f, 1, 1));
        MathAssert.Near(new Vector4(1, 1, 1, 1), Color.HSVToRGB(0, 0, 2, false));
        MathAssert.Near(new Vector4(2, 2, 2, 1), Color.HSVToRGB(0, 0, 2, true));
    }

    [Fact]
    public void Lerp_grayscale_and_gamma_space()
    {
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2));
        MathAssert.Near(new Vector4(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.black, Color.white, 0.5f));
        MathAssert.Near(0.299f, Color.red.grayscale);
        Assert.Equal(Color.gray, Color.gray.linear);
        Assert.Equal(Color.grey, Color.gray.gamma);
        // 255 × 0.503 is about 128.27, which becomes 128.
        Assert.Equal(new Color32(128, 128, 128, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255), 0.503f));
    }
}
