/*
 * Multiplies the alphas of a set of canvas groups by a factor that runs from a begin to an end
 * value. Init records the groups and their alphas once, OnUpdate computes the factor and SetAlpha
 * applies it, and Reset writes the recorded alphas back.
 */
using Engine.Mathematics;
using Engine.UI;

namespace FlyTextUI;

/// <summary>Fades the canvas groups of its object and its active descendants, as a factor of their alphas when found.</summary>
public sealed class FlyTweenAlpha : FlyTrackTween
{
    public float alphaStartTime = 0.2f;
    public float alphaTweenTime = 0.3f;
    public float alphaBeginValue = 1f;
    public float alphaEndValue;
    public AnimCurve alphaTimeCurve = AnimCurve.Linear(0, 0, 1, 1);
    private CanvasGroup[]? _groups;
    private float[]? _alphas;

    protected override void Init()
    {
        // Later plays keep the first recording, so a faded alpha is not mistaken for the base
        // value.
        if (_groups != null) return;
        var list = new List<CanvasGroup>();
        sceneObject.GetComponentsInChildren(false, list);
        _groups = list.ToArray();
        _alphas = new float[_groups.Length];
        for (var i = 0; i < _groups.Length; i++) _alphas[i] = _groups[i].alpha;
    }

    public override void Reset()
    {
        // Reset can come before any Play, as when a fly text is disposed unplayed, so it makes the
        // recording itself.
        Init();
        for (var i = 0; i < _groups!.Length; i++)
            if (Engine.Core.EngineObject.IsAlive(_groups[i])) _groups[i].alpha = _alphas![i];
    }

    public void SetAlpha(float alpha)
    {
        if (_groups == null) return;
        // The factor scales the recorded alpha, not the current one, so repeated calls do not
        // compound: 0.8 at factor 0.5 gives 0.4.
        for (var i = 0; i < _groups.Length; i++)
            if (Engine.Core.EngineObject.IsAlive(_groups[i])) _groups[i].alpha = _alphas![i] * alpha;
    }

    protected override bool OnUpdate(float t)
    {
        if (t > alphaStartTime)
            SetAlpha(alphaBeginValue + Progress(t, alphaStartTime, alphaTweenTime, alphaTimeCurve) * (alphaEndValue - alphaBeginValue));
        // Progress is 1 past the end time, so the last frame sets the end value before this
        // returns false.
        return t <= alphaStartTime + alphaTweenTime;
    }
}
