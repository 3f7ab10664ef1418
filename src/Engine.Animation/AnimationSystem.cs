using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The engine animation step (after the first routine pass): clip players, position constraints, particle
/// systems, trail sampling, each in the order they were enabled. Installed in the running engine the first
/// time one of them is enabled.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    internal static readonly List<ClipPlayer> Players = new();
    internal static readonly List<PositionConstraint> Constraints = new();
    internal static readonly List<ParticleSystem> Particles = new();
    internal static readonly List<TrailRenderer> Trails = new();

    /// <summary>Adds the animation step to the running engine unless it has it already.</summary>
    public static void EnsureInstalled()
    {
        var engine = Engine.Core.Engine.current;
        if (engine == null || engine.GetSystem<AnimationSystem>() != null) return;
        engine.AddSystem(FramePhase.Animation, new AnimationSystem());
    }

    internal static void Add<T>(List<T> list, T item)
    {
        EnsureInstalled();
        if (!list.Contains(item)) list.Add(item);
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Animation) return;
        var dt = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        Each(Players, p => p.Advance(dt));
        Each(Constraints, c => c.Apply());
        Each(Particles, p => p.FrameStep(dt, unscaled));
        Each(Trails, t => t.Sample());
    }

    private static void Each<T>(List<T> list, Action<T> step) where T : Component
    {
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsPendingDestroy || c.IsDestroyed) continue;
            Guard.Run(c, step, c);
        }
    }

    public void Shutdown()
    {
        Players.Clear();
        Constraints.Clear();
        Particles.Clear();
        Trails.Clear();
    }
}
