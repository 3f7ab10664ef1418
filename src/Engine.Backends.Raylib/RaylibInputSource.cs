using System.Text;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// Keyboard and mouse from raylib. <see cref="Sample"/> runs after every raylib poll (the window polls several
/// times while it waits for the next frame) and keeps each press and release in an <see cref="InputEdgeQueue"/>,
/// with raylib's queue of pressed keys for taps shorter than one poll; each frame takes the next change of each
/// key and button, so a quick click or key tap between two frames still reaches the game. Typed characters and
/// wheel movement add up between frames; the pointer is flipped to a bottom-left origin and mapped into the
/// render surface when it is letterboxed. While the modal is open, the frame's input goes to the modal only.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    // GLFW key codes, which raylib's keyboard keys use.
    private static readonly (Key key, int code)[] Table = BuildTable();
    private static readonly Dictionary<int, Key> ByCode = Table.ToDictionary(t => t.code, t => t.key);
    private readonly InputSnapshot _snapshot = new();
    private readonly InputSnapshot _modalInput = new();
    private readonly StringBuilder _chars = new();
    private readonly InputEdgeQueue _edges = new();
    private readonly HashSet<Key> _down = new();
    private readonly List<Key> _pressedInPoll = new();
    private Engine.Mathematics.Vector2 _wheel;

    /// <summary>The modal that withholds input while open, if any.</summary>
    public RaylibModal? modal { get; set; }

    private static (Key, int)[] BuildTable()
    {
        var t = new List<(Key, int)>();
        for (var i = 0; i < 26; i++) t.Add((Key.A + i, 65 + i));
        for (var i = 0; i < 10; i++) t.Add((Key.Alpha0 + i, 48 + i));
        for (var i = 0; i < 10; i++) t.Add((Key.Keypad0 + i, 320 + i));
        t.AddRange([(Key.KeypadPeriod, 330), (Key.KeypadDivide, 331), (Key.KeypadMultiply, 332), (Key.KeypadMinus, 333),
            (Key.KeypadPlus, 334), (Key.KeypadEnter, 335), (Key.KeypadEquals, 336)]);
        for (var i = 0; i < 15; i++) t.Add((Key.F1 + i, 290 + i));
        t.AddRange([(Key.RightArrow, 262), (Key.LeftArrow, 263), (Key.DownArrow, 264), (Key.UpArrow, 265),
            (Key.Space, 32), (Key.Escape, 256), (Key.Return, 257), (Key.Tab, 258), (Key.Backspace, 259), (Key.Insert, 260),
            (Key.Delete, 261), (Key.PageUp, 266), (Key.PageDown, 267), (Key.Home, 268), (Key.End, 269), (Key.CapsLock, 280),
            (Key.LeftShift, 340), (Key.LeftControl, 341), (Key.LeftAlt, 342), (Key.LeftSuper, 343),
            (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346), (Key.RightSuper, 347), (Key.Menu, 348),
            (Key.Quote, 39), (Key.Comma, 44), (Key.Minus, 45), (Key.Period, 46), (Key.Slash, 47), (Key.Semicolon, 59),
            (Key.Equals, 61), (Key.LeftBracket, 91), (Key.Backslash, 92), (Key.RightBracket, 93), (Key.BackQuote, 96)]);
        return t.ToArray();
    }

    /// <summary>The key table: every layer key and the raylib key code it reads.</summary>
    public static IReadOnlyList<(Key key, int code)> keyTable => Table;

    /// <summary>True once F12 was pressed since the window last asked (it toggles the developer overlay).</summary>
    public bool overlayKeyPressed { get; set; }

    /// <summary>Reads raylib's state after one of its polls: held keys and buttons, pressed keys, characters, wheel.</summary>
    public void Sample()
    {
        for (int c; (c = RL.GetCharPressed()) != 0;)
            if (c is >= 32 and <= 0x10FFFF) _chars.Append(char.ConvertFromUtf32(c));
        _pressedInPoll.Clear();
        for (int code; (code = (int)RL.GetKeyPressed()) != 0;)
        {
            if (code == (int)KeyboardKey.F12) overlayKeyPressed = true;
            if (ByCode.TryGetValue(code, out var key)) _pressedInPoll.Add(key);
        }
        _down.Clear();
        foreach (var (key, code) in Table)
            if (RL.IsKeyDown((KeyboardKey)code)) _down.Add(key);
        var buttons = 0;
        for (var b = 0; b < 3; b++)
            if (RL.IsMouseButtonDown((MouseButton)b)) buttons |= 1 << b;
        _edges.Sample(_down, buttons, _pressedInPoll);
        var w = RL.GetMouseWheelMoveV();
        _wheel += new Engine.Mathematics.Vector2(w.X, w.Y);
    }

    public InputSnapshot Poll()
    {
        Sample();
        var target = modal?.isOpen == true ? _modalInput : _snapshot;
        _snapshot.Clear();
        _modalInput.Clear();
        _edges.Fill(target);
        target.chars = _chars.ToString();
        _chars.Clear();
        target.wheel = _wheel;
        _wheel = default;
        var m = RL.GetMousePosition();
        target.mousePosition = WindowToSurface(m.X, m.Y, Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight()),
            Engine.Core.Screen.width, Engine.Core.Screen.height);
        if (target == _modalInput) modal!.HandleInput(_modalInput);
        return _snapshot;
    }

    /// <summary>
    /// A window position (top-left origin) as a surface position (bottom-left origin), undoing the letterbox
    /// that fits a <paramref name="surfaceW"/> × <paramref name="surfaceH"/> surface into the window.
    /// </summary>
    public static Engine.Mathematics.Vector2 WindowToSurface(float x, float y, int windowW, int windowH, int surfaceW, int surfaceH)
    {
        surfaceW = Math.Max(1, surfaceW);
        surfaceH = Math.Max(1, surfaceH);
        var scale = Math.Min((float)windowW / surfaceW, (float)windowH / surfaceH);
        var offX = (windowW - surfaceW * scale) / 2f;
        var offY = (windowH - surfaceH * scale) / 2f;
        var sx = (x - offX) / scale;
        var syTop = (y - offY) / scale;
        return new Engine.Mathematics.Vector2(sx, surfaceH - syTop);
    }
}
