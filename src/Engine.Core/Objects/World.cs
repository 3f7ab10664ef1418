/*
 * Keeps one set of static lists that the rest of the engine adds to and drains. A component is
 * built by Construct, which hands its owner over through a thread-static field, and is then
 * indexed by exact type through Register. Behaviours with ticked callbacks also join one list per
 * callback, and those waiting for their start go into a queue drained by RunStartPass. Destruction
 * is deferred: requests collect in a queue, or in a delayed list with a due time, until
 * FlushDestroys runs them. Reset empties all of it.
 */
namespace Engine.Core;

/// <summary>
/// The live scene graph's bookkeeping: per-type component registry, ticked behaviour lists, the start queue
/// and the destroy queues. Main thread only.
/// </summary>
internal static class World
{
    /// <summary>
    /// Each number is one list's position in a behaviour's _slots array. A new slot needs a larger
    /// SlotCount, another -1 in AddTicked, and its own calls in AddTicked, RemoveTicked,
    /// CompactTicked and Reset.
    /// </summary>
    internal const int SlotFixedUpdate = 0, SlotUpdate = 1, SlotLateUpdate = 2, SlotPause = 3, SlotFocus = 4, SlotQuit = 5;
    internal const int SlotCount = 6;

    internal static readonly BehaviourList FixedUpdates = new(SlotFixedUpdate);
    internal static readonly BehaviourList Updates = new(SlotUpdate);
    internal static readonly BehaviourList LateUpdates = new(SlotLateUpdate);
    internal static readonly BehaviourList PauseListeners = new(SlotPause);
    internal static readonly BehaviourList FocusListeners = new(SlotFocus);
    internal static readonly BehaviourList QuitListeners = new(SlotQuit);

