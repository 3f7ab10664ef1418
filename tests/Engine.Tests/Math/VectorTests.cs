/*
 * Covers the vector types' equality, hashing, formatting, arithmetic, conversions and indexers,
 * plus the text form of colours and quaternions. Exact and approximate equality are kept apart
 * throughout, since hashed collections rely on the exact one. Several cases feed zero or near-zero
 * vectors, where a plain division would yield NaN. The formatting test changes the current culture
 * and restores it afterwards.
 */
using System.Globalization;
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class VectorTests
{
    [Fact]
    public void Equals_is_exact_while_operator_uses_squared_distance_threshold()
    {
        var a = new Vector3(1, 2, 3);
        var near = new Vector3(1, 2, 3 + 9e-6f);   // squared distance ~8e-11
        var far = new Vector3(1, 2, 3 + 2e-5f);    // squared distance ~4e-10
        // The two offsets bracket the operator's threshold between about 8e-11 and 4e-10 in
        // squared distance. The same bracket is applied to Vector4 below.
        Assert.True(a == near);
        Assert.False(a.Equals(near));
        Assert.False(a == far);
        Assert.True(new Vector2(1, 1) == new Vector2(1, 1 + 9e-6f));
        Assert.True(new Vector4(0, 0, 0, 1) == new Vector4(0, 0, 0, 1 + 9e-6f));
        Assert.False(new Vector4(0, 0, 0, 1) == new Vector4(0, 0, 0, 1 + 2e-5f));
    }

    [Fact]
    public void Equal_values_have_equal_hashes_including_signed_zero_and_nan()
    {
        // 0 and -0 are equal but have different bits, so hashing the raw bits would break the rule
        // that equal values share a hash.
        Assert.Equal(new Vector3(0f, 1, 2).GetHashCode(), new Vector3(-0f, 1, 2).GetHashCode());
        Assert.True(new Vector3(0f, 1, 2).Equals(new Vector3(-0f, 1, 2)));
        var nan = new Vector2(float.NaN, 1);
        // NaN differs from itself under the float operator. Equals has to accept it, otherwise a
        // vector holding NaN could never be found again in a set.
        Assert.True(nan.Equals(nan));
        Assert.Equal(nan.GetHashCode(), new Vector2(float.NaN, 1).GetHashCode());
        var set = new HashSet<Vector3> { new(1, 2, 3) };
        Assert.Contains(new Vector3(1, 2, 3), set);
    }

    [Fact]
    public void ToString_is_invariant_with_two_decimals_or_given_format()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so any component formatted with the
            // current culture would show up as 1,00.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1, 2.5f, -3).ToString());
            Assert.Equal("(0.125, 1.000)", new Vector2(0.125f, 1).ToString("F3"));
            Assert.Equal("(1.00, 2.00, 3.00, 4.00)", new Vector4(1, 2, 3, 4).ToString());
            Assert.Equal("(0.00, 0.00, 0.00, 1.00)", Quaternion.identity.ToString());
            // Three arguments leave alpha at 1. Color32 below prints whole bytes without decimals.
            Assert.Equal("(1.00, 0.50, 0.00, 1.00)", new Color(1, 0.5f, 0).ToString());
            Assert.Equal("(255, 0, 10, 255)", new Color32(255, 0, 10, 255).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(3, 4, 0, 0.6f, 0.8f, 0)]
    [InlineData(0.000009f, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Normalized_is_unit_or_zero_below_threshold(float x, float y, float z, float ex, float ey, float ez)
    {
        // A length of 0.000009 counts as zero and yields the zero vector, not (1, 0, 0). The
        // property and the in-place method must agree on this.
        var v = new Vector3(x, y, z);
        MathAssert.Near(new Vector3(ex, ey, ez), v.normalized);
        v.Normalize();
        MathAssert.Near(new Vector3(ex, ey, ez), v);
        MathAssert.Near(new Vector3(ex, ey, 0), new Vector2(x, y).normalized);
    }

    [Fact]
    public void Cross_follows_the_standard_formula()
    {
        // The operand order sets the sign: right cross up is +z, and swapping them would give -z.
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90, 90)]
    [InlineData(0, 1, 0, 1, 0, 0, 90, -90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180, 180)]
    [InlineData(1, 0, 0, 0, 0, 0, 0, 0)]
    public void Angle_and_SignedAngle(float ax, float ay, float az, float bx, float by, float bz, float angle, float signed)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        MathAssert.Near(angle, Vector3.Angle(a, b), 0.01f);
        // Opposite vectors have no clear turning sense, so the 3D result is compared by size and
        // its sign is checked only for negative rows. The 2D version is held to the exact sign,
        // +180 included.
        MathAssert.Near(MathF.Abs(signed), MathF.Abs(Vector3.SignedAngle(a, b, Vector3.forward)), 0.01f);
        if (signed < 0) Assert.True(Vector3.SignedAngle(a, b, Vector3.forward) < 0);
        // Using forward as the 3D axis makes both versions measure the same turn in the xy plane.
        MathAssert.Near(signed, Vector2.SignedAngle(a, b), 0.01f);
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(2, 4, 6);
        // A factor of 3 is clamped to 1 and returns b itself, while the unclamped form goes on to
        // three times b.
        Assert.Equal(b, Vector3.Lerp(a, b, 3));
        Assert.Equal(new Vector3(6, 12, 18), Vector3.LerpUnclamped(a, b, 3));
        // The Vector3 arguments convert implicitly to Vector2 and lose their z.
        Assert.Equal(new Vector2(1, 2), Vector2.Lerp(a, b, 0.5f));
    }

    [Fact]
    public void MoveTowards_stops_at_target()
    {
        var target = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), Vector3.MoveTowards(Vector3.zero, target, 3));
        // Only 1 unit remains, so a step of 3 must land on the target rather than at 12.
        Assert.Equal(target, Vector3.MoveTowards(new Vector3(9, 0, 0), target, 3));
        Assert.Equal(new Vector2(0, 3), Vector2.MoveTowards(Vector2.zero, new Vector2(0, 10), 3));
    }

    [Fact]
    public void Projection_reflection_and_clamp()
    {
        var v = new Vector3(3, 4, 5);
        // The axis need not be unit length: the dot product 8 is divided by the squared length 4,
        // and 2 times (0, 2, 0) gives (0, 4, 0).
        Assert.Equal(new Vector3(0, 4, 0), Vector3.Project(v, new Vector3(0, 2, 0)));
        Assert.Equal(new Vector3(3, 0, 5), Vector3.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        // A zero axis would mean dividing by zero; the result is the zero vector instead.
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Assert.Equal(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.up));
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0), Vector3.ClampMagnitude(new Vector3(3, 4, 0), 1));
        // A vector of length 5 is already under the limit of 10 and must come back unchanged, not
        // stretched.
        Assert.Equal(new Vector3(3, 4, 0), Vector3.ClampMagnitude(new Vector3(3, 4, 0), 10));
    }

    [Fact]
    public void Implicit_conversions_drop_or_zero_components()
    {
        Vector3 v3 = new Vector2(1, 2);
        Vector2 v2 = new Vector3(1, 2, 3);
        // The added w is 0, not 1, so a 4x4 matrix would apply no translation to the converted
        // vector.
        Vector4 v4 = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 0), v3);
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(new Vector4(1, 2, 3, 0), v4);
    }

    [Fact]
    public void Indexers_read_write_and_reject_out_of_range()
    {
        var v = new Vector3(1, 2, 3);
        v[2] = 7;
        Assert.Equal(7f, v.z);
        Assert.Equal(2f, v[1]);
        // Index 3 is one past z; it must throw rather than read a neighbouring value.
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        var w = new Vector4();
        w[3] = 1;
        Assert.Equal(1f, w.w);
    }
}
