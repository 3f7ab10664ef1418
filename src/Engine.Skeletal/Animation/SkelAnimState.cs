/*
 * Plays animations on numbered tracks, each with a current entry, a chain of queued entries behind
 * it in next, and in mixingFrom the entry it is fading from. A caller sets or adds entries, then
 * calls Update to advance time and switch entries, and Apply to write the pose. State changes go
 * onto one shared notification queue, which is drained after the track loops, so listeners never
 * run in the middle of them. Update advances mixTime but Apply drops a finished mix, so a fade
 * needs both calls to end.
 */
using Engine.Core;

namespace Engine.Skeletal;

/// <summary>
/// Plays animations on tracks with mixing and queued entries. Notifications are queued and dispatched in order at
/// the end of the call that produced them, the entry's listeners before the state's.
/// </summary>
public sealed class SkelAnimState
{
    private enum Kind { Start, Interrupt, End, Dispose, Complete, Event }

    /// <summary>
    /// Has no timelines and so poses nothing: while it mixes in, only the entry being left still
    /// contributes, with a weight falling to 0. All states share this instance.
    /// </summary>
    private static readonly SkelAnimation Empty = new("<empty>", new List<SkelTimeline>(), 0);
    private readonly SkelMixTable _mixes;
    private readonly List<SkelTrack?> _tracks = new();
    private readonly List<(Kind kind, SkelTrack track, SkelEvent? e)> _queue = new();
    private readonly List<SkelEvent> _events = new();
    private bool _draining;

    public float timeScale = 1;
    public readonly ListenerList<Action<SkelTrack>> start = new(), interrupt = new(), end = new(), dispose = new(), complete = new();
    public readonly ListenerList<Action<SkelTrack, SkelEvent>> @event = new();

    public SkelAnimState(SkelMixTable mixes) { _mixes = mixes; }

    public SkelMixTable mixTable => _mixes;
    public IReadOnlyList<SkelTrack?> tracks => _tracks;

    public SkelTrack? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays the named animation now; an unknown name is logged and the track is left unchanged.</summary>
    public SkelTrack? SetAnimation(int track, string name, bool loop)
    {
        var animation = _mixes.data.FindAnimation(name);
        if (animation == null)
        {
            EngineLog.Error($"Skeleton '{_mixes.data.name}': animation '{name}' not found");
            return null;
        }
        return SetAnimation(track, animation, loop);
    }

    /// <summary>Plays <paramref name="animation"/> now; the previous entry gets interrupt and end before this returns.</summary>
    public SkelTrack? SetAnimation(int track, SkelAnimation? animation, bool loop)
    {
        if (animation == null || track < 0)
        {
            EngineLog.Error("SetAnimation: no animation or a negative track");
            return null;
        }
        var entry = NewEntry(track, animation, loop, GetCurrent(track));
        SetCurrent(track, entry);
        // Called from a listener, this returns at once, and the old entry's interrupt and end
        // follow later from the outer Drain.
        Drain();
        return entry;
    }

    /// <summary>Queues the named animation after the track's last entry; <paramref name="delay"/> ≤ 0 is relative to that entry's end.</summary>
    public SkelTrack? AddAnimation(int track, string name, bool loop, float delay)
    {
        var animation = _mixes.data.FindAnimation(name);
        if (animation == null)
        {
            EngineLog.Error($"Skeleton '{_mixes.data.name}': animation '{name}' not found");
            return null;
        }
        return AddAnimation(track, animation, loop, delay);
    }

    public SkelTrack? AddAnimation(int track, SkelAnimation animation, bool loop, float delay)
    {
        if (track < 0) return null;
        var last = GetCurrent(track);
        while (last?.next != null) last = last.next;
        var entry = NewEntry(track, animation, loop, last);
        if (last == null)
        {
            entry.delay = Math.Max(0, delay);
            SetCurrent(track, entry);
        }
        else
        {
            last.next = entry;
            // A delay of 0 or less makes the mix end with one pass of the previous entry: after a
            // 2 s animation with a 0.2 s mix, 0 becomes 1.8 and -0.5 becomes 1.3. Looping does not
            // lengthen that pass.
            if (delay <= 0) delay = Math.Max(0, last.animationEnd - last.animationStart - entry.mixDuration + delay);
            entry.delay = delay;
        }
        Drain();
        return entry;
    }

