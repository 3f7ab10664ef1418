/*
 * Fixes the rotation conventions and edge cases of the quaternion type. Expected results come from
 * three sources: hand-worked vectors, rotation matrices built here from sines and cosines, and
 * round trips through the type's own operations. Most comparisons treat rotations rather than
 * components as equal, because q and -q describe the same turn. The tests share only the matrix
 * helpers and the case tables, so their order does not matter.
 */
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class QuaternionTests
{
    /// <summary>
    /// Builds the reference matrix without using any quaternion code, so it can disagree with it.
    /// Each Vector4 is a column, the image of one basis axis: at 90 degrees +y goes to +z and +z to
    /// -y.
    /// </summary>
    private static Matrix4x4 Rx(float deg)
    {
        float c = MathF.Cos(deg * Mathx.Deg2Rad), s = MathF.Sin(deg * Mathx.Deg2Rad);
        return new Matrix4x4(new Vector4(1, 0, 0, 0), new Vector4(0, c, s, 0), new Vector4(0, -s, c, 0), new Vector4(0, 0, 0, 1));
    }

    /// <summary>
    /// The minus sign sits in the first column here, so a positive yaw of 90 takes +x to -z and +z
    /// to +x, as the conventions table requires.
    /// </summary>
    private static Matrix4x4 Ry(float deg)
    {
        float c = MathF.Cos(deg * Mathx.Deg2Rad), s = MathF.Sin(deg * Mathx.Deg2Rad);
        return new Matrix4x4(new Vector4(c, 0, -s, 0), new Vector4(0, 1, 0, 0), new Vector4(s, 0, c, 0), new Vector4(0, 0, 0, 1));
    }

    private static Matrix4x4 Rz(float deg)
    {
        float c = MathF.Cos(deg * Mathx.Deg2Rad), s = MathF.Sin(deg * Mathx.Deg2Rad);
        return new Matrix4x4(new Vector4(c, s, 0, 0), new Vector4(-s, c, 0, 0), new Vector4(0, 0, 1, 0), new Vector4(0, 0, 0, 1));
    }

    // The conventions the game formulas rely on: each row maps an input vector through Euler(x, y, z).
    public static TheoryData<Vector3, Vector3, Vector3> EulerChecks => new()
    {
        { new Vector3(0, 90, 0), Vector3.right, new Vector3(0, 0, -1) },
        { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },
        { new Vector3(270, 0, 0), new Vector3(3, 0, 5), new Vector3(3, 5, 0) },
        { new Vector3(270, 0, 0), new Vector3(-2, 0, -7), new Vector3(-2, -7, 0) },
        { new Vector3(90, 180, 0), Vector3.right, Vector3.left },
        { new Vector3(90, 180, 0), Vector3.up, Vector3.back },
        { new Vector3(90, 180, 0), Vector3.forward, Vector3.down },
        { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
    };

    [Theory]
    [MemberData(nameof(EulerChecks))]
    public void Euler_maps_vectors_as_the_conventions_state(Vector3 euler, Vector3 input, Vector3 expected)
    {
        // Each row is checked through the quaternion and through its matrix, so the two paths
        // cannot drift apart. For Euler(90, 180, 0), up is pitched to forward first and then yawed
        // to back.
        Quaternion q = Quaternion.Euler(euler.x, euler.y, euler.z);
        MathAssert.Near(expected, q * input);
        MathAssert.Near(expected, Matrix4x4.Rotate(q).MultiplyVector(input));
    }

    [Fact]
    public void AngleAxis_quarter_turn_about_up_maps_right_to_back()
    {
        MathAssert.Near(new Vector3(0, 0, -1), Quaternion.AngleAxis(90, Vector3.up) * new Vector3(1, 0, 0));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 135, 200)]
    [InlineData(80, -170, 5)]
    [InlineData(300, 10, -90)]
    public void Euler_is_yaw_times_pitch_times_roll(float x, float y, float z)
    {
        // The rightmost factor acts first: roll about z, then pitch about x, then yaw about y.
        // Changing this order changes every rotation that mixes axes.
        Matrix4x4 expected = Ry(y) * Rx(x) * Rz(z);
        MathAssert.Near(expected, Matrix4x4.Rotate(Quaternion.Euler(x, y, z)));
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        MathAssert.SameRotation(composed, Quaternion.Euler(x, y, z));
    }

    // Read-back is normalised to [0, 360) and pitch to [0, 90] ∪ [270, 360); the triple may differ from the
    // input but must describe the same rotation.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(270, 0, 0, 270, 0, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 720.5f, 0, 0, 0.5f, 0)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(45, 190, -170, 45, 190, 190)]
    public void EulerAngles_read_back_normalised(float x, float y, float z, float ex, float ey, float ez)
    {
        // Pitch outside the allowed range is folded over: 120 becomes 60 with yaw and roll both
        // turned by 180. Other angles just wrap, so -170 reads as 190 and 720.5 as 0.5.
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        MathAssert.SameAngles(new Vector3(ex, ey, ez), e);
        // The upper bound sits just under 360 because a full turn has to read back as 0.
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        Assert.True(e.x <= 90.001f || e.x >= 270f, $"pitch {e.x} outside [0, 90] ∪ [270, 360)");
        MathAssert.SameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(e));
    }

    [Fact]
    public void EulerAngles_round_trips_random_rotations_and_stays_in_range()
    {
        // The fixed seed makes a failing rotation reproducible on the next run.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // Each angle falls in [-360, 360), so the inputs include negative angles and pitches
            // well beyond 90.
            var q = Quaternion.Euler(rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360);
            Vector3 e = q.eulerAngles;
            for (int k = 0; k < 3; k++) Assert.InRange(e[k], 0f, 359.9999f);
            Assert.True(e.x <= 90.001f || e.x >= 270f);
            // Within the gimbal band (pitch within ~0.81° of ±90) roll is folded away by design; covered below.
            bool gimbal = MathF.Abs(Matrix4x4.Rotate(q).m12) > 0.9999f;
            // The absolute value of m12 is the sine of the pitch, and 0.9999 corresponds to about
            // 89.2 degrees. Inside that band, dropping the roll costs some accuracy, hence a
            // tolerance of 1 instead of 0.05.
            MathAssert.SameRotation(q, Quaternion.Euler(e), gimbal ? 1f : 0.05f);
        }
    }

    [Theory]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 30, 40)]
    [InlineData(270, 10, 0)]
    [InlineData(89.999f, 0, 25)]
    public void EulerAngles_at_gimbal_lock_put_all_turn_in_yaw(float x, float y, float z)
    {
        // At pitch 90, roll and yaw turn about the same line in opposite senses, so (90, 30, 40)
        // equals a yaw of 30 - 40 = -10 with no roll. At pitch -90 they add up to 70 instead.
        var q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // Roll must be exactly zero, not merely small, since the whole turn is reported as yaw.
        Assert.Equal(0f, e.z);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(e.x, 90)) < 0.05f || MathF.Abs(Mathx.DeltaAngle(e.x, 270)) < 0.05f, $"pitch {e.x}");
        MathAssert.SameRotation(q, Quaternion.Euler(e), 0.05f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, -0.0000001f)]
    [InlineData(0, -0.0000001f, 0)]
    public void EulerAngles_never_read_back_negative_zero_or_360(float x, float y, float z)
    {
        // Adding 360 to a tiny negative angle rounds to exactly 360 in single precision, which
        // would break the half-open range. The text comparison catches that, and the sign check
        // catches a negative zero, which compares equal to 0.
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal("(0.00, 0.00, 0.00)", e.ToString());
        Assert.False(float.IsNegative(e.x) || float.IsNegative(e.y) || float.IsNegative(e.z));
        Assert.Equal("(0.00, 0.00, 0.00)", Quaternion.identity.eulerAngles.ToString());
    }

    [Fact]
    public void EulerAngles_of_unnormalised_quaternion_match_its_rotation()
    {
        Quaternion q = Quaternion.Euler(20, 40, 60);
        // Matrix terms are products of two components, so a factor of 3 would inflate them
        // ninefold unless the length is divided out.
        var scaled = new Quaternion(q.x * 3, q.y * 3, q.z * 3, q.w * 3);
        MathAssert.SameAngles(q.eulerAngles, scaled.eulerAngles);
    }

    /// <summary>
    /// Includes a forward almost parallel to up, where the sideways axis comes from a very short
    /// cross product, and an up vector that is not perpendicular to forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.forward, Vector3.up },
        { Vector3.right, Vector3.up },
        { new Vector3(1, 2, -3), Vector3.up },
        { new Vector3(0, -1, 0.001f), Vector3.up },
        { new Vector3(4, 0, 1), new Vector3(0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_z_along_forward_and_keeps_y_towards_up(Vector3 forward, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(forward, up);
        MathAssert.Near(forward.normalized, q * Vector3.forward);
        Vector3 localUp = q * Vector3.up;
        // Forward wins over up: local y only has to lean towards the requested up, while local x
        // must be perpendicular to it. Together these two checks fix the roll.
        Assert.True(Vector3.Dot(localUp, up) >= -1e-5f);
        MathAssert.Near(0f, Vector3.Dot(q * Vector3.right, up), 1e-4f);
        MathAssert.Near(1f, Quaternion.Dot(q, q));
    }

    [Fact]
    public void LookRotation_right_is_yaw_quarter_turn()
    {
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0), Quaternion.LookRotation(Vector3.right));
        MathAssert.SameRotation(Quaternion.Euler(0, 180, 0), Quaternion.LookRotation(Vector3.back));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, -5, 0)]
    public void LookRotation_parallel_to_up_still_points_forward(float x, float y, float z)
    {
        // With forward along up, their cross product is zero and no roll is preferred, so only the
        // forward direction is checked.
        var forward = new Vector3(x, y, z);
        Quaternion q = Quaternion.LookRotation(forward, Vector3.up);
        MathAssert.Near(forward.normalized, q * Vector3.forward);
    }

    [Fact]
    public void LookRotation_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    /// <summary>
    /// The last three rows are opposite vectors: their cross product is zero, so a perpendicular
    /// axis has to be chosen some other way. Lengths also differ in places, as only direction
    /// should count.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.right, Vector3.up },
        { new Vector3(1, 2, 3), new Vector3(-3, 0.5f, 2) },
        { Vector3.forward, Vector3.forward * 4 },
        { Vector3.forward, Vector3.back },
        { Vector3.right, Vector3.left },
        { new Vector3(1, 1, 0), new Vector3(-1, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);
        MathAssert.Near(to.normalized, (q * from).normalized);
        // The total turn must equal the angle between the vectors, which rules out a result that
        // reaches the target with extra twist about it.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 0.01f);
    }

    [Fact]
    public void Product_applies_right_operand_first()
    {
        Quaternion yaw = Quaternion.AngleAxis(90, Vector3.up), roll = Quaternion.AngleAxis(90, Vector3.forward);
        // Roll first takes +x to +y, which yaw leaves alone.
        MathAssert.Near(Vector3.up, yaw * roll * Vector3.right);
        // Products group from the left, so the right-hand side combines the quaternions before
        // touching the vector. Both groupings have to agree.
        MathAssert.Near(yaw * (roll * Vector3.right), yaw * roll * Vector3.right);
        // In the reverse order yaw acts first and takes +x to -z, which lies on the roll axis and
        // therefore stays put.
        MathAssert.Near(new Vector3(0, 0, -1), roll * yaw * Vector3.right);
    }

    [Fact]
    public void Inverse_undoes_the_rotation_also_for_unnormalised_input()
    {
        Quaternion q = Quaternion.Euler(33, -71, 12);
        var v = new Vector3(1, -2, 5);
        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v));
        // Doubling the components makes the squared length 4. A bare conjugate would give a
        // product of length 4, so the inverse must divide by that squared length.
        var scaled = new Quaternion(q.x * 2, q.y * 2, q.z * 2, q.w * 2);
        MathAssert.SameRotation(Quaternion.identity, scaled * Quaternion.Inverse(scaled));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 30f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1f, 120f)]
    [InlineData(2f, 120f)]
    [InlineData(-1f, 0f)]
    public void Slerp_moves_at_constant_angular_rate_and_clamps(float t, float expectedAngle)
    {
        // The angle is 120 times t, with t held to [0, 1]. A normalised linear blend would reach
        // about 27.8 degrees at t = 0.25 instead of 30, so this row tells the two apart.
        Quaternion a = Quaternion.identity, b = Quaternion.AngleAxis(120, Vector3.up);
        Quaternion s = Quaternion.Slerp(a, b, t);
        MathAssert.Near(expectedAngle, Quaternion.Angle(a, s), 0.01f);
        MathAssert.SameRotation(Quaternion.AngleAxis(expectedAngle, Vector3.up), s);
    }

    [Fact]
    public void Slerp_and_Lerp_take_the_shorter_arc()
    {
        Quaternion a = Quaternion.AngleAxis(10, Vector3.up);
        Quaternion b = Quaternion.AngleAxis(350, Vector3.up); // stored with negative w
        // The dot product of a and b is about -0.98, so one of them must be negated before
        // blending. Halfway between 10 and -10 degrees is 0; the long way round would end at 180.
        MathAssert.SameRotation(Quaternion.identity, Quaternion.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(Quaternion.identity, Quaternion.Lerp(a, b, 0.5f));
    }

    [Fact]
    public void RotateTowards_limits_the_step_and_stops_at_target()
    {
        Quaternion from = Quaternion.identity, to = Quaternion.AngleAxis(90, Vector3.right);
        // The step limit is in degrees. A step of 500 exceeds the 90 that remain, so the result
        // stops at the target without overshooting.
        MathAssert.Near(30f, Quaternion.Angle(from, Quaternion.RotateTowards(from, to, 30)), 0.01f);
        MathAssert.SameRotation(to, Quaternion.RotateTowards(from, to, 500));
    }

    [Fact]
    public void ToAngleAxis_recovers_AngleAxis()
    {
        // The axis has length 5, so it must be normalised on the way in and comes back as (0, 0.6,
        // 0.8).
        Quaternion.AngleAxis(75, new Vector3(0, 3, 4)).ToAngleAxis(out float angle, out Vector3 axis);
        MathAssert.Near(75f, angle, 0.01f);
        MathAssert.Near(new Vector3(0, 0.6f, 0.8f), axis);
        // A zero turn has no definite axis, so only the angle is checked.
        Quaternion.identity.ToAngleAxis(out angle, out _);
        Assert.Equal(0f, angle);
    }

    [Fact]
    public void Normalize_of_zero_gives_identity()
    {
        // Zero length cannot be divided out; falling back to identity keeps NaN from spreading
        // into later rotations.
        Assert.Equal(Quaternion.identity, new Quaternion(0, 0, 0, 0).normalized);
        MathAssert.Near(1f, Quaternion.Dot(new Quaternion(1, 2, 3, 4).normalized, new Quaternion(1, 2, 3, 4).normalized));
    }

    [Fact]
    public void Equality_is_exact_for_Equals_and_approximate_for_operator()
    {
        var a = new Quaternion(0, 0, 0, 1);
        // This is a turn of about 0.011 degrees, which the operator ignores but Equals does not. A
        // whole degree must still count as different, which bounds the operator's tolerance from
        // above.
        var b = new Quaternion(0, 0.0001f, 0, 1).normalized;
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.False(a == Quaternion.AngleAxis(1, Vector3.up));
        Assert.Equal(a.GetHashCode(), Quaternion.identity.GetHashCode());
    }
}
