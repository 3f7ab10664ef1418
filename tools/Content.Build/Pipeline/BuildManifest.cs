using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// <c>build-manifest.json</c>: every output file with its size and SHA-256, the tool version, the .NET runtime
/// (the PNG encoder's output is stable only for one runtime) and the hashes of the font files used.
/// </summary>
public static class BuildManifest
{
    public const string FileName = "build-manifest.json";

    public static byte[] Write(IReadOnlyDictionary<string, byte[]> files, IReadOnlyDictionary<string, string> fontHashes)
    {
        var outputs = new JsonArray();
        foreach (var (path, bytes) in files.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (path == FileName) continue;
            outputs.Add(new JsonObject
            {
                ["path"] = path,
                ["size"] = bytes.Length,
                ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes)),
            });
        }
        var fonts = new JsonObject();
        foreach (var (file, hash) in fontHashes.OrderBy(kv => kv.Key, StringComparer.Ordinal)) fonts[file] = hash;
        var doc = new JsonObject
        {
            ["format"] = 1,
            ["tool"] = "ContentBuilder",
            ["toolVersion"] = typeof(BuildManifest).Assembly.GetName().Version?.ToString() ?? "0",
            ["runtime"] = RuntimeInformation.FrameworkDescription,
            ["fonts"] = fonts,
            ["outputs"] = outputs,
        };
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            doc.WriteTo(w);
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>The output paths a manifest lists, or null when it is missing or unreadable.</summary>
    public static List<string>? ReadPaths(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var doc = JsonNode.Parse(File.ReadAllBytes(file));
            return (doc?["outputs"] as JsonArray)?.Select(o => o?["path"]?.GetValue<string>())
                .OfType<string>().ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