    /// <summary>Mixes the track out to the setup pose over <paramref name="mixDuration"/>.</summary>
    public SkelTrack SetEmptyAnimation(int track, float mixDuration)
    {
        var entry = SetAnimation(Math.Max(0, track), Empty, false)!;
        entry.mixDuration = mixDuration;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        _tracks[track] = null;
        Queue(Kind.End, current);
        DisposeChain(current);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current == null) continue;
            _tracks[i] = null;
            Queue(Kind.End, current);
            DisposeChain(current);
        }
        Drain();
    }

    /// <summary>Advances every track by <paramref name="dt"/> × <see cref="timeScale"/>, switching to queued entries and ending finished ones.</summary>
    public void Update(float dt)
    {
        dt *= timeScale;
        if (dt <= 0) return;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current == null) continue;
            float entryDt = dt;
            if (current.delay > 0)
            {
                current.delay -= entryDt;
                if (current.delay > 0) continue;
                // Only the part of the step left after the delay counts: a delay of 0.1 and a step
                // of 0.25 leave -0.15, so the entry advances by 0.15.
                entryDt = -current.delay;
                current.delay = 0;
            }
            current.trackTime += entryDt * current.timeScale;
            if (current.mixingFrom != null) current.mixTime += entryDt;
            var next = current.next;
            if (next != null)
            {
                // A queued entry's delay runs from the start of the current one. With trackTime
                // 1.1, timeScale 1 and delay 1, the next entry begins 0.1 s in, so the switch
                // loses no time; the floor avoids a division by zero.
                float nextTime = current.trackTime / Math.Max(current.timeScale, 1e-6f) - next.delay;
                if (nextTime >= 0)
                {
                    // Unlinked first, so SetCurrent finds no queue behind the outgoing entry to
                    // dispose; entries behind next stay linked to it and keep waiting.
                    current.next = null;
                    next.delay = 0;
                    next.trackTime = nextTime * next.timeScale;
                    SetCurrent(i, next);
                }
            }
            else if (current.trackTime >= current.trackEnd && current.mixingFrom == null)
            {
                _tracks[i] = null;
                Queue(Kind.End, current);
                Queue(Kind.Dispose, current);
            }
        }
        Drain();
    }

    /// <summary>Poses <paramref name="skeleton"/> from every track; fires event and complete notifications. False when no track applied.</summary>
    public bool Apply(Skeleton skeleton)
    {
        bool applied = false;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current == null || current.delay > 0) continue;
            applied = true;
            var blend = i == 0 ? MixBlend.First : MixBlend.Replace;
            var from = current.mixingFrom;
            // Without an entry to mix from, or with a mixDuration of 0, the new pose has full
            // weight; otherwise 0.05 s into a 0.2 s mix gives 0.25.
            float mix = from == null ? 1 : current.mixDuration > 0 ? Math.Clamp(current.mixTime / current.mixDuration, 0, 1) : 1;
            if (from != null && mix >= 1)
            {
                current.mixingFrom = null;
                Queue(Kind.Dispose, from);
                DisposeChain(from, includeSelf: false);
                from = null;
            }
            _events.Clear();
            float span = current.animationEnd - current.animationStart;
            // Looping entries pass unwrapped time, because SkelAnimation.Apply compares whole
            // cycles to detect a wrap; others hold at the end of the span.
            float time = current.animationStart + (current.loop ? current.trackTime : Math.Min(current.trackTime, span));
            float last = current.animationLast;
            if (from != null)
            {
                // Both poses are taken relative to the setup pose so they blend by the mix fraction.
                if (i == 0) skeleton.SetBonesToSetupPose();
                // On track 0 two weighted offsets add up on the setup pose: with setup 0, new 40,
                // old 20, mix 0.25 and alphas of 1, a bone value gets 10, then 15 more. Without
                // the reset above, bone values keyed just by the old animation would pile up call
                // after call.
                current.animation.Apply(skeleton, last, time, current.loop, _events, current.alpha * mix, i == 0 ? MixBlend.Setup : blend, MixDirection.In);
                float fromTime = from.animationStart + (from.loop ? from.trackTime : Math.Min(from.trackTime, from.animationEnd - from.animationStart));
                // The old entry is held at the time it was left, since Update advances just the
                // current one. Passing null for events keeps its event keys from firing.
                from.animation.Apply(skeleton, fromTime, fromTime, from.loop, null, from.alpha * (1 - mix), i == 0 ? MixBlend.Add : blend, MixDirection.Out);
            }
            else current.animation.Apply(skeleton, last, time, current.loop, _events, current.alpha, blend, MixDirection.In);

            float wrappedTime = current.loop && span > 0 ? time % span : time;
            bool completed;
            // A loop completes when the step crosses a multiple of the span, once however many it
            // crosses: with span 1, going from 0.9 to 1.1 raises the floor from 0 to 1.
            if (current.loop) completed = span > 0 && MathF.Floor(current.trackTime / span) > MathF.Floor(Math.Max(current.previousTrackTime, 0) / span) && current.previousTrackTime != current.trackTime;
            else { completed = !current.completedOnce && current.trackTime >= span; if (completed) current.completedOnce = true; }
            bool wrapped = completed && current.loop;
            // On a wrap, keys later than the wrapped time belong to the cycle that ended and go
            // out before complete. From 0.9 to 1.1 with span 1, a key at 0.95 precedes complete
            // and one at 0.05 follows it.
            foreach (var e in _events) if (wrapped && e.time > wrappedTime) Queue(Kind.Event, current, e);
            if (completed) Queue(Kind.Complete, current);
            foreach (var e in _events) if (!(wrapped && e.time > wrappedTime)) Queue(Kind.Event, current, e);
            current.previousTrackTime = current.trackTime;
            current.animationLast = time;
        }
        Drain();
        return applied;
    }

    private SkelTrack NewEntry(int track, SkelAnimation animation, bool loop, SkelTrack? previous) => new()
    {
        animation = animation, trackIndex = track, loop = loop,
        animationStart = 0, animationEnd = animation.duration,
        mixDuration = previous == null ? 0 : _mixes.GetMix(previous.animation, animation),
    };

    /// <summary>
    /// Makes the entry current and turns the old one into its mixingFrom. The old entry's dispose
    /// waits until the mix is over or the track is cleared or switched again.
    /// </summary>
    private void SetCurrent(int track, SkelTrack entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        _tracks[track] = entry;
        if (old != null)
        {
            Queue(Kind.Interrupt, old);
            Queue(Kind.End, old);
            // Entries queued behind the old one never start.
            for (var n = old.next; n != null && !ReferenceEquals(n, entry); n = n.next) Queue(Kind.Dispose, n);
            old.next = null;
            // Mixing goes one level deep: an entry still fading out behind the old one is dropped
            // at once.
            if (old.mixingFrom != null) { DisposeChain(old.mixingFrom); old.mixingFrom = null; }
            entry.mixingFrom = old;
            entry.mixTime = 0;
        }
        Queue(Kind.Start, entry);
    }

    private void DisposeChain(SkelTrack entry, bool includeSelf = true)
    {
        if (includeSelf) Queue(Kind.Dispose, entry);
        for (var n = entry.next; n != null; n = n.next) Queue(Kind.Dispose, n);
        entry.next = null;
        if (entry.mixingFrom != null) { DisposeChain(entry.mixingFrom); entry.mixingFrom = null; }
    }

    private void Queue(Kind kind, SkelTrack track, SkelEvent? e = null) => _queue.Add((kind, track, e));

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            // Count is read anew at each step, so notifications added by a listener are delivered
            // in this same loop; foreach would throw on such a change.
            for (int i = 0; i < _queue.Count; i++)
            {
                var (kind, track, e) = _queue[i];
                if (kind == Kind.Event)
                {
                    track.@event.Dispatch(d => d(track, e!), this);
                    @event.Dispatch(d => d(track, e!), this);
                    continue;
                }
                var (own, shared) = kind switch
                {
                    Kind.Start => (track.start, start),
                    Kind.Interrupt => (track.interrupt, interrupt),
                    Kind.End => (track.end, end),
                    Kind.Dispose => (track.dispose, dispose),
                    _ => (track.complete, complete),
                };
                own.Dispatch(d => d(track), this);
                shared.Dispatch(d => d(track), this);
            }
        }
        finally
        {
            // If an exception escapes a dispatch, the notifications still waiting are dropped, and
            // the flag is reset so later calls can dispatch.
            _queue.Clear();
            _draining = false;
        }
    }
}
