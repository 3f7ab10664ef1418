using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// The bundles the launcher loads besides Lua: the shader bundle with its variant set and the default shader,
/// the shader list (an asset-list template), the loading-bar effect (an empty template) and the text-mesh
/// settings (a text asset naming the fallback fonts and colour-gradient presets).
/// </summary>
public static class StartupBundlesStep
{
    public const string AllShaderPath = "shader/allshader.assetbundle";
    public const string ShaderListPath = "shader/shaderlist.assetbundle";
    public const string LoadingEffectPath = "effect/ui/loading_progress_effect.assetbundle";
    public const string TextMeshSettingsPath = "textmeshsettings.assetbundle";
    public const string DefaultShaderName = "Vosk/Vosk-ObjFog";
    public const string VariantSetName = "SLGShaderVariants";
    private const string AssetListType = "GameEngine.ResNS.AssetList";

    public const string TextMeshSettingsJson = """{"fallbackFontAssets":["font_normal"],"colorGradientPresets":["gold","blue"]}""";

    /// <summary>The bundles by path, each filled into a fresh writer by its action.</summary>
    public static IReadOnlyList<(string Path, Action<BundleWriter> Fill)> Bundles { get; } =
    [
        (AllShaderPath, w =>
        {
            AddShader(w, "vosk-objfog", DefaultShaderName);
            w.AddAsset(VariantSetName, "shaderVariantSet", new JsonObject { ["variants"] = new JsonArray() });
        }),
        (ShaderListPath, w =>
        {
            AddShader(w, "vosk-objfog", DefaultShaderName);
            var data = new TemplateData();
            var root = data.AddObject("ListRoot");
            root.AddComponent(AssetListType).fields["list"] = new JsonArray(TemplateData.Asset(null, "vosk-objfog"));
            w.AddTemplate("shaderlist.assetbundle", data);
        }),
        (LoadingEffectPath, w =>
        {
            var data = new TemplateData();
            data.AddObject("LoadingProgressEffect");
            w.AddTemplate("loading_progress_effect", data);
        }),
        (TextMeshSettingsPath, w => w.AddText("textmeshsettings", TextMeshSettingsJson)),
        .. ArmiesStartupBundles.Bundles,
    ];

    public static void Run(ContentBuild build)
    {
        foreach (var (path, fill) in Bundles) build.AddBundle(path, fill, "start-up bundles");
    }

    private static void AddShader(BundleWriter w, string assetName, string shaderName)
    {
        var meta = new JsonObject
        {
            ["name"] = shaderName,
            ["subshaders"] = new JsonArray(new JsonObject { ["passes"] = new JsonArray(new JsonObject { ["vs"] = "v", ["fs"] = "f" }) }),
        };
        w.AddAsset(assetName, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry>
            {
                ["v"] = new(Encoding.UTF8.GetBytes("void main(){}"), "vert"),
                ["f"] = new(Encoding.UTF8.GetBytes("void main(){}"), "frag"),
            });
    }
}
