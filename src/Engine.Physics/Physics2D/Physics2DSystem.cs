using Engine.Core;

namespace Engine.Physics;

/// <summary>Runs <see cref="Physics2D.Step"/> in each fixed step of the frame; installed with the first 2D body or collider.</summary>
public sealed class Physics2DSystem : IEngineSystem
{
    public static void EnsureInstalled()
    {
        var engine = Engine.Core.Engine.current;
        if (engine == null || engine.GetSystem<Physics2DSystem>() != null) return;
        engine.AddSystem(FramePhase.FixedStep, new Physics2DSystem());
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedStep && Physics2D.autoSimulation) Physics2D.Step(Time.fixedDeltaTime);
    }

    public void Shutdown() => Physics2D.Reset();
}
