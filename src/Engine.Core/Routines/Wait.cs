namespace Engine.Core;

/// <summary>The values a routine yields to wait.</summary>
public static class Wait
{
    private static readonly FramesWait OneFrame = new(1);

    /// <summary>Resumes <paramref name="n"/> frames later (≥ 1); <c>yield return null</c> is one frame.</summary>
    public static object Frames(int n) => n <= 1 ? OneFrame : new FramesWait(n);

    /// <summary>Resumes once this many seconds of scaled time have passed (frozen while timeScale is 0).</summary>
    public static object Seconds(float s) => s <= 0 ? OneFrame : new SecondsWait(s);

    /// <summary>Resumes once this many seconds of real time have passed, whatever the time scale.</summary>
    public static object RealSeconds(float s) => s <= 0 ? OneFrame : new RealSecondsWait(s);

    /// <summary>Resumes after rendering, before the frame's destroy flush.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes in the first frame in which <paramref name="f"/> is true.</summary>
    public static object Until(Func<bool> f) => new PredicateWait(f ?? throw new ArgumentNullException(nameof(f)), true);

    /// <summary>Resumes in the first frame in which <paramref name="f"/> is false.</summary>
    public static object While(Func<bool> f) => new PredicateWait(f ?? throw new ArgumentNullException(nameof(f)), false);

    /// <summary>Resumes after the task completed (its completion is posted to the main thread).</summary>
    public static object Task(Task t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var op = new AsyncOp();
        if (t.IsCompleted && MainThread.IsCurrent)
        {
            op.Complete(t.IsFaulted || t.IsCanceled);
            return op;
        }
        t.ContinueWith(static (task, state) =>
        {
            var o = (AsyncOp)state!;
            MainThread.Post(() => o.Complete(task.IsFaulted || task.IsCanceled));
        }, op, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return op;
    }

    internal sealed class FramesWait(int n)
    {
        public readonly int Count = n;
    }

    internal sealed class SecondsWait(float s)
    {
        public readonly float Seconds = s;
    }

    internal sealed class RealSecondsWait(float s)
    {
        public readonly float Seconds = s;
    }

    internal sealed class EndOfFrameWait;

    internal sealed class PredicateWait(Func<bool> f, bool until)
    {
        public readonly Func<bool> Predicate = f;
        public readonly bool ResumeWhen = until;
    }
}
