/*
 * Registers a fixed set of bundles whose content comes from constants and shader tables in code,
 * not from project files. Bundles pairs each path with an action that fills a writer, and Run
 * hands those pairs to the build in list order. The entries of ArmiesStartupBundles are appended
 * to the same list, so they take the same route. The JSON and template objects are created inside
 * the actions, because a JsonNode can have only one parent and each fill therefore needs its own.
 */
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
    public const string VeinSettingsPath = "scene/lingmai/lingmaisettingsnew.assetbundle";
    public const string DefaultShaderName = "Vosk/Vosk-ObjFog";
    public const string VariantSetName = "SLGShaderVariants";
    private const string AssetListType = "GameEngine.ResNS.AssetList";

    public const string TextMeshSettingsJson = """{"fallbackFontAssets":["font_normal"],"colorGradientPresets":["gold","blue"]}""";

    /// <summary>Vein settings: tiling, offset, flow speed and colours per land type of the fire (0) and water (1) veins.</summary>
    public const string VeinSettingsJson = """
        {"settingsArr":[
          {"lingMaiType":0,"desc":"fire","tiling":[1,4],"offset":[0,0],"speed":12,
           "color_arr":[[1,0.45,0.1,1],[1,0.6,0.2,1],[0.95,0.35,0.1,1],[1,0.5,0.15,1],[1,0.4,0.1,1],[1,0.55,0.2,1]],
           "headColor_arr":[[1,0.9,0.5,1],[1,0.95,0.6,1],[1,0.85,0.5,1],[1,0.9,0.55,1],[1,0.85,0.45,1],[1,0.9,0.6,1]]},
          {"lingMaiType":1,"desc":"water","tiling":[1,4],"offset":[0,0],"speed":18,
           "color_arr":[[0.2,0.6,1,1],[0.3,0.7,1,1],[0.2,0.5,0.95,1],[0.25,0.65,1,1],[0.2,0.55,1,1],[0.3,0.75,1,1]],
           "headColor_arr":[[0.7,0.95,1,1],[0.75,1,1,1],[0.65,0.9,1,1],[0.7,0.95,1,1],[0.7,0.9,1,1],[0.8,1,1,1]]}
        ]}
        """;

    /// <summary>The bundles by path, each filled into a fresh writer by its action.</summary>
    public static IReadOnlyList<(string Path, Action<BundleWriter> Fill)> Bundles { get; } =
    [
        (AllShaderPath, w =>
        {
            AddShader(w, "vosk-objfog", DefaultShaderName);
            // The variant set is written with an empty list, so it names no variants.
            w.AddAsset(VariantSetName, "shaderVariantSet", new JsonObject { ["variants"] = new JsonArray() });
        }),
        (ShaderListPath, w =>
        {
            // The asset name must match the first entry of the list below, which refers to the
            // shader by "vosk-objfog" and not by its shader name.
            AddShader(w, "vosk-objfog", DefaultShaderName);
            WorldMapShaders.AddTo(w);
            ArmiesShaders.AddTo(w);
            var data = new TemplateData();
            var root = data.AddObject("ListRoot");
            // The list refers to assets of this same bundle by name. The entries after the first
            // come from the AssetNames tables of the two shader classes, so those tables must
            // agree with what their AddTo calls write.
            root.AddComponent(AssetListType).fields["list"] = new JsonArray([TemplateData.Asset(null, "vosk-objfog"),
                .. WorldMapShaders.AssetNames.Values.Select(n => (JsonNode)TemplateData.Asset(null, n)),
                .. ArmiesShaders.AssetNames.Values.Select(n => (JsonNode)TemplateData.Asset(null, n))]);
            w.AddTemplate("shaderlist.assetbundle", data);
        }),
        (LoadingEffectPath, w =>
        {
            var data = new TemplateData();
            // One object with no components or children is the whole effect.
            data.AddObject("LoadingProgressEffect");
            w.AddTemplate("loading_progress_effect", data);
        }),
        (TextMeshSettingsPath, w => w.AddText("textmeshsettings", TextMeshSettingsJson)),
        (VeinSettingsPath, w => w.AddText("lingmaisettingsnew", VeinSettingsJson)),
        .. ArmiesStartupBundles.Bundles,
    ];

    public static void Run(ContentBuild build)
    {
        // These bundles have no source file, so a fixed text is passed where the other steps give
        // a file or folder.
        foreach (var (path, fill) in Bundles) build.AddBundle(path, fill, "start-up bundles");
    }

    /// <summary>
    /// Writes a minimal shader asset under assetName: a description with one subshader and one
    /// pass, plus a vertex and a fragment source whose main functions do nothing. The name in the
    /// description is shaderName, which may differ from the asset's.
    /// </summary>
    private static void AddShader(BundleWriter w, string assetName, string shaderName)
    {
        var meta = new JsonObject
        {
            ["name"] = shaderName,
            ["subshaders"] = new JsonArray(new JsonObject { ["passes"] = new JsonArray(new JsonObject { ["vs"] = "v", ["fs"] = "f" }) }),
        };
        // The keys "v" and "f" must equal the "vs" and "fs" values in the description, since that
        // is how the pass names its sources.
        w.AddAsset(assetName, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry>
            {
                ["v"] = new(Encoding.UTF8.GetBytes("void main(){}"), "vert"),
                ["f"] = new(Encoding.UTF8.GetBytes("void main(){}"), "frag"),
            });
    }
}
