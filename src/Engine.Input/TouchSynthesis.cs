namespace Engine.Input;

/// <summary>Options of the desktop mouse-as-touch synthesis.</summary>
public sealed class TouchSynthesis
{
    /// <summary>The left mouse button acts as finger 0 (and Left Ctrl adds finger 1).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>The wheel (without Ctrl) makes a short two-finger pinch around the pointer.</summary>
    public bool wheelPinch { get; set; } = true;

    /// <summary>Seconds after a release within which the next press counts as another tap.</summary>
    public float tapInterval { get; set; } = 0.3f;

    /// <summary>Pixels from the previous release within which the next press counts as another tap.</summary>
    public float tapDistance { get; set; } = 10f;

    /// <summary>Offset of finger 1 from finger 0 in the Ctrl+Shift parallel drag.</summary>
    public float parallelOffset { get; set; } = 80f;

    /// <summary>Half the distance between the two wheel-pinch fingers when they start.</summary>
    public float wheelPinchHalfSpan { get; set; } = 40f;

    /// <summary>Change of the pinch fingers' distance per wheel notch.</summary>
    public float wheelPinchPerNotch { get; set; } = 12f;

    /// <summary>Frames of movement a wheel pinch lasts before its fingers end.</summary>
    public int wheelPinchFrames { get; set; } = 3;
}
