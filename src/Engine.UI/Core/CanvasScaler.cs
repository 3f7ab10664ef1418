/*
 * Derives a canvas scale from the surface size or screen density and writes it to the Canvas on
 * the same object. While enabled, its handler listens to the event raised at the start of the
 * canvas update, before roots are placed, so a resized screen is scaled and placed in the same
 * update. Nested canvases are left alone.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Sets the scale factor of its root canvas at the start of every canvas update.</summary>
public sealed class CanvasScaler : UIComponent
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private Action? _hook;

    [field: Serialized]
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    [field: Serialized]
    public Vector2 referenceResolution { get; set; } = new(720f, 1280f);

    [field: Serialized]
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    [field: Serialized]
    public float matchWidthOrHeight { get; set; }

    /// <summary>The scale used in ConstantPixelSize mode.</summary>
    [field: Serialized]
    public float scaleFactor { get; set; } = 1f;

    [field: Serialized]
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Dots per inch the physical mode assumes when the screen reports none.</summary>
    [field: Serialized]
    public float fallbackScreenDPI { get; set; } = 96f;

    [field: Serialized]
    public float defaultSpriteDPI { get; set; } = 96f;

    protected override void OnEnable()
    {
        // The delegate is kept in a field so that OnDisable removes the same instance that was
        // added; running it at once avoids waiting for the next update.
        _hook ??= Handle;
        CanvasUpdates.willRenderCanvases.Add(_hook);
        Handle();
    }

    protected override void OnDisable()
    {
        if (_hook != null) CanvasUpdates.willRenderCanvases.Remove(_hook);
        var c = GetComponent<Canvas>();
        // Returns the canvas to unscaled units, since nothing else would undo the last computed
        // factor.
        if (c != null && c.isRootCanvas) c.scaleFactor = 1f;
    }

    /// <summary>The scale for a surface of <paramref name="w"/> × <paramref name="h"/> pixels with the current settings.</summary>
    public float ComputeScale(float w, float h)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                var rw = referenceResolution.x;
                var rh = referenceResolution.y;
                // Unset, negative or NaN sizes give a neutral scale rather than a division by zero
                // or a logarithm of zero.
                if (!(rw > 0f) || !(rh > 0f) || !(w > 0f) || !(h > 0f)) return 1f;
                var sx = w / rw;
                var sy = h / rh;
                // For 1440 × 1280 against 720 × 1280 the ratios are 2 and 1: Expand gives 1,
                // Shrink 2, and an even match about 1.41. Blending logarithms lets opposite ratios
                // cancel: 2 and 0.5 give 1, not 1.25.
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sx, sy),
                    ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                    _ => MathF.Pow(2f, Mathx.Lerp(MathF.Log2(sx), MathF.Log2(sy), matchWidthOrHeight)),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                var dpi = Screen.dpi > 0 ? Screen.dpi : fallbackScreenDPI;
                return defaultSpriteDPI > 0 ? dpi / defaultSpriteDPI : 1f;
            }
            default:
                return scaleFactor;
        }
    }

    private void Handle()
    {
        var c = GetComponent<Canvas>();
        if (c == null || !c.isRootCanvas || !isActiveAndEnabled) return;
        var r = c.pixelRect;
        c.scaleFactor = ComputeScale(r.width, r.height);
        c.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
