namespace Content.Build;

/// <summary>A bundle described by <c>bundles/*.json</c>: its path and its assets, the main asset last.</summary>
public sealed record BundleSource(string file, string path, IReadOnlyList<BundleAssetSource> assets);
