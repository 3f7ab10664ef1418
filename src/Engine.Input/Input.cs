using Engine.Core;
using Engine.Mathematics;

namespace Engine.Input;

/// <summary>
/// Keyboard, mouse and touch state of the current frame. <see cref="BeginFrame"/> (the input step of the frame)
/// turns the source's snapshot into key and button edges, pointer position, wheel and touches; on the desktop
/// the touches are synthesised from the mouse (see <see cref="TouchSynthesis"/>).
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Down = new();
    private static readonly HashSet<Key> Up = new();
    private static int _buttonsHeld, _buttonsDown, _buttonsUp;
    private static readonly TouchSynthesizer Synth = new();
    private static readonly List<Touch> TouchList = new();
    private static Touch[] _touchArray = [];
    private static bool _touchArrayStale;

    public static bool GetKey(Key k) => Held.Contains(k);

    public static bool GetKeyDown(Key k) => Down.Contains(k);

    public static bool GetKeyUp(Key k) => Up.Contains(k);

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey => Held.Count > 0 || _buttonsHeld != 0;

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public static bool anyKeyDown => Down.Count > 0 || _buttonsDown != 0;

    /// <summary>Characters typed this frame.</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>Pointer position in surface pixels, origin bottom left, y up (z is 0).</summary>
    public static Vector3 mousePosition { get; private set; }

    public static bool mousePresent => true;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int b) => Bit(_buttonsHeld, b);

    public static bool GetMouseButtonDown(int b) => Bit(_buttonsDown, b);

    public static bool GetMouseButtonUp(int b) => Bit(_buttonsUp, b);

    public static Vector2 mouseScrollDelta { get; private set; }

    public static int touchCount => TouchList.Count;

    public static Touch GetTouch(int i)
    {
        if ((uint)i >= (uint)TouchList.Count) throw new ArgumentOutOfRangeException(nameof(i), $"touch index {i} of {TouchList.Count}");
        return TouchList[i];
    }

    public static Touch[] touches
    {
        get
        {
            if (_touchArrayStale)
            {
                _touchArray = TouchList.ToArray();
                _touchArrayStale = false;
            }
            return _touchArray;
        }
    }

    public static bool touchSupported => true;

    /// <summary>When off, only finger 0 is reported.</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    public static TouchSynthesis touchSynthesis { get; private set; } = new();

    /// <summary>The source polled each frame by the input system.</summary>
    public static IInputSource? source { get; set; }

    private static bool Bit(int mask, int b) => (uint)b < 31 && (mask & (1 << b)) != 0;

    /// <summary>Applies one frame's snapshot: edges against the previous frame, pointer, wheel and touches.</summary>
    public static void BeginFrame(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Down.Clear();
        Up.Clear();
        foreach (var k in snapshot.keysPressed) Down.Add(k);
        foreach (var k in snapshot.keysReleased) Up.Add(k);
        foreach (var k in snapshot.keysDown)
            if (!Held.Contains(k)) Down.Add(k);
        foreach (var k in Held)
            if (!snapshot.keysDown.Contains(k)) Up.Add(k);
        Held.Clear();
        foreach (var k in snapshot.keysDown) Held.Add(k);

        var held = snapshot.buttonsDown;
        _buttonsDown = snapshot.buttonsPressed | (held & ~_buttonsHeld);
        _buttonsUp = snapshot.buttonsReleased | (_buttonsHeld & ~held);
        _buttonsHeld = held;

        inputString = snapshot.chars ?? "";
        var surface = new Vector2(Math.Max(Screen.width, 1), Math.Max(Screen.height, 1));
        var pointer = snapshot.mousePosition;
        mousePosition = new Vector3(pointer.x, pointer.y, 0);
        mouseScrollDelta = snapshot.wheel;

        TouchList.Clear();
        if (snapshot.touches.Count > 0)
        {
            TouchList.AddRange(snapshot.touches);
            Synth.Reset();
        }
        else if (touchSynthesis.enabled)
        {
            var ctrl = Held.Contains(Key.LeftControl);
            var shift = Held.Contains(Key.LeftShift);
            Synth.Step(touchSynthesis, pointer, surface, Bit(_buttonsHeld, 0), Bit(_buttonsDown, 0), Bit(_buttonsUp, 0),
                ctrl, shift, snapshot.wheel.y, (float)Time.realtimeSinceStartup, TouchList);
        }
        if (!multiTouchEnabled) TouchList.RemoveAll(static t => t.fingerId != 0);
        _touchArrayStale = true;
    }

    /// <summary>Forgets every held key, button and touch (engine shut-down, tests).</summary>
    public static void Reset()
    {
        Held.Clear();
        Down.Clear();
        Up.Clear();
        _buttonsHeld = _buttonsDown = _buttonsUp = 0;
        inputString = "";
        mousePosition = default;
        mouseScrollDelta = default;
        TouchList.Clear();
        _touchArray = [];
        _touchArrayStale = false;
        Synth.Reset();
        multiTouchEnabled = true;
        touchSynthesis = new TouchSynthesis();
        source = null;
    }
}
