namespace Engine.UI;

/// <summary>A graphic that stencil masks can mask.</summary>
public interface IMaskable
{
    void RecalculateMasking();
}
