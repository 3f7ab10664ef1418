using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>
/// Ends its effect by itself: unless looping, the object is destroyed once <see cref="LifeTime"/> (or, when that
/// is 0 or less, the longest playing particle system or clip below it) has passed.
/// </summary>
public sealed class EffectMono : Behaviour
{
    public bool isLoop;
    public float LifeTime;
    public bool isNeedMirror;
    public byte launcherForce;
    public float lifeTime;
    public float timeCount;

    private static readonly List<ParticleSystem> s_Particles = new();
    private static readonly List<ClipPlayer> s_Clips = new();

    protected override IEnumerator? Start()
    {
        if (isNeedMirror && launcherForce == 1) transform.localScale = new Vector3(-1, 1, 1);
        if (!isLoop)
        {
            lifeTime = LifeTime;
            if (lifeTime <= 0) lifeTime = LongestPlaying();
        }
        return null;
    }

    private float LongestPlaying()
    {
        var longest = 0f;
        sceneObject.GetComponentsInChildren(false, s_Particles);
        foreach (var ps in s_Particles)
            if (ps.isPlaying) longest = Math.Max(longest, ps.main.duration + ps.main.startLifetime.maxValue);
        s_Particles.Clear();
        sceneObject.GetComponentsInChildren(false, s_Clips);
        foreach (var cp in s_Clips)
            if (cp.isPlaying && cp.clip != null) longest = Math.Max(longest, cp.clip.length);
        s_Clips.Clear();
        return longest;
    }

    protected override void Update()
    {
        if (isLoop) return;
        timeCount += Time.deltaTime;
        if (timeCount <= lifeTime) return;
        isLoop = true;
        DestroyNow(sceneObject);
    }
}
