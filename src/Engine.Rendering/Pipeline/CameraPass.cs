using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One camera's work for the backend: target, viewport, clear, matrices and the ordered draw items. The
/// overlay pass (screen-overlay canvases) has no camera and a pixel orthographic projection.
/// </summary>
public sealed class CameraPass
{
    public Camera? camera { get; set; }

    public string name { get; set; } = "";

    /// <summary>The target render texture; null is the screen surface.</summary>
    public RenderTexture? target { get; set; }

    public int targetWidth { get; set; }

    public int targetHeight { get; set; }

    /// <summary>Viewport in target pixels (origin bottom-left).</summary>
    public Rect viewport { get; set; }

    public CameraClear clearFlags { get; set; } = CameraClear.Nothing;

    public Color backgroundColor { get; set; }

    public Matrix4x4 view { get; set; } = Matrix4x4.identity;

    public Matrix4x4 projection { get; set; } = Matrix4x4.identity;

    public Vector3 cameraPosition { get; set; }

    public bool isOverlay { get; set; }

    /// <summary>True for a pass made by an explicit <see cref="Camera.Render"/> call.</summary>
    public bool isManual { get; set; }

    /// <summary>Draw items in submission order.</summary>
    public List<DrawItem> items { get; } = new();

    /// <summary>A copy whose items have their property values fixed (recording backends).</summary>
    public CameraPass Freeze()
    {
        var c = new CameraPass
        {
            camera = camera, name = name, target = target, targetWidth = targetWidth, targetHeight = targetHeight,
            viewport = viewport, clearFlags = clearFlags, backgroundColor = backgroundColor, view = view,
            projection = projection, cameraPosition = cameraPosition, isOverlay = isOverlay, isManual = isManual,
        };
        foreach (var i in items) c.items.Add(i.Freeze());
        return c;
    }

    public override string ToString() => $"{name}: {items.Count} items";
}
