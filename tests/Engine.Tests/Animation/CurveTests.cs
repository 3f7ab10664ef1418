/*
 * Checks curves, gradients and the particle values built on them against results worked out by
 * hand. Curves are tested for interpolation, wrapping outside the keys, key editing and JSON;
 * gradients for blending, fixed steps and the key limit. These tests create their values directly
 * and need no engine. Only the last class runs on the engine base, because it copies a component
 * holding all four value types, once by instantiating and once through template JSON, and
 * evaluates the copies.
 */
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// Each row has a name, keys, a time and the expected value. A key lists time, value, arriving
    /// slope and leaving slope; slopes left out are zero. An infinite leaving slope holds the key's
    /// value right up to the next key, so 0.99 still gives 1 and exactly 1 gives 5.
    /// </summary>
    public static TheoryData<string, CurveKey[], float, float> HermiteCases => new()
    {
        // s = 0.5 over dt = 2: h10 = 0.125, h01 = 0.5 → 0.125·2·1 + 0.5·4.
        { "midpoint with a leaving slope", [new(0, 0, 0, 1), new(2, 4, 0, 0)], 1f, 2.25f },
        // s = 0.25: h10 = 0.140625, h01 = 0.15625, h11 = −0.046875 → 0.28125 + 0.625 − 0.28125.
        { "quarter point with both slopes", [new(0, 0, 0, 1), new(2, 4, 3, 0)], 0.5f, 0.625f },
        // Zero tangents: a + (b − a)·s²(3 − 2s) with s = 0.25 → 2 + 4·0.15625.
        { "zero tangents are smoothstep", [new(1, 2), new(3, 6)], 1.5f, 2.625f },
        { "straight line", AnimCurve.Linear(0, 1, 4, 9).keys, 1f, 3f },
        { "three keys pick the right segment", [new(0, 0), new(1, 10), new(2, 0)], 1.5f, 5f },
        { "exact key time", [new(0, 0), new(1, 10), new(2, 0)], 1f, 10f },
        { "infinite tangent steps", [new(0, 1, 0, float.PositiveInfinity), new(1, 5)], 0.99f, 1f },
        { "step reaches the next key at its time", [new(0, 1, 0, float.PositiveInfinity), new(1, 5)], 1f, 5f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void Segments_match_hand_computed_values(string name, CurveKey[] keys, float t, float expected)
    {
        Assert.True(MathF.Abs(new AnimCurve(keys).Evaluate(t) - expected) < 1e-4f, name);
    }

    /// <summary>
    /// With both weights at one third, the control points lie at even thirds in time, so time runs
    /// linearly along the Bézier and it matches the Hermite segment.
    /// </summary>
    [Fact]
    public void Weighted_keys_at_one_third_equal_the_hermite_segment_and_other_weights_bend_it()
    {
        var plain = new AnimCurve(new CurveKey(0, 0, 0, 1), new CurveKey(2, 4, 3, 0));
        var weighted = plain.Clone();
        // Only the mode changes, so the keys keep their default weights; working on a clone leaves
        // the plain curve untouched for comparison.
        weighted.keys = plain.keys.Select(k => k with { weightedMode = WeightedMode.Both }).ToArray();
        for (var t = 0f; t <= 2f; t += 0.125f)
            Assert.True(MathF.Abs(plain.Evaluate(t) - weighted.Evaluate(t)) < 1e-3f, $"t {t}");

        // Flat tangents, out weight 1 and in weight 0: at u = 0.5 the Bézier is at (0.875, 0.5).
        var a = new CurveKey(0, 0) { outWeight = 1f, weightedMode = WeightedMode.Out };
        var b = new CurveKey(1, 1) { inWeight = 0f, weightedMode = WeightedMode.In };
        // The control points are (0, 0), (1, 0), (1, 1) and (1, 1). At u = 0.5 time is 3/8 + 3/8 +
        // 1/8 = 0.875 and the value is 3/8 + 1/8 = 0.5.
        var bent = new AnimCurve(a, b);
        Assert.Equal(0.5f, bent.Evaluate(0.875f), 3);
        // The same keys without weights give 0.875²·(3 − 2·0.875), about 0.957, so the 0.5 above
        // really comes from the weights.
        Assert.NotEqual(0.5f, new AnimCurve(new CurveKey(0, 0), new CurveKey(1, 1)).Evaluate(0.875f), 2);
        // Only one side weighted still bends the segment.
        Assert.Equal(0f, bent.Evaluate(0f), 5);
        Assert.Equal(1f, bent.Evaluate(1f), 5);
    }

    /// <summary>
    /// The curve under test is the line from (0, 0) to (1, 1), so the expected value is the wrapped
    /// time itself. Looping takes −0.25 to 0.75 and 5.5 to 0.5; ping-pong reflects 1.25 to 0.75.
    /// The first mode applies before the first key, the second after the last.
    /// </summary>
    public static TheoryData<CurveWrap, CurveWrap, float, float> WrapCases => new()
    {
        { CurveWrap.Clamp, CurveWrap.Clamp, -1f, 0f },
        { CurveWrap.Clamp, CurveWrap.Clamp, 3f, 1f },
        { CurveWrap.Clamp, CurveWrap.Loop, 1.25f, 0.25f },
        { CurveWrap.Loop, CurveWrap.Clamp, -0.25f, 0.75f },
        { CurveWrap.Clamp, CurveWrap.PingPong, 1.25f, 0.75f },
        { CurveWrap.PingPong, CurveWrap.Clamp, -0.25f, 0.25f },
        { CurveWrap.Clamp, CurveWrap.Loop, 5.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_modes_apply_outside_the_keys(CurveWrap pre, CurveWrap post, float t, float expected)
    {
        var c = AnimCurve.Linear(0, 0, 1, 1);
        c.preWrapMode = pre;
        c.postWrapMode = post;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Zero_and_one_key_curves_and_key_editing()
    {
        var c = new AnimCurve();
        // Without keys the result is 0; with a single key it is that key's value at any time.
        Assert.Equal(0f, c.Evaluate(3f));
        Assert.Equal(0, c.AddKey(2f, 7f));
        Assert.Equal(7f, c.Evaluate(-10f));
        Assert.Equal(7f, c.Evaluate(10f));
        // AddKey returns the index after sorting, so the earlier time goes in front of the key at
        // 2.
        Assert.Equal(0, c.AddKey(1f, 3f));
        // A second key at the same time is refused with −1 and the curve keeps its two keys.
        Assert.Equal(-1, c.AddKey(1f, 4f));
        Assert.Equal(2, c.length);
        // Moving the first key from 1 to 5 carries it past the key at 2, so its returned index is
        // 1. Callers must go on with that index, not the old one.
        Assert.Equal(1, c.MoveKey(0, new CurveKey(5f, 1f)));
        Assert.Equal(new[] { 2f, 5f }, c.keys.Select(k => k.time));
        c.RemoveKey(0);
        Assert.Equal(1f, c.Evaluate(0f));
        EngineLog.consoleEnabled = false;
        // An index out of range must leave the curve unchanged and not throw.
        c.RemoveKey(4);
        Assert.Equal(1, c.length);
    }

    [Fact]
    public void Json_shape_round_trips_and_bad_shapes_are_refused()
    {
        var c = new AnimCurve(new CurveKey(0, 1, 0, 2), new CurveKey(1, 3, 4, 0) { inWeight = 0.5f, weightedMode = WeightedMode.In })
        {
            postWrapMode = CurveWrap.PingPong,
        };
        var json = AnimCurve.ToJson(c).ToJsonString();
        Assert.Contains("\"post\":\"pingpong\"", json);
        // The weighted mode is the last element of a key's array.
        Assert.Contains("\"in\"]", json);
        Assert.True(AnimCurve.TryFromJson(JsonNode.Parse(json), out var back));
        Assert.Equal(c.keys, back.keys);
        Assert.Equal(CurveWrap.PingPong, back.postWrapMode);
        // The shortest accepted form: four numbers per key and no wrap modes.
        Assert.True(AnimCurve.TryFromJson(JsonNode.Parse("""{"keys":[[0,0,0,0],[1,1,0,0]]}"""), out var simple));
        Assert.Equal(0.5f, simple.Evaluate(0.5f), 4);
        // Refused in turn: a root that isn't an object, a key with too few numbers, an unknown
        // wrap name, and text where a number belongs. Each must return false and not throw.
        foreach (var bad in new[] { "[1,2]", """{"keys":[[0,0]]}""", """{"keys":[[0,0,0,0]],"pre":"sideways"}""", """{"keys":[[0,"x",0,0]]}""" })
            Assert.False(AnimCurve.TryFromJson(JsonNode.Parse(bad), out _), bad);
    }
}

public sealed class GradientTests
{
    /// <summary>
    /// Colour and alpha have separate key lists; alpha fades from 1 to 0 while red turns to blue,
    /// so a mix-up of the two would show.
    /// </summary>
    private static Gradient RedToBlue(GradientMode mode)
    {
        var g = new Gradient { mode = mode };
        g.SetKeys([new(Color.red, 0f), new(Color.blue, 1f)], [new(1f, 0f), new(0f, 1f)]);
        return g;
    }

    [Fact]
    public void Blend_interpolates_colour_and_alpha_separately_and_holds_the_ends()
    {
        var g = RedToBlue(GradientMode.Blend);
        var c = g.Evaluate(0.25f);
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 0.75f), c);
        Assert.True(g.Evaluate(-1f).Equals(new Color(1, 0, 0, 1)));
        Assert.True(g.Evaluate(2f).Equals(new Color(0, 0, 1, 0)));
        Assert.True(new Gradient().Evaluate(0.5f).Equals(Color.white));
    }

    /// <summary>
    /// With keys at 0.5 and 1, a time of exactly 0.5 still takes the first, 0.6 takes the second,
    /// and 1.5, past the end, holds the last.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0.6f, 0f, 1f)]
    [InlineData(1.5f, 0f, 1f)]
    public void Fixed_takes_the_first_key_at_or_after_the_time(float t, float red, float blue)
    {
        var g = new Gradient { mode = GradientMode.Fixed };
        // The colour keys are given out of time order on purpose: the result is only right if the
        // gradient sorts them.
        g.SetKeys([new(Color.blue, 1f), new(Color.red, 0.5f)], [new(1f, 0f)]);
        var c = g.Evaluate(t);
        Assert.Equal(red, c.r);
        Assert.Equal(blue, c.b);
        Assert.Equal(1f, c.a);
    }

    [Fact]
    public void More_than_eight_keys_are_cut_with_a_warning()
    {
        EngineLog.consoleEnabled = false;
        var warnings = new List<string>();
        LogHandler h = (m, _, k) => { if (k == LogKind.Warning) warnings.Add(m); };
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on receiving messages from later tests.
        EngineLog.MessageReceived += h;
        try
        {
            var g = new Gradient();
            g.colorKeys = Enumerable.Range(0, 10).Select(i => new GradientColorKey(Color.white, i / 10f)).ToArray();
            Assert.Equal(Gradient.MaxKeys, g.colorKeys.Length);
        }
        finally
        {
            EngineLog.MessageReceived -= h;
        }
        Assert.Contains(warnings, w => w.Contains("Gradient"));
    }

    /// <summary>
    /// The first argument is the time and the second the random pick. Two constants 2 and 4 with a
    /// pick of 0.25 give 2.5; two curves at 1 and 3 with a pick of 0.5 give 2, times the multiplier
    /// 2 is 4.
    /// </summary>
    [Fact]
    public void Particle_values_pick_between_constants_curves_and_gradients()
    {
        Assert.Equal(3f, new CurveValue(3f).Evaluate(0.7f, 0.9f));
        Assert.Equal(2.5f, new CurveValue(2f, 4f).Evaluate(0f, 0.25f));
        Assert.Equal(4f, new CurveValue(2f, AnimCurve.Linear(0, 0, 1, 4)).Evaluate(0.5f));
        var two = new CurveValue { mode = CurveValueMode.TwoCurves, curveMin = AnimCurve.Constant(0, 1, 1), curveMax = AnimCurve.Constant(0, 1, 3), curveMultiplier = 2 };
        Assert.Equal(4f, two.Evaluate(0.5f, 0.5f));
        var g = RedToBlue(GradientMode.Blend);
        Assert.True(new GradientValue(g).Evaluate(1f).Equals(new Color(0, 0, 1, 0)));
        // In this mode the pick, not the time, is the position in the gradient: time 1 with pick 0
        // gives the first colour.
        Assert.True(new GradientValue { mode = GradientValueMode.RandomColor, gradient = g }.Evaluate(1f, 0f).Equals(Color.red));
        Assert.True(new GradientValue { mode = GradientValueMode.TwoColors, colorMin = Color.black, colorMax = Color.white }.Evaluate(0f, 0.5f)
            == new Color(0.5f, 0.5f, 0.5f, 1f));
    }
}

/// <summary>A component carrying every animation value type, to check copies and templates keep them.</summary>
public sealed class AnimatedValues : Behaviour
{
    public AnimCurve? curve;
    public Gradient? gradient;
    public CurveValue size = new(1f);
    public GradientValue tint = new(Color.white);
}

public sealed class AnimationValueCopyTests : EngineTestBase
{
    [Fact]
    public void Instantiate_and_templates_keep_curves_gradients_and_particle_values()
    {
        // The component type lives in the test assembly, so that is registered before a template
        // naming it is loaded.
        TypeRegistry.RegisterAssembly(typeof(AnimatedValues).Assembly);
        var o = new SceneObject("src");
        var v = o.AddComponent<AnimatedValues>();
        v.curve = AnimCurve.Linear(0, 0, 2, 8);
        v.curve.postWrapMode = CurveWrap.Loop;
        v.gradient = new Gradient { mode = GradientMode.Fixed };
        v.gradient.SetKeys([new(Color.green, 0.5f), new(Color.red, 1f)], [new(0.5f, 0f)]);
        v.size = new CurveValue(3f, AnimCurve.Linear(0, 1, 1, 2));
        v.tint = new GradientValue { mode = GradientValueMode.TwoColors, colorMin = Color.black, colorMax = Color.blue };

        var live = EngineObject.Instantiate(o).GetComponent<AnimatedValues>()!;
        var json = TemplateData.FromHierarchy(o, null).ToUtf8();
        // The second copy goes through serialized bytes, so anything the JSON leaves out would
        // show up as a wrong value below.
        var built = Template.Load("values", json, null)!.Instantiate().GetComponent<AnimatedValues>()!;
        foreach (var copy in new[] { live, built })
        {
            Assert.NotSame(v.curve, copy.curve);
            // The curve loops over 2 s, so 3 wraps to 1 and gives 4; had the wrap mode been lost,
            // clamping would give 8. The size is 3 · 1.5 = 4.5.
            Assert.Equal(4f, copy.curve!.Evaluate(3f), 4);
            Assert.True(copy.gradient!.Evaluate(0.7f).Equals(new Color(1, 0, 0, 0.5f)));
            Assert.Equal(4.5f, copy.size.Evaluate(0.5f), 4);
            Assert.True(copy.tint.Evaluate(0f, 1f).Equals(Color.blue));
        }
        // Changing the source curve afterwards proves that the live copy has its own keys: it must
        // still read 4 at time 1, not 100.
        v.curve.AddKey(1f, 100f);
        Assert.Equal(4f, live.curve!.Evaluate(1f), 4);
    }
}
