using System.Security.Cryptography;
using System.Text.Json;

namespace Content.Build;

/// <summary>
/// Fonts: <c>fonts.json</c> lists font files of the machine's packages (an absolute path or a file name found
/// under /usr/share/fonts) and where each goes: a CDN bundle (<c>"bundle"</c> and <c>"asset"</c>) and/or a
/// built-in resource (<c>"builtin"</c>). Each asset is of kind <c>font</c> with the file as its payload; each
/// file's SHA-256 is recorded in the build manifest. A missing <c>fonts.json</c> adds nothing.
/// </summary>
public static class FontStep
{
    public const string SourceFile = "fonts.json";
    public const string SystemFontFolder = "/usr/share/fonts";

    public static void Run(ContentBuild build)
    {
        var file = Path.Combine(build.project.root, SourceFile);
        if (!File.Exists(file)) return;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{file}: not valid JSON ({e.Message})");
        }
        if (!root.TryGetProperty("fonts", out var fonts) || fonts.ValueKind != JsonValueKind.Array)
            throw new ContentBuildException($"{file}: needs an array \"fonts\"");
        var i = 0;
        foreach (var f in fonts.EnumerateArray())
        {
            var where = $"{file} fonts[{i++}]";
            var name = Text(f, "file") ?? throw new ContentBuildException($"{where}: no \"file\"");
            var path = Locate(name) ?? throw new ContentBuildException($"{where}: font file '{name}' is not installed (looked under {SystemFontFolder})");
            var bytes = File.ReadAllBytes(path);
            build.RecordFont(Path.GetFileName(path), Convert.ToHexStringLower(SHA256.HashData(bytes)));
            var bundle = Text(f, "bundle");
            if (bundle != null)
            {
                var asset = Text(f, "asset") ?? throw new ContentBuildException($"{where}: a bundle font needs \"asset\"");
                build.AddBundle(bundle, w =>
                {
                    w.AddAsset(asset, "font", payload: bytes, payloadExtension: Path.GetExtension(path).TrimStart('.').ToLowerInvariant());
                    w.SetMain(asset);
                }, where);
            }
            var builtin = Text(f, "builtin");
            if (builtin != null) build.builtin.AddAsset(builtin, "font", payload: bytes, payloadExtension: Path.GetExtension(path).TrimStart('.').ToLowerInvariant());
            if (bundle == null && builtin == null) throw new ContentBuildException($"{where}: names neither \"bundle\" nor \"builtin\"");
        }
    }

    private static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The file itself when rooted, else the first match by name under the system font folder (ordinal path order).</summary>
    public static string? Locate(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name) ? name : null;
        if (!Directory.Exists(SystemFontFolder)) return null;
        return Directory.EnumerateFiles(SystemFontFolder, name, SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
    }
}
