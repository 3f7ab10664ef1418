using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Mathematics;

/// <summary>
/// A float over time through keys kept sorted by time. Between two keys the segment is the cubic Hermite of
/// their values and tangents; when either side is weighted it is a cubic Bézier in (time, value) whose control
/// points lie at weight × segment duration along the tangents, solved for time by Newton iteration. An infinite
/// tangent on either side makes the segment a step holding the first key's value. Zero keys read 0, one key its
/// value; outside the key range the wrap modes apply.
/// </summary>
public sealed class AnimCurve
{
    private CurveKey[] _keys;

    public AnimCurve() => _keys = [];

    public AnimCurve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])(keys ?? []).Clone();
        Sort();
    }

    public CurveWrap preWrapMode { get; set; }

    public CurveWrap postWrapMode { get; set; }

    /// <summary>A copy of the keys; assigning replaces them (sorted by time).</summary>
    public CurveKey[] keys
    {
        get => (CurveKey[])_keys.Clone();
        set
        {
            _keys = (CurveKey[])(value ?? []).Clone();
            Sort();
        }
    }

    public int length => _keys.Length;

    public CurveKey this[int index] => _keys[index];

    public AnimCurve Clone() => new() { _keys = (CurveKey[])_keys.Clone(), preWrapMode = preWrapMode, postWrapMode = postWrapMode };

    /// <summary>A straight segment from (t0, v0) to (t1, v1).</summary>
    public static AnimCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimCurve(new CurveKey(t0, v1));
        var slope = (v1 - v0) / (t1 - t0);
        return new AnimCurve(new CurveKey(t0, v0, 0f, slope), new CurveKey(t1, v1, slope, 0f));
    }

    /// <summary>The value <paramref name="v"/> from <paramref name="t0"/> to <paramref name="t1"/>.</summary>
    public static AnimCurve Constant(float t0, float t1, float v) => new(new CurveKey(t0, v), new CurveKey(t1, v));

    /// <summary>From (t0, v0) to (t1, v1) with flat ends (the smoothstep shape).</summary>
    public static AnimCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimCurve(new CurveKey(t0, v1));
        return new AnimCurve(new CurveKey(t0, v0), new CurveKey(t1, v1));
    }

    /// <summary>Adds a key with flat tangents; −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// <summary>Adds a key; −1 when a key already sits at its time.</summary>
    public int AddKey(CurveKey key)
    {
        var i = 0;
        while (i < _keys.Length && _keys[i].time < key.time) i++;
        if (i < _keys.Length && _keys[i].time == key.time) return -1;
        var k = new CurveKey[_keys.Length + 1];
        Array.Copy(_keys, k, i);
        k[i] = key;
        Array.Copy(_keys, i, k, i + 1, _keys.Length - i);
        _keys = k;
        return i;
    }

    /// <summary>Replaces key <paramref name="index"/> and returns where it lands once sorted (−1 for a bad index).</summary>
    public int MoveKey(int index, CurveKey key)
    {
        if ((uint)index >= (uint)_keys.Length)
        {
            EngineLog.Error($"AnimCurve.MoveKey: index {index} outside 0..{_keys.Length - 1}");
            return -1;
        }
        RemoveKey(index);
        var i = AddKey(key);
        if (i >= 0) return i;
        // Another key holds that time: the moved key takes its place.
        for (i = 0; i < _keys.Length && _keys[i].time != key.time; i++) { }
        _keys[i] = key;
        return i;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length)
        {
            EngineLog.Error($"AnimCurve.RemoveKey: index {index} outside 0..{_keys.Length - 1}");
            return;
        }
        var k = new CurveKey[_keys.Length - 1];
        Array.Copy(_keys, k, index);
        Array.Copy(_keys, index + 1, k, index, _keys.Length - index - 1);
        _keys = k;
    }

    private void Sort()
    {
        // Stable: keys at equal times keep their order.
        var sorted = _keys.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        _keys = sorted;
    }

    // ---- evaluation -------------------------------------------------------------------------------------

    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].value;
        float first = keys[0].time, last = keys[n - 1].time, span = last - first;
        if (time < first)
        {
            if (preWrapMode == CurveWrap.Clamp || span <= 0f) return keys[0].value;
            time = Wrap(time, first, span, preWrapMode);
        }
        else if (time > last)
        {
            if (postWrapMode == CurveWrap.Clamp || span <= 0f) return keys[n - 1].value;
            time = Wrap(time, first, span, postWrapMode);
        }
        if (float.IsInfinity(time)) return keys[time < 0 ? 0 : n - 1].value;
        // Last key whose time is <= time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, CurveWrap mode) =>
        first + (mode == CurveWrap.Loop ? Mathx.Repeat(time - first, span) : Mathx.PingPong(time - first, span));

    private static float Segment(in CurveKey k0, in CurveKey k1, float time)
    {
        var dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        if (time >= k1.time) return k1.value;
        float m0 = k0.outTangent, m1 = k1.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1)) return k0.value;
        if (k0.outWeighted || k1.inWeighted) return Bezier(k0, k1, dt, time);
        var s = (time - k0.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * m0 + h01 * k1.value + h11 * dt * m1;
    }

    private static float Bezier(in CurveKey k0, in CurveKey k1, float dt, float time)
    {
        var w0 = k0.outWeighted ? k0.outWeight : CurveKey.DefaultWeight;
        var w1 = k1.inWeighted ? k1.inWeight : CurveKey.DefaultWeight;
        // Control points relative to k0, time in units of dt.
        float x1 = w0, y1 = w0 * dt * k0.outTangent;
        float x2 = 1f - w1, y2 = k1.value - k0.value - w1 * dt * k1.inTangent;
        float y3 = k1.value - k0.value;
        var x = (time - k0.time) / dt;
        var u = x;
        for (var i = 0; i < 6; i++)
        {
            var f = BezierAt(0f, x1, x2, 1f, u) - x;
            var d = BezierSlope(0f, x1, x2, 1f, u);
            if (MathF.Abs(d) < 1e-6f) break;
            u = Mathx.Clamp01(u - f / d);
        }
        return k0.value + BezierAt(0f, y1, y2, y3, u);
    }

    private static float BezierAt(float p0, float p1, float p2, float p3, float u)
    {
        var v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    private static float BezierSlope(float p0, float p1, float p2, float p3, float u)
    {
        var v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    // ---- JSON ---------------------------------------------------------------------------------------------

    /// <summary>
    /// <c>{"keys": [[t, v, in, out], …], "pre": "clamp", "post": "clamp"}</c>; weighted keys add
    /// <c>inWeight, outWeight, "in" | "out" | "both"</c>.
    /// </summary>
    public static JsonNode ToJson(AnimCurve c)
    {
        var keys = new JsonArray();
        foreach (var k in c._keys)
        {
            var a = SerializedValues.Floats(k.time, k.value, k.inTangent, k.outTangent);
            if (k.weightedMode != WeightedMode.None)
            {
                a.Add(SerializedValues.Float(k.inWeight));
                a.Add(SerializedValues.Float(k.outWeight));
                a.Add(k.weightedMode.ToString().ToLowerInvariant());
            }
            keys.Add(a);
        }
        return new JsonObject
        {
            ["keys"] = keys,
            ["pre"] = WrapName(c.preWrapMode),
            ["post"] = WrapName(c.postWrapMode),
        };
    }

    /// <summary>Reads the shape of <see cref="ToJson"/>; false (and no curve) for anything else.</summary>
    public static bool TryFromJson(JsonNode? node, out AnimCurve curve)
    {
        curve = null!;
        if (node is not JsonObject o || o["keys"] is not JsonArray arr) return false;
        var keys = new CurveKey[arr.Count];
        for (var i = 0; i < arr.Count; i++)
        {
            if (arr[i] is not JsonArray k || (k.Count != 4 && k.Count != 7)) return false;
            var f = new float[6];
            for (var j = 0; j < Math.Min(6, k.Count); j++)
                if (!SerializedValues.TryReadFloat(k[j], out f[j])) return false;
            keys[i] = new CurveKey(f[0], f[1], f[2], f[3]);
            if (k.Count == 7)
            {
                if (!TryWeighted(k[6], out var mode)) return false;
                keys[i].inWeight = f[4];
                keys[i].outWeight = f[5];
                keys[i].weightedMode = mode;
            }
        }
        if (!TryWrap(o["pre"], out var pre) || !TryWrap(o["post"], out var post)) return false;
        curve = new AnimCurve(keys) { preWrapMode = pre, postWrapMode = post };
        return true;
    }

    private static string WrapName(CurveWrap w) => w switch
    {
        CurveWrap.Loop => "loop",
        CurveWrap.PingPong => "pingpong",
        _ => "clamp",
    };

    private static bool TryWrap(JsonNode? n, out CurveWrap w)
    {
        w = CurveWrap.Clamp;
        if (n == null) return true;
        if (n is not JsonValue v || !v.TryGetValue(out string? s)) return false;
        switch (s.ToLowerInvariant())
        {
            case "clamp": case "once": case "clampforever": w = CurveWrap.Clamp; return true;
            case "loop": case "repeat": w = CurveWrap.Loop; return true;
            case "pingpong": w = CurveWrap.PingPong; return true;
            default: return false;
        }
    }

    private static bool TryWeighted(JsonNode? n, out WeightedMode m)
    {
        m = WeightedMode.None;
        if (n is not JsonValue v || !v.TryGetValue(out string? s)) return false;
        switch (s.ToLowerInvariant())
        {
            case "none": m = WeightedMode.None; return true;
            case "in": m = WeightedMode.In; return true;
            case "out": m = WeightedMode.Out; return true;
            case "both": m = WeightedMode.Both; return true;
            default: return false;
        }
    }
}
