using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>On request, casts a UI ray at its own position and keeps what it hit, front to back, so code can ask whether this element is on top.</summary>
public sealed class UIRaycastDetector : Behaviour
{
    private Camera? ui_camera;
    private readonly List<SceneObject> cached_go_list = new(4);
    private SceneObject[] cached_to_array = [];
    private bool cached_array_dirty;
    private readonly List<RaycastResult> _hits = new();
    private PointerEvent? _probe;

    /// <summary>Hits every UI element at the screen point of this element, through the UI camera.</summary>
    public void DetectRaycast()
    {
        if (ui_camera == null || !ui_camera.IsAlive()) ui_camera = UIFollowTargetMgr.instance.GetUICamera();
        if (ui_camera == null) return;
        var screen = ui_camera.WorldToScreenPoint(transform.position);
        var es = EventSystem.current;
        _hits.Clear();
        if (es != null)
        {
            var probe = _probe ??= new PointerEvent(es);
            probe.position = new Engine.Mathematics.Vector2(screen.x, screen.y);
            es.RaycastAll(probe, _hits);
        }
        cached_go_list.Clear();
        foreach (var hit in _hits)
            if (hit.sceneObject != null) cached_go_list.Add(hit.sceneObject);
        _hits.Clear();
        cached_array_dirty = true;
    }

    /// <summary>True when the last detection hit this element first.</summary>
    public bool IsLastDetectResultMeansIAmTop() => cached_go_list.Count > 0 && ReferenceEquals(cached_go_list[0], sceneObject);

    /// <summary>The hits of the last detection, front to back (the same array until the next detection).</summary>
    public SceneObject[] GetCachedGoResultList()
    {
        if (cached_array_dirty)
        {
            cached_to_array = cached_go_list.ToArray();
            cached_array_dirty = false;
        }
        return cached_to_array;
    }

    protected override void OnDisable() => ui_camera = null;
}
