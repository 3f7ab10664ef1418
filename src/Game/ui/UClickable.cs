using Engine.Core;

namespace GameEngine.UI;

/// <summary>Stand-in base of the system's clickable controls until the UI framework builds them: an enable switch and a click event.</summary>
public abstract class UClickable : Behaviour
{
    /// <summary>Listeners of a click; null when the control has no click event.</summary>
    public ListenerList<Action>? onClick = new();

    public bool interactable = true;

    /// <summary>Raises the click as a pointer would.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick?.Dispatch(static a => a(), this);
    }
}
