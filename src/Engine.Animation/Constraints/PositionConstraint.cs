/*
 * Keeps a list of weighted sources and moves the object by them in each animation step. OnEnable
 * enters the component in AnimationSystem.Constraints, whose step calls Apply; OnDisable and
 * ReleaseResources both take it out, and removing it twice does no harm. The methods that take an
 * index go through CheckIndex, which logs a bad one and refuses it instead of throwing.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// Moves its object to the weighted mean of its live sources' world positions plus
/// <see cref="translationOffset"/>, blended from <see cref="translationAtRest"/> by <see cref="weight"/>, on
/// the axes of <see cref="translationAxis"/> only (the others keep the object's own position). Evaluated in
/// the engine animation step; without live sources, or while not active, it leaves the object alone.
/// </summary>
public sealed class PositionConstraint : Behaviour
{
    private readonly List<ConstraintSource> _sources = new();

    public bool constraintActive = true;
    public float weight = 1f;
    public bool locked = true;
    public Vector3 translationAtRest;
    public Vector3 translationOffset;
    public ConstraintAxis translationAxis = ConstraintAxis.X | ConstraintAxis.Y | ConstraintAxis.Z;

    public int sourceCount => _sources.Count;

    /// <summary>
    /// Returns the index of the new source. It holds until an earlier source is removed, which
    /// shifts the later ones down by one.
    /// </summary>
    public int AddSource(ConstraintSource source)
    {
        _sources.Add(source);
        return _sources.Count - 1;
    }

    public void RemoveSource(int index)
    {
        if (CheckIndex(index, "RemoveSource")) _sources.RemoveAt(index);
    }

    /// <summary>
    /// A bad index gives a source with no transform and weight 0, which Apply would skip.
    /// </summary>
    public ConstraintSource GetSource(int index) => CheckIndex(index, "GetSource") ? _sources[index] : default;

    public void SetSource(int index, ConstraintSource source)
    {
        if (CheckIndex(index, "SetSource")) _sources[index] = source;
    }

    public void GetSources(List<ConstraintSource> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_sources);
    }

    public void SetSources(List<ConstraintSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources.Clear();
        _sources.AddRange(sources);
    }

    private bool CheckIndex(int index, string what)
    {
        // As uint a negative index becomes huge (-1 is 4294967295), so one comparison covers both
        // ends.
        if ((uint)index < (uint)_sources.Count) return true;
        EngineLog.Error($"PositionConstraint '{sceneObject.name}': {what}({index}) outside 0..{_sources.Count - 1}");
        return false;
    }

    protected override void OnEnable() => AnimationSystem.Add(AnimationSystem.Constraints, this);

    protected override void OnDisable() => AnimationSystem.Constraints.Remove(this);

    protected override void ReleaseResources() => AnimationSystem.Constraints.Remove(this);

    internal void Apply()
    {
        if (!constraintActive || !isActiveAndEnabled) return;
        var sum = Vector3.zero;
        var total = 0f;
        foreach (var s in _sources)
        {
            // Written as !(weight > 0) so that NaN is skipped too, which weight <= 0 would let
            // through into the sum.
            if (!(s.weight > 0f) || s.sourceTransform == null || !IsAlive(s.sourceTransform)) continue;
            sum += s.sourceTransform.position * s.weight;
            total += s.weight;
        }
        if (total <= 0f) return;
        // Dividing by the total means weights need not add up to 1: x = 0 with weight 1 and x = 10
        // with weight 3 give 30 / 4 = 7.5.
        var target = sum / total + translationOffset;
        var w = Mathx.Clamp01(weight);
        // Weight 0 puts the object at translationAtRest, not at its current position; 1 puts it at
        // the target.
        var blended = Vector3.LerpUnclamped(translationAtRest, target, w);
        var p = transform.position;
        if ((translationAxis & ConstraintAxis.X) != 0) p.x = blended.x;
        if ((translationAxis & ConstraintAxis.Y) != 0) p.y = blended.y;
        if ((translationAxis & ConstraintAxis.Z) != 0) p.z = blended.z;
        // Writes only on a difference, so an object already in place does not have its transform
        // set again.
        if (!p.Equals(transform.position)) transform.position = p;
    }
}
