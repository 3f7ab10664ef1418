using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// The render surface the game draws into, in pixels. It follows the window's client size unless a fixed
/// resolution was set; the backend then scales the surface into the window and converts pointer positions.
/// </summary>
public static class Screen
{
    private static int _fixedWidth, _fixedHeight;

    /// <summary>Render surface width in pixels.</summary>
    public static int width { get; private set; } = 1280;

    /// <summary>Render surface height in pixels.</summary>
    public static int height { get; private set; } = 720;

    public static int windowWidth { get; private set; } = 1280;
    public static int windowHeight { get; private set; } = 720;

    /// <summary>True after <see cref="SetResolution"/> with a positive size: the surface no longer follows the window.</summary>
    public static bool hasFixedResolution => _fixedWidth > 0 && _fixedHeight > 0;

    public static ScreenOrientation orientation => height >= width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>The whole surface: a desktop window has no notch or rounded corners.</summary>
    public static Rect safeArea => new(0, 0, width, height);

    public static float dpi => 96;

    /// <summary>Stored only: a desktop never sleeps because of it.</summary>
    public static int sleepTimeout { get; set; }

    /// <summary>Raised with the new surface size whenever it changes.</summary>
    public static ListenerList<Action<int, int>> resized { get; } = new();

    /// <summary>Raised with the new window client size whenever the window changes size (a fixed surface keeps its own).</summary>
    public static ListenerList<Action<int, int>> windowResized { get; } = new();

    /// <summary>
    /// Fixes the render surface to <paramref name="w"/> × <paramref name="h"/>; the window keeps its size.
    /// A size of 0 or less makes the surface follow the window again. <paramref name="fullScreen"/> is ignored.
    /// </summary>
    public static void SetResolution(int w, int h, bool fullScreen)
    {
        if (w > 0 && h > 0)
        {
            _fixedWidth = w;
            _fixedHeight = h;
            ApplySurface(w, h);
        }
        else
        {
            _fixedWidth = _fixedHeight = 0;
            ApplySurface(windowWidth, windowHeight);
        }
    }

    /// <summary>Called by the frame loop when the window's client size is known or changes.</summary>
    public static void SetWindowSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        var changed = w != windowWidth || h != windowHeight;
        windowWidth = w;
        windowHeight = h;
        if (!hasFixedResolution) ApplySurface(windowWidth, windowHeight);
        if (changed) windowResized.Dispatch(cb => cb(w, h));
    }

    /// <summary>Back to a 1280 × 720 window following surface with no listeners (a new engine in the same process).</summary>
    public static void Reset(int w = 1280, int h = 720)
    {
        resized.RemoveAll();
        windowResized.RemoveAll();
        _fixedWidth = _fixedHeight = 0;
        sleepTimeout = 0;
        windowWidth = width = Math.Max(1, w);
        windowHeight = height = Math.Max(1, h);
    }

    private static void ApplySurface(int w, int h)
    {
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized.Dispatch(cb => cb(w, h));
    }
}
