using Engine.Mathematics;

namespace Engine.Input;

/// <summary>
/// The touches of the current frame as gesture recognisers read them: the platform's input on the desktop
/// (<see cref="InputTouchSource"/>), scripted frames in tests.
/// </summary>
public interface ITouchSource
{
    int touchCount { get; }

    /// <summary>The <paramref name="index"/>-th touch of this frame (0 ≤ index &lt; <see cref="touchCount"/>).</summary>
    Touch GetTouch(int index);

    /// <summary>The primary pointer in surface pixels, origin bottom left.</summary>
    Vector2 pointerPosition { get; }
}
