namespace Content.Build;

/// <summary>A further payload entry of an asset (for example the GLSL sources of a shader).</summary>
public sealed record BundleEntry(byte[] data, string extension = "bin");
