namespace GameEngine.CharaSLG;

/// <summary>How a skeletal character is drawn: inside a UI canvas or in the world.</summary>
public enum RenderType
{
    /// <summary>The skeletal UI graphic, inside a canvas.</summary>
    Graphic = 1,
    /// <summary>The skeletal world renderer.</summary>
    Renderer = 2,
}
