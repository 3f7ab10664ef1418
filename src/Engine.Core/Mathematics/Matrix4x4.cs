/*
 * Builds, combines, inverts and takes apart 4×4 transforms, from placing objects to projecting
 * them into clip space. The factories (TRS, Translate, Rotate, Scale, Perspective, Ortho, LookAt)
 * return new matrices, which operator * chains together and the Multiply methods apply to points
 * and directions. The determinant and the inverse share one set of 2×2 minors, so their sign
 * conventions must stay in step. lossyScale and rotation read a transform back and agree that
 * mirroring belongs to x. Storage, the single-number indexer and ToColumnMajor follow the same
 * column-major order, so a change to one must be carried to the others.
 */
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Mathematics;

/// <summary>
/// 4×4 float matrix for column vectors (<c>M × v</c>): translation lives in the last column and
/// <c>A * B</c> applies B first. Fields are named m{row}{column}; <c>this[row, col]</c> indexes them.
/// <c>==</c> compares every element exactly.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Declared column by column, so the sequential layout of the struct in memory matches the
    /// order of this[int]: m00, m10, m20, m30, then m01 and so on.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    /// <summary>Builds the matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each vector fills one column downwards, so x goes to row 0 and w to row 3; for an affine
        // transform column3 is the translation with w = 1.
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// All sixteen elements are 0, including m33. The inverse getter returns this value to signal
    /// that no inverse exists.
    /// </summary>
    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public float this[int row, int column]
    {
        // Goes through Index and then the single-number indexer. For example this[1, 3] becomes 1
        // + 3 * 4 = 13, which is m13.
        readonly get => this[Index(row, column)];
        set => this[Index(row, column)] = value;
    }

    private static int Index(int row, int column)
    {
        // The casts turn negative numbers into huge unsigned ones, so one comparison per argument
        // rejects both ends of the range. Checking row and column separately matters: row 4,
        // column 0 would otherwise give index 4 and silently reach m01.
        if ((uint)row > 3u || (uint)column > 3u) throw new IndexOutOfRangeException("Matrix4x4 row and column must be 0 to 3.");
        return row + column * 4;
    }

    /// <summary>Element by column-major index (row + column × 4).</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15 (row and column 0 to 3)."),
        };
        set
        {
            // An index outside 0 to 15 throws before anything is assigned, so the matrix keeps its
            // old contents.
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15 (row and column 0 to 3).");
            }
        }
    }

    /// <summary>
    /// The vector is built from the fields on each call, so changing the result does not change the
    /// matrix; SetColumn writes it back.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException("Matrix4x4 column must be 0 to 3."),
    };

    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException("Matrix4x4 row must be 0 to 3."),
    };

    public void SetColumn(int index, Vector4 column)
    {
        // A bad index throws on this first assignment, so a column is never half written. SetRow
        // behaves the same way.
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>Translation × rotation × scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // q must be unit length, because it is not normalised here and another length would
        // distort the axes. For 90° about z, q is about (0, 0, 0.707, 0.707), so zz = wz = 0.5;
        // then m00 = 1 - 2 * 0.5 = 0 and m10 = 2 * 0.5 = 1, which turns +x into +y.
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        // Declared without a value, so the compiler insists that all sixteen fields are assigned
        // before the return.
        Matrix4x4 m;
        // Each scale factor multiplies a whole column, which is what makes scaling happen before
        // rotation. Multiplying rows instead would scale along the parent's axes.
        m.m00 = (1f - 2f * (yy + zz)) * s.x;
        m.m10 = 2f * (xy + wz) * s.x;
        m.m20 = 2f * (xz - wy) * s.x;
        m.m30 = 0f;
        m.m01 = 2f * (xy - wz) * s.y;
        m.m11 = (1f - 2f * (xx + zz)) * s.y;
        m.m21 = 2f * (yz + wx) * s.y;
        m.m31 = 0f;
        m.m02 = 2f * (xz + wy) * s.z;
        m.m12 = 2f * (yz - wx) * s.z;
        m.m22 = (1f - 2f * (xx + yy)) * s.z;
        m.m32 = 0f;
        m.m03 = pos.x;
        m.m13 = pos.y;
        m.m23 = pos.z;
        m.m33 = 1f;
        return m;
    }

    public static Matrix4x4 Translate(Vector3 v)
    {
        Matrix4x4 m = identity;
        m.m03 = v.x; m.m13 = v.y; m.m23 = v.z;
        return m;
    }

    /// <summary>
    /// With zero position and unit scale, TRS leaves just the rotation terms, so the unit-length
    /// requirement on q applies here too.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);

    public static Matrix4x4 Scale(Vector3 v) => new() { m00 = v.x, m11 = v.y, m22 = v.z, m33 = 1f };

    /// <summary>
    /// GL perspective clip matrix: <paramref name="fov"/> is the vertical field of view in degrees, near and far
    /// are positive distances along the view's −z; visible points map to clip z in [−w, w].
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of half the vertical angle: 90° gives 1 / tan(45°) = 1, so y is unchanged
        // before the divide by w. Narrower angles give larger values and magnify the picture.
        float f = 1f / MathF.Tan(fov * Mathx.Deg2Rad * 0.5f);
        // Negative when zFar is beyond zNear. The two distances must differ and aspect must not be
        // 0, since both are divisors below.
        float depth = zNear - zFar;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        // These two terms put the near plane at -1 and the far plane at 1 after the divide. With
        // near 1 and far 3, m22 = -2 and m23 = -3: z = -1 gives -1 with w = 1, and z = -3 gives 3
        // with w = 3, hence 1.
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        // Copies -z into w so that the later divide shrinks distant points. m33 must stay 0 for
        // this, which is why the matrix starts from default and not from identity.
        m.m32 = -1f;
        return m;
    }

    /// <summary>GL orthographic clip matrix; near and far are positive distances along the view's −z.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Starting from identity keeps the bottom row at (0, 0, 0, 1), so w stays 1 and depth
        // causes no shrinking.
        Matrix4x4 m = identity;
        // Scales the width of the box to 2, and m03 then centres it. With left 0 and right 800,
        // m00 = 0.0025 and m03 = -1, so x = 0 maps to -1 and x = 800 to 1. Opposite edges must
        // differ.
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        // The minus sign flips the view's -z direction, so that depth grows away from the viewer:
        // z = -zNear maps to -1 and z = -zFar to 1.
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// Local-to-world matrix of an object placed at <paramref name="from"/> whose +z looks at <paramref name="to"/>
    /// with +y as close to <paramref name="up"/> as possible.
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>
    /// The left-hand names belong to the new matrix and the right-hand ones to this one, so no
    /// element is overwritten before it is read.
    /// </summary>
    public readonly Matrix4x4 transpose => new()
    {
        m00 = m00, m01 = m10, m02 = m20, m03 = m30,
        m10 = m01, m11 = m11, m12 = m21, m13 = m31,
        m20 = m02, m21 = m12, m22 = m22, m23 = m32,
        m30 = m03, m31 = m13, m32 = m23, m33 = m33,
    };

    public readonly float determinant => new Minors(this).Determinant;

    /// <summary>The 2×2 minors of the top two rows (s) and the bottom two rows (c) that both the determinant and the inverse use.</summary>
    private readonly struct Minors
    {
        /// <summary>
        /// The digit names a pair of columns, the same for s and c: 0 is columns 0 and 1, 1 is 0
        /// and 2, 2 is 0 and 3, 3 is 1 and 2, 4 is 1 and 3, 5 is 2 and 3. The formulas in
        /// Determinant and inverse rely on this numbering.
        /// </summary>
        public readonly float s0, s1, s2, s3, s4, s5, c0, c1, c2, c3, c4, c5;

        public Minors(in Matrix4x4 m)
        {
            s0 = m.m00 * m.m11 - m.m10 * m.m01; s1 = m.m00 * m.m12 - m.m10 * m.m02; s2 = m.m00 * m.m13 - m.m10 * m.m03;
            s3 = m.m01 * m.m12 - m.m11 * m.m02; s4 = m.m01 * m.m13 - m.m11 * m.m03; s5 = m.m02 * m.m13 - m.m12 * m.m03;
            c5 = m.m22 * m.m33 - m.m32 * m.m23; c4 = m.m21 * m.m33 - m.m31 * m.m23; c3 = m.m21 * m.m32 - m.m31 * m.m22;
            c2 = m.m20 * m.m33 - m.m30 * m.m23; c1 = m.m20 * m.m32 - m.m30 * m.m22; c0 = m.m20 * m.m31 - m.m30 * m.m21;
        }

        /// <summary>
        /// Laplace expansion over the top two rows: each s is paired with the c of the two
        /// remaining columns, so the digits add up to 5. For a diagonal of 2, 3, 4, 1, s0 = 6 and
        /// c5 = 4 while the other products are 0, giving 24.
        /// </summary>
        public float Determinant => s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
    }

    /// <summary>The inverse matrix, or the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            var k = new Minors(this);
            float s0 = k.s0, s1 = k.s1, s2 = k.s2, s3 = k.s3, s4 = k.s4, s5 = k.s5;
            float c0 = k.c0, c1 = k.c1, c2 = k.c2, c3 = k.c3, c4 = k.c4, c5 = k.c5;
            float det = k.Determinant;
            // Also catches a determinant that overflowed or became NaN. The test against 0 is
            // exact, so a small but valid transform is still inverted: a uniform scale of 0.0001
            // has a determinant of about 1e-12.
            if (det == 0f || !float.IsFinite(det)) return zero;
            float inv = 1f / det;
            Matrix4x4 r;
            // Adjugate divided by the determinant. The first two columns of the result use the c
            // minors and the last two the s minors. For a diagonal of 2, 3, 4, 1, r.m00 = 3 * 4 /
            // 24 = 0.5, the reciprocal of 2.
            r.m00 = (m11 * c5 - m12 * c4 + m13 * c3) * inv;
            r.m01 = (-m01 * c5 + m02 * c4 - m03 * c3) * inv;
            r.m02 = (m31 * s5 - m32 * s4 + m33 * s3) * inv;
            r.m03 = (-m21 * s5 + m22 * s4 - m23 * s3) * inv;
            r.m10 = (-m10 * c5 + m12 * c2 - m13 * c1) * inv;
            r.m11 = (m00 * c5 - m02 * c2 + m03 * c1) * inv;
            r.m12 = (-m30 * s5 + m32 * s2 - m33 * s1) * inv;
            r.m13 = (m20 * s5 - m22 * s2 + m23 * s1) * inv;
            r.m20 = (m10 * c4 - m11 * c2 + m13 * c0) * inv;
            r.m21 = (-m00 * c4 + m01 * c2 - m03 * c0) * inv;
            r.m22 = (m30 * s4 - m31 * s2 + m33 * s0) * inv;
            r.m23 = (-m20 * s4 + m21 * s2 - m23 * s0) * inv;
            r.m30 = (-m10 * c3 + m11 * c1 - m12 * c0) * inv;
            r.m31 = (m00 * c3 - m01 * c1 + m02 * c0) * inv;
            r.m32 = (-m30 * s3 + m31 * s1 - m32 * s0) * inv;
            r.m33 = (m20 * s3 - m21 * s1 + m22 * s0) * inv;
            return r;
        }
    }

    public static Matrix4x4 Inverse(Matrix4x4 m) => m.inverse;

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    /// <summary>Length of each of the first three columns; x is negative when the matrix mirrors.</summary>
    public readonly Vector3 lossyScale
    {
        get
        {
            Vector3 c0 = new(m00, m10, m20), c1 = new(m01, m11, m21), c2 = new(m02, m12, m22);
            float sx = c0.magnitude;
            // This triple product is the determinant of the upper 3×3 part, negative when an odd
            // number of axes is flipped. The flipped axis can't be told from the matrix, so x
            // takes the sign: a scale of (1, -2, 3) reads back as (-1, 2, 3).
            if (Vector3.Dot(Vector3.Cross(c0, c1), c2) < 0f) sx = -sx;
            return new Vector3(sx, c1.magnitude, c2.magnitude);
        }
    }

    /// <summary>The rotation part, with scale (and a mirroring x) removed.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            Vector3 c0 = new(m00, m10, m20), c1 = new(m01, m11, m21), c2 = new(m02, m12, m22);
            Vector3 f = c2.normalized, u = c1.normalized;
            // A column of zero length, such as one from a zero scale, leaves no axis to recover,
            // so the result falls back to identity. Column 0 is tested here but its direction
            // plays no part in the result.
            if (f.sqrMagnitude == 0f || u.sqrMagnitude == 0f || c0.sqrMagnitude == 0f) return Quaternion.identity;
            // The x axis is rebuilt from y and z, which also removes a mirroring of x and any skew.
            Vector3 r = Vector3.Cross(u, f).normalized;
            // Parallel y and z columns have a zero cross product and so define no rotation.
            if (r.sqrMagnitude == 0f) return Quaternion.identity;
            // Makes y perpendicular to both other axes, as FromBasis expects orthonormal columns.
            // z keeps its direction and y absorbs the skew; f and r are already perpendicular unit
            // vectors, so the product needs no normalising.
            u = Vector3.Cross(f, r);
            return Quaternion.FromBasis(r, u, f);
        }
    }

    /// <summary>Full projective transform of a point, divided by the resulting w.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        // Stays 1 for matrices whose bottom row is (0, 0, 0, 1), where MultiplyPoint3x4 gives the
        // same point with less work. With a Perspective matrix it equals -p.z.
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // A w of 0 does not throw; float division gives infinity, and the components come out
        // infinite or NaN.
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Affine transform of a point (the bottom row is ignored).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transforms a direction by the upper 3×3 part (no translation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// Writes the 16 elements column by column (the GL uniform layout). A span shorter than 16 is left untouched
    /// and an error is logged.
    /// </summary>
    public readonly void ToColumnMajor(Span<float> destination)
    {
        // Checked before the first write, so the span is filled completely or not at all. In a
        // longer span the elements from 16 on are left alone.
        if (destination.Length < 16)
        {
            EngineLog.Error($"Matrix4x4.ToColumnMajor needs 16 floats, got a span of {destination.Length}.");
            return;
        }
        destination[0] = m00; destination[1] = m10; destination[2] = m20; destination[3] = m30;
        destination[4] = m01; destination[5] = m11; destination[6] = m21; destination[7] = m31;
        destination[8] = m02; destination[9] = m12; destination[10] = m22; destination[11] = m32;
        destination[12] = m03; destination[13] = m13; destination[14] = m23; destination[15] = m33;
    }

    /// <summary>
    /// Element (row, column) is that row of a times that column of b, so order matters. Translate
    /// by 5 on x times Scale by 2 moves x = 1 to 7, while Scale times Translate moves it to 12.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Keeps the resulting w without dividing by it, unlike MultiplyPoint. An input w of 1 applies
    /// the translation column and a w of 0 leaves it out.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);

    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    /// <summary>
    /// Compares column by column through Vector4.Equals, which therefore decides how special values
    /// such as NaN compare. Both operators come here, so they cannot disagree with Equals.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// Built from the same four columns that Equals compares; keep the two in step, or equal
    /// matrices could land in different hash buckets.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>Four lines, one per row.</summary>
    public override readonly string ToString() => ToString(null);

    public readonly string ToString(string? format) =>
        string.Join("\n", GetRow(0).ToString(format), GetRow(1).ToString(format), GetRow(2).ToString(format), GetRow(3).ToString(format));

    /// <summary>
    /// The provider is ignored, so string interpolation and composite formatting give the same text
    /// as the public overload.
    /// </summary>
    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
