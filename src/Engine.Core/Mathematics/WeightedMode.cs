namespace Engine.Mathematics;

/// <summary>Which tangents of a curve key carry a weight (a Bézier control distance) instead of the default third.</summary>
public enum WeightedMode
{
    None,
    In,
    Out,
    Both,
}
