/*
 * Times rotating a vector, converting Euler angles to a quaternion and back, and building and
 * applying a transform matrix, with System.Numerics as the baseline and the engine's types beside
 * it. Setup prepares both quaternions from the same three angles. The benchmarks copy these fields
 * to locals, loop, and return one component so that the result is used. NumericsEulerDegrees and
 * Wrap serve the Numerics side of the Euler pair.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Mathematics;
using SN = System.Numerics;

namespace Benchmarks.MathSuite;

/// <summary>
/// Hot math paths, one million calls per invocation, each against the System.Numerics equivalent in the same run.
/// Every iteration feeds on the previous result so nothing is hoisted out of the loop.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MathBenchmarks
{
    private const int Calls = 1_000_000;

    // Keeps the fed-back point away from zero (no denormals) and bounded.
    private static readonly SN.Vector3 Offset = new(0.5f, 1f, 1.5f);

    private Quaternion _q;
    private SN.Quaternion _nq;
    private Vector3 _euler;

    [GlobalSetup]
    public void Setup()
    {
        _q = Quaternion.Euler(30, 45, 60);
        // This call takes radians in the order Y, X, Z, so 45 comes first, while the engine's
        // Euler takes degrees as X, Y, Z.
        _nq = SN.Quaternion.CreateFromYawPitchRoll(45 * Mathx.Deg2Rad, 30 * Mathx.Deg2Rad, 60 * Mathx.Deg2Rad);
        _euler = new Vector3(30, 45, 60);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Quaternion*Vector3")]
    public float Numerics_QuaternionTimesVector()
    {
        var v = new SN.Vector3(1, 2, 3);
        SN.Quaternion q = _nq;
        // A rotation keeps the vector's length, so v needs no damping to stay bounded, apart from
        // rounding drift.
        for (int i = 0; i < Calls; i++) v = SN.Vector3.Transform(v, q);
        return v.X;
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Quaternion*Vector3")]
    public float Engine_QuaternionTimesVector()
    {
        var v = new Vector3(1, 2, 3);
        Quaternion q = _q;
        for (int i = 0; i < Calls; i++) v = q * v;
        return v.x;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("EulerRoundTrip")]
    public float Numerics_EulerRoundTrip()
    {
        SN.Vector3 e = new(_euler.x, _euler.y, _euler.z);
        for (int i = 0; i < Calls; i++)
        {
            SN.Quaternion q = SN.Quaternion.CreateFromYawPitchRoll(e.Y * Mathx.Deg2Rad, e.X * Mathx.Deg2Rad, e.Z * Mathx.Deg2Rad);
            e = NumericsEulerDegrees(q);
        }
        return e.X;
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("EulerRoundTrip")]
    public float Engine_EulerRoundTrip()
    {
        Vector3 e = _euler;
        for (int i = 0; i < Calls; i++) e = Quaternion.Euler(e.x, e.y, e.z).eulerAngles;
        return e.x;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("TRS*MultiplyPoint")]
    public float Numerics_TrsMultiplyPoint()
    {
        var p = new SN.Vector3(1, 2, 3);
        var s = new SN.Vector3(1, 0.5f, 2);
        SN.Quaternion q = _nq;
        for (int i = 0; i < Calls; i++)
        {
            // Row-vector convention: scale, then rotate, then translate reads left to right.
            SN.Matrix4x4 m = SN.Matrix4x4.CreateScale(s) * SN.Matrix4x4.CreateFromQuaternion(q) * SN.Matrix4x4.CreateTranslation(p);
            // The matrix at most doubles p and then adds p again as its translation, so the result
            // is at most 3 times as long; the factor 0.25 brings that to 0.75, and the feedback
            // settles instead of growing.
            p = SN.Vector3.Transform(p, m) * 0.25f + Offset;
        }
        return p.X;
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("TRS*MultiplyPoint")]
    public float Engine_TrsMultiplyPoint()
    {
        var p = new Vector3(1, 2, 3);
        var s = new Vector3(1, 0.5f, 2);
        Quaternion q = _q;
        for (int i = 0; i < Calls; i++)
        {
            Matrix4x4 m = Matrix4x4.TRS(p, q, s);
            // Uses the same damping and offset as the Numerics loop, so both sides do matching
            // arithmetic.
            p = m.MultiplyPoint(p) * 0.25f + new Vector3(Offset.X, Offset.Y, Offset.Z);
        }
        return p.x;
    }

    /// <summary>The same read-back formula written over System.Numerics (it has no Euler extraction of its own).</summary>
    private static SN.Vector3 NumericsEulerDegrees(SN.Quaternion q)
    {
        // The formulas below hold only for a unit quaternion.
        q = SN.Quaternion.Normalize(q);
        // This rotation matrix element equals minus the sine of the pitch: a pure 30 degree pitch
        // gives -0.5.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);
        // Rounding can push the sine slightly past 1, where Asin would return NaN, hence the
        // clamp.
        float pitch = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
        float yaw, roll;
        // Within about 0.8 degrees of straight up or down, yaw and roll turn about nearly the same
        // axis and cannot be told apart. The whole turn goes to yaw: pitch 90, yaw 50, roll 20
        // reads back as yaw 30, roll 0.
        if (MathF.Abs(m12) > 0.9999f)
        {
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            // Both Atan2 arguments carry the same positive factor, the cosine of the pitch, which
            // cancels and leaves the correct quadrant.
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new SN.Vector3(Wrap(pitch * Mathx.Rad2Deg), Wrap(yaw * Mathx.Rad2Deg), Wrap(roll * Mathx.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 stays -30 here and becomes 330 on the
        // next line.
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative angle plus 360 can round to exactly 360, which is mapped to 0 to keep
        // the result below 360.
        return r >= 360f ? 0f : r;
    }
}
