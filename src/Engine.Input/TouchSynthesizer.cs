/*
 * Turns one frame's mouse state into touches appended to the caller's list, keeping finger state
 * between frames. Input.BeginFrame calls Step once per frame, and Reset instead when the snapshot
 * carries device touches. Step first retires the fingers that ended last frame, then handles a new
 * press, then the finger already down, and reaches the wheel pinch only while no mouse finger is
 * active. Mouse and pinch fingers both report ids 0 and 1, so the two pairs must never be down
 * together.
 */
using Engine.Mathematics;

namespace Engine.Input;

/// <summary>
/// Turns the mouse into touches, frame by frame. The left button is finger 0; Left Ctrl adds finger 1 mirrored
/// about the point where Ctrl was engaged (pinch and twist), Left Ctrl + Left Shift makes finger 1 follow at a
/// fixed offset (parallel drag); the wheel, without Ctrl, plays a short two-finger pinch around the pointer.
/// A finger that ended is reported once with <see cref="TouchPhase.Ended"/> and is gone the frame after.
/// </summary>
internal sealed class TouchSynthesizer
{
    private sealed class Finger
    {
        public bool active;
        /// <summary>
        /// Set in the frame that reports Ended; active stays true until the next Step clears both.
        /// </summary>
        public bool ending;
        public bool releaseNext;
        public Vector2 position;
        public float time;
        public int tapCount;

        /// <summary>
        /// Measures the deltas from the stored position and time, then overwrites them, so a caller
        /// must choose Moved or Stationary before the call.
        /// </summary>
        public Touch Emit(int id, Vector2 to, float now, TouchPhase phase)
        {
            var t = new Touch
            {
                fingerId = id,
                position = to,
                rawPosition = to,
                deltaPosition = phase == TouchPhase.Began ? Vector2.zero : to - position,
                deltaTime = phase == TouchPhase.Began ? 0f : now - time,
                tapCount = tapCount,
                phase = phase,
            };
            position = to;
            time = now;
            return t;
        }
    }

    private readonly Finger _f0 = new(), _f1 = new();
    private readonly Finger _p0 = new(), _p1 = new();
    private bool _ignoringPress;
    private bool _pressPending;
    private bool _parallel;
    private Vector2 _pivot;
    /// <summary>
    /// Negative infinity makes the time since the last release infinite, so a first press counts as
    /// tap 1.
    /// </summary>
    private float _lastReleaseTime = float.NegativeInfinity;
    private Vector2 _lastReleasePos;
    private int _lastTapCount;
    private bool _pinching, _pinchEnding;
    private Vector2 _pinchCenter;
    private float _pinchHalf, _pinchPerFrame;
    private int _pinchFramesLeft;

    /// <summary>
    /// Drops the fingers without reporting Ended. Stored positions may stay, since Began ignores
    /// them and replaces them.
    /// </summary>
    public void Reset()
    {
        _f0.active = _f1.active = _p0.active = _p1.active = false;
        _f0.ending = _f1.ending = _p0.ending = _p1.ending = false;
        _f0.releaseNext = false;
        _ignoringPress = _pressPending = _pinching = _pinchEnding = false;
        _lastReleaseTime = float.NegativeInfinity;
        _lastTapCount = 0;
    }

    public void Step(TouchSynthesis o, Vector2 pointer, Vector2 surface, bool held, bool pressed, bool released,
        bool ctrl, bool shift, float wheel, float now, List<Touch> output)
    {
        var inside = pointer.x >= 0 && pointer.y >= 0 && pointer.x <= surface.x && pointer.y <= surface.y;
        // A finger dragged off the surface stays at its edge, while a press must start inside to
        // make a finger.
        var p = Clamp(pointer, surface);

        // Fingers that ended last frame disappear now.
        foreach (var f in (ReadOnlySpan<Finger>)[_f0, _f1, _p0, _p1])
            if (f.ending) f.active = f.ending = false;
        // Must come before the press tests, or a press held back by the pinch would find it still
        // running.
        if (_pinchEnding) _pinching = _pinchEnding = false;

        if (_pressPending)
        {
            _pressPending = false;
            pressed = true;
        }
        // The pinch still owns ids 0 and 1, so this frame reports only its end and the press
        // starts finger 0 in the next, at the pointer's position then.
        if (pressed && _pinching)
        {
            EndPinch(now, output);
            _pressPending = true;
            return;
        }

        if (pressed && !_f0.active)
        {
            if (!inside) _ignoringPress = true;
            else
            {
                _ignoringPress = false;
                _f0.active = true;
                // With the default options, a press 0.2 s after a first tap's release and 5 pixels
                // away gives tap count 2.
                _f0.tapCount = now - _lastReleaseTime <= o.tapInterval && Vector2.Distance(p, _lastReleasePos) <= o.tapDistance
                    ? _lastTapCount + 1
                    : 1;
                output.Add(_f0.Emit(0, p, now, TouchPhase.Began));
                _f0.releaseNext = !held;   // pressed and released between two polls: ends next frame
                if (ctrl) BeginSecond(shift, p, now, surface, output);
                return;
            }
        }
        if (_ignoringPress && !held) _ignoringPress = false;

        if (_f0.active && !_f0.ending)
        {
            var ends = !held || released || _f0.releaseNext;
            _f0.releaseNext = false;
            var phase = ends ? TouchPhase.Ended : p != _f0.position ? TouchPhase.Moved : TouchPhase.Stationary;
            output.Add(_f0.Emit(0, p, now, phase));
            if (ends)
            {
                _f0.ending = true;
                _lastReleaseTime = now;
                _lastReleasePos = p;
                _lastTapCount = _f0.tapCount;
                // Finger 1 ends with finger 0, after finger 0 has moved, because its position is
                // derived from finger 0's.
                if (_f1.active && !_f1.ending) EndSecond(now, surface, output);
                return;
            }
            if (_f1.active && !_f1.ending)
            {
                // Letting go of Ctrl ends finger 1 alone; pressing it again later starts a new one
                // with a new pivot.
                if (!ctrl) EndSecond(now, surface, output);
                else
                {
                    var q = SecondPosition(surface);
                    output.Add(_f1.Emit(1, q, now, q != _f1.position ? TouchPhase.Moved : TouchPhase.Stationary));
                }
            }
            else if (ctrl && !_f1.active) BeginSecond(shift, p, now, surface, output);
            return;
        }
        StepPinch(o, p, surface, ctrl, wheel, now, output);
    }

