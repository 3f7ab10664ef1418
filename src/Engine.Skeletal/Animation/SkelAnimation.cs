namespace Engine.Skeletal;

/// <summary>A named set of timelines over <see cref="duration"/> seconds.</summary>
public sealed class SkelAnimation
{
    public readonly string name;
    public readonly List<SkelTimeline> timelines;
    public float duration;

    public SkelAnimation(string name, List<SkelTimeline> timelines, float duration)
    {
        this.name = name;
        this.timelines = timelines;
        this.duration = duration;
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/>. Event keys in (lastTime, time] are added to
    /// <paramref name="events"/> in time order; with <paramref name="loop"/>, a wrap adds the end of the cycle first,
    /// then the start. A negative <paramref name="lastTime"/> includes keys at time 0.
    /// </summary>
    public void Apply(Skeleton skeleton, float lastTime, float time, bool loop, List<SkelEvent>? events, float alpha, MixBlend blend, MixDirection direction)
    {
        if (loop && duration > 0)
        {
            bool wrapped = lastTime >= 0 && MathF.Floor(time / duration) > MathF.Floor(lastTime / duration);
            time %= duration;
            if (lastTime > 0) lastTime %= duration;
            if (wrapped && events != null)
            {
                foreach (var t in timelines)
                    if (t is SkelEventTimeline et) et.Apply(skeleton, lastTime, float.MaxValue, events, alpha, blend, direction);
                lastTime = -1;
            }
        }
        foreach (var t in timelines) t.Apply(skeleton, lastTime, time, events, alpha, blend, direction);
    }

    public override string ToString() => name;
}
