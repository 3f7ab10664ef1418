/*
 * Supplies behaviours that tests attach to scene objects to watch or drive the engine's callbacks.
 * Recorder turns each callback into a line in the static EngineTestBase.Trace, so the entries of
 * several objects form one ordered sequence. UpdateHook lets a test run its own code inside a
 * frame, and Host does nothing itself but can own routines.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Records every lifecycle call as "name.Method" into the test trace.</summary>
public class Recorder : Behaviour
{
    public string label = "";

    /// <summary>
    /// Worked out on each call, so setting label or renaming the object affects only later entries.
    /// </summary>
    private string Label => label.Length > 0 ? label : sceneObject.name;

    protected void Note(string what) => EngineTestBase.Trace.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");

    protected override IEnumerator? Start()
    {
        Note("Start");
        // Returning null means Start leaves no routine behind; the call is still recorded.
        return null;
    }

    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
    protected override void OnTransformParentChanged() => Note("ParentChanged");
    protected override void OnTransformChildrenChanged() => Note("ChildrenChanged");
}

/// <summary>A second recorder type, for registry and order tests.</summary>
public sealed class OtherRecorder : Recorder;

/// <summary>Runs a delegate from Update (and records nothing else).</summary>
public sealed class UpdateHook : Behaviour
{
    /// <summary>
    /// Receives the hook itself, so a callback can set this field to null and run only once.
    /// </summary>
    public Action<UpdateHook>? onUpdate;
    public Action<UpdateHook>? onLateUpdate;

    protected override void Update() => onUpdate?.Invoke(this);
    protected override void LateUpdate() => onLateUpdate?.Invoke(this);
}

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class Host : Behaviour;
