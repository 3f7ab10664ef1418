namespace Engine.Core;

/// <summary>An operation that finishes on a later frame with a result.</summary>
public class AsyncOp<T> : AsyncOp
{
    /// <summary>The result; default until the operation completed successfully.</summary>
    public T? result { get; private set; }

    /// <summary>Stores the result and completes the operation successfully.</summary>
    public void Complete(T value)
    {
        if (isDone) return;
        result = value;
        Complete(failed: false);
    }
}
