namespace Engine.Rendering;

/// <summary>
/// Per-renderer property overrides. <see cref="Renderer.SetPropertyBlock"/> copies the block, so one block
/// filled and handed to many renderers gives each its own values.
/// </summary>
public sealed class PropertyBlock : PropertyTable
{
}
