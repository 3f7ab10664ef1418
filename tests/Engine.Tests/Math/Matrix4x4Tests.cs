/*
 * Tests Matrix4x4 as a column-vector matrix: composition, memory layout, inverse, decomposition,
 * and the projection and view conventions. Most expectations are computed a second way, for
 * instance from quaternion and vector operations or by multiplying back to the identity, so an
 * error in one path shows against the other. The projection tests fix OpenGL clip space, where
 * view space looks along negative z and depth runs from -1 to 1.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class Matrix4x4Tests
{
    /// <summary>
    /// The scale is uneven and the rotation uses three axes, so applying the parts in the wrong
    /// order changes the result.
    /// </summary>
    private static readonly Vector3 Pos = new(1, -2, 3);
    private static readonly Quaternion Rot = Quaternion.Euler(30, 60, -20);
    private static readonly Vector3 Scl = new(2, 0.5f, 3);

    [Fact]
    public void TRS_scales_then_rotates_then_translates()
    {
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, Scl);
        var p = new Vector3(0.3f, -1, 2);
        MathAssert.Near(Pos + Rot * Vector3.Scale(Scl, p), m.MultiplyPoint3x4(p));
        MathAssert.Near(Pos + Rot * Vector3.Scale(Scl, p), m.MultiplyPoint(p));
        // Directions are scaled and rotated but not moved, so Pos is absent here.
        MathAssert.Near(Rot * Vector3.Scale(Scl, p), m.MultiplyVector(p));
        MathAssert.Near(Matrix4x4.Translate(Pos) * Matrix4x4.Rotate(Rot) * Matrix4x4.Scale(Scl), m);
    }

    [Fact]
    public void Column_vector_layout_puts_translation_in_last_column()
    {
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(7, 8, 9));
        Assert.Equal(7f, m[0, 3]);
        Assert.Equal(8f, m.m13);
        Assert.Equal(new Vector4(7, 8, 9, 1), m.GetColumn(3));
        Assert.Equal(new Vector4(0, 0, 0, 1), m.GetRow(3));
        Span<float> gl = stackalloc float[16];
        m.ToColumnMajor(gl);
        // Values are written column after column, which puts the translation at indices 12 to 14.
        Assert.Equal(new[] { 1f, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 7, 8, 9, 1 }, gl.ToArray());
    }

    [Fact]
    public void ToColumnMajor_with_short_span_logs_and_writes_nothing()
    {
        EngineLog.consoleEnabled = false;
        var errors = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        // Other tests log from their own threads at the same time: keep only this thread's entries.
        LogHandler onLog = (condition, _, kind) => { if (kind == LogKind.Error && Environment.CurrentManagedThreadId == thread) errors.Add(condition); };
        EngineLog.MessageReceived += onLog;
        try
        {
            // Eight floats cannot hold the matrix. The call must log an error that names the
            // needed 16 and leave the span alone, without a partial write or an exception.
            var small = new float[8];
            Matrix4x4.identity.ToColumnMajor(small);
            Assert.All(small, v => Assert.Equal(0f, v));
            Assert.Contains(errors, e => e.Contains("16"));
        }
        finally
        {
            // The event is static, so a handler left attached would go on receiving entries after
            // this test.
            EngineLog.MessageReceived -= onLog;
        }
    }

    [Fact]
    public void Inverse_times_matrix_is_identity_and_singular_gives_zero()
    {
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, Scl);
        MathAssert.Near(Matrix4x4.identity, m * m.inverse);
        MathAssert.Near(Matrix4x4.identity, m.inverse * m);
        // A projection has a bottom row other than (0, 0, 0, 1), so this fails if the inverse
        // treats each matrix as affine. The wide depth range costs precision, hence the looser
        // tolerance.
        Matrix4x4 p = Matrix4x4.Perspective(60, 1.5f, 0.3f, 1000) * m;
        MathAssert.Near(Matrix4x4.identity, p * p.inverse, 1e-3f);
        // Zero scale on y makes the determinant 0; the result must be the zero matrix, not
        // infinities or NaN.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1, 0, 1)).inverse);
    }

    [Fact]
    public void Determinant_and_transpose()
    {
        // Rotation contributes a factor of 1 and translation nothing, so the determinant is the
        // product of the scales, 3.
        MathAssert.Near(2 * 0.5f * 3, Matrix4x4.TRS(Pos, Rot, Scl).determinant, 1e-4f);
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, Scl);
        Assert.Equal(m[1, 3], m.transpose[3, 1]);
        Assert.Equal(m, m.transpose.transpose);
    }

    /// <summary>
    /// A matrix shows that it mirrors but not along which axis, because a rotation can move the
    /// flip. These cases expect the negative sign on x.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 0.5f, 3)]
    [InlineData(-2, 0.5f, 3)]
    public void LossyScale_and_rotation_recover_TRS(float sx, float sy, float sz)
    {
        var s = new Vector3(sx, sy, sz);
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, s);
        MathAssert.Near(s, m.lossyScale);
        MathAssert.SameRotation(Rot, m.rotation);
        MathAssert.Near(m, Matrix4x4.TRS(Pos, m.rotation, m.lossyScale));
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_gl_clip_depth()
    {
        Matrix4x4 p = Matrix4x4.Perspective(90, 2, 1, 100);
        // View space looks down −z: a point at the near distance lands on z = −1, far on z = +1.
        MathAssert.Near(-1f, p.MultiplyPoint(new Vector3(0, 0, -1)).z);
        MathAssert.Near(1f, p.MultiplyPoint(new Vector3(0, 0, -100)).z, 1e-3f);
        // With a 90° vertical field, y = distance touches the top edge; x reaches the side edge at aspect × distance.
        MathAssert.Near(new Vector3(1, 1, p.MultiplyPoint(new Vector3(0, 0, -10)).z), p.MultiplyPoint(new Vector3(20, 10, -10)));
        // Clip w is the distance in front of the camera, 10 here, and MultiplyPoint divides by it.
        Vector4 clip = p * new Vector4(0, 0, -10, 1);
        Assert.Equal(10f, clip.w);
    }

    [Fact]
    public void Gl_view_convention_puts_points_in_front_at_negative_view_z()
    {
        // A camera at (0, 1, -10) turned to look along +x; the point 4 units ahead of it.
        Matrix4x4 cameraToWorld = Matrix4x4.TRS(new Vector3(0, 1, -10), Quaternion.Euler(0, 90, 0), Vector3.one);
        // The camera's own space looks along +z while GL view space looks along -z, so z is
        // flipped after the inverse has been applied.
        Matrix4x4 worldToCamera = Matrix4x4.Scale(new Vector3(1, 1, -1)) * cameraToWorld.inverse;
        var ahead = new Vector3(4, 1, -10);
        MathAssert.Near(new Vector3(0, 0, -4), worldToCamera.MultiplyPoint3x4(ahead));
        Matrix4x4 clip = Matrix4x4.Perspective(60, 1, 0.3f, 100) * worldToCamera;
        Vector3 ndc = clip.MultiplyPoint(ahead);
        Assert.InRange(ndc.z, -1f, 1f);
        MathAssert.Near(Vector3.zero, new Vector3(ndc.x, ndc.y, 0));
        // This point lies 4 units behind the camera, so its view z is +4 and w takes the opposite
        // sign.
        Vector4 behind = clip * new Vector4(-4, 1, -10, 1);
        Assert.True(behind.w < 0, "a point behind the camera has negative clip w");
        // The camera's own right axis shows on the right of the screen.
        Vector3 right = clip.MultiplyPoint(ahead + Quaternion.Euler(0, 90, 0) * Vector3.right);
        Assert.True(right.x > 0);
        Vector3 culled = (Matrix4x4.Ortho(-5, 5, -5, 5, 0.3f, 100) * worldToCamera).MultiplyPoint(ahead);
        Assert.InRange(culled.z, -1f, 1f);
    }

    [Fact]
    public void Ortho_maps_box_to_unit_cube()
    {
        // The last two arguments are distances in front of the viewer, so depths 0.5 to 10.5
        // correspond to view z from -0.5 to -10.5.
        Matrix4x4 o = Matrix4x4.Ortho(-4, 6, -1, 3, 0.5f, 10.5f);
        MathAssert.Near(new Vector3(-1, -1, -1), o.MultiplyPoint(new Vector3(-4, -1, -0.5f)));
        MathAssert.Near(new Vector3(1, 1, 1), o.MultiplyPoint(new Vector3(6, 3, -10.5f)));
    }

    [Fact]
    public void LookAt_places_object_at_from_facing_to()
    {
        var from = new Vector3(1, 2, 3);
        var to = new Vector3(4, 2, 3);
        Matrix4x4 m = Matrix4x4.LookAt(from, to, Vector3.up);
        MathAssert.Near(from, m.MultiplyPoint(Vector3.zero));
        // The target lies 3 units along +x, so local forward must turn to world right. The matrix
        // maps object to world; it is not a view matrix.
        MathAssert.Near(Vector3.right, m.MultiplyVector(Vector3.forward));
        MathAssert.Near(Vector3.up, m.MultiplyVector(Vector3.up));
    }

    [Fact]
    public void Indexer_and_SetColumn_agree()
    {
        Matrix4x4 m = Matrix4x4.identity;
        m.SetColumn(2, new Vector4(5, 6, 7, 8));
        m[3, 0] = 9;
        Assert.Equal(6f, m.m12);
        Assert.Equal(9f, m.GetRow(3).x);
        // The linear index is row + 4 × column, so [1, 2] is element 9.
        Assert.Equal(m[1, 2], m[1 + 2 * 4]);
        // Row 4 must be rejected by itself, because 4 + 4 × 0 would be a valid linear index.
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
    }
}
