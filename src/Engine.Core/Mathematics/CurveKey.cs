namespace Engine.Mathematics;

/// <summary>
/// One key of an <see cref="AnimCurve"/>: time, value, the slopes arriving and leaving, and the tangent weights
/// (the fraction of the segment's duration the Bézier control point lies along the tangent) used when
/// <see cref="weightedMode"/> says so. Weights default to one third, which gives the plain Hermite segment.
/// </summary>
public struct CurveKey : IEquatable<CurveKey>
{
    public const float DefaultWeight = 1f / 3f;

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;
    public WeightedMode weightedMode;

    public CurveKey(float time, float value) : this(time, value, 0f, 0f) { }

    public CurveKey(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, DefaultWeight, DefaultWeight) { }

    public CurveKey(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        weightedMode = WeightedMode.None;
    }

    internal readonly bool outWeighted => weightedMode is WeightedMode.Out or WeightedMode.Both;

    internal readonly bool inWeighted => weightedMode is WeightedMode.In or WeightedMode.Both;

    public readonly bool Equals(CurveKey o) =>
        time.Equals(o.time) && value.Equals(o.value) && inTangent.Equals(o.inTangent) && outTangent.Equals(o.outTangent)
        && inWeight.Equals(o.inWeight) && outWeight.Equals(o.outWeight) && weightedMode == o.weightedMode;

    public override readonly bool Equals(object? obj) => obj is CurveKey k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent, inWeight, outWeight, weightedMode);

    public static bool operator ==(CurveKey a, CurveKey b) => a.Equals(b);

    public static bool operator !=(CurveKey a, CurveKey b) => !a.Equals(b);
}
