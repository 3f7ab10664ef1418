namespace GameEngine.UI;

/// <summary>Stand-in for the system's button until the UI framework builds it.</summary>
public sealed class UButton : UClickable
{
}
