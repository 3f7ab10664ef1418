using System.Collections;

namespace Engine.Core;

/// <summary>
/// Runs routines: pass 1 after Update (frames, seconds, predicates, operations, custom waits), pass 2 at the
/// end of the frame. Routines are visited in start order and advance at most once per pass.
/// </summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> All = new();
    private static int _pass;
    private static bool _inEndOfFrame;
    private static bool _needsCompact;

    internal static int Count => All.Count;

    internal static Routine Start(Behaviour owner, IEnumerator e, Routine? parent)
    {
        var r = new Routine(owner, e) { _parent = parent, _lastPass = _pass };
        All.Add(r);
        (owner._routines ??= new List<Routine>()).Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Steps a routine may take in one pass through waits that are over already; then it waits a frame.</summary>
    internal const int MaxImmediateSteps = 1000;

    /// <summary>Steps the routine until it waits or ends.</summary>
    private static void Advance(Routine r)
    {
        var immediate = 0;
        while (!r.isDone)
        {
            bool more;
            try
            {
                more = r._enumerator.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, r._owner);
                Finish(r, failed: true);
                return;
            }
            if (r.isDone) return;
            if (!more)
            {
                Finish(r, failed: false);
                return;
            }
            if (!SetWait(r, r._enumerator.Current)) return;
            // A loop over a finished operation would never give the frame back.
            if (++immediate >= MaxImmediateSteps)
            {
                WaitFrames(r, 1);
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; true when it can go on at once (a child that already ended).</summary>
    private static bool SetWait(Routine r, object? value)
    {
        r._wait = RoutineWait.None;
        r._waitObject = null;
        switch (value)
        {
            case null:
            case bool:
                // A routine may report a flag as its step's value; the caller reads it, the scheduler waits a frame.
                WaitFrames(r, 1);
                return false;
            case Wait.FramesWait f:
                WaitFrames(r, f.Count);
                return false;
            case Wait.SecondsWait s:
                r._wait = RoutineWait.Seconds;
                r._until = (double)Time.time + s.Seconds;
                return false;
            case Wait.RealSecondsWait s:
                r._wait = RoutineWait.RealSeconds;
                r._until = Time.realtimeSinceStartup + s.Seconds;
                return false;
            case Wait.EndOfFrameWait:
                r._wait = RoutineWait.EndOfFrame;
                r._frame = _inEndOfFrame ? Time.frameCount + 1 : Time.frameCount;
                return false;
            case Wait.PredicateWait p:
                r._wait = p.ResumeWhen ? RoutineWait.Until : RoutineWait.While;
                r._waitObject = p.Predicate;
                return false;
            case AsyncOp op:
                // An operation that is done already lets a chain of steps go on in this pass.
                if (op.isDone) return true;
                r._wait = RoutineWait.Operation;
                r._waitObject = op;
                return false;
            case Routine other:
                if (other.isDone) return true;
                r._wait = RoutineWait.Routine;
                r._waitObject = other;
                return false;
            case CustomWait c:
                r._wait = RoutineWait.Custom;
                r._waitObject = c;
                return false;
            case IEnumerator nested:
            {
                var child = Start(r._owner, nested, r);
                if (child.isDone || r.isDone) return !r.isDone;
                r._wait = RoutineWait.Child;
                r._child = child;
                return false;
            }
            default:
                EngineLog.Error($"routine of {r._owner.GetType().Name} yielded an unsupported value ({value.GetType().Name}); waiting one frame");
                WaitFrames(r, 1);
                return false;
        }
    }

    private static void WaitFrames(Routine r, int n)
    {
        r._wait = RoutineWait.Frames;
        r._frame = Time.frameCount + Math.Max(1, n);
    }

    private static void Finish(Routine r, bool failed)
    {
        r.isDone = true;
        r.failed = failed;
        Detach(r);
        var p = r._parent;
        if (p == null || p.isDone || p._wait != RoutineWait.Child || p._child != r) return;
        p._child = null;
        p._wait = RoutineWait.None;
        p._lastPass = _pass;
        if (!p._owner._pending) Advance(p);
        else
        {
            p._wait = RoutineWait.Routine;
            p._waitObject = r;
        }
    }

    /// <summary>Stops a routine and the nested routines it waits on.</summary>
    internal static void Stop(Routine r)
    {
        if (r.isDone) return;
        r.isDone = true;
        Detach(r);
        var child = r._child;
        r._child = null;
        if (child != null) Stop(child);
        DisposeStopped(r);
        var p = r._parent;
        if (p is { isDone: false, _wait: RoutineWait.Child } && p._child == r)
        {
            // The parent goes on in the next pass, as after a finished child.
            p._child = null;
            p._wait = RoutineWait.Routine;
            p._waitObject = r;
        }
    }

    /// <summary>Runs the stopped iterator's pending finally blocks; an exception there is logged.</summary>
    private static void DisposeStopped(Routine r)
    {
        if (r._enumerator is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception e) { EngineLog.Exception(e, r._owner); }
    }

    private static void Detach(Routine r)
    {
        r._owner._routines?.Remove(r);
        _needsCompact = true;
    }

    /// <summary>Pass 1: everything but end-of-frame waits.</summary>
    internal static void RunPass() => Run(endOfFrame: false);

    /// <summary>Pass 2: routines waiting for the end of the frame.</summary>
    internal static void RunEndOfFramePass() => Run(endOfFrame: true);

    private static void Run(bool endOfFrame)
    {
        _pass++;
        _inEndOfFrame = endOfFrame;
        try
        {
            var n = All.Count;
            for (var i = 0; i < n; i++)
            {
                var r = All[i];
                if (r.isDone || r._lastPass == _pass || r._owner._pending) continue;
                if (!(endOfFrame ? ReadyAtEndOfFrame(r) : Ready(r))) continue;
                r._lastPass = _pass;
                r._wait = RoutineWait.None;
                r._waitObject = null;
                Advance(r);
            }
        }
        finally
        {
            _inEndOfFrame = false;
            Compact();
        }
    }

    private static bool ReadyAtEndOfFrame(Routine r) => r._wait == RoutineWait.EndOfFrame && Time.frameCount >= r._frame;

    private static bool Ready(Routine r)
    {
        switch (r._wait)
        {
            case RoutineWait.Frames: return Time.frameCount >= r._frame;
            case RoutineWait.Seconds: return Time.time >= r._until;
            case RoutineWait.RealSeconds: return Time.realtimeSinceStartup >= r._until;
            case RoutineWait.Operation: return ((AsyncOp)r._waitObject!).isDone;
            case RoutineWait.Routine: return ((Routine)r._waitObject!).isDone;
            case RoutineWait.Until:
            case RoutineWait.While:
            {
                var f = (Func<bool>)r._waitObject!;
                bool value;
                try { value = f(); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, r._owner);
                    Finish(r, failed: true);
                    return false;
                }
                return value == (r._wait == RoutineWait.Until);
            }
            case RoutineWait.Custom:
            {
                var c = (CustomWait)r._waitObject!;
                bool keep;
                try { keep = c.keepWaiting; }
                catch (Exception e)
                {
                    EngineLog.Exception(e, r._owner);
                    Finish(r, failed: true);
                    return false;
                }
                return !keep;
            }
            default: return false;
        }
    }

    private static void Compact()
    {
        if (!_needsCompact) return;
        All.RemoveAll(static r => r.isDone);
        _needsCompact = false;
    }

    internal static void Reset()
    {
        foreach (var r in All) r.isDone = true;
        All.Clear();
        _needsCompact = false;
        _inEndOfFrame = false;
    }
}
