using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>Keeps its object's particle system moving on unscaled time while the game is paused.</summary>
public sealed class EffectRealTime : Behaviour
{
    public ParticleSystem? _particle;

    protected override IEnumerator? Start()
    {
        _particle = GetComponent<ParticleSystem>();
        return null;
    }

    protected override void Update()
    {
        if (Time.timeScale > 0.01f || _particle == null || !IsAlive(_particle)) return;
        EffectAllRealTime.Advance(_particle, Time.unscaledDeltaTime);
    }
}
