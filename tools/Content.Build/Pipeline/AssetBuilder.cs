namespace Content.Build;

/// <summary>Adds one described asset to the bundle being written.</summary>
public delegate void AssetBuilder(ContentBuild build, BundleWriter writer, BundleAssetSource asset);
