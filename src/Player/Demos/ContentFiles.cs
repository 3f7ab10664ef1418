using Engine.Assets;
using Engine.Core;

namespace Player.Demos;

/// <summary>Bundles of the built content opened straight from its CDN folder (the demo scenes, no network).</summary>
public static class ContentFiles
{
    /// <summary>The bundle with the file name of <paramref name="path"/> under "cdn/" (first in ordinal order), or null (logged).</summary>
    public static Bundle? LoadBundle(string content, string path, string tag = "[Player]")
    {
        var cdn = Path.Combine(content, "cdn");
        var fileName = path[(path.LastIndexOf('/') + 1)..];
        var file = Directory.Exists(cdn)
            ? Directory.EnumerateFiles(cdn, fileName, SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        var bundle = file == null ? null : Bundle.LoadFromFile(file);
        if (bundle == null) EngineLog.Error($"{tag} no {path} under {cdn}");
        return bundle;
    }
}
