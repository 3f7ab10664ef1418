using Engine.Core;

namespace Engine.UI;

/// <summary>Something the canvas update rebuilds: a layout root or a graphic.</summary>
public interface ICanvasElement
{
    Transform transform { get; }

    void Rebuild(CanvasStage stage);

    void LayoutComplete();

    void GraphicUpdateComplete();

    bool IsDestroyed();
}
