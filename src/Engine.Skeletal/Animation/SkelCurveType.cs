namespace Engine.Skeletal;

/// <summary>Interpolation from one key to the next.</summary>
public enum SkelCurveType { Linear, Stepped, Bezier }