    private void BeginSecond(bool shift, Vector2 p0, float now, Vector2 surface, List<Touch> output)
    {
        // Shift is read only here, so the mode holds until finger 1 ends.
        _parallel = shift;
        _pivot = p0;
        _f1.active = true;
        _f1.ending = false;
        _f1.tapCount = 1;
        output.Add(_f1.Emit(1, SecondPosition(surface), now, TouchPhase.Began));
    }

    private void EndSecond(float now, Vector2 surface, List<Touch> output)
    {
        output.Add(_f1.Emit(1, SecondPosition(surface), now, TouchPhase.Ended));
        _f1.ending = true;
    }

    /// <summary>
    /// With the pivot at (100, 100) and finger 0 at (130, 110), the mirrored finger is at (70, 90).
    /// It starts on top of finger 0, as the pivot is finger 0's position then.
    /// </summary>
    private Vector2 SecondPosition(Vector2 surface)
    {
        var p0 = _f0.position;
        var q = _parallel ? new Vector2(p0.x + Input.touchSynthesis.parallelOffset, p0.y) : 2f * _pivot - p0;
        return Clamp(q, surface);
    }

    private void StepPinch(TouchSynthesis o, Vector2 p, Vector2 surface, bool ctrl, float wheel, float now, List<Touch> output)
    {
        var frames = Math.Max(o.wheelPinchFrames, 1);
        if (wheel != 0 && o.wheelPinch && !ctrl)
        {
            if (!_pinching)
            {
                _pinching = true;
                _pinchCenter = p;
                _pinchHalf = o.wheelPinchHalfSpan;
                // By default one notch gives 12 / 3 = 4 pixels per frame, so the distance goes 80,
                // 84, 88, 92 and the fingers end in the frame after. A negative wheel brings them
                // together.
                _pinchPerFrame = o.wheelPinchPerNotch * wheel / frames;
                _pinchFramesLeft = frames;
                _p0.active = _p1.active = true;
                _p0.tapCount = _p1.tapCount = 1;
                output.Add(_p0.Emit(0, PinchFinger(-1, surface), now, TouchPhase.Began));
                output.Add(_p1.Emit(1, PinchFinger(1, surface), now, TouchPhase.Began));
                return;
            }
            // More notches while pinching: spread the rest and the new notches over a fresh run of frames.
            _pinchPerFrame = (_pinchPerFrame * _pinchFramesLeft + o.wheelPinchPerNotch * wheel) / frames;
            // With two frames of 4 pixels left, one more notch gives (8 + 12) / 3, about 6.7 per
            // frame.
            _pinchFramesLeft = frames;
        }
        if (!_pinching) return;
        if (_pinchFramesLeft > 0)
        {
            _pinchFramesLeft--;
            // Each finger takes half of the change, and the floor of zero keeps them from
            // crossing.
            _pinchHalf = Math.Max(0f, _pinchHalf + _pinchPerFrame / 2f);
            output.Add(_p0.Emit(0, PinchFinger(-1, surface), now, TouchPhase.Moved));
            output.Add(_p1.Emit(1, PinchFinger(1, surface), now, TouchPhase.Moved));
            return;
        }
        EndPinch(now, output);
    }

    /// <summary>
    /// Ends both fingers where they last were, so their final delta is zero.
    /// </summary>
    private void EndPinch(float now, List<Touch> output)
    {
        output.Add(_p0.Emit(0, _p0.position, now, TouchPhase.Ended));
        output.Add(_p1.Emit(1, _p1.position, now, TouchPhase.Ended));
        _p0.ending = _p1.ending = true;
        _pinchEnding = true;
    }

    /// <summary>
    /// Side is -1 for the left finger and 1 for the right; near an edge the clamp makes the span
    /// shorter.
    /// </summary>
    private Vector2 PinchFinger(int side, Vector2 surface) =>
        Clamp(new Vector2(_pinchCenter.x + side * _pinchHalf, _pinchCenter.y), surface);

    private static Vector2 Clamp(Vector2 v, Vector2 surface) =>
        new(Math.Clamp(v.x, 0f, surface.x), Math.Clamp(v.y, 0f, surface.y));
}
