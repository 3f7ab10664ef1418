namespace Engine.UI;

/// <summary>Stages of the canvas update, in order.</summary>
public enum CanvasStage
{
    PreLayout,
    Layout,
    PostLayout,
    PreRender,
    LatePreRender,
}
