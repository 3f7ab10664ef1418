namespace Engine.Core;

/// <summary>Advances by the same step every frame, so headless runs are deterministic frame for frame.</summary>
public sealed class FixedStepClock : IClock
{
    private double _now;

    public FixedStepClock(double step = 1.0 / 60.0)
    {
        if (!(step > 0)) throw new ArgumentOutOfRangeException(nameof(step), "the step must be positive");
        this.step = step;
    }

    public double step { get; }

    public double now => _now;

    public void Tick() => _now += step;
}
