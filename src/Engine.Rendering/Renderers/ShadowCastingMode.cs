namespace Engine.Rendering;

/// <summary>Stored for content compatibility; shadows are not drawn.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
