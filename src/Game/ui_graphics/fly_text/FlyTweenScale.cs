/*
 * Sets one scale on all three axes as play time passes, leaving the object untouched until
 * scaleStartTime is exceeded. Init records the scale at Play and Reset puts it back.
 */
using Engine.Mathematics;

namespace FlyTextUI;

/// <summary>Scales its object uniformly from a begin to an end value.</summary>
public sealed class FlyTweenScale : FlyTrackTween
{
    public float scaleStartTime = 0.2f;
    public float scaleTweenTime = 0.3f;
    public float scaleBeginValue = 1f;
    public float scaleEndValue = 1f;
    public AnimCurve scaleTimeCurve = AnimCurve.Linear(0, 0, 1, 1);
    private float orgScale = 1f;

    /// <summary>
    /// Only x is recorded, so the object is expected to be uniformly scaled.
    /// </summary>
    protected override void Init() => orgScale = transform.localScale.x;

    public override void Reset() => transform.localScale = new Vector3(orgScale, orgScale, orgScale);

    protected override bool OnUpdate(float t)
    {
        if (t > scaleStartTime)
        {
            // From 1 to 2 with the default times and curve, t 0.35 gives 1.5.
            var v = scaleBeginValue + Progress(t, scaleStartTime, scaleTweenTime, scaleTimeCurve) * (scaleEndValue - scaleBeginValue);
            transform.localScale = new Vector3(v, v, v);
        }
        return t <= scaleStartTime + scaleTweenTime;
    }
}