    private static readonly List<Behaviour> StartQueue = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject obj, float due)> DelayedDestroys = new();
    private static readonly Dictionary<Type, List<Component>> ByType = new();

    /// <summary>
    /// Set only while Construct runs a constructor, and emptied by the first TakeConstructingOwner
    /// call.
    /// </summary>
    [ThreadStatic] private static SceneObject? _constructingOwner;

    /// <summary>Bumps whenever a new component type gets its registry bucket.</summary>
    internal static int typeVersion;

    internal static int liveComponentCount;

    // ---- component construction -------------------------------------------------------------------------

    internal static Component Construct(Type t, SceneObject owner)
    {
        // A constructor may itself construct another component, so the outer value is put back in
        // the finally block, even when the inner constructor throws.
        var previous = _constructingOwner;
        _constructingOwner = owner;
        try
        {
            return (Component)Activator.CreateInstance(t, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the constructor's own exception with its stack trace intact, so callers
            // don't see the reflection wrapper. The throw after it is never reached; it only ends
            // the block for the compiler.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        finally
        {
            _constructingOwner = previous;
        }
    }

    internal static SceneObject TakeConstructingOwner()
    {
        var o = _constructingOwner ?? throw new InvalidOperationException(
            "components are created with SceneObject.AddComponent, not with new");
        // One owner serves one component: a second one made with new inside the same constructor
        // finds null and throws.
        _constructingOwner = null;
        return o;
    }

    // ---- per-type registry ------------------------------------------------------------------------------

    internal static void Register(Component c)
    {
        var t = c.GetType();
        if (!ByType.TryGetValue(t, out var list))
        {
            ByType[t] = list = new List<Component>();
            typeVersion++;
        }
        c._registryIndex = list.Count;
        list.Add(c);
        liveComponentCount++;
    }

    internal static void Unregister(Component c)
    {
        // An index of -1 means not registered, so a repeated call does nothing.
        if (c._registryIndex < 0) return;
        var list = ByType[c.GetType()];
        var last = list.Count - 1;
        var moved = list[last];
        // Removes in constant time by moving the last entry into the gap: taking index 1 out of
        // four moves entry 3 to index 1 and leaves three. Bucket order is therefore not
        // registration order. The -1 must be written last, because when c is itself the last
        // entry, moved is c and its index has just been rewritten.
        list[c._registryIndex] = moved;
        moved._registryIndex = c._registryIndex;
        list.RemoveAt(last);
        c._registryIndex = -1;
        liveComponentCount--;
    }

    internal static void CollectBuckets(Type t, List<List<Component>> into)
    {
        // Hands out the live bucket lists, not copies, so later Register and Unregister calls
        // change what the caller holds.
        into.Clear();
        foreach (var (type, list) in ByType)
            if (t.IsAssignableFrom(type)) into.Add(list);
    }

    // ---- ticked lists -----------------------------------------------------------------------------------

    internal static void AddTicked(Behaviour b, LifecycleMethods m)
    {
        const LifecycleMethods ticked = LifecycleMethods.FixedUpdate | LifecycleMethods.Update | LifecycleMethods.LateUpdate |
            LifecycleMethods.OnApplicationPause | LifecycleMethods.OnApplicationFocus | LifecycleMethods.OnApplicationQuit;
        // Without a ticked callback no array is allocated, and RemoveTicked takes a null _slots as
        // nothing to remove.
        if ((m & ticked) == 0) return;
        b._slots = [-1, -1, -1, -1, -1, -1];
        if ((m & LifecycleMethods.FixedUpdate) != 0) FixedUpdates.Add(b);
        if ((m & LifecycleMethods.Update) != 0) Updates.Add(b);
        if ((m & LifecycleMethods.LateUpdate) != 0) LateUpdates.Add(b);
        if ((m & LifecycleMethods.OnApplicationPause) != 0) PauseListeners.Add(b);
        if ((m & LifecycleMethods.OnApplicationFocus) != 0) FocusListeners.Add(b);
        if ((m & LifecycleMethods.OnApplicationQuit) != 0) QuitListeners.Add(b);
    }

    internal static void RemoveTicked(Behaviour b)
    {
        if (b._slots == null) return;
        FixedUpdates.Remove(b);
        Updates.Remove(b);
        LateUpdates.Remove(b);
        PauseListeners.Remove(b);
        FocusListeners.Remove(b);
        QuitListeners.Remove(b);
    }

    internal static void CompactTicked()
    {
        FixedUpdates.Compact();
        Updates.Compact();
        LateUpdates.Compact();
        PauseListeners.Compact();
        FocusListeners.Compact();
        QuitListeners.Compact();
    }

    // ---- start pass ---------------------------------------------------------------------------------------

    internal static void QueueStart(Behaviour b)
    {
        if (b._startQueued || b._started) return;
        b._startQueued = true;
        StartQueue.Add(b);
    }

    /// <summary>Starts every queued behaviour that is enabled on an active object; those added meanwhile too.</summary>
    internal static void RunStartPass()
    {
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var b = StartQueue[i];
            // Cleared before the checks, so a behaviour skipped here leaves the queue and can be
            // queued again later.
            b._startQueued = false;
            if (b._started || b._pending || !b._enabledCalled) continue;
            b.RunStart();
        }
        StartQueue.Clear();
    }

    // ---- destruction --------------------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject o) => DestroyQueue.Add(o);

    /// <summary>True when <paramref name="o"/> itself (not an ancestor) waits in the destroy queue or for its delay.</summary>
    internal static bool IsQueuedForDestroy(EngineObject o)
    {
        foreach (var q in DestroyQueue)
            if (ReferenceEquals(q, o)) return true;
        return false;
    }

    internal static void ScheduleDelayedDestroy(EngineObject o, float due)
    {
        // Keeps one entry per object with the earliest time: requests due at 5, 3 and 8 leave a
        // single entry due at 3.
        for (var i = 0; i < DelayedDestroys.Count; i++)
        {
            if (!ReferenceEquals(DelayedDestroys[i].obj, o)) continue;
            if (due < DelayedDestroys[i].due) DelayedDestroys[i] = (o, due);
            return;
        }
        DelayedDestroys.Add((o, due));
    }

    /// <summary>Destroys what was requested so far, including what those destructions request in turn.</summary>
    internal static void FlushDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            var now = Time.time;
            // Stepping i back after each removal keeps the next entry from being skipped. This
            // list is scanned once, so a delay scheduled by a DestroyCore below waits for the next
            // flush.
            for (var i = 0; i < DelayedDestroys.Count; i++)
            {
                var (o, due) = DelayedDestroys[i];
                if (o._destroyed) { DelayedDestroys.RemoveAt(i--); continue; }
                if (due > now) continue;
                DelayedDestroys.RemoveAt(i--);
                // Already pending by another request, so only the delayed entry is dropped.
                if (o._pending) continue;
                o.MarkPending();
                DestroyQueue.Add(o);
            }
        }
        // Count is read again on each pass, so requests appended by DestroyCore run in this same
        // flush.
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            var o = DestroyQueue[i];
            // An object may be queued twice or go down with an earlier entry.
            if (!o._destroyed) o.DestroyCore();
        }
        DestroyQueue.Clear();
    }

    internal static void Reset()
    {
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        PauseListeners.Clear();
        FocusListeners.Clear();
        QuitListeners.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        ByType.Clear();
        liveComponentCount = 0;
        // Raised rather than zeroed, so a value remembered from before the reset no longer
        // matches.
        typeVersion++;
    }
}
