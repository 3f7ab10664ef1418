using Engine.Core;

namespace GameEngine.UI;

/// <summary>
/// Stand-in for the touch-gesture component until the UI framework builds it: one instance, and one handler
/// per gesture event (a null handler clears it). It raises no gestures yet.
/// </summary>
public sealed class TouchGesture : Behaviour
{
    private static readonly Dictionary<TouchGestureEventName, Delegate> s_Handlers = new();

    /// <summary>The one component, or null; the launcher adds it and clears it at shut-down.</summary>
    public static TouchGesture? instance { get; set; }

    public static void SetEventListener(TouchGestureEventName name, Delegate? handler)
    {
        if (handler == null) s_Handlers.Remove(name);
        else s_Handlers[name] = handler;
    }

    public static Delegate? GetEventListener(TouchGestureEventName name) => s_Handlers.GetValueOrDefault(name);

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
