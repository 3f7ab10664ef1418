/*
 * Holds four floats and the vector arithmetic on them. The operators and static methods return new
 * values, while Set, Normalize, the instance Scale and the indexer's setter change the vector in
 * place. Lengths derive from sqrMagnitude, and MoveTowards, ClampMagnitude and == compare squares,
 * so a root is taken only where the length itself is needed. Vector3 and Vector2 convert both ways
 * without a cast; components they lack become 0.
 */
using System.Runtime.CompilerServices;

namespace Engine.Mathematics;

/// <summary>
/// Four-component float vector. <see cref="Equals(Vector4)"/> compares exactly; <c>==</c> is approximate
/// (squared distance below 9.9999994e-11).
/// </summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    /// <summary>
    /// Compared with a length in normalized; the constant in == is compared with a squared length
    /// and is roughly this value squared.
    /// </summary>
    public const float kEpsilon = 0.00001f;

    public float x;
    public float y;
    public float z;
    public float w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public Vector4(float x, float y, float z) : this(x, y, z, 0f) { }

    public Vector4(float x, float y) : this(x, y, 0f, 0f) { }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Vector4 index must be 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Vector4 index must be 0 to 3.");
            }
        }
    }

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    /// <summary>
    /// Squaring overflows to infinity once a component passes about 1.8e19, and magnitude then is
    /// infinite too.
    /// </summary>
    public readonly float sqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y + z * z + w * w;
    }

    /// <summary>This vector with length 1, or zero when its length is below 1e-5.</summary>
    public readonly Vector4 normalized
    {
        get
        {
            float mag = magnitude;
            // (3, 0, 4, 0) has length 5 and gives (0.6, 0, 0.8, 0). A NaN length fails the
            // comparison, so it also yields zero.
            return mag > kEpsilon ? this / mag : zero;
        }
    }

    public void Normalize() => this = normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// Extrapolates when t lies outside 0 to 1: between 2 and 4, t = 1.5 gives 5.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 delta = target - current;
        float sqr = delta.sqrMagnitude;
        // The zero test prevents 0 / 0 below. The sign test keeps a negative step from counting as
        // arrival once squared: -12 over a distance of 10 would otherwise pass as 100 <= 144.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        // A step of 3 from the origin towards (10, 0, 0, 0) gives (3, 0, 0, 0); a negative step
        // moves away from the target.
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqr = b.sqrMagnitude;
        // Dividing by the squared length means b need not be normalized: (2, 3, 0, 0) on (4, 0, 0,
        // 0) is b * (8 / 16), or (2, 0, 0, 0). A tiny b has no usable direction and gives zero.
        return sqr < Mathx.Epsilon ? zero : b * (Dot(a, b) / sqr);
    }

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    public void Scale(Vector4 s) { x *= s.x; y *= s.y; z *= s.z; w *= s.w; }

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(Mathx.Min(a.x, b.x), Mathx.Min(a.y, b.y), Mathx.Min(a.z, b.z), Mathx.Min(a.w, b.w));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(Mathx.Max(a.x, b.x), Mathx.Max(a.y, b.y), Mathx.Max(a.z, b.z), Mathx.Max(a.w, b.w));

    public static Vector4 ClampMagnitude(Vector4 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        // A zero vector always leaves here, so the division below never sees a zero length.
        if (sqr <= maxLength * maxLength) return vector;
        // (3, 4, 0, 0) with a limit of 2 is scaled by 2 / 5 to (1.2, 1.6, 0, 0).
        return vector * (maxLength / MathF.Sqrt(sqr));
    }

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);

    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);

    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);

    /// <summary>
    /// Float division does not throw: a zero d gives infinities, or NaN for components that are 0.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate: true when the squared distance is below 9.9999994e-11.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).sqrMagnitude < 9.9999994e-11f;

    /// <summary>
    /// Any NaN difference makes == false and this true. That includes positiveInfinity against
    /// itself, since infinity minus infinity is NaN, although Equals calls them equal.
    /// </summary>
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);

    /// <summary>
    /// Drops w without dividing by it.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);

    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, so a vector holding NaN can still be found as a
    /// dictionary key.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    /// <summary>
    /// Agrees with Equals, not with ==: vectors 1e-6 apart are == but usually hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => MathText.Join(null, x, y, z, w);

    public readonly string ToString(string? format) => MathText.Join(format, x, y, z, w);

    /// <summary>
    /// The format provider is ignored; only the format string reaches MathText.
    /// </summary>
    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
