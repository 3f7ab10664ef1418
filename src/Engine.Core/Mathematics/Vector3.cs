/*
 * Three-component vector used by value, with implicit conversions to and from Vector2. The
 * normalized property and the instance Normalize both go through the static Normalize, so the rule
 * for very short vectors sits in one place. Angle works from Dot, and SignedAngle takes its sign
 * from Cross measured against an axis. Project and ProjectOnPlane are complementary: for the same
 * vector and normal their results add up to the vector, apart from rounding, even when the normal
 * is too short to use.
 */
using System.Runtime.CompilerServices;

namespace Engine.Mathematics;

/// <summary>
/// Three-component float vector. <see cref="Equals(Vector3)"/> compares exactly; <c>==</c> is approximate
/// (squared distance below 9.9999994e-11).
/// </summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>
    /// Length limit for Normalize, compared with the plain length and not the squared one.
    /// </summary>
    public const float kEpsilon = 0.00001f;
    /// <summary>
    /// Compared in Angle with the product of both lengths, so one very short vector can still be
    /// measured against a long one.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;
    public float z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    /// <summary>
    /// Leaves z at 0, the same result as converting a Vector2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2."),
        };
        // Writes one component in place; a bad index throws before anything has changed.
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    public readonly float magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(x * x + y * y + z * z);
    }

    public readonly float sqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y + z * z;
    }

    /// <summary>This vector with length 1, or zero when its length is below 1e-5.</summary>
    public readonly Vector3 normalized => Normalize(this);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 value)
    {
        float mag = value.magnitude;
        // The test keeps the division away from zero and tiny lengths, so callers get a zero
        // vector instead of NaN; (0, 3, 4) gives (0, 0.6, 0.8).
        return mag > kEpsilon ? value / mag : zero;
    }

    public void Normalize() => this = Normalize(this);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The result is perpendicular to both inputs, and swapping them flips its sign: right with up
    /// gives (0, 0, 1), which is forward, and up with right gives back. Parallel inputs give zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    /// <summary>
    /// Compare the result with a squared limit: within 5 units means at most 25.
    /// </summary>
    public static float SqrDistance(Vector3 a, Vector3 b) => (a - b).sqrMagnitude;

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // Without this return a zero vector would lead to 0 / 0 below.
        if (denominator < kEpsilonNormalSqrt) return 0f;
        // Parallel vectors can round to slightly more than 1, and Acos would then return NaN.
        float cos = Mathx.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathx.Rad2Deg;
    }

    /// <summary>Angle in degrees, negative when the turn from <paramref name="from"/> to <paramref name="to"/> is clockwise about <paramref name="axis"/> seen along the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the dot product counts, so axis needs no unit length. Right to up is
        // +90 about forward and -90 about back; an axis at right angles to the cross product gives
        // 0 and leaves the angle positive.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>
    /// Limiting t to 0..1 keeps the result on the segment from a to b.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sqr = delta.sqrMagnitude;
        // Returning target itself prevents overshoot and makes repeated calls end exactly on it. A
        // negative step skips the distance test and moves away from target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.sqrMagnitude;
        // A normal this short has no usable direction, so nothing is projected and the division is
        // avoided.
        if (sqr < Mathx.Epsilon) return zero;
        // Dividing by the squared length lets onNormal have any usable length: (3, 4, 0) onto (2,
        // 0, 0) has dot product 6, 6 / 4 = 1.5, and gives (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sqr = planeNormal.sqrMagnitude;
        // With no usable plane there is nothing to remove, so the input comes back unchanged.
        if (sqr < Mathx.Epsilon) return vector;
        // Subtracts the part along the normal: (3, 4, 0) with normal (0, 2, 0) loses 8 / 4 = 2
        // normals and gives (3, 0, 0).
        return vector - planeNormal * (Dot(vector, planeNormal) / sqr);
    }

    /// <summary>
    /// Unlike Project, this does not divide by the squared length, so inNormal must be a unit
    /// vector; (0, -1, 0) against up gives (0, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public void Scale(Vector3 s) { x *= s.x; y *= s.y; z *= s.z; }

    /// <summary>
    /// Works on each component separately, so the result may be neither input: (1, 5, 0) and (3, 2,
    /// 0) give (1, 2, 0).
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(Mathx.Min(a.x, b.x), Mathx.Min(a.y, b.y), Mathx.Min(a.z, b.z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(Mathx.Max(a.x, b.x), Mathx.Max(a.y, b.y), Mathx.Max(a.z, b.z));

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // Short vectors return untouched and without a square root; a zero vector also leaves
        // here, before the division.
        if (sqr <= maxLength * maxLength) return vector;
        // (0, 6, 8) with limit 5 is scaled by 5 / 10 to (0, 3, 4).
        return vector * (maxLength / MathF.Sqrt(sqr));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Approximate: true when the squared distance is below 9.9999994e-11.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.9999994e-11f;

    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Drops z without a cast, so a round trip flattens the vector: (1, 2, 3) becomes (1, 2) and
    /// then (1, 2, 0).
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <summary>
    /// Built from the exact components to match Equals; approximate equality under == does not
    /// promise the same hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => MathText.Join(null, x, y, z);

    public readonly string ToString(string? format) => MathText.Join(format, x, y, z);

    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
