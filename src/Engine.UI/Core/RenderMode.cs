namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn after all cameras in surface pixels.</summary>
    ScreenOverlay,

    /// <summary>Placed in front of its world camera at the plane distance, covering its view.</summary>
    ScreenCamera,

    /// <summary>A rect in the world, drawn by every camera that sees its layer.</summary>
    World,
}
