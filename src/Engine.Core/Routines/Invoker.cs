/*
 * Turns method names into timed calls on a behaviour. Schedule resolves the name to a delegate and
 * appends an entry with a due time on the Time.time clock; RunDue walks the list in the order
 * added and calls what is due. Cancelled and finished one-shot entries are only flagged, and
 * RunDue removes them after its loop, so indexes hold while callbacks schedule or cancel.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Delayed and repeating calls of parameterless methods by name, run in routine pass 1 when due.</summary>
internal static class Invoker
{
    private sealed class Entry(Behaviour owner, string method, Action call, double due, float interval)
    {
        public readonly Behaviour Owner = owner;
        public readonly string Method = method;
        public readonly Action Call = call;
        public double Due = due;
        public readonly float Interval = interval;
        public bool Cancelled;
    }

    private static readonly List<Entry> Entries = new();
    /// <summary>
    /// A failed lookup is cached as null too, so the search is not repeated for that type and name.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static bool _needsCompact;

    internal static void Schedule(Behaviour b, string method, float seconds, float interval)
    {
        ArgumentNullException.ThrowIfNull(method);
        b.ThrowIfDestroyed("InvokeLater");
        var key = (b.GetType(), method);
        if (!Methods.TryGetValue(key, out var mi))
            Methods[key] = mi = MessageTable.FindParameterless(b.GetType(), method);
        if (mi == null)
        {
            EngineLog.Error($"InvokeLater: {b.GetType().FullName} has no parameterless method '{method}'");
            return;
        }
        // Action cannot bind to a method that returns a value, so such a method goes through
        // reflection and its result is dropped.
        Action call = mi.ReturnType == typeof(void) ? mi.CreateDelegate<Action>(b) : () => mi.Invoke(b, null);
        Entries.Add(new Entry(b, method, call, (double)Time.time + Math.Max(0, seconds), interval));
    }

    internal static void Cancel(Behaviour b, string? method)
    {
        foreach (var e in Entries)
        {
            // A null method matches all of the owner's entries.
            if (e.Cancelled || e.Owner != b || (method != null && e.Method != method)) continue;
            e.Cancelled = true;
            _needsCompact = true;
        }
    }

    internal static bool IsInvoking(Behaviour b, string method)
    {
        foreach (var e in Entries)
            if (!e.Cancelled && e.Owner == b && e.Method == method) return true;
        return false;
    }

    /// <summary>Runs the calls that are due (entries added meanwhile wait for the next frame).</summary>
    internal static void RunDue()
    {
        var now = (double)Time.time;
        var n = Entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Cancelled || e.Owner._pending || now < e.Due) continue;
            if (e.Interval > 0)
            {
                e.Due += e.Interval;
                // Missed repeats are dropped: due 10, interval 0.5, now 11.2 gives 10.5, still
                // past, so 11.7.
                if (e.Due <= now) e.Due = now + e.Interval;
            }
            else
            {
                // Flagged before the call, so IsInvoking is already false inside it unless the
                // method schedules itself again.
                e.Cancelled = true;
                _needsCompact = true;
            }
            Guard.Run(e.Owner, e.Call);
        }
        if (!_needsCompact) return;
        Entries.RemoveAll(static e => e.Cancelled);
        _needsCompact = false;
    }

    internal static void Reset()
    {
        Entries.Clear();
        _needsCompact = false;
    }
}
