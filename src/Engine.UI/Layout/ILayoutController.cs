namespace Engine.UI;

/// <summary>Sets the rects of its object or its children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
