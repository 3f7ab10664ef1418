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

    // Items this pass owns as the target of FreezeInto, refilled on every call.
    private List<DrawItem>? _frozenItems;

    /// <summary>A copy whose items have their property values fixed (recording backends).</summary>
    public CameraPass Freeze()
    {
        var c = new CameraPass();
        FreezeInto(c);
        return c;
    }

    /// <summary>
    /// Makes <paramref name="into"/> a copy of this pass as <see cref="Freeze"/> does, refilling the items
    /// <paramref name="into"/> made on earlier calls: those earlier items change, so a caller keeping copies
    /// across frames keeps more than one target.
    /// </summary>
    public void FreezeInto(CameraPass into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (ReferenceEquals(into, this)) throw new ArgumentException("a pass cannot be frozen into itself", nameof(into));
        into.camera = camera;
        into.name = name;
        into.target = target;
        into.targetWidth = targetWidth;
        into.targetHeight = targetHeight;
        into.viewport = viewport;
        into.clearFlags = clearFlags;
        into.backgroundColor = backgroundColor;
        into.view = view;
        into.projection = projection;
        into.cameraPosition = cameraPosition;
        into.isOverlay = isOverlay;
        into.isManual = isManual;
        var owned = into._frozenItems ??= new List<DrawItem>();
        into.items.Clear();
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            if (i == owned.Count) owned.Add(new DrawItem());
            var copy = owned[i];
            items[i].FreezeInto(copy);
            into.items.Add(copy);
        }
        // Spare copies let go of what they referenced (destroyed objects, materials).
        for (var i = n; i < owned.Count && owned[i].source != null; i++) owned[i].Reset();
    }

    public override string ToString() => $"{name}: {items.Count} items";
}
