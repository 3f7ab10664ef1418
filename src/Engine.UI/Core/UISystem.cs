using Engine.Core;

namespace Engine.UI;

/// <summary>Hooks the canvas update into the frame and resets the toolkit's static state at shutdown.</summary>
public sealed class UISystem : IEngineSystem
{
    private UISystem()
    {
    }

    /// <summary>Installs the canvas update into <paramref name="engine"/> (once; a second call replaces the first).</summary>
    public static UISystem Install(Engine.Core.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<UISystem>();
        if (existing != null) engine.RemoveSystem(FramePhase.CanvasUpdate, existing);
        var s = new UISystem();
        engine.AddSystem(FramePhase.CanvasUpdate, s);
        UIModule.Initialize();
        return s;
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.CanvasUpdate) CanvasUpdates.PerformUpdate();
    }

    public void Shutdown()
    {
        CanvasUpdates.Reset();
        Canvas.ResetStatics();
        FontUpdateTracker.Reset();
        FontFallbackLoader.Release();
        EventSystem.ResetStatics();
        LayoutRebuilder.Reset();
        Selectable.ResetStatics();
        CanvasDraw.Reset();
    }
}
