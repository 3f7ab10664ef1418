namespace Engine.Rendering;

/// <summary>
/// A full-target copy of <see cref="source"/> into <see cref="destination"/> (null = screen) through a material
/// pass. The backend draws one quad with positions (−1, −1, 0)..(1, 1, 0), uv0 (0, 0)..(1, 1), white vertex
/// colour and every engine matrix (e_MVP included) set to identity, with <c>_MainTex</c> = the source.
/// </summary>
public sealed class BlitCommand
{
    public BlitCommand(Texture source, RenderTexture? destination, Material material, int pass)
    {
        this.source = source;
        this.destination = destination;
        this.material = material;
        this.pass = pass;
    }

    public Texture source { get; }
    public RenderTexture? destination { get; }
    public Material material { get; }

    /// <summary>Pass index, −1 for every pass.</summary>
    public int pass { get; }

    /// <summary>
    /// The material's own property values when the blit was issued, for a blit that runs later (queued until
    /// the render step): they take precedence over the material's values at execution, so several blits through
    /// one material with changing values each draw with their own. Null for a blit that runs at once.
    /// </summary>
    public PropertyTable? properties { get; init; }

    public override string ToString() => $"Blit {source.name} -> {destination?.name ?? "screen"} [{material.name}]";
}
