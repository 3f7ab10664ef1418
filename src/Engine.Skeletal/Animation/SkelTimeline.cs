namespace Engine.Skeletal;

/// <summary>Keys over time for one property, with a curve per key towards the next one.</summary>
public abstract class SkelTimeline
{
    public readonly float[] times;
    public readonly SkelCurveType[] curveTypes;
    /// <summary>Bézier control points per key: cx1, cy1, cx2, cy2.</summary>
    public readonly float[] curves;

    protected SkelTimeline(int frameCount)
    {
        times = new float[frameCount];
        curveTypes = new SkelCurveType[frameCount];
        curves = new float[frameCount * 4];
    }

    public int FrameCount => times.Length;

    public void SetLinear(int frame) => curveTypes[frame] = SkelCurveType.Linear;
    public void SetStepped(int frame) => curveTypes[frame] = SkelCurveType.Stepped;

    public void SetBezier(int frame, float cx1, float cy1, float cx2, float cy2)
    {
        curveTypes[frame] = SkelCurveType.Bezier;
        curves[frame * 4] = Math.Clamp(cx1, 0, 1); curves[frame * 4 + 1] = cy1;
        curves[frame * 4 + 2] = Math.Clamp(cx2, 0, 1); curves[frame * 4 + 3] = cy2;
    }

    /// <summary>Index of the last key at or before <paramref name="time"/>, or −1 before the first key.</summary>
    public int FindFrame(float time)
    {
        int lo = 0, hi = times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>Eased progress in [0, 1] (Bézier may overshoot) from key <paramref name="frame"/> to the next one.</summary>
    public float GetCurvePercent(int frame, float time)
    {
        if (frame + 1 >= times.Length) return 0;
        float span = times[frame + 1] - times[frame];
        float p = span <= 0 ? 1 : Math.Clamp((time - times[frame]) / span, 0, 1);
        switch (curveTypes[frame])
        {
            case SkelCurveType.Stepped: return 0;
            case SkelCurveType.Bezier: return Bezier(curves[frame * 4], curves[frame * 4 + 1], curves[frame * 4 + 2], curves[frame * 4 + 3], p);
            default: return p;
        }
    }

    /// <summary>y of the cubic (0,0) (cx1,cy1) (cx2,cy2) (1,1) at the parameter whose x equals <paramref name="x"/>.</summary>
    public static float Bezier(float cx1, float cy1, float cx2, float cy2, float x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        float lo = 0, hi = 1, t = x;
        for (int i = 0; i < 40; i++)
        {
            float bx = Cubic(cx1, cx2, t);
            if (MathF.Abs(bx - x) < 1e-6f) break;
            if (bx < x) lo = t; else hi = t;
            t = (lo + hi) / 2;
        }
        return Cubic(cy1, cy2, t);
    }

    private static float Cubic(float p1, float p2, float t)
    {
        float u = 1 - t;
        return 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t;
    }

    /// <summary>Combines a keyed target with the current value according to <paramref name="blend"/>.</summary>
    protected static float Mix(float current, float setup, float target, float alpha, MixBlend blend) => blend switch
    {
        MixBlend.Setup => setup + (target - setup) * alpha,
        MixBlend.Add => current + (target - setup) * alpha,
        _ => current + (target - current) * alpha,
    };

    /// <summary>Value before the first key: back to setup for Setup/First, unchanged otherwise.</summary>
    protected static float BeforeFirst(float current, float setup, float alpha, MixBlend blend) => blend switch
    {
        MixBlend.Setup => setup,
        MixBlend.First => current + (setup - current) * alpha,
        _ => current,
    };

    public abstract void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction);
}
