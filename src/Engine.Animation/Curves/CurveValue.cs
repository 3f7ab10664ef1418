/*
 * Holds one numeric particle setting in one of four modes and converts it to and from JSON. The
 * mode decides which fields Evaluate, maxValue and ToJson look at; the rest are ignored. Nothing
 * random happens here: the caller supplies lerp and must pass the same number again to keep a
 * particle's pick stable. AnimationModule registers ToJson and TryFromJson with SerializedValues,
 * so the two must agree on their keys.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// A particle parameter: a constant, a curve over normalised time (times <see cref="curveMultiplier"/>), or a
/// random pick between two constants or two curves (the pick is the <c>lerp</c> argument, fixed per particle).
/// </summary>
public sealed class CurveValue
{
    public CurveValueMode mode;
    public float constant;
    public float constantMin;
    public float constantMax;
    public float curveMultiplier = 1f;
    public AnimCurve? curve;
    public AnimCurve? curveMin;
    public AnimCurve? curveMax;

    /// <summary>
    /// Gives a constant 0, since Constant is the enum's zero value.
    /// </summary>
    public CurveValue() { }

    public CurveValue(float constant) => this.constant = constant;

    public CurveValue(float min, float max)
    {
        mode = CurveValueMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    /// <summary>
    /// Keeps the given curve itself, not a copy, so later edits to it show in this value; Clone
    /// separates them.
    /// </summary>
    public CurveValue(float multiplier, AnimCurve curve)
    {
        mode = CurveValueMode.Curve;
        curveMultiplier = multiplier;
        this.curve = curve;
    }

    public static implicit operator CurveValue(float constant) => new(constant);

    /// <summary>
    /// Constants 2 and 6 with lerp 0.25 give 3. For two curves the multiplier comes after the mix:
    /// 1 and 3 at lerp 0.5 with multiplier 10 give 20. A missing curve counts as 0, and a lerp
    /// outside 0..1 extrapolates because nothing clamps it.
    /// </summary>
    public float Evaluate(float time, float lerp = 0f) => mode switch
    {
        CurveValueMode.Constant => constant,
        CurveValueMode.TwoConstants => Mathx.LerpUnclamped(constantMin, constantMax, lerp),
        CurveValueMode.Curve => (curve?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => Mathx.LerpUnclamped(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, lerp) * curveMultiplier,
    };

    /// <summary>The largest value it can take for constants; for curves the multiplier times the largest key.</summary>
    public float maxValue => mode switch
    {
        CurveValueMode.Constant => constant,
        CurveValueMode.TwoConstants => Math.Max(constantMin, constantMax),
        CurveValueMode.Curve => MaxKey(curve) * curveMultiplier,
        _ => Math.Max(MaxKey(curveMin), MaxKey(curveMax)) * curveMultiplier,
    };

    /// <summary>
    /// Starting from float.MinValue keeps negative maxima right: keys -3 and -1 give -1. A missing
    /// or empty curve gives 0.
    /// </summary>
    private static float MaxKey(AnimCurve? c)
    {
        if (c == null || c.length == 0) return 0f;
        var m = float.MinValue;
        for (var i = 0; i < c.length; i++) m = Math.Max(m, c[i].value);
        return m;
    }

    /// <summary>
    /// Curves are cloned as well, so editing a curve of the copy leaves this value's curves alone.
    /// </summary>
    public CurveValue Clone() => new()
    {
        mode = mode, constant = constant, constantMin = constantMin, constantMax = constantMax, curveMultiplier = curveMultiplier,
        curve = curve?.Clone(), curveMin = curveMin?.Clone(), curveMax = curveMax?.Clone(),
    };

    // ---- JSON ---------------------------------------------------------------------------------------------

    /// <summary><c>{"mode": "constant" | "curve" | "twoConstants" | "twoCurves", …the fields of that mode}</c>.</summary>
    public static JsonNode ToJson(CurveValue v)
    {
        var o = new JsonObject { ["mode"] = JsonNames.Camel(v.mode.ToString()) };
        // Writes the fields of the current mode only; values left in the fields of other modes do
        // not survive a round trip.
        switch (v.mode)
        {
            case CurveValueMode.Constant:
                o["constant"] = SerializedValues.Float(v.constant);
                break;
            case CurveValueMode.TwoConstants:
                o["min"] = SerializedValues.Float(v.constantMin);
                o["max"] = SerializedValues.Float(v.constantMax);
                break;
            case CurveValueMode.Curve:
                o["multiplier"] = SerializedValues.Float(v.curveMultiplier);
                if (v.curve != null) o["curve"] = AnimCurve.ToJson(v.curve);
                break;
            // Covers TwoCurves. A null curve is left out and reads back as null.
            default:
                o["multiplier"] = SerializedValues.Float(v.curveMultiplier);
                if (v.curveMin != null) o["curveMin"] = AnimCurve.ToJson(v.curveMin);
                if (v.curveMax != null) o["curveMax"] = AnimCurve.ToJson(v.curveMax);
                break;
        }
        return o;
    }

    /// <summary>
    /// On false, value is null despite its type, so callers must check the result before using it.
    /// </summary>
    public static bool TryFromJson(JsonNode? node, out CurveValue value)
    {
        value = null!;
        // A bare number is a constant.
        if (node is JsonValue && SerializedValues.TryReadFloat(node, out var c))
        {
            value = new CurveValue(c);
            return true;
        }
        // An object needs a readable mode; it is not inferred from the other fields.
        if (node is not JsonObject o || !JsonNames.TryEnum(o["mode"], out CurveValueMode mode)) return false;
        var v = new CurveValue { mode = mode };
        // Fields of all modes are read whatever the mode is. A missing one keeps its default, but
        // one that is present and unreadable rejects the whole value, and the half-filled v is
        // dropped.
        if (!Opt(o, "constant", ref v.constant) || !Opt(o, "min", ref v.constantMin) || !Opt(o, "max", ref v.constantMax)
            || !Opt(o, "multiplier", ref v.curveMultiplier)
            || !OptCurve(o, "curve", out v.curve) || !OptCurve(o, "curveMin", out v.curveMin) || !OptCurve(o, "curveMax", out v.curveMax))
            return false;
        value = v;
        return true;
    }

    /// <summary>
    /// Passing by ref keeps the default when the field is missing, so an absent multiplier stays 1
    /// instead of becoming 0.
    /// </summary>
    private static bool Opt(JsonObject o, string name, ref float f) => o[name] == null || SerializedValues.TryReadFloat(o[name], out f);

    /// <summary>
    /// A missing curve is a success with null; only a curve that is present and malformed returns
    /// false.
    /// </summary>
    private static bool OptCurve(JsonObject o, string name, out AnimCurve? c)
    {
        c = null;
        if (o[name] == null) return true;
        if (!AnimCurve.TryFromJson(o[name], out var curve)) return false;
        c = curve;
        return true;
    }
}
