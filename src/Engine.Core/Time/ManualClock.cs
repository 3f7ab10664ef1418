namespace Engine.Core;

/// <summary>A clock that moves only when told to, independently of frames (tests of time-outs and watchdogs).</summary>
public sealed class ManualClock : IClock
{
    private double _now;

    public ManualClock(double start = 0) => _now = start;

    public double now => Volatile.Read(ref _now);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time doesn't run backwards");
        Volatile.Write(ref _now, _now + seconds);
    }

    public void Tick() { }
}
