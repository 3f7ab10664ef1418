namespace Engine.UI;

/// <summary>How a selectable finds its neighbours for keyboard navigation.</summary>
[Engine.Core.SerializedType]
public struct Navigation
{
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    public Mode mode;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}
