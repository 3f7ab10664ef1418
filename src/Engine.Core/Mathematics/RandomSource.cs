using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Mathematics;

/// <summary>
/// Seeded pseudo-random generator (xoshiro128**; the 128-bit state is filled from the seed by splitmix64).
/// The same seed always gives the same sequence. Not thread-safe: use one instance per thread.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    private static RandomSource _shared = new(Environment.TickCount);

    public RandomSource(int seed)
    {
        ulong sm = unchecked((ulong)(long)seed);
        ulong a = SplitMix64(ref sm), b = SplitMix64(ref sm);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1; // the all-zero state never leaves zero
    }

    /// <summary>
    /// The process-wide generator (main thread only). Start-up seeds it from the command line; tests may replace it.
    /// Assigning null is refused with an error and keeps the current generator.
    /// </summary>
    public static RandomSource Shared
    {
        get => _shared;
        set
        {
            if (value is null)
            {
                EngineLog.Error("RandomSource.Shared cannot be set to null; keeping the current generator.");
                return;
            }
            _shared = value;
        }
    }

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Next raw 32-bit output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included (24-bit resolution).</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [0, 1).</summary>
    private float NextOpen() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max], both ends included (also when max &lt; min).</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform point inside (or on) the unit circle.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(NextOpen() * 2f - 1f, NextOpen() * 2f - 1f);
                if (p.sqrMagnitude <= 1f) return p;
            }
        }
    }

    /// <summary>Uniform point inside (or on) the unit sphere.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(NextOpen() * 2f - 1f, NextOpen() * 2f - 1f, NextOpen() * 2f - 1f);
                if (p.sqrMagnitude <= 1f) return p;
            }
        }
    }

    /// <summary>Uniform unit-length direction.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = insideUnitSphere;
                float sqr = p.sqrMagnitude;
                if (sqr > 1e-4f) return p / MathF.Sqrt(sqr);
            }
        }
    }

    /// <summary>Uniformly distributed unit rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            float u1 = NextOpen(), a2 = NextOpen() * (2f * MathF.PI), a3 = NextOpen() * (2f * MathF.PI);
            float r1 = MathF.Sqrt(1f - u1), r2 = MathF.Sqrt(u1);
            return new Quaternion(r1 * MathF.Sin(a2), r1 * MathF.Cos(a2), r2 * MathF.Sin(a3), r2 * MathF.Cos(a3)).normalized;
        }
    }
}
