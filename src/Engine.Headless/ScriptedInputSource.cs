using Engine.Input;
using Engine.Mathematics;

namespace Engine.Headless;

/// <summary>
/// Input from a timeline: <c>At(frame).KeyDown(Key.F1).MousePress(10, 20)</c>. Frame numbers count polls from
/// 1 (the first frame stepped after the source is installed). Held keys, buttons and the pointer persist until
/// changed; raw touches apply to their frame only and bypass the mouse-to-touch synthesis.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputSnapshot>>> _timeline = new();
    private readonly InputSnapshot _snapshot = new();
    private readonly HashSet<Key> _held = new();
    private int _buttons;
    private Vector2 _pointer;

    /// <summary>Polls made so far (the number of the frame being built).</summary>
    public int frame { get; private set; }

    /// <summary>A builder adding events to frame <paramref name="frameNumber"/>.</summary>
    public Step At(int frameNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameNumber, 1);
        return new Step(this, frameNumber);
    }

    /// <summary>Events for the next frame to be polled.</summary>
    public Step Next() => new(this, frame + 1);

    private void Add(int at, Action<InputSnapshot> change)
    {
        if (!_timeline.TryGetValue(at, out var list)) _timeline[at] = list = new();
        list.Add(change);
    }

    public InputSnapshot Poll()
    {
        frame++;
        _snapshot.Clear();
        if (_timeline.Remove(frame, out var changes))
            foreach (var change in changes) change(_snapshot);
        foreach (var k in _held) _snapshot.keysDown.Add(k);
        _snapshot.buttonsDown = _buttons;
        _snapshot.mousePosition = _pointer;
        return _snapshot;
    }

    /// <summary>Events of one frame.</summary>
    public readonly struct Step
    {
        private readonly ScriptedInputSource _source;
        private readonly int _frame;

        internal Step(ScriptedInputSource source, int frame)
        {
            _source = source;
            _frame = frame;
        }

        private Step Do(Action<ScriptedInputSource, InputSnapshot> change)
        {
            var s = _source;
            s.Add(_frame, snap => change(s, snap));
            return this;
        }

        public Step KeyDown(Key k) => Do((s, snap) => { s._held.Add(k); snap.keysPressed.Add(k); });

        public Step KeyUp(Key k) => Do((s, snap) => { s._held.Remove(k); snap.keysReleased.Add(k); });

        /// <summary>Pressed and released between two frames: both edges in this frame, never held.</summary>
        public Step KeyTap(Key k) => Do((_, snap) => { snap.keysPressed.Add(k); snap.keysReleased.Add(k); });

        public Step Type(string text) => Do((_, snap) => snap.chars += text);

        public Step MouseMove(float x, float y) => Do((s, _) => s._pointer = new Vector2(x, y));

        public Step MousePress(float x, float y, int button = 0) => Do((s, snap) =>
        {
            s._pointer = new Vector2(x, y);
            s._buttons |= 1 << button;
            snap.buttonsPressed |= 1 << button;
        });

        public Step MouseRelease(int button = 0) => Do((s, snap) =>
        {
            s._buttons &= ~(1 << button);
            snap.buttonsReleased |= 1 << button;
        });

        /// <summary>A click between two frames: press and release edges in this frame.</summary>
        public Step MouseClick(float x, float y, int button = 0) => Do((s, snap) =>
        {
            s._pointer = new Vector2(x, y);
            snap.buttonsPressed |= 1 << button;
            snap.buttonsReleased |= 1 << button;
        });

        public Step Wheel(float dy, float dx = 0) => Do((_, snap) => snap.wheel += new Vector2(dx, dy));

        public Step Touch(int fingerId, TouchPhase phase, float x, float y) => Do((_, snap) =>
            snap.touches.Add(new Touch { fingerId = fingerId, phase = phase, position = new Vector2(x, y), rawPosition = new Vector2(x, y), tapCount = 1 }));
    }
}
