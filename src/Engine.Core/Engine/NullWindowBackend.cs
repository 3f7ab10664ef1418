/*
 * Keeps window state in plain properties that the scripting methods change at once; the frame loop
 * compares them with its last seen values once per frame, so losing and regaining focus between
 * two frames goes unnoticed.
 */
namespace Engine.Core;

/// <summary>A window that exists only as state; tests script size, focus, minimise and close edges.</summary>
public sealed class NullWindowBackend : IWindowBackend
{
    public NullWindowBackend(int width = 540, int height = 960)
    {
        windowWidth = width;
        windowHeight = height;
    }

    public int windowWidth { get; private set; }

    public int windowHeight { get; private set; }

    public bool isFocused { get; private set; } = true;

    public bool isMinimized { get; private set; }

    public bool quitRequested { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public int presentedFrames { get; private set; }

    public void Resize(int width, int height)
    {
        // Checked before either assignment, so a rejected call leaves the old size whole.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "window sizes are positive");
        windowWidth = width;
        windowHeight = height;
    }

    public void SetFocused(bool focused) => isFocused = focused;

    public void SetMinimized(bool minimized) => isMinimized = minimized;

    /// <summary>
    /// Nothing here clears the flag, so a later engine given this window quits in its first frame.
    /// </summary>
    public void RequestClose() => quitRequested = true;

    public void PollEvents() { }

    /// <summary>
    /// Returns without waiting, so frames run as fast as the caller steps them.
    /// </summary>
    public void Present() => presentedFrames++;
}
