using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Player;

/// <summary>The game's CJK UI font, read from the built content (the system file when the content lacks it).</summary>
public static class GameFont
{
    private const string CjkBundle = "font_normal_base.assetbundle", CjkAsset = "font_normal_base";
    private const string CjkSystemFile = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>The CJK font of the content under <paramref name="content"/>; null when neither source has it.</summary>
    public static Font? LoadCjk(string content, string tag)
    {
        var cdn = Path.Combine(content, "cdn");
        var file = Directory.Exists(cdn)
            ? Directory.EnumerateFiles(cdn, CjkBundle, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file != null && Bundle.LoadFromFile(file) is { } bundle && bundle.LoadAsset<Font>(CjkAsset) is { } font)
            return font;
        EngineLog.Warning($"{tag} no {CjkBundle} under {cdn}; using {CjkSystemFile}");
        return Font.FromFile(CjkSystemFile, Text.DefaultFontName);
    }
}
