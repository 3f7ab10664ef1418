namespace Engine.Core;

/// <summary>The points of the frame where systems of the upper layers run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>After the window events, before the main-thread queue drain: input snapshot and edges.</summary>
    Input,

    /// <summary>Once per fixed step, after FixedUpdate on behaviours: physics and contact callbacks.</summary>
    FixedStep,

    /// <summary>After routine pass 1: clip players, constraints, particles, trails.</summary>
    Animation,

    /// <summary>After LateUpdate: the audio backend's per-frame update.</summary>
    Audio,

    /// <summary>Canvas scalers, layout rebuilds, graphic rebuilds.</summary>
    CanvasUpdate,

    /// <summary>Cameras, draw lists, submission to the render backend, overlay canvases.</summary>
    Render,

    /// <summary>After the destroy flush: temporary render textures, settings save.</summary>
    Cleanup,

    /// <summary>After the scene switch, before the window presents the frame.</summary>
    Present,
}
