namespace Engine.Core;

/// <summary>The source of real time for the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock's origin; read live.</summary>
    double now { get; }

    /// <summary>Called once at the start of every frame, before <see cref="now"/> is read for the frame.</summary>
    void Tick();
}
