using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// <c>configs.json</c>: the start-up configuration the client downloads first. The builder fills the computed
/// "suffix" (the version hash of the server CRC list bundle) into the "Default" version item of the template;
/// the other items inherit it through "base".
/// </summary>
public static class ConfigsFile
{
    public const string DefaultItem = "Default";

    /// <summary>The template with "suffix" filled in, as indented JSON with "\n" line ends.</summary>
    public static byte[] Fill(string templateText, string suffix, string appVersion, string cdnSuffix, string source)
    {
        var doc = ParseObject(templateText, source);
        var versions = Versions(doc, source);
        foreach (var (name, item) in versions)
            if (item is JsonObject o && o.ContainsKey("suffix"))
                throw new ContentBuildException($"{source}: version item '{name}' has a \"suffix\"; the builder computes it");
        ((JsonObject)versions[DefaultItem]!)["suffix"] = suffix;
        ResolveValues(versions, "suffix", source);
        foreach (var (name, cdn) in ResolveValues(versions, "cdn", source))
            if (cdn != cdnSuffix)
                throw new ContentBuildException($"{source}: version item '{name}' has \"cdn\" '{cdn}'; the bundles are served from '{cdnSuffix}' (project.json cdnSuffix)");

        var min = doc["minGameVersion"] is JsonValue mv && mv.TryGetValue<string>(out var m) ? m : null;
        var minCode = min is null ? null : VersionCode(min);
        if (minCode is null) throw new ContentBuildException($"{source}: \"minGameVersion\" must be three dot-separated numbers");
        if (minCode > VersionCode(appVersion))
            throw new ContentBuildException($"{source}: \"minGameVersion\" {min} is above the app version {appVersion}; the client would demand an update");
        if (doc["forceUpdateUrl"] is not JsonValue fu || !fu.TryGetValue<string>(out _))
            throw new ContentBuildException($"{source}: \"forceUpdateUrl\" must be a string");
        if (doc["centerServer"] is not JsonValue cs || !cs.TryGetValue<string>(out var center) ||
            !Uri.TryCreate(center, UriKind.Absolute, out var uri) || !IPAddress.TryParse(uri.Host, out var ip) || !IPAddress.IsLoopback(ip))
            throw new ContentBuildException($"{source}: \"centerServer\" must be an address on 127.0.0.1");

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            doc.WriteTo(w);
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>
    /// The effective value of <paramref name="key"/> in every version item after inheritance: an item without
    /// its own value takes its base's ("Default" when the base names no item); "" when no item in the chain has
    /// one. Refuses a missing "Default", a non-object item and inheritance cycles.
    /// </summary>
    public static Dictionary<string, string> ResolveValues(JsonObject versions, string key, string source)
    {
        if (versions[DefaultItem] is not JsonObject) throw new ContentBuildException($"{source}: \"versions\" has no \"{DefaultItem}\" item");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string Resolve(string name, HashSet<string> visiting)
        {
            if (result.TryGetValue(name, out var done)) return done;
            if (versions[name] is not JsonObject item) throw new ContentBuildException($"{source}: version item '{name}' is not an object");
            if (!visiting.Add(name)) throw new ContentBuildException($"{source}: version item '{name}' inherits from itself");
            string value;
            if (item[key] is JsonNode own) value = TextOf(own);
            else if (item["base"] is JsonNode b)
            {
                var baseName = TextOf(b);
                value = Resolve(versions.ContainsKey(baseName) ? baseName : DefaultItem, visiting);
            }
            else value = "";
            result[name] = value;
            return value;
        }
        foreach (var (name, _) in versions) Resolve(name, new HashSet<string>(StringComparer.Ordinal));
        return result;
    }

    /// <summary>"a.b.c" as a * 1000000 + b * 10000 + c; null unless the text is exactly three numbers.</summary>
    public static int? VersionCode(string text)
    {
        var parts = text.Split('.');
        if (parts.Length != 3) return null;
        var n = new int[3];
        for (var i = 0; i < 3; i++)
            if (parts[i].Length is 0 or > 4 || !parts[i].All(char.IsAsciiDigit) ||
                !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
                return null;
        return n[0] * 1000000 + n[1] * 10000 + n[2];
    }

    public static JsonObject ParseObject(string text, string source)
    {
        try
        {
            return JsonNode.Parse(text)?.AsObject() ?? throw new ContentBuildException($"{source}: not a JSON object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ContentBuildException($"{source}: {e.Message}", e);
        }
    }

    public static JsonObject Versions(JsonObject doc, string source) =>
        doc["versions"] as JsonObject ?? throw new ContentBuildException($"{source}: \"versions\" must be an object");

    /// <summary>A value's text the way the client reads it: strings unchanged, numbers in decimal, booleans as True/False.</summary>
    private static string TextOf(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => "",
        JsonValueKind.Object => "JsonData object",
        JsonValueKind.Array => "JsonData array",
        _ => node.ToJsonString(),
    };
}
