using Engine.Core;

namespace Engine.Animation;

/// <summary>A transform a constraint follows, with its weight among the sources.</summary>
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;

    public ConstraintSource(Transform? sourceTransform, float weight)
    {
        this.sourceTransform = sourceTransform;
        this.weight = weight;
    }
}
