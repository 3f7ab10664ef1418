namespace Engine.Core;

/// <summary>
/// An operation that finishes on a later frame (scene loads, asset loads, web requests, bundle opens).
/// Routines can yield it; <see cref="completed"/> fires once on the main thread when it finishes.
/// </summary>
public class AsyncOp
{
    public bool isDone { get; private set; }
    public float progress { get; set; }
    public bool failed { get; private set; }
    public int priority { get; set; }
    public ListenerList<Action<AsyncOp>> completed { get; } = new();

    /// <summary>Marks the operation done (main thread) and raises <see cref="completed"/> once.</summary>
    public void Complete(bool failed = false)
    {
        if (isDone) return;
        this.failed = failed;
        progress = 1f;
        isDone = true;
        OnCompleted();
        completed.Dispatch(cb => cb(this), this);
        completed.RemoveAll();
    }

    protected virtual void OnCompleted() { }
}
