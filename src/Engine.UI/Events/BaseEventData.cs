/*
 * Holds a used flag, which Use sets and Reset clears, and reaches the selection through the event
 * system given at construction.
 */
namespace Engine.UI;

/// <summary>Data of an event sent through the event system.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    public bool used { get; private set; }

    public void Use() => used = true;

    public virtual void Reset() => used = false;

    public Engine.Core.SceneObject? selectedObject
    {
        get => eventSystem?.currentSelectedObject;
        // Passes this object on as the event data, so the deselect and select handlers receive it;
        // without an event system the assignment does nothing.
        set => eventSystem?.SetSelectedObject(value, this);
    }
}
