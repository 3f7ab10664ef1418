using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Content.Build;

/// <summary>The settings of <c>project.json</c> at the root of a content source folder.</summary>
public sealed class ContentProject
{
    public required string root { get; init; }
    public required string appId { get; init; }
    /// <summary>The app version, three dot-separated numbers.</summary>
    public required string version { get; init; }
    /// <summary>The theme-pack name: the dependency list lives under "themepack/" + name + "/".</summary>
    public required string themePack { get; init; }
    /// <summary>The CDN folder every bundle is served from: "cdn/" + suffix + "/".</summary>
    public required string cdnSuffix { get; init; }
    /// <summary>The secret the word lists are enciphered with (the game code passes the same secret).</summary>
    public required string wordListSecret { get; init; }
    /// <summary>Lua chunk bundles in match order: a module goes to the first bundle with a matching pattern.</summary>
    public required IReadOnlyList<LuaBundleRule> luaBundles { get; init; }
    /// <summary>Bundle paths copied into the package folder.</summary>
    public required IReadOnlyList<string> packageBundles { get; init; }
    /// <summary>The one package copy that is deliberately out of date (its CRC differs from the server's).</summary>
    public required string staleBundle { get; init; }
    /// <summary>The whole document, for settings other steps read (layer table, sorting layers).</summary>
    public required JsonObject json { get; init; }

    public static ContentProject Load(string contentRoot)
    {
        var file = Path.Combine(contentRoot, "project.json");
        if (!File.Exists(file)) throw new ContentBuildException($"{file}: missing");
        JsonObject doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })?.AsObject()
                  ?? throw new ContentBuildException($"{file}: not a JSON object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ContentBuildException($"{file}: {e.Message}", e);
        }

        string Text(JsonObject o, string key, string where)
        {
            if (o[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0) return s;
            throw new ContentBuildException($"{file}: {where}\"{key}\" must be a non-empty string");
        }
        JsonArray Array(JsonObject o, string key, string where) =>
            o[key] as JsonArray ?? throw new ContentBuildException($"{file}: {where}\"{key}\" must be an array");
        JsonObject Object(JsonObject o, string key) =>
            o[key] as JsonObject ?? throw new ContentBuildException($"{file}: \"{key}\" must be an object");
        List<string> Strings(JsonArray a, string where) => a.Select(n =>
            n is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s
                : throw new ContentBuildException($"{file}: {where} must hold non-empty strings")).ToList();

        var version = Text(doc, "version", "");
        if (ConfigsFile.VersionCode(version) is null)
            throw new ContentBuildException($"{file}: \"version\" must be three dot-separated numbers, not '{version}'");
        var cdnSuffix = Text(doc, "cdnSuffix", "");
        if (!Regex.IsMatch(cdnSuffix, "^[a-z0-9_\\-]+$"))
            throw new ContentBuildException($"{file}: \"cdnSuffix\" must be one lower-case folder name, not '{cdnSuffix}'");
        var themePack = Text(doc, "themePack", "");
        if (!Regex.IsMatch(themePack, "^[a-z0-9_\\-]+$"))
            throw new ContentBuildException($"{file}: \"themePack\" must be one lower-case folder name, not '{themePack}'");

        var lua = Object(doc, "lua");
        var rules = new List<LuaBundleRule>();
        foreach (var node in Array(lua, "bundles", "lua."))
        {
            if (node is not JsonObject o) throw new ContentBuildException($"{file}: lua.bundles must hold objects");
            rules.Add(new LuaBundleRule(BundlePaths.Check(Text(o, "path", "lua.bundles[]."), file),
                Strings(Array(o, "modules", "lua.bundles[]."), "lua.bundles[].modules")));
        }
        if (rules.Count == 0) throw new ContentBuildException($"{file}: lua.bundles is empty");
        if (rules.Select(r => r.path).Distinct(StringComparer.Ordinal).Count() != rules.Count)
            throw new ContentBuildException($"{file}: lua.bundles lists a bundle twice");

        var package = Object(doc, "package");
        var packageBundles = Strings(Array(package, "bundles", "package."), "package.bundles")
            .Select(p => BundlePaths.Check(p, file)).ToList();
        if (packageBundles.Distinct(StringComparer.Ordinal).Count() != packageBundles.Count)
            throw new ContentBuildException($"{file}: package.bundles lists a path twice");
        var stale = BundlePaths.Check(Text(package, "stale", "package."), file);
        if (!packageBundles.Contains(stale, StringComparer.Ordinal))
            throw new ContentBuildException($"{file}: package.stale '{stale}' is not one of package.bundles");

        return new ContentProject
        {
            root = Path.GetFullPath(contentRoot),
            appId = Text(doc, "appId", ""),
            version = version,
            themePack = themePack,
            cdnSuffix = cdnSuffix,
            wordListSecret = Text(doc, "wordListSecret", ""),
            luaBundles = rules,
            packageBundles = packageBundles,
            staleBundle = stale,
            json = doc,
        };
    }
}
