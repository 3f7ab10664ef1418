namespace Engine.UI;

/// <summary>A graphic that rect clips can clip.</summary>
public interface IClippable
{
    void RecalculateClipping();
}
