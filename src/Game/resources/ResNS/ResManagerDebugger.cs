namespace GameEngine.ResNS;

/// <summary>Debugger hooks of the resource manager; they do nothing in this build.</summary>
public static class ResManagerDebugger
{
    [System.Diagnostics.Conditional("RES_DEBUGGER")]
    public static void UpdateDisplayItem(ResItem item) { }

    [System.Diagnostics.Conditional("RES_DEBUGGER")]
    public static void Log(string message, ResItem item) { }

    [System.Diagnostics.Conditional("RES_DEBUGGER")]
    public static void RemoveDisplayItem(ResItem item) { }
}
