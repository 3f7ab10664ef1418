/*
 * Feeds hand-written touch frames to code that reads an ITouchSource: each Set replaces the whole
 * frame, while the positions remembered per finger id carry over and give the next deltas.
 */
using Engine.Input;
using Engine.Mathematics;

namespace Game.Tests.UI;

/// <summary>Touches set frame by frame; the delta of a finger is measured from its previous frame.</summary>
internal sealed class ScriptedTouches : ITouchSource
{
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _last = new();

    public int touchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public Vector2 pointerPosition { get; set; }

    public void Set(params (int id, float x, float y, TouchPhase phase, int taps)[] touches)
    {
        _touches.Clear();
        foreach (var (id, x, y, phase, taps) in touches)
        {
            var p = new Vector2(x, y);
            // A finger at x = 300, then at 310 in the next frame, has a delta of 10; an id not
            // seen before gets zero.
            var delta = phase == TouchPhase.Began || !_last.TryGetValue(id, out var last) ? Vector2.zero : p - last;
            _last[id] = p;
            _touches.Add(new Touch { fingerId = id, position = p, deltaPosition = delta, tapCount = taps, phase = phase, deltaTime = 1f / 64 });
        }
        // A frame without fingers leaves the pointer at its last position.
        if (touches.Length > 0) pointerPosition = new Vector2(touches[0].x, touches[0].y);
    }
}
