using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// Hands the world map screen its frame step and the pointer: each frame the callback gets the frame time, the
/// drag since the last frame in screen pixels (while the primary button is held) and the wheel turn.
/// </summary>
public sealed class WorldMapInput : Behaviour
{
    private Action<float, float, float, float>? _onFrame;
    private Vector3 _last;
    private bool _dragging;

    /// <summary>Puts the input step on <paramref name="host"/>; a second call replaces the callback.</summary>
    public static WorldMapInput Attach(SceneObject host, Action<float, float, float, float> onFrame)
    {
        var input = host.GetComponent<WorldMapInput>() ?? host.AddComponent<WorldMapInput>();
        input._onFrame = onFrame;
        return input;
    }

    public void Detach()
    {
        _onFrame = null;
        Destroy(this);
    }

    protected override void Update()
    {
        var cb = _onFrame;
        if (cb == null) return;
        float dx = 0, dy = 0;
        var pos = Engine.Input.Input.mousePosition;
        if (Engine.Input.Input.GetMouseButton(0))
        {
            if (_dragging)
            {
                dx = pos.x - _last.x;
                dy = pos.y - _last.y;
            }
            _dragging = true;
        }
        else _dragging = false;
        _last = pos;
        cb(Time.deltaTime, dx, dy, Engine.Input.Input.mouseScrollDelta.y);
    }
}
