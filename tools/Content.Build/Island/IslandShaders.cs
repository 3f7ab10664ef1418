/*
 * Writes shader and material assets into a bundle. AddMaterial is what the content step calls: it
 * has Add store the shader, then stores a material that refers to it by shader name and makes that
 * material the bundle's main asset. Add picks fragment source, render queue and property defaults
 * from the name, and pairs them with the one Vertex source that all the shaders share. The GLSL
 * pieces are joined as plain text, so Light has to come before a fragment body that calls
 * DayLight.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// The sample island's small shaders: the piece terrain (weights, fog and day light), the backdrop, the
/// vertex-coloured grid overlays and the buildings. All blend by alpha without depth; render queues order
/// backdrop &lt; pieces &lt; ground tiles &lt; overlays &lt; buildings.
/// </summary>
public static class IslandShaders
{
    /// <summary>
    /// These names are the cases of the switch in Add and also the value written to both the
    /// shader's "name" and the material's "shader" field, which ties the two assets together.
    /// </summary>
    public const string Terrain = "Island/Terrain";
    public const string Backdrop = "Island/Backdrop";
    public const string Overlay = "Island/Overlay";
    public const string Building = "Island/Building";
    public const string Tile = "Island/Tile";

    /// <summary>
    /// With depth writes off and the depth test at Always, draw order alone decides what covers
    /// what, so the relative order of these values matters.
    /// </summary>
    public const int BackdropQueue = 1900;
    public const int PieceQueue = 2000;
    public const int TileQueue = 2100;
    public const int OverlayQueue = 2200;
    public const int BuildingQueue = 3000;

    /// <summary>
    /// The outputs must keep the names and types that the fragment sources declare as inputs. The
    /// a_ and e_ names are used without being declared here, so the engine has to supply them.
    /// </summary>
    private const string Vertex = """
        uniform vec4 _MainTex_ST;
        out vec2 v_UV;
        out vec4 v_Color;
        out vec2 v_World;
        void main()
        {
            v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
            v_Color = a_Color;
            v_World = (e_ObjectToWorld * vec4(a_Position, 1.0)).xy;
            gl_Position = e_MVP * vec4(a_Position, 1.0);
        }
        """;

    // Day light: white at value 0, the environment colour at value 1.
    private const string Light = """
        uniform vec4 _EnvColor;
        uniform float _DNLight;
        vec3 DayLight(vec3 c) { return c * mix(vec3(1.0), _EnvColor.rgb, clamp(_DNLight, 0.0, 1.0)); }
        """;

    /// <summary>
    /// World position times _Params.z gives the coordinate for both masks. Full red weight moves
    /// the colour 75% towards sand, full green 35% towards pink. Fog red 1 leaves the colour alone,
    /// while 0 dims it to 22% plus a bluish tint: white becomes (0.26, 0.28, 0.33). When _Params.z
    /// is not positive, the ground counts as open. Day light comes last, so it also tints fogged
    /// ground.
    /// </summary>
    private const string TerrainFrag = """
        uniform sampler2D _MainTex;
        uniform sampler2D _WeightMask;
        uniform sampler2D _FogMask1;
        uniform vec4 _Params;
        uniform vec4 _Color;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_World;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_UV) * v_Color * _Color;
            vec2 m = v_World * _Params.z;
            vec3 w = texture(_WeightMask, m).rgb;
            c.rgb = mix(c.rgb, vec3(0.93, 0.82, 0.55), w.r * 0.75);
            c.rgb = mix(c.rgb, vec3(0.95, 0.72, 0.82), w.g * 0.35);
            float open = _Params.z > 0.0 ? texture(_FogMask1, m).r : 1.0;
            c.rgb = mix(c.rgb * 0.22 + vec3(0.04, 0.06, 0.11), c.rgb, open);
            c.rgb = DayLight(c.rgb);
            fragColor = c;
        }
        """;

    private const string TexturedFrag = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_World;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_UV) * v_Color * _Color;
            if (c.a <= 0.0) discard;
            c.rgb = DayLight(c.rgb);
            fragColor = c;
        }
        """;

    /// <summary>
    /// Needs UVs running from 0 to 1 across each cell. Within 0.06 of an edge rim is 1, which
    /// scales colour by 0.65 and alpha by 2.5, capped at 1: alpha 0.3 becomes 0.75. Day light is
    /// not applied.
    /// </summary>
    private const string OverlayFrag = """
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_World;
        out vec4 fragColor;
        void main()
        {
            // A thin darker rim on every cell quad reads as grid lines.
            vec2 e = min(v_UV, 1.0 - v_UV);
            float rim = step(min(e.x, e.y), 0.06);
            fragColor = vec4(v_Color.rgb * (1.0 - 0.35 * rim), min(1.0, v_Color.a * (1.0 + 1.5 * rim)));
        }
        """;

    /// <summary>Adds the shader <paramref name="name"/> as the asset <paramref name="assetName"/>.</summary>
    public static void Add(BundleWriter w, string assetName, string name)
    {
        // The last arm serves Backdrop and any name not listed. Overlay samples no texture but
        // still declares _MainTex_ST, because Vertex multiplies the UVs by it.
        var (frag, queue, props) = name switch
        {
            Terrain => (Light + TerrainFrag, PieceQueue, new JsonObject
            {
                ["_MainTex"] = Tex("white"), ["_WeightMask"] = Tex("black"), ["_FogMask1"] = Tex("white"),
                ["_Color"] = new JsonObject { ["type"] = "color", ["default"] = new JsonArray(1, 1, 1, 1) },
                ["_MainTex_ST"] = St(),
            }),
            Overlay => (OverlayFrag, OverlayQueue, new JsonObject { ["_MainTex_ST"] = St() }),
            Tile => (Light + TexturedFrag, TileQueue, Textured()),
            Building => (Light + TexturedFrag, BuildingQueue, Textured()),
            _ => (Light + TexturedFrag, BackdropQueue, Textured()),
        };
        // "v" and "f" must match the keys of the extra entries passed to AddAsset below.
        var meta = new JsonObject
        {
            ["name"] = name,
            ["queue"] = queue,
            ["properties"] = props,
            ["subshaders"] = new JsonArray(new JsonObject
            {
                ["passes"] = new JsonArray(new JsonObject
                {
                    ["vs"] = "v", ["fs"] = "f", ["blend"] = new JsonArray("SrcAlpha", "OneMinusSrcAlpha"),
                    ["zwrite"] = false, ["ztest"] = "Always", ["cull"] = "Off",
                }),
            }),
        };
        w.AddAsset(assetName, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry>
            {
                ["v"] = new(Encoding.UTF8.GetBytes(Vertex), "vert"),
                ["f"] = new(Encoding.UTF8.GetBytes(frag), "frag"),
            });
    }

    private static JsonObject Tex(string d) => new() { ["type"] = "texture", ["default"] = d };

    /// <summary>
    /// Scale (1, 1) and offset (0, 0) leave the UVs unchanged. These helpers build new nodes on
    /// each call, since a JsonNode cannot sit under two parents.
    /// </summary>
    private static JsonObject St() => new() { ["type"] = "vector", ["default"] = new JsonArray(1, 1, 0, 0) };

    private static JsonObject Textured() => new()
    {
        ["_MainTex"] = Tex("white"),
        ["_MainTex_ST"] = St(),
        ["_Color"] = new JsonObject { ["type"] = "color", ["default"] = new JsonArray(1, 1, 1, 1) },
    };

    /// <summary>A material on <paramref name="shader"/> (added to the same bundle), optionally with a main texture of that bundle.</summary>
    public static void AddMaterial(BundleWriter w, string assetName, string shader, string? texture = null, int queue = -1)
    {
        // The asset name is derived from the material's, for example shader_inner_back_mat, so two
        // materials in one bundle get separate shader assets.
        Add(w, "shader_" + assetName, shader);
        var m = new JsonObject { ["shader"] = shader };
        // A negative queue leaves the field out; 0 is written as a real value.
        if (queue >= 0) m["queue"] = queue;
        // Only the reference is written here. The caller has to add a texture of this name to the
        // same bundle, as the backdrop and diamond page callbacks do.
        if (texture != null)
            m["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = new JsonObject { ["$asset"] = new JsonObject { ["bundle"] = null, ["name"] = texture } } } };
        w.AddAsset(assetName, "material", new JsonObject { ["material"] = m });
        w.SetMain(assetName);
    }
}
