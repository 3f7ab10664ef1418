using Engine.Mathematics;

namespace Engine.Input;

/// <summary>
/// What a source reports for one frame. <see cref="keysDown"/> is the held set at poll time; <see cref="keysPressed"/>
/// and <see cref="keysReleased"/> list the changes since the previous poll, so a key pressed and released
/// between two polls still gives both edges. Buttons work the same way (bit 0 left, 1 right, 2 middle).
/// </summary>
public sealed class InputSnapshot
{
    public HashSet<Key> keysDown { get; } = new();
    public List<Key> keysPressed { get; } = new();
    public List<Key> keysReleased { get; } = new();

    /// <summary>Characters typed since the previous poll.</summary>
    public string chars { get; set; } = "";

    /// <summary>Pointer position in surface pixels, origin bottom left, y up.</summary>
    public Vector2 mousePosition { get; set; }

    public int buttonsDown { get; set; }
    public int buttonsPressed { get; set; }
    public int buttonsReleased { get; set; }

    /// <summary>Wheel movement since the previous poll in notches (y positive away from the user).</summary>
    public Vector2 wheel { get; set; }

    /// <summary>Touches reported by the device itself; they bypass the mouse-to-touch synthesis.</summary>
    public List<Touch> touches { get; } = new();

    /// <summary>Empties the snapshot so a source can reuse it.</summary>
    public void Clear()
    {
        keysDown.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
        chars = "";
        buttonsDown = buttonsPressed = buttonsReleased = 0;
        wheel = default;
        touches.Clear();
    }
}
