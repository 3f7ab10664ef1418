using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Keeps the orthographic camera on its object looking at the render surface in pixels: one world unit is one
/// pixel, the lower-left corner of the surface is the world origin, as in the space of screen-overlay canvases.
/// Viewport points of other cameras then map through this camera straight onto overlay elements. Follows the
/// surface size; the camera's distance (its z) is kept.
/// </summary>
public sealed class ScreenPixelCamera : Behaviour
{
    private Action<int, int>? _onResized;

    protected override void OnEnable()
    {
        _onResized ??= (w, h) => Fit(w, h);
        Screen.resized.Add(_onResized);
        Fit(Screen.width, Screen.height);
    }

    protected override void OnDisable()
    {
        if (_onResized != null) Screen.resized.Remove(_onResized);
    }

    private void Fit(int width, int height)
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        camera.orthographic = true;
        camera.orthographicSize = height * 0.5f;
        var z = transform.position.z;
        transform.rotation = Quaternion.identity;
        transform.position = new Vector3(width * 0.5f, height * 0.5f, z);
    }
}
