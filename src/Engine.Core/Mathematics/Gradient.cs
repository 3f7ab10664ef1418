/*
 * Evaluates a colour ramp whose rgb and alpha come from two independent key lists, and converts it
 * to and from JSON. Keys set from outside pass through Limit, which caps and sorts them; Sample
 * depends on that order when it walks a list. Evaluate samples both lists at the same time value
 * and joins the results. TryFromJson loads through SetKeys, so stored data obeys the same rules.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Mathematics;

/// <summary>
/// A colour over 0..1 from colour keys (rgb) and alpha keys, each at most <see cref="MaxKeys"/>, kept sorted by
/// time. Outside the keys the end values hold. A new gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private GradientColorKey[] _colors = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] _alphas = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode { get; set; }

    public GradientColorKey[] colorKeys
    {
        // Returns a copy of the array, so replacing its elements leaves the gradient unchanged
        // until the array is assigned back.
        get => (GradientColorKey[])_colors.Clone();
        set => _colors = Limit(value, static k => k.time, "colour");
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphas.Clone();
        set => _alphas = Limit(value, static k => k.time, "alpha");
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>
    /// Writes the fields directly because the keys are already capped and sorted.
    /// </summary>
    public Gradient Clone() => new() { _colors = (GradientColorKey[])_colors.Clone(), _alphas = (GradientAlphaKey[])_alphas.Clone(), mode = mode };

    private static T[] Limit<T>(T[]? keys, Func<T, float> time, string what)
    {
        keys ??= [];
        if (keys.Length > MaxKeys)
        {
            EngineLog.Warning($"Gradient: {keys.Length} {what} keys given, only the first {MaxKeys} are kept");
            // The cut comes before the sort, so the first eight as given survive, not the eight
            // earliest in time.
            keys = keys[..MaxKeys];
        }
        // OrderBy is stable, so keys sharing a time keep their given order, and ToArray detaches
        // the result from the caller's array.
        return keys.OrderBy(time).ToArray();
    }

    public Color Evaluate(float time)
    {
        var c = Sample(_colors, time, static k => k.time, static k => k.color, Color.white);
        // Alpha travels in the red channel so that one Sample serves both lists; with no alpha
        // keys, white yields 1.
        var a = Sample(_alphas, time, static k => k.time, static k => new Color(k.alpha, 0, 0, 0), Color.white).r;
        return new Color(c.r, c.g, c.b, a);
    }

    private Color Sample<T>(T[] keys, float t, Func<T, float> time, Func<T, Color> value, Color none)
    {
        if (keys.Length == 0) return none;
        // NaN is caught here because it would fail every later comparison.
        if (float.IsNaN(t) || t <= time(keys[0])) return value(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            var t1 = time(keys[i]);
            if (t > t1) continue;
            // Fixed mode takes the key that ends the segment: with keys at 0 and 0.5, time 0.3
            // gives the key at 0.5.
            if (mode == GradientMode.Fixed) return value(keys[i]);
            var t0 = time(keys[i - 1]);
            // With keys at 0.2 and 0.6, t = 0.3 gives s = 0.25. Two keys at one time form a hard
            // step.
            var s = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Color.LerpUnclamped(value(keys[i - 1]), value(keys[i]), s);
        }
        return value(keys[^1]);
    }

    // ---- JSON ---------------------------------------------------------------------------------------------

    /// <summary><c>{"colors": [[t, r, g, b], …], "alphas": [[t, a], …], "mode": "blend" | "fixed"}</c>.</summary>
    public static JsonNode ToJson(Gradient g)
    {
        var colors = new JsonArray();
        // Time goes first, and the colour key's own alpha is not written.
        foreach (var k in g._colors) colors.Add(SerializedValues.Floats(k.time, k.color.r, k.color.g, k.color.b));
        var alphas = new JsonArray();
        foreach (var k in g._alphas) alphas.Add(SerializedValues.Floats(k.time, k.alpha));
        return new JsonObject { ["colors"] = colors, ["alphas"] = alphas, ["mode"] = g.mode == GradientMode.Fixed ? "fixed" : "blend" };
    }

    public static bool TryFromJson(JsonNode? node, out Gradient gradient)
    {
        // The result is null whenever false is returned, so callers must check first.
        gradient = null!;
        if (node is not JsonObject o || o["colors"] is not JsonArray ca || o["alphas"] is not JsonArray aa) return false;
        var colors = new GradientColorKey[ca.Count];
        for (var i = 0; i < ca.Count; i++)
        {
            if (!SerializedValues.TryReadFloats(ca[i], 4, out var f)) return false;
            colors[i] = new GradientColorKey(new Color(f[1], f[2], f[3], 1f), f[0]);
        }
        var alphas = new GradientAlphaKey[aa.Count];
        for (var i = 0; i < aa.Count; i++)
        {
            if (!SerializedValues.TryReadFloats(aa[i], 2, out var f)) return false;
            // JSON stores time then alpha, while the constructor takes alpha first.
            alphas[i] = new GradientAlphaKey(f[1], f[0]);
        }
        // A missing mode means blend; an unknown word or a non-string value fails the load.
        var mode = GradientMode.Blend;
        if (o["mode"] is JsonValue mv)
        {
            if (!mv.TryGetValue(out string? m)) return false;
            if (m == "fixed") mode = GradientMode.Fixed;
            else if (m != "blend") return false;
        }
        gradient = new Gradient { mode = mode };
        gradient.SetKeys(colors, alphas);
        return true;
    }
}
