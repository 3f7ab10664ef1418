/*
 * Holds one particle colour setting in one of several modes and converts it to and from JSON, in
 * the same way as CurveValue does for numbers. The mode decides which colours or gradients
 * Evaluate and ToJson use, and the others are ignored. The caller supplies time and lerp, and
 * keeps lerp unchanged for a particle whose pick must stay the same. White stands in wherever a
 * colour or gradient was not given.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// A particle colour: a constant colour, a gradient over normalised time, a random pick between two colours or
/// two gradients (the <c>lerp</c> argument, fixed per particle), or a random point of one gradient.
/// </summary>
public sealed class GradientValue
{
    public GradientValueMode mode;
    /// <summary>
    /// White is also what remains when the JSON leaves a colour out, since TryFromJson starts from
    /// a new value.
    /// </summary>
    public Color color = Color.white;
    public Color colorMin = Color.white;
    public Color colorMax = Color.white;
    public Gradient? gradient;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public GradientValue() { }

    public GradientValue(Color color) => this.color = color;

    /// <summary>
    /// Keeps a reference to the given gradient, so it is shared with the caller until Clone is
    /// used.
    /// </summary>
    public GradientValue(Gradient gradient)
    {
        mode = GradientValueMode.Gradient;
        this.gradient = gradient;
    }

    public static implicit operator GradientValue(Color c) => new(c);

    /// <summary>
    /// RandomColor reads the gradient at lerp instead of time, so a particle with a fixed lerp
    /// keeps one colour for life, while Gradient changes with time. TwoColors with red 0 and 1 at
    /// lerp 0.25 gives red 0.25. The last arm mixes two gradients, both read at the same time.
    /// </summary>
    public Color Evaluate(float time, float lerp = 0f) => mode switch
    {
        GradientValueMode.Color => color,
        GradientValueMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
        GradientValueMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        GradientValueMode.RandomColor => gradient?.Evaluate(lerp) ?? Color.white,
        _ => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerp),
    };

    /// <summary>
    /// Gradients are cloned too, so the copy can be edited without changing this value's gradients.
    /// </summary>
    public GradientValue Clone() => new()
    {
        mode = mode, color = color, colorMin = colorMin, colorMax = colorMax,
        gradient = gradient?.Clone(), gradientMin = gradientMin?.Clone(), gradientMax = gradientMax?.Clone(),
    };

    // ---- JSON ---------------------------------------------------------------------------------------------

    /// <summary><c>{"mode": "color" | "gradient" | "twoColors" | "twoGradients" | "randomColor", …the fields of that mode}</c>.</summary>
    public static JsonNode ToJson(GradientValue v)
    {
        var o = new JsonObject { ["mode"] = JsonNames.Camel(v.mode.ToString()) };
        switch (v.mode)
        {
            case GradientValueMode.Color:
                o["color"] = ColorJson(v.color);
                break;
            case GradientValueMode.TwoColors:
                o["min"] = ColorJson(v.colorMin);
                o["max"] = ColorJson(v.colorMax);
                break;
            case GradientValueMode.Gradient:
            // Both modes store their gradient under the same key; the written mode tells them
            // apart when read back.
            case GradientValueMode.RandomColor:
                if (v.gradient != null) o["gradient"] = Gradient.ToJson(v.gradient);
                break;
            default:
                if (v.gradientMin != null) o["gradientMin"] = Gradient.ToJson(v.gradientMin);
                if (v.gradientMax != null) o["gradientMax"] = Gradient.ToJson(v.gradientMax);
                break;
        }
        return o;
    }

    /// <summary>
    /// The order r, g, b, a and the count of four must match what OptColor reads.
    /// </summary>
    private static JsonArray ColorJson(Color c) => SerializedValues.Floats(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Accepts only an object with a readable mode; unlike CurveValue there is no short form, so a
    /// bare colour array returns false. On false, value is null.
    /// </summary>
    public static bool TryFromJson(JsonNode? node, out GradientValue value)
    {
        value = null!;
        if (node is not JsonObject o || !JsonNames.TryEnum(o["mode"], out GradientValueMode mode)) return false;
        var v = new GradientValue { mode = mode };
        // Fields are read for every mode, not just the chosen one, and the first malformed one
        // rejects the whole value. The result is handed out only after all have passed.
        if (!OptColor(o, "color", ref v.color) || !OptColor(o, "min", ref v.colorMin) || !OptColor(o, "max", ref v.colorMax)
            || !OptGradient(o, "gradient", out v.gradient) || !OptGradient(o, "gradientMin", out v.gradientMin)
            || !OptGradient(o, "gradientMax", out v.gradientMax))
            return false;
        value = v;
        return true;
    }

    /// <summary>
    /// A missing field leaves the colour passed in untouched; a present one has to yield four
    /// floats.
    /// </summary>
    private static bool OptColor(JsonObject o, string name, ref Color c)
    {
        if (o[name] == null) return true;
        if (!SerializedValues.TryReadFloats(o[name], 4, out var f)) return false;
        c = new Color(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>
    /// A missing gradient succeeds with null, which Evaluate shows as white; a malformed one
    /// returns false.
    /// </summary>
    private static bool OptGradient(JsonObject o, string name, out Gradient? g)
    {
        g = null;
        if (o[name] == null) return true;
        if (!Gradient.TryFromJson(o[name], out var gradient)) return false;
        g = gradient;
        return true;
    }
}
