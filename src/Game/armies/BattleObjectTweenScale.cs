/*
 * Plays a single scale tween: Play rewinds the clock and raises playFlag, and Update feeds Step
 * until the delay and the tween have passed.
 */
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Scales its object uniformly along a curve (or linearly) once per <see cref="Play"/>, then returns it to the begin scale.</summary>
public sealed class BattleObjectTweenScale : Behaviour
{
    public float tweenTime;
    public float startTime;
    public float beginScale = 1;
    public float endScale = 1;
    public AnimCurve? scaleCurve;
    public bool playFlag;
    private float playTime;
    private bool starFlag;

    public void Play()
    {
        playFlag = true;
        playTime = 0;
        starFlag = true;
    }

    public bool IsPlayEnd() => !playFlag;

    protected override void Update() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        if (!playFlag) return;
        playTime += dt;
        // Nothing is scaled during the delay. With startTime 0.5, tweenTime 1 and a linear change
        // from 1 to 2, a clock of 1.0 gives 1.5.
        if (playTime > startTime)
        {
            var s = Value(playTime);
            transform.localScale = new Vector3(s, s, s);
        }
        // On the last step this overrides the scale written just above.
        if (playTime > startTime + tweenTime)
        {
            transform.localScale = new Vector3(beginScale, beginScale, beginScale);
            playFlag = false;
            playTime = 0;
            starFlag = false;
        }
    }

    private float Value(float t)
    {
        // Answering here also keeps a tweenTime of zero out of the division.
        if (t - startTime >= tweenTime) return endScale;
        var x = (t - startTime) / tweenTime;
        return scaleCurve != null ? scaleCurve.Evaluate(x) : beginScale + Math.Clamp(x, 0, 1) * (endScale - beginScale);
    }

    public bool started => starFlag;
}
