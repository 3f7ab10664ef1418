/*
 * Collects event keys passed during a step, whatever the alpha, blend or direction; a null list,
 * as passed for an entry mixing out, turns collecting off.
 */
namespace Engine.Skeletal;

/// <summary>Event keys; firing collects the events whose time lies in (lastTime, time].</summary>
public sealed class SkelEventTimeline : SkelTimeline
{
    public readonly SkelEvent[] events;

    public SkelEventTimeline(int frameCount) : base(frameCount) { events = new SkelEvent[frameCount]; }

    public void SetFrame(int frame, SkelEvent e)
    {
        times[frame] = e.time;
        events[frame] = e;
    }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<SkelEvent>? fired, float alpha, MixBlend blend, MixDirection direction)
    {
        if (fired == null) return;
        for (int i = 0; i < events.Length; i++)
            if (times[i] > lastTime && times[i] <= time) fired.Add(events[i]);
    }
}
