namespace Engine.UI;

/// <summary>Raises <see cref="onClick"/> on a primary-button click or a submit, while active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
    }
}
