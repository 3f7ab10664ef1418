using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.Line;

/// <summary>Smoothing settings for a line renderer; no behaviour at run time.</summary>
public sealed class LineRendererSmoother : Behaviour
{
    public LineRenderer? Line;
    public Vector3[] InitialState = new Vector3[1];
    public float SmoothingLength = 2;
    public int SmoothingSections = 10;
    public bool showSceneGUI = true;

    /// <summary>Keeps the settings valid (at least one section).</summary>
    public void OnValidate()
    {
        if (SmoothingSections < 1) SmoothingSections = 1;
    }
}
