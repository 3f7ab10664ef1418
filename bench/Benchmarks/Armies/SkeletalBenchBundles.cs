/*
 * Builds two small skeleton bundles in memory and makes the resource loader use them in place of
 * downloads. Serve builds both, registers their paths in the version list, redirects fetches to
 * the bytes and resets the resource manager; Stop empties the cache and removes the redirect.
 * Inside a bundle, assets refer to each other by name, from skeleton to atlas to page and
 * material, so a name changed in one place must change in the others.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.ResNS;
using Plugins.UpdateSys;

namespace Benchmarks.Armies;

/// <summary>
/// A hero and a horse skeleton bundle built in memory, and a resource manager that answers their download at
/// once, so skeletal forces load in a benchmark's set-up.
/// </summary>
internal static class SkeletalBenchBundles
{
    public const string Hero = "bench/hero";
    public const string Horse = "bench/horse";

    /// <summary>
    /// The attachment names body and arm must match the region names Serve passes to Build. The
    /// whole-frame benchmark plays the run animation by name.
    /// </summary>
    private const string HeroJson = """
        {"skeleton":{"name":"hero","width":60,"height":100,"fps":30,"format":1},
         "bones":[{"name":"root"},{"name":"Hip","parent":"root","y":10},{"name":"chest","parent":"Hip","y":20},{"name":"arm","parent":"chest","x":10,"y":30,"rotation":-60}],
         "slots":[{"name":"body","bone":"chest","attachment":"body"},{"name":"arm","bone":"arm","attachment":"arm"}],
         "skins":[{"name":"default","attachments":{"body":{"body":{"width":40,"height":60}},"arm":{"arm":{"width":30,"height":10}}}}],
         "animations":{
           "idle":{"bones":{"chest":{"rotate":[{"time":0,"value":0},{"time":0.5,"value":3},{"time":1,"value":0}]}}},
           "run":{"bones":{"Hip":{"translate":[{"time":0,"x":0,"y":0},{"time":0.2,"x":0,"y":4},{"time":0.4,"x":0,"y":0}]},"arm":{"rotate":[{"time":0,"value":10},{"time":0.4,"value":-10}]}}}}}
        """;

    /// <summary>
    /// Here the attachments are body and neck, again matching the regions passed by Serve.
    /// </summary>
    private const string HorseJson = """
        {"skeleton":{"name":"horse","width":100,"height":80,"fps":30,"format":1},
         "bones":[{"name":"root"},{"name":"Hip","parent":"root","y":40},{"name":"neck","parent":"Hip","x":40,"rotation":50}],
         "slots":[{"name":"body","bone":"Hip","attachment":"body"},{"name":"neck","bone":"neck","attachment":"neck"}],
         "skins":[{"name":"default","attachments":{"body":{"body":{"width":90,"height":40}},"neck":{"neck":{"width":40,"height":16}}}}],
         "animations":{
           "idle":{"bones":{"neck":{"rotate":[{"time":0,"value":0},{"time":1,"value":4}]}}},
           "run":{"bones":{"Hip":{"translate":[{"time":0,"x":0,"y":0},{"time":0.25,"x":0,"y":3},{"time":0.5,"x":0,"y":0}]}}}}}
        """;

    /// <summary>Serves both bundles through a fresh resource manager (call before creating the forces).</summary>
    public static void Serve()
    {
        // Each key repeats the path Build gives its writer. The fetch override indexes this
        // dictionary directly, so a request for any other path throws.
        var bundles = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [Hero + "_spine.assetbundle"] = Build(Hero, HeroJson, ["body", "arm"]),
            [Horse + "_spine.assetbundle"] = Build(Horse, HorseJson, ["body", "neck"]),
        };
        var list = new StringBuilder();
        // Writes one line per bundle with the path first; the other two fields are the same for
        // both.
        foreach (var path in bundles.Keys) list.Append(path).Append(",0123456789abcdef0123456789abcdef,1\n");
        CrcResVerMgr.Release();
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(list.ToString()));
        // Calls done before returning, so a fetch completes within the call that started it. The
        // lambda captures the dictionary, which keeps the bundle bytes alive while the override is
        // set.
        ABResLoad.fetchOverride = (path, done) => done(Bundle.LoadFromMemory(bundles[path]), null);
        ResManager.ResetForTests();
    }

    public static void Stop()
    {
        // The pool is cleared through the current manager, before the reset below.
        ResManager.Instance.cachePool.ClearAll();
        ABResLoad.fetchOverride = null;
        ResManager.ResetForTests();
    }

    private static byte[] Build(string model, string json, string[] regions)
    {
        // Keeps what follows the last slash, so bench/hero gives hero. Without a slash,
        // LastIndexOf returns -1 and the whole string is kept.
        var name = model[(model.LastIndexOf('/') + 1)..];
        var w = new BundleWriter(model + "_spine.assetbundle");
        var page = name + "_page0";
        // The page is a single flat colour, so the regions differ in position but not in content.
        w.AddAsset(page, "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "point", ["wrap"] = "clamp" } },
            new Image(64, 64, new Color32(120, 90, 60, 255)).EncodePng(), "png");
        w.AddAsset(page + "_mat", "material", payload: Material(page), payloadExtension: "json");
        var regionList = new JsonArray();
        // Regions sit side by side in 16-pixel cells: index 0 at x = 0, index 1 at x = 16, with y
        // from 48 to 64. The 64-pixel page therefore holds at most four in this row.
        for (var i = 0; i < regions.Length; i++)
            regionList.Add(new JsonObject
            {
                ["name"] = regions[i], ["page"] = 0, ["x"] = i * 16, ["y"] = 48, ["w"] = 16, ["h"] = 16,
                ["rotate"] = false, ["offsetX"] = 0, ["offsetY"] = 0, ["origW"] = 16, ["origH"] = 16,
            });
        w.AddAsset(name + "_atlas", "skelAtlas", new JsonObject
        {
            ["skelAtlas"] = new JsonObject
            {
                ["pages"] = new JsonArray(new JsonObject
                {
                    ["name"] = page, ["texture"] = TemplateData.Asset(null, page), ["material"] = TemplateData.Asset(null, page + "_mat"),
                    ["width"] = 64, ["height"] = 64, ["filter"] = "nearest", ["wrap"] = "clamp",
                }),
                ["regions"] = regionList,
            },
        });
        // A second material over the same page texture, stored under a resource path next to the
        // skeleton data; the atlas page refers to the _mat one instead.
        w.AddAsset("assets/resources/" + name + "_material.mat", "material", payload: Material(page), payloadExtension: "json");
        var data = "assets/resources/" + name + "_skeletondata.asset";
        // The settings name the atlas built above, while the bones, slots and animations travel as
        // the JSON payload.
        w.AddAsset(data, "skeleton", new JsonObject
        {
            ["skeleton"] = new JsonObject { ["atlas"] = TemplateData.Asset(null, name + "_atlas"), ["scale"] = 0.01, ["defaultMix"] = 0 },
        }, Encoding.UTF8.GetBytes(json), "json");
        // Marks the skeleton data as the main asset; the atlas, materials and texture are reached
        // from it by reference or by name.
        w.SetMain(data);
        return w.Build();
    }

    /// <summary>
    /// Binds the named page texture to _MainTex, so the name must be that of a texture asset added
    /// to the bundle.
    /// </summary>
    private static byte[] Material(string texture) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["shader"] = "Builtin/UI",
        ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, texture) } },
    }.ToJsonString());
}
