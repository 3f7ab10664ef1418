namespace Engine.Rendering;

/// <summary>Stretch maps u 0..1 over the whole line; Tile repeats once per width of length.</summary>
public enum LineTextureMode
{
    Stretch,
    Tile,
}
