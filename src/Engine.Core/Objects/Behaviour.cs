/*
 * Drives a component through its life: OnAdded registers it with World and, on an active object,
 * runs Awake and OnEnable and queues Start; RunStart then opens the way for the per-frame ticks.
 * Later changes to enabled or to the object's activity lead to DoEnable and DoDisable, which keep
 * OnEnable and OnDisable paired through _enabledCalled. Flags are set before the callback they
 * describe, because callbacks may re-enter this code. Exceptions from lifecycle callbacks are
 * logged here, so they don't stop the engine's caller. Destruction runs the closing callbacks
 * first, then drops routines, delayed calls and registrations.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component with a lifecycle. Override only the methods you need: the engine records per type which ones
/// are overridden and schedules only those.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// The wish set through the enabled property; _enabledCalled tells whether the enable step has
    /// actually run.
    /// </summary>
    internal bool _enabled = true;
    internal bool _awakened;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    /// <summary>
    /// Position of this behaviour in each BehaviourList, indexed by the list's slot; -1 once
    /// removed from that list.
    /// </summary>
    internal int[]? _slots;
    internal readonly LifecycleMethods _methods;
    internal List<Routine>? _routines;

    protected Behaviour()
    {
        // GetType gives the concrete type even in this base constructor, so overrides in derived
        // classes are seen.
        _methods = LifecycleTable.Of(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Comes before the destroyed check, so assigning the current value to a destroyed
            // behaviour does not throw.
            if (value == _enabled) return;
            ThrowIfDestroyed("enabled");
            _enabled = value;
            SceneChanges.Structure(sceneObject.transform);
            if (value)
            {
                // Before Awake only the wish is stored; Awaken reads it later.
                if (_awakened && !_enabledCalled && sceneObject._activeInHierarchy) DoEnable();
            }
            else if (_enabledCalled)
            {
                // Running routines are not stopped here; only deactivating the object or
                // destroying the behaviour does that.
                DoDisable();
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && sceneObject._activeInHierarchy;

    // ---- lifecycle methods --------------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual IEnumerator? Start() => null;
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnTransformChildrenChanged() { }

    // ---- routines and delayed calls ---------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs inside this call. Null (and an error) on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed("StartRoutine");
        // Only the object's activity counts: a disabled behaviour on an active object may start
        // routines.
        if (!sceneObject._activeInHierarchy)
        {
            EngineLog.Error($"StartRoutine on inactive object '{DisplayName}' ({GetType().Name})");
            return null;
        }
        return RoutineScheduler.Start(this, routine, null);
    }

    public void StopRoutine(Routine? routine)
    {
        // A routine owned by another behaviour is ignored.
        if (routine != null && routine._owner == this) RoutineScheduler.Stop(routine);
    }

    /// <summary>Stops the routine that was started with this enumerator object.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine == null || _routines == null) return;
        foreach (var r in _routines)
        {
            // Matches the enumerator object itself; calling the iterator method again makes a new
            // object that matches nothing.
            if (!ReferenceEquals(r._enumerator, routine)) continue;
            RoutineScheduler.Stop(r);
            return;
        }
    }

    public void StopAllRoutines()
    {
        if (_routines == null || _routines.Count == 0) return;
        // Works on a copy, so the list may change while routines are being stopped.
        foreach (var r in _routines.ToArray()) RoutineScheduler.Stop(r);
    }

    /// <summary>Calls the parameterless instance method <paramref name="method"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void InvokeLater(string method, float seconds) => Invoker.Schedule(this, method, seconds, -1f);

    public void InvokeRepeating(string method, float seconds, float interval)
    {
        // A repeat without a positive interval is reduced to one call, with the same -1 that
        // InvokeLater passes.
        if (interval <= 0)
        {
            EngineLog.Error($"InvokeRepeating {method}: the interval must be positive (got {interval.ToString(System.Globalization.CultureInfo.InvariantCulture)}); calling it once");
            Invoker.Schedule(this, method, seconds, -1f);
            return;
        }
        Invoker.Schedule(this, method, seconds, interval);
    }

    public void CancelInvoke() => Invoker.Cancel(this, null);

    public void CancelInvoke(string method) => Invoker.Cancel(this, method);

    public bool IsInvoking(string method) => Invoker.IsInvoking(this, method);

    // ---- engine side --------------------------------------------------------------------------------------

    internal bool Has(LifecycleMethods m) => (_methods & m) != 0;

    /// <summary>Ready for the per-frame calls: started, enabled on an active object, not pending destruction.</summary>
    internal bool CanTick => _started && _enabledCalled && !_pending;

    internal void OnAdded()
    {
        if (sceneObject._templateObject) return;   // template objects never run
        // Registered before Awaken, so that if Awake destroys this behaviour at once, RemoveTicked
        // has an entry to remove and none is added afterwards.
        World.AddTicked(this, _methods);
        // On an inactive object Awake waits for OnObjectActivated.
        if (sceneObject._activeInHierarchy) Awaken();
    }

    private void Awaken()
    {
        // Set first, so an Awake that toggles the object's activity cannot cause a second Awake.
        _awakened = true;
        if (Has(LifecycleMethods.Awake)) Call(static b => b.Awake());
        // Everything is tested again because Awake may have disabled, deactivated or destroyed
        // this behaviour, or already enabled it by switching enabled off and on.
        if (_enabled && !_enabledCalled && !_destroyed && sceneObject._activeInHierarchy) DoEnable();
    }

    internal void OnObjectActivated()
    {
        if (_destroyed) return;
        if (!_awakened) Awaken();
        else if (_enabled && !_enabledCalled) DoEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (_enabledCalled) DoDisable();
        // Runs for disabled behaviours too, since they can own routines.
        StopAllRoutines();
    }

    private void DoEnable()
    {
        _enabledCalled = true;
        if (Has(LifecycleMethods.OnEnable)) Call(static b => b.OnEnable());
        // If OnEnable sets enabled to false, DoDisable has already cleared _enabledCalled and
        // Start is not queued; the next DoEnable queues it. Once started, re-enabling never queues
        // it again.
        if (!_started && _enabledCalled) World.QueueStart(this);
    }

    internal void DoDisable()
    {
        // Cleared before the callback, so an OnDisable that deactivates its own object does not
        // run twice.
        _enabledCalled = false;
        if (Has(LifecycleMethods.OnDisable)) Call(static b => b.OnDisable());
    }

    internal void RunStart()
    {
        // Set even when Start is not overridden or throws: CanTick depends on it, and a failed
        // Start is not retried.
        _started = true;
        if (!Has(LifecycleMethods.Start)) return;
        IEnumerator? routine = null;
        try { routine = Start(); }
        catch (Exception e) { EngineLog.Exception(e, this); }
        // An enumerator returned by Start becomes a routine, unless Start itself destroyed or
        // deactivated the object.
        if (routine != null && !_destroyed && sceneObject._activeInHierarchy) RoutineScheduler.Start(this, routine, null);
    }

    internal void CallOnDestroy()
    {
        // A behaviour that never woke gets no OnDestroy.
        if (_awakened && Has(LifecycleMethods.OnDestroy)) Call(static b => b.OnDestroy());
    }

    internal void TickFixedUpdate()
    {
        try { FixedUpdate(); } catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void TickUpdate()
    {
        try { Update(); } catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void TickLateUpdate()
    {
        try { LateUpdate(); } catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void SendPause(bool paused)
    {
        try { OnApplicationPause(paused); } catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void SendFocus(bool focused)
    {
        try { OnApplicationFocus(focused); } catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal void SendQuit() => Call(static b => b.OnApplicationQuit());

    internal void SendParentChanged()
    {
        if (Has(LifecycleMethods.OnTransformParentChanged) && _awakened && !_destroyed) Call(static b => b.OnTransformParentChanged());
    }

    internal void SendChildrenChanged()
    {
        if (Has(LifecycleMethods.OnTransformChildrenChanged) && _awakened && !_destroyed) Call(static b => b.OnTransformChildrenChanged());
    }

    /// <summary>
    /// Callers pass static lambdas that take the behaviour as argument, so no closure is allocated
    /// per call.
    /// </summary>
    private void Call(Action<Behaviour> call)
    {
        try { call(this); } catch (Exception e) { EngineLog.Exception(e, this); }
    }

    internal override void DestroyCore()
    {
        // Both flags go up before the callbacks, so Destroy or DestroyNow called from them returns
        // early. _destroyed stays false until the base FinalizeDestroy, so OnDisable and OnDestroy
        // can still use members that reject destroyed objects.
        _pending = true;
        _destroying = true;
        if (_enabledCalled) DoDisable();
        CallOnDestroy();
        sceneObject.RemoveComponentEntry(this);
        FinalizeDestroy();
    }

    internal override void FinalizeDestroy()
    {
        // Follows the callbacks, so routines and delayed calls started in OnDisable or OnDestroy
        // are dropped as well.
        StopAllRoutines();
        Invoker.Cancel(this, null);
        World.RemoveTicked(this);
        base.FinalizeDestroy();
    }
}
