using System.Diagnostics;

namespace Engine.Core;

/// <summary>The wall clock of windowed runs.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;

    public void Tick() { }
}
