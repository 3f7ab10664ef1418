/*
 * Two-component vector used by value: the operators and static functions return new vectors, while
 * the indexer setter, Set, Normalize and the instance Scale change the one they are called on.
 * SignedAngle adds a sign to the result of Angle, and Lerp limits its factor before handing over
 * to LerpUnclamped. MoveTowards and ClampMagnitude compare squared lengths first and take a root
 * only when they have to scale. The exact Equals and the approximate == can disagree about the
 * same pair.
 */
using System.Runtime.CompilerServices;

namespace Engine.Mathematics;

/// <summary>
/// Two-component float vector. <see cref="Equals(Vector2)"/> compares exactly; <c>==</c> is approximate
/// (squared distance below 9.9999994e-11).
/// </summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    /// <summary>
    /// Length limit used by normalized: at or below it a vector counts as having no usable
    /// direction.
    /// </summary>
    public const float kEpsilon = 0.00001f;
    /// <summary>
    /// Limit for the product of two lengths in Angle, not for a single length: two vectors of
    /// length 1e-8 give 1e-16 and count as zero.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Vector2 index must be 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.");
            }
        }
    }

    public void Set(float newX, float newY) { x = newX; y = newY; }

    public readonly float magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(x * x + y * y);
    }

    /// <summary>
    /// Saves the square root when lengths are only compared; the other side of the comparison must
    /// then be squared too.
    /// </summary>
    public readonly float sqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y;
    }

    /// <summary>This vector with length 1, or zero when its length is below 1e-5.</summary>
    public readonly Vector2 normalized
    {
        get
        {
            float mag = magnitude;
            // A NaN length also fails this test and gives zero; (3, 4) has length 5 and gives
            // (0.6, 0.8).
            return mag > kEpsilon ? this / mag : zero;
        }
    }

    public void Normalize() => this = normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < kEpsilonNormalSqrt) return 0f;
        // Rounding can push the quotient just past 1 or -1, where Acos returns NaN, hence the
        // clamp.
        float cos = Mathx.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathx.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive when the turn from <paramref name="from"/> to <paramref name="to"/> is counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // This is the z part of the cross product: (1, 0) to (0, 1) gives 1 and +90, the reverse
        // gives -1 and -90. Zero, as for opposite vectors, keeps the positive angle.
        return from.x * to.y - from.y * to.x < 0f ? -angle : angle;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from (0, 0) to (10, 0), 1.5 gives (15, 0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float sqr = delta.sqrMagnitude;
        // Zero distance returns early because the division below would give NaN. The sign of the
        // step is tested separately, since squaring would hide it.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        // Unit direction times the step: from (0, 0) towards (10, 0), 3 gives (3, 0) and -3 moves
        // away to (-3, 0).
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>
    /// inNormal must have length 1, as it is not normalised here: (1, -1) against (0, 1) has dot
    /// product -1 and gives (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public void Scale(Vector2 s) { x *= s.x; y *= s.y; }

    public static Vector2 Min(Vector2 a, Vector2 b) => new(Mathx.Min(a.x, b.x), Mathx.Min(a.y, b.y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(Mathx.Max(a.x, b.x), Mathx.Max(a.y, b.y));

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        if (sqr <= maxLength * maxLength) return vector;
        // One common factor keeps the direction: (3, 4) with limit 2 is multiplied by 2 / 5 and
        // gives (1.2, 1.6).
        return vector * (maxLength / MathF.Sqrt(sqr));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);

    /// <summary>Component-wise product.</summary>
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>Component-wise quotient.</summary>
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>Approximate: true when the squared distance is below 9.9999994e-11.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 9.9999994e-11f;

    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// float.Equals accepts NaN against NaN and matching infinities, whereas == subtracts first,
    /// gets NaN and returns false.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    /// <summary>
    /// Agrees with Equals, not with ==: vectors that are only approximately equal can hash
    /// differently and be separate dictionary keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => MathText.Join(null, x, y);

    public readonly string ToString(string? format) => MathText.Join(format, x, y);

    /// <summary>
    /// The format provider is ignored, so a culture passed in has no effect on the text.
    /// </summary>
    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
