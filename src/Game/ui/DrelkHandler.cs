namespace DrelkNS;

/// <summary>A gesture listener.</summary>
public delegate void DrelkHandler(Gesture gesture);
