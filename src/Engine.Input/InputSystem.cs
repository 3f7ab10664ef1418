using Engine.Core;

namespace Engine.Input;

/// <summary>The input step of the frame: polls <see cref="Input.source"/> and applies the snapshot.</summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly InputSnapshot _empty = new();

    /// <summary>Adds the input step to <paramref name="engine"/> with <paramref name="source"/> as the input source.</summary>
    public static InputSystem Install(Engine.Core.Engine engine, IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Input.Reset();
        Input.source = source;
        var system = engine.GetSystem<InputSystem>() ?? new InputSystem();
        engine.AddSystem(FramePhase.Input, system);
        return system;
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        InputSnapshot snapshot;
        try { snapshot = Input.source?.Poll() ?? _empty; }
        catch (Exception e)
        {
            EngineLog.Exception(e, Input.source);
            snapshot = _empty;
        }
        Input.BeginFrame(snapshot);
    }

    public void Shutdown() => Input.Reset();
}
