namespace Content.Build;

/// <summary>The rectangle of one packed image on its page, in texels from the bottom-left corner.</summary>
public readonly record struct AtlasPlacement(string name, int x, int y, int width, int height);
