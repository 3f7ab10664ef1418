namespace Engine.Core;

/// <summary>The window as the frame loop sees it: size, focus and minimise state, close requests, presenting.</summary>
public interface IWindowBackend
{
    /// <summary>Client size of the window in pixels (render-surface pixels on high-DPI screens).</summary>
    int windowWidth { get; }

    int windowHeight { get; }

    bool isFocused { get; }

    bool isMinimized { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool quitRequested { get; }

    /// <summary>Pumps the platform's events; called at the start of the window-events step.</summary>
    void PollEvents();

    /// <summary>Shows the finished frame and paces the loop.</summary>
    void Present();
}
