namespace Engine.Skeletal;

/// <summary>How a timeline's value combines with the current pose: Setup and First start from the setup pose,
/// Replace mixes from the current pose, Add adds the keyed offset from setup.</summary>
public enum MixBlend { Setup, First, Replace, Add }
