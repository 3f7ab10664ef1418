namespace Engine.Rendering;

/// <summary>The scene's lightmaps; a renderer with <c>lightmapIndex ≥ 0</c> draws with that entry's texture as <c>_Lightmap</c>.</summary>
public static class Lightmaps
{
    public static LightmapData[] lightmaps { get; set; } = [];

    public static int mode { get; set; }

    public static Texture2D? ForIndex(int index) =>
        index >= 0 && index < lightmaps.Length ? lightmaps[index]?.lightmapColor : null;
}
