using System.Collections;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;

namespace GameEngine;

/// <summary>
/// The text-mesh package's global settings as the client uses them: the fallback font assets (registered with
/// the material reference registry) and the colour-gradient presets, keyed by a hash of their names. The
/// settings asset is a text asset holding <c>{"fallbackFontAssets": [names], "colorGradientPresets": [names]}</c>.
/// </summary>
public sealed class TextMeshSettings
{
    /// <summary>The settings bundle at the bundle root.</summary>
    public const string BUNDLE_PATH = "textmeshsettings.assetbundle";

    private static readonly HashSet<string> s_MaterialReferences = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, string> s_GradientPresets = new();

    public static TextMeshSettings? instance { get; private set; }

    public IReadOnlyList<string> fallbackFontAssets { get; private init; } = [];
    public IReadOnlyList<string> colorGradientPresets { get; private init; } = [];

    /// <summary>Font assets registered with the material reference registry.</summary>
    public static IReadOnlyCollection<string> materialReferences => s_MaterialReferences;

    /// <summary>Gradient presets by key.</summary>
    public static IReadOnlyDictionary<int, string> gradientPresets => s_GradientPresets;

    /// <summary>Routine: loads the settings bundle once and installs what it holds.</summary>
    public static IEnumerator Load()
    {
        var done = false;
        ResManager.Instance.SimLoadRes(BUNDLE_PATH, asset =>
        {
            done = true;
            OnLoaded(asset);
        }, false);
        while (!done) yield return null;
    }

    internal static void OnLoaded(EngineObject? asset)
    {
        if (asset == null)
        {
            EngineLog.Error("Launcher: the text-mesh settings failed to load (" + BUNDLE_PATH + ")");
            return;
        }
        var settings = Parse(asset as BytesAsset);
        instance = settings;
        if (settings == null) return;
        foreach (var font in settings.fallbackFontAssets) s_MaterialReferences.Add(font);
        if (settings.colorGradientPresets.Count == 0)
        {
            EngineLog.Error("Launcher: the text-mesh settings have no custom colour gradients");
            return;
        }
        foreach (var name in settings.colorGradientPresets) s_GradientPresets[GradientKey(name)] = name;
    }

    /// <summary>h = (h * 33) XOR c over the UTF-16 units of the name, with 32-bit wrap-around.</summary>
    public static int GradientKey(string name)
    {
        var h = 0;
        foreach (var c in name) h = unchecked(h * 33) ^ c;
        return h;
    }

    /// <summary>Empties the material reference registry.</summary>
    public static void ReleaseMaterialReferences() => s_MaterialReferences.Clear();

    /// <summary>Forgets the installed settings and presets (soft restart, tests).</summary>
    internal static void Reset()
    {
        instance = null;
        s_MaterialReferences.Clear();
        s_GradientPresets.Clear();
    }

    private static TextMeshSettings? Parse(BytesAsset? asset)
    {
        if (asset == null) return null;
        try
        {
            using var doc = JsonInput.Document(asset.memory);
            return new TextMeshSettings
            {
                fallbackFontAssets = Names(doc.RootElement, "fallbackFontAssets"),
                colorGradientPresets = Names(doc.RootElement, "colorGradientPresets"),
            };
        }
        catch (JsonException e)
        {
            EngineLog.Error("Launcher: the text-mesh settings are not readable: " + e.Message);
            return null;
        }
    }

    private static string[] Names(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
            : [];
}
