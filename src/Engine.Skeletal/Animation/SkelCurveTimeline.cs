namespace Engine.Skeletal;

/// <summary>A timeline with a fixed number of float values per key, interpolated along the key's curve.</summary>
public abstract class SkelCurveTimeline : SkelTimeline
{
    public readonly int valueCount;
    /// <summary>Values per key, key after key.</summary>
    public readonly float[] values;

    protected SkelCurveTimeline(int frameCount, int valueCount) : base(frameCount)
    {
        this.valueCount = valueCount;
        values = new float[frameCount * valueCount];
    }

    public void SetFrame(int frame, float time, params float[] frameValues)
    {
        times[frame] = time;
        for (int i = 0; i < valueCount && i < frameValues.Length; i++) values[frame * valueCount + i] = frameValues[i];
    }

    /// <summary>Interpolated values at <paramref name="time"/> into <paramref name="result"/>; false before the first key.</summary>
    public bool Evaluate(float time, Span<float> result)
    {
        int frame = FindFrame(time);
        if (frame < 0) return false;
        int o = frame * valueCount;
        if (frame + 1 >= times.Length)
        {
            for (int i = 0; i < valueCount; i++) result[i] = values[o + i];
            return true;
        }
        float p = GetCurvePercent(frame, time);
        for (int i = 0; i < valueCount; i++)
        {
            float v0 = values[o + i], v1 = values[o + valueCount + i];
            result[i] = v0 + (v1 - v0) * p;
        }
        return true;
    }
}
