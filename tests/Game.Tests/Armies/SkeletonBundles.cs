/*
 * Builds in-memory asset bundles for three small test skeletons, and a separate one holding stub
 * shaders. BodyBundle, HeadBundle and HorseBundle pass a skeleton JSON, a list of region names and
 * a page colour to Build, which writes the assets and returns the bundle's bytes. Inside a bundle
 * the assets find one another by name: skeleton data points to the atlas, the atlas to the page
 * texture and its material. A renamed asset therefore has to be renamed wherever it is referenced.
 * Stub shaders go through AddShader, either into a model's own bundle or into the one LoadShaders
 * opens. No state is kept between calls.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Core;
using Engine.Mathematics;

namespace Game.Tests.Armies;

/// <summary>
/// Small skeleton bundles in the layout the content builder writes ("&lt;path&gt;_spine.assetbundle" holding the
/// page texture and material, the atlas, "assets/resources/&lt;name&gt;_material.mat" and the skeleton data as main
/// asset). The body has a "head" bone with empty "face" and "hair" slots for the head skeleton's attachments, two
/// skins, and an attack with frame events at 0.10 s and 0.333 s of 1 s.
/// </summary>
internal static class SkeletonBundles
{
    public const string Body = "t/body";
    public const string Head = "t/head";
    public const string Horse = "t/horse";

    /// <summary>
    /// Build names its writer through this method too, so a test asking for BundleOf(Body),
    /// "t/body_spine.assetbundle", uses the same name the bundle was built under.
    /// </summary>
    public static string BundleOf(string model) => model + "_spine.assetbundle";

    /// <summary>
    /// Attachment names double as region names unless a "path" replaces them, so the red skin needs
    /// a "body_red" region beside "body". Tests can tell the animations apart by length and events:
    /// idle lasts 1 s and run 0.5 s, attack1 fires "swing" then "hit", and attack2 fires "a" at 0.5
    /// s and "b" at 0.7 s, with no event called "hit". An event used in an animation is also
    /// declared in the top "events" object.
    /// </summary>
    private const string BodyJson = """
        {"skeleton":{"name":"body","width":60,"height":100,"fps":30,"format":1},
         "bones":[{"name":"root"},{"name":"Hip","parent":"root","y":10},{"name":"head","parent":"Hip","y":60},{"name":"hand","parent":"Hip","x":20,"y":30}],
         "slots":[{"name":"root","bone":"root"},{"name":"body","bone":"Hip","attachment":"body"},{"name":"face","bone":"head"},{"name":"hair","bone":"head"}],
         "skins":[{"name":"default","attachments":{"body":{"body":{"width":40,"height":60}}}},
                  {"name":"red","attachments":{"body":{"body":{"path":"body_red","width":40,"height":60}}}}],
         "events":{"hit":{},"swing":{},"a":{},"b":{}},
         "animations":{
           "idle":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":1,"value":0}]}}},
           "run":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":0.5,"value":3}]}}},
           "skill_start":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":0.5,"value":5}]}}},
           "skill_loop":{"bones":{"Hip":{"rotate":[{"time":0,"value":5},{"time":0.5,"value":5}]}}},
           "attack1":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":1,"value":0}]}},"events":[{"time":0.1,"name":"swing"},{"time":0.333,"name":"hit"}]},
           "attack2":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":1,"value":0}]}},"events":[{"time":0.5,"name":"a"},{"time":0.7,"name":"b"}]}}}
        """;

    /// <summary>
    /// The slot names "face" and "hair" and the bone name "head" repeat those in BodyJson; renaming
    /// them on one side breaks the pairing. The red skin lists just "hair", drawn from the "helmet"
    /// region and 14 high instead of 10, and has no "face" entry of its own. Idle is the sole
    /// animation, so the body's run and attack names have no match here.
    /// </summary>
    private const string HeadJson = """
        {"skeleton":{"name":"head","width":40,"height":40,"fps":30,"format":1},
         "bones":[{"name":"root"},{"name":"Hip","parent":"root"},{"name":"head","parent":"Hip"}],
         "slots":[{"name":"face","bone":"head","attachment":"face"},{"name":"hair","bone":"head","attachment":"hair"}],
         "skins":[{"name":"default","attachments":{"face":{"face":{"width":30,"height":30}},"hair":{"hair":{"width":30,"height":10}}}},
                  {"name":"red","attachments":{"hair":{"hair":{"path":"helmet","width":30,"height":14}}}}],
         "animations":{"idle":{"bones":{"head":{"rotate":[{"time":0,"value":0},{"time":1,"value":0}]}}}}}
        """;

    /// <summary>
    /// Shares idle, run, skill_start and skill_loop with the body but has no attack and no "red"
    /// skin, which covers the case of a name missing on the mount. Both skill animations hold
    /// still; their second key at 0.5 s is what gives them a length.
    /// </summary>
    private const string HorseJson = """
        {"skeleton":{"name":"horse","width":100,"height":80,"fps":30,"format":1},
         "bones":[{"name":"root"},{"name":"Hip","parent":"root","y":40}],
         "slots":[{"name":"body","bone":"Hip","attachment":"body"}],
         "skins":[{"name":"default","attachments":{"body":{"body":{"width":90,"height":40}}}}],
         "animations":{"idle":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":1,"value":0}]}}},
                       "run":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":0.5,"value":2}]}}},
                       "skill_start":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":0.5,"value":0}]}}},
                       "skill_loop":{"bones":{"Hip":{"rotate":[{"time":0,"value":0},{"time":0.5,"value":0}]}}}}}
        """;

    /// <summary>
    /// The shader argument reaches the "_material.mat" asset alone, since the page material is
    /// fixed to "Builtin/Sprite" in Build. Names in shaders are embedded as stub shaders in the
    /// same bundle; with none given, the bundle carries no shader.
    /// </summary>
    public static byte[] BodyBundle(string shader = "Builtin/UI", params string[] shaders) =>
        Build(Body, BodyJson, ["body", "body_red"], new Color32(40, 80, 200, 255), shader, shaders);

    /// <summary>
    /// Regions are placed in list order, so "face" starts at x 0, "hair" at 16 and "helmet" at 32.
    /// </summary>
    public static byte[] HeadBundle() => Build(Head, HeadJson, ["face", "hair", "helmet"], new Color32(230, 190, 150, 255));

    public static byte[] HorseBundle() => Build(Horse, HorseJson, ["body"], new Color32(120, 80, 40, 255));

    /// <summary>One 64×64 page; each region is a 16×16 cell along the top row.</summary>
    private static byte[] Build(string model, string skeletonJson, string[] regions, Color32 colour, string shader = "Builtin/UI", string[]? shaders = null)
    {
        // Takes what follows the last slash: "t/body" gives "body". Without a slash LastIndexOf
        // returns -1, and the range starts at 0, keeping the whole string.
        var name = model[(model.LastIndexOf('/') + 1)..];
        var w = new BundleWriter(BundleOf(model));
        foreach (var s in shaders ?? []) AddShader(w, s);
        var page = name + "_page0";
        w.AddAsset(page, "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "point", ["wrap"] = "clamp" } },
            new Image(64, 64, colour).EncodePng(), "png");
        w.AddAsset(page + "_mat", "material", payload: Material("Builtin/Sprite", page), payloadExtension: "json");
        var regionList = new JsonArray();
        // Cells advance 16 pixels along a 64-pixel page, so four regions fit: the fourth spans 48
        // to 64, and a fifth would start outside the page. With y at 48 and a height of 16 the
        // cell ends exactly at the page edge.
        for (var i = 0; i < regions.Length; i++)
            regionList.Add(new JsonObject
            {
                ["name"] = regions[i], ["page"] = 0, ["x"] = i * 16, ["y"] = 48, ["w"] = 16, ["h"] = 16,
                ["rotate"] = false, ["offsetX"] = 0, ["offsetY"] = 0, ["origW"] = 16, ["origH"] = 16,
            });
        var atlas = new JsonObject
        {
            ["pages"] = new JsonArray(new JsonObject
            {
                ["name"] = page, ["texture"] = TemplateData.Asset(null, page), ["material"] = TemplateData.Asset(null, page + "_mat"),
                ["width"] = 64, ["height"] = 64, ["filter"] = "nearest", ["wrap"] = "clamp",
            }),
            ["regions"] = regionList,
        };
        w.AddAsset(name + "_atlas", "skelAtlas", new JsonObject { ["skelAtlas"] = atlas });
        w.AddAsset("assets/resources/" + name + "_material.mat", "material", payload: Material(shader, page), payloadExtension: "json");
        var data = "assets/resources/" + name + "_skeletondata.asset";
        // The atlas reference must equal the name given to the "skelAtlas" asset above. A
        // defaultMix of 0 asks for no blending between animations, so a pose after a switch does
        // not depend on the previous one.
        w.AddAsset(data, "skeleton", new JsonObject
        {
            ["skeleton"] = new JsonObject { ["atlas"] = TemplateData.Asset(null, name + "_atlas"), ["scale"] = 0.01, ["defaultMix"] = 0 },
        }, System.Text.Encoding.UTF8.GetBytes(skeletonJson), "json");
        // Marks the skeleton data as the bundle's main asset, so it can be reached without knowing
        // its derived name.
        w.SetMain(data);
        return w.Build();
    }

    /// <summary>A bundle of code-less shaders, loaded so that they can be found by name; unload it when done.</summary>
    public static Engine.Assets.Bundle LoadShaders(params string[] names)
    {
        var w = new BundleWriter("t/shaders.assetbundle");
        foreach (var n in names) AddShader(w, n);
        var bundle = Engine.Assets.Bundle.LoadFromMemory(w.Build())!;
        // Assets are stored under the ShaderAsset name, not the shader's own, so loading has to
        // use the same mapping as AddShader.
        foreach (var n in names) bundle.LoadAsset<Engine.Rendering.Shader>(ShaderAsset(n));
        return bundle;
    }

    /// <summary>
    /// Turns "Builtin/UI" into "shader_Builtin_UI". Names differing only in "/" against "_" would
    /// map to the same asset, so avoid such pairs within one bundle.
    /// </summary>
    private static string ShaderAsset(string shaderName) => "shader_" + shaderName.Replace('/', '_');

    /// <summary>A shader asset with no code (headless draws need none).</summary>
    private static void AddShader(BundleWriter w, string shaderName)
    {
        // The "vs" and "fs" values are keys into the extra entries passed to AddAsset below; both
        // sides must use "v" and "f".
        var meta = new JsonObject
        {
            ["name"] = shaderName,
            ["subshaders"] = new JsonArray(new JsonObject { ["passes"] = new JsonArray(new JsonObject { ["vs"] = "v", ["fs"] = "f" }) }),
        };
        w.AddAsset(ShaderAsset(shaderName), "shader", null, System.Text.Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry>
            {
                ["v"] = new(System.Text.Encoding.UTF8.GetBytes("void main(){}"), "vert"),
                ["f"] = new(System.Text.Encoding.UTF8.GetBytes("void main(){}"), "frag"),
            });
    }

    /// <summary>
    /// Binds the page texture to "_MainTex" by its asset name within the same bundle, so the
    /// texture must be added under exactly that name.
    /// </summary>
    private static byte[] Material(string shader, string texture) => System.Text.Encoding.UTF8.GetBytes(new JsonObject
    {
        ["shader"] = shader,
        ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, texture) } },
    }.ToJsonString());
}
