/*
 * Checks that the random source is reproducible from its seed and that its derived values respect
 * their bounds. The raw output is compared with fixed numbers first; the other tests then look at
 * floats, integers, points and rotations drawn from seeded instances. One test swaps the
 * process-wide shared source and has to put it back.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.MathTypes;

public class RandomSourceTests
{
    // Reference outputs of xoshiro128** with the state filled by splitmix64 from the sign-extended seed.
    [Theory]
    [InlineData(1, new uint[] { 1695105466, 1423115009, 634581793, 1068227753, 716759206 })]
    [InlineData(12345, new uint[] { 2314518269, 2498321016, 2055377852, 4042509560, 1267802836 })]
    [InlineData(-7, new uint[] { 2770651774, 585381616, 711422325, 2297772603, 2628463860 })]
    public void Generator_matches_reference_sequence(int seed, uint[] expected)
    {
        // Exact values matter here: any change to seeding or stepping alters every sequence
        // replayed from a stored seed.
        var rng = new RandomSource(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => rng.NextUInt()).ToArray());
    }

    [Fact]
    public void Same_seed_same_sequence_different_seed_different_sequence()
    {
        float[] Take(int seed)
        {
            var r = new RandomSource(seed);
            return Enumerable.Range(0, 20).Select(_ => r.value).ToArray();
        }
        Assert.Equal(Take(42), Take(42));
        Assert.NotEqual(Take(42), Take(43));
        Assert.NotEqual(Take(0), Take(-1));
    }

    [Fact]
    public void Values_stay_in_their_ranges()
    {
        var rng = new RandomSource(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(rng.value, 0f, 1f);
            Assert.InRange(rng.Range(-2f, 5f), -2f, 5f);
            // The integer upper bound is exclusive, so (-3, 4) yields the seven values -3 to 3.
            // The set collects them to show that both ends are reached.
            int n = rng.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            seen.Add(n);
            Assert.True(rng.insideUnitCircle.sqrMagnitude <= 1f);
            Assert.True(rng.insideUnitSphere.sqrMagnitude <= 1f);
            MathAssert.Near(1f, rng.onUnitSphere.magnitude);
            Quaternion q = rng.rotation;
            MathAssert.Near(1f, Quaternion.Dot(q, q));
        }
        Assert.Equal(7, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Int_range_returns_min_when_empty(int min, int max)
    {
        // An empty or reversed range returns min rather than throwing.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Int_range_covers_the_full_int_span_without_overflow()
    {
        var rng = new RandomSource(9);
        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // The width of this range is 2^32 - 1, which does not fit in an int; computed in
            // signed arithmetic it would wrap to -1.
            int v = rng.Range(int.MinValue, int.MaxValue);
            Assert.True(v < int.MaxValue);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Shared_can_be_replaced_but_not_with_null()
    {
        // Both settings are static and outlive this test, so they are saved here and restored in
        // the finally block even when an assertion fails.
        RandomSource saved = RandomSource.Shared;
        bool prevConsole = EngineLog.consoleEnabled;
        EngineLog.consoleEnabled = false;
        try
        {
            var mine = new RandomSource(5);
            RandomSource.Shared = mine;
            Assert.Same(mine, RandomSource.Shared);
            // Assigning null leaves the previous source in place, so readers of Shared still get a
            // usable one.
            RandomSource.Shared = null!;
            Assert.Same(mine, RandomSource.Shared);
        }
        finally
        {
            RandomSource.Shared = saved;
            EngineLog.consoleEnabled = prevConsole;
        }
    }
}
