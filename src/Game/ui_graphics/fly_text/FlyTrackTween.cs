using Engine.Core;

namespace FlyTextUI;

/// <summary>
/// A tween on a floating-text track, stepped once a frame on scaled time after <see cref="Play"/>. A forced
/// tween shows the state of <see cref="forcePlayerTime"/> every frame and never ends by itself.
/// </summary>
public abstract class FlyTrackTween : Behaviour
{
    public bool forceFlag;
    public float forcePlayerTime = -1f;
    protected bool playFlag;
    protected float playTime;
    protected bool starFlag;

    protected abstract void Init();

    public abstract void Reset();

    /// <summary>Applies the state at play time <paramref name="deltime"/>; true while the tween still runs.</summary>
    protected abstract bool OnUpdate(float deltime);

    protected virtual void OnStart() { }

    public void Play()
    {
        Init();
        starFlag = false;
        playFlag = true;
        playTime = 0f;
    }

    public void ResetAll()
    {
        Reset();
        playTime = 0f;
        playFlag = false;
        starFlag = false;
    }

    public bool IsPlayEnd() => !playFlag;

    /// <summary>One frame of the tween (the engine calls it; tests may too).</summary>
    public void Step(float deltaTime)
    {
        if (playFlag)
        {
            if (!starFlag)
            {
                starFlag = true;
                OnStart();
            }
            if (forceFlag) playTime = forcePlayerTime;
            else playTime += deltaTime;
            if (!OnUpdate(playTime) && !forceFlag)
            {
                playFlag = false;
                playTime = 0f;
            }
        }
        else if (forceFlag)
        {
            playTime = forcePlayerTime;
            OnUpdate(playTime);
        }
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>Progress at play time t for start S, length T and a curve on [0, 1]: 1 once T ≤ t − S.</summary>
    protected static float Progress(float t, float start, float length, Engine.Mathematics.AnimCurve? curve)
    {
        if (length <= t - start) return 1f;
        var x = (t - start) / length;
        return curve != null && curve.length > 0 ? curve.Evaluate(x) : x;
    }
}
