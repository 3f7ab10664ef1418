namespace Engine.Skeletal;

/// <summary>How a slot's attachment is blended over what is behind it.</summary>
public enum SkelBlendMode { Normal, Additive, Multiply, Screen }
