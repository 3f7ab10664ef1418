namespace Engine.Skeletal;

/// <summary>Whether an animation is being mixed in or out (attachment and draw-order keys only apply mixing in).</summary>
public enum MixDirection { In, Out }
