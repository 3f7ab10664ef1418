namespace Engine.Core;

/// <summary>The way to the platform's native side. On the desktop there are no SDK classes.</summary>
public static class NativeBridge
{
    /// <summary>The desktop activity in the player; a scripted fake in tests; null when none is installed.</summary>
    public static INativeActivity? currentActivity { get; set; }

    /// <summary>Always null on the desktop: callers take their "class missing" path.</summary>
    public static INativeClass? FindClass(string name) => null;
}
