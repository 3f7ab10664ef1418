using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>Keeps every particle system below it (active ones) moving on unscaled time while the game is paused.</summary>
public sealed class EffectAllRealTime : Behaviour
{
    public ParticleSystem[] _particles = [];

    protected override IEnumerator? Start()
    {
        _particles = sceneObject.GetComponentsInChildren<ParticleSystem>(true);
        return null;
    }

    protected override void Update()
    {
        if (Time.timeScale > 0.01f) return;
        var dt = Time.unscaledDeltaTime;
        foreach (var ps in _particles)
            if (ps != null && IsAlive(ps) && ps.sceneObject.activeInHierarchy) Advance(ps, dt);
    }

    /// <summary>Moves one system on by <paramref name="dt"/> without its children or a restart, and leaves it playing.</summary>
    internal static void Advance(ParticleSystem ps, float dt)
    {
        ps.Simulate(dt, false, false);
        ps.Play(false);
    }
}
