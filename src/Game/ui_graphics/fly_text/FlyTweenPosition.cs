/*
 * Drives a fly text's UI offset from its starting value along positionOffset. FlyText.Attach sets
 * flyText and reads beginOffset; OnStart then records the start, and OnUpdate stores offsets that
 * FlyText.UpdatePos later adds to the projected point.
 */
using Engine.Mathematics;

namespace FlyTextUI;

/// <summary>Moves its fly text's UI offset (or, without one, its own local position) by an offset.</summary>
public sealed class FlyTweenPosition : FlyTrackTween
{
    public float positionStartTime = 0.2f;
    public float positionTweenTime = 0.3f;
    public Vector3 beginOffset;
    public Vector3 positionOffset = new(100, 100, 0);
    [Engine.Core.NotSerialized]
    public FlyText? flyText;
    public AnimCurve positionTimeCurve = AnimCurve.Linear(0, 0, 1, 1);
    private Vector3 beginPosition;

    protected override void Init() { }

    /// <summary>
    /// Nothing is restored here, because FlyText sets its UI offset afresh when the track is
    /// reused.
    /// </summary>
    public override void Reset() { }

    protected override void OnStart() => beginPosition = flyText != null ? flyText.GetUIPos() : transform.localPosition;

    protected override bool OnUpdate(float t)
    {
        if (t > positionStartTime)
        {
            // Computed from the recorded start rather than added up per frame. With the defaults,
            // t 0.35 is halfway and gives the start plus (50, 50, 0).
            var v = beginPosition + positionOffset * Progress(t, positionStartTime, positionTweenTime, positionTimeCurve);
            if (flyText != null) flyText.SetUIPos(v);
            else transform.localPosition = v;
        }
        return t <= positionStartTime + positionTweenTime;
    }
}
