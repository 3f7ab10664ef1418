/*
 * Load reads and checks all the descriptions before Run adds the first bundle, so a malformed one
 * stops the build early. Run then checks the kinds, which only the ContentBuild knows, and gives
 * AddBundle a fill that calls the builder registered for each asset. A builder that needs a file,
 * such as BuildBytes, gets its full path from SourceFile.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// Bundles described by <c>bundles/*.json</c>: <c>{"path": …, "assets": [{"name", "kind", "source", …}]}</c>.
/// Validates every description (lower-case path, main asset last and named by the file name, unique asset
/// names), then builds each asset with the builder the build has for its kind
/// (<see cref="ContentBuild.assetKinds"/>).
/// </summary>
public static class BundleSourceStep
{
    /// <summary>The "bytes" kind: the source file's bytes unchanged.</summary>
    public static void BuildBytes(ContentBuild build, BundleWriter writer, BundleAssetSource asset) =>
        writer.AddBytes(asset.name, File.ReadAllBytes(SourceFile(build, asset)));

    public static void Run(ContentBuild build)
    {
        foreach (var source in Load(build.project.root))
        {
            // Checked before the fill runs, so that an unknown kind is reported with its file and
            // asset; the lookup in the fill would throw a bare KeyNotFoundException.
            foreach (var asset in source.assets)
                if (!build.assetKinds.ContainsKey(asset.kind))
                    throw new ContentBuildException($"{source.file}: asset '{asset.name}' has kind '{asset.kind}', which no build step makes");
            // AddBundle runs this fill at once, and Finish runs it again if the bundle is the
            // stale package copy, so builders may be called twice and must give the same assets
            // each time. The listed order keeps the main asset last.
            build.AddBundle(source.path, w =>
            {
                foreach (var asset in source.assets) build.assetKinds[asset.kind](build, w, asset);
            }, source.file);
        }
    }

    /// <summary>Reads and validates every description, in ordinal file order.</summary>
    public static List<BundleSource> Load(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "bundles");
        var result = new List<BundleSource>();
        foreach (var relative in SourceText.Files(dir, "*.json"))
        {
            var file = Path.Combine(dir, relative);
            JsonObject doc;
            try
            {
                // AsObject throws InvalidOperationException for an array or plain value, which is
                // why the catch takes it along with JsonException.
                doc = JsonNode.Parse(SourceText.Read(file))?.AsObject() ?? throw new ContentBuildException($"{file}: not a JSON object");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                throw new ContentBuildException($"{file}: {e.Message}", e);
            }
            var path = doc["path"] is JsonValue pv && pv.TryGetValue<string>(out var p) ? p
                : throw new ContentBuildException($"{file}: \"path\" must be a string");
            // Must precede MainAssetName below, which cuts off the extension's length without
            // looking at what it cuts.
            BundlePaths.Check(path, file);
            if (doc["assets"] is not JsonArray { Count: > 0 } list)
                throw new ContentBuildException($"{file}: \"assets\" must be a non-empty array");
            var assets = new List<BundleAssetSource>();
            // Ordinal comparison: "Icon" and "icon" count as two names.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var node in list)
            {
                if (node is not JsonObject a) throw new ContentBuildException($"{file}: every asset must be an object");
                var name = a["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0 ? n
                    : throw new ContentBuildException($"{file}: an asset has no \"name\"");
                var kind = a["kind"] is JsonValue kv && kv.TryGetValue<string>(out var k) && k.Length > 0 ? k
                    : throw new ContentBuildException($"{file}: asset '{name}' has no \"kind\"");
                // A missing or non-string source becomes null without an error here, since a kind
                // may need no file; SourceFile refuses it when a builder asks for one.
                var src = a["source"] is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : null;
                if (!names.Add(name)) throw new ContentBuildException($"{file}: asset name '{name}' is used twice");
                assets.Add(new BundleAssetSource(name, kind, src, a));
            }
            // For "ui/shop.assetbundle" the last asset must be named "shop". The list is known to
            // be non-empty, so the index from the end is valid.
            var main = BundlePaths.MainAssetName(path);
            if (assets[^1].name != main)
                throw new ContentBuildException($"{file}: the main asset (the last) must be named '{main}', not '{assets[^1].name}'");
            result.Add(new BundleSource(file, path, assets));
        }
        return result;
    }

    /// <summary>The source file of an asset, which must lie inside the content folder.</summary>
    public static string SourceFile(ContentBuild build, BundleAssetSource asset)
    {
        if (string.IsNullOrEmpty(asset.source)) throw new ContentBuildException($"asset '{asset.name}': no \"source\"");
        var root = build.project.root;
        // Resolves ".." parts before the prefix test. An absolute source replaces the root in
        // Path.Combine and so has to pass the same test.
        var full = Path.GetFullPath(Path.Combine(root, asset.source));
        // The added separator keeps out sibling folders: with root /w/content,
        // /w/content-old/a.png does not match. The test needs project.root to be a full path
        // without a trailing separator; otherwise sources inside the folder are refused too.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentBuildException($"asset '{asset.name}': source '{asset.source}' lies outside the content folder");
        if (!File.Exists(full)) throw new ContentBuildException($"asset '{asset.name}': source '{asset.source}' is missing");
        return full;
    }
}
