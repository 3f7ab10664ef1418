namespace Content.Build;

/// <summary>One packed page: its image and where each source image went (texels, bottom-left origin).</summary>
public sealed record AtlasPage(Image image, IReadOnlyList<AtlasPlacement> placements);
