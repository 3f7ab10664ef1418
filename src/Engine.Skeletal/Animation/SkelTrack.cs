/*
 * Holds the playback state of one entry, which SkelAnimState advances in Update and reads in
 * Apply; next links the queue and mixingFrom the entry being faded out.
 */
using Engine.Core;

namespace Engine.Skeletal;

/// <summary>One animation playing (or queued) on a track of a <see cref="SkelAnimState"/>.</summary>
public sealed class SkelTrack
{
    public SkelAnimation animation = null!;
    public int trackIndex;
    public bool loop;
    public float timeScale = 1, alpha = 1;
    /// <summary>
    /// For a queued entry, delay counts from the start of the one ahead; for a current one it is
    /// the wait left. The -1 in animationLast lets keys at time 0 fire on the first Apply.
    /// </summary>
    public float delay, trackTime, trackEnd = float.MaxValue, animationStart, animationEnd, animationLast = -1, mixDuration, mixTime;
    public SkelTrack? next, mixingFrom;
    public readonly ListenerList<Action<SkelTrack>> start = new(), interrupt = new(), end = new(), dispose = new(), complete = new();
    public readonly ListenerList<Action<SkelTrack, SkelEvent>> @event = new();
    internal float previousTrackTime = -1;
    internal bool completedOnce;

    public bool IsComplete => trackTime >= animationEnd - animationStart;

    /// <summary>Animation time for the current track time (wrapped when looping).</summary>
    public float AnimationTime
    {
        get
        {
            float span = animationEnd - animationStart;
            // With a span of 1.5 and trackTime 2, a loop gives 0.5 past the start; without looping
            // the time stops at animationEnd.
            if (loop && span > 0) return animationStart + trackTime % span;
            return Math.Min(animationStart + trackTime, animationEnd);
        }
    }

    public override string ToString() => animation?.name ?? "<empty>";
}
