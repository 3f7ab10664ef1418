namespace Engine.Rendering;

/// <summary>One lightmap entry: its colour texture (exposed to shaders as <c>_Lightmap</c>).</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor { get; set; }
    public Texture2D? lightmapDir { get; set; }
}
