namespace Engine.Animation;

public enum ParticleSimulationSpace
{
    Local,
    World,
}

public enum ParticleScalingMode
{
    /// <summary>The object's lossy scale scales positions, sizes and speeds (a negative x scale mirrors).</summary>
    Hierarchy,

    /// <summary>Only the object's own local scale applies.</summary>
    Local,

    /// <summary>Scale applies to the emission shape's positions only.</summary>
    Shape,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

public enum ParticleShapeType
{
    Point,
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
}

public enum TextureSheetAnimationMode
{
    WholeSheet,
    SingleRow,
}

public enum ParticleRenderMode
{
    Billboard,
    StretchedBillboard,
    HorizontalBillboard,
    VerticalBillboard,
    Mesh,
}

public enum ParticleAlignment
{
    View,
    World,
    Local,
}
