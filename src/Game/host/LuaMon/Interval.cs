using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace LuaMon;

/// <summary>
/// Repeating and one-shot calls on scaled time, run as routines of a helper object
/// "LuaMon Interval Coroutine Helper" created on first use (main thread only). An id is the callback's hash
/// code; a second routine with an equal callback takes over the id (the first keeps running).
/// </summary>
public static class Interval
{
    public const string HELPER_GO_NAME = "LuaMon Interval Coroutine Helper";

    private static IntervalRoutineHost? _coroutineHelper;
    private static readonly Dictionary<int, Routine> _coroutines = new();

    /// <summary>Calls <paramref name="callback"/> every <paramref name="milliseconds"/> until cleared; the id, or 0 without a host.</summary>
    public static int SetInterval(double milliseconds, Action callback) => Start(callback, Repeat(milliseconds / 1000.0, callback));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>; the id, or 0 without a host.</summary>
    public static int SetTimeout(Action callback, float seconds)
    {
        var self = new StrongBox<Routine?>();
        var id = Start(callback, Once(seconds, callback, self));
        if (id != 0) _coroutines.TryGetValue(id, out self.Value);
        return id;
    }

    public static void ClearInterval(int id) => Stop(id);

    public static void ClearTimeout(int id) => Stop(id);

    private static int Start(Action callback, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var host = Host();
        if (host == null) return 0;
        var id = callback.GetHashCode();
        var running = host.StartRoutine(routine);
        if (running != null) _coroutines[id] = running;
        return id;
    }

    private static void Stop(int id)
    {
        if (!_coroutines.Remove(id, out var routine)) return;
        if (EngineObject.IsAlive(_coroutineHelper)) _coroutineHelper!.StopRoutine(routine);
    }

    private static IEnumerator Repeat(double seconds, Action callback)
    {
        while (true)
        {
            yield return Wait.Seconds((float)seconds);
            callback();
        }
    }

    private static IEnumerator Once(float seconds, Action callback, StrongBox<Routine?> self)
    {
        yield return Wait.Seconds(seconds);
        // Forget the finished routine unless a later one took its id over.
        var id = callback.GetHashCode();
        if (_coroutines.TryGetValue(id, out var r) && ReferenceEquals(r, self.Value)) _coroutines.Remove(id);
        callback();
    }

    private static IntervalRoutineHost? Host()
    {
        if (EngineObject.IsAlive(_coroutineHelper)) return _coroutineHelper;
        _coroutines.Clear();
        _coroutineHelper = null;
        if (!MainThread.IsCurrent) return null;
        var go = new SceneObject(HELPER_GO_NAME);
        Scenes.MarkPersistent(go);
        _coroutineHelper = go.AddComponent<IntervalRoutineHost>();
        return _coroutineHelper;
    }

    /// <summary>The routine host of the helper object.</summary>
    public sealed class IntervalRoutineHost : Behaviour
    {
    }
}
