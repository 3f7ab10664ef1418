namespace Engine.Core;

/// <summary>
/// A part of an upper layer that runs at fixed points of the frame (see <see cref="FramePhase"/>). Register it
/// with <see cref="Engine.AddSystem"/> for each phase it needs; systems of one phase run in registration order.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Runs the system's work for <paramref name="phase"/>. Exceptions are logged and the frame goes on.</summary>
    void Run(FramePhase phase);

    /// <summary>The engine is being disposed: release what you hold and reset your module's static state.</summary>
    void Shutdown() { }
}
