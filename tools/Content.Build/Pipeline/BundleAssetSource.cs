using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>One asset of a described bundle: its name, its kind, its source path (relative to the content root) and the whole record.</summary>
public sealed record BundleAssetSource(string name, string kind, string? source, JsonObject json);
