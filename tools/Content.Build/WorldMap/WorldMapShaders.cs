/*
 * Keeps the GLSL of the world-map shaders as strings and writes them as assets, each a JSON
 * description with a vertex and a fragment program. AddOne and the public AddTo both run the
 * private AddTo, the single table of shaders; a ShaderSink carries the target writer and an
 * optional name, and Add skips entries that do not match it. The terrain, cloud, billboard and hex
 * vertex programs begin with the Bend text and so share one curve, while sky and background use
 * TexVert and stay flat. Uniform names, array lengths and keywords in the table must agree with
 * the GLSL, as nothing here compares them.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// The world map's shaders, kept in the start-up shader bundle: the ground (texture-index codes decoded from
/// heights, second coordinates or colours; water and banks; vein lines from the two masks), the cloud layer of
/// the fog, the sky plane, the horizon strip and the hex overlay. The ground bend under "_CURVE_WORLD_ON" is
/// the formula the host uses to place things on the bent ground.
/// </summary>
public static class WorldMapShaders
{
    /// <summary>
    /// Changes only the height, and returns the point untouched without the keyword. Here cam.y is
    /// the camera's z. The drop grows with the fourth power of distance: in the portrait branch a
    /// point 102 units from the shifted centre sinks by 2^4 = 16, while the landscape branch takes
    /// 11 off the drop. The sigma term lifts near ground by almost 1 and fades out around 66 units
    /// ahead of the camera, where it is 0.5.
    /// </summary>
    private const string Bend = """
        uniform float _Curve_Depth;
        vec3 BendWorld(vec3 p)
        {
        #ifdef _CURVE_WORLD_ON
            vec2 cam = e_CameraPos.xz;
        #ifdef _IsLandscape
            float d = length(vec2(cam.x - p.x, cam.y - p.z)) / 51.0;
            float drop = d * d * d * d - 11.0;
        #else
            float d = length(vec2(cam.x - p.x, cam.y + 18.5 - p.z)) / 51.0;
            float drop = d * d * d * d;
        #endif
            float sigma = 1.0 / (1.0 + exp(-((p.z - cam.y) - 66.0) / 10.0));
            p.y = p.y - drop + 1.0 - sigma;
        #endif
            return p;
        }
        """;

    /// <summary>
    /// The mesh height is data, not elevation: it is read as a code first, and then w.y is set to 0
    /// so the ground lies flat before bending. Kind 1 takes two codes from the second coordinates,
    /// kinds 2 to 4 take four from the vertex colour, and the others use the height alone. v_World
    /// is stored before the bend, so patterns on the ground do not shift with the camera.
    /// </summary>
    private const string TerrainVert = Bend + """

        uniform int _Kind;
        out vec3 v_World;
        out vec4 v_Code;
        out vec2 v_UV;
        void main()
        {
            vec4 w = e_ObjectToWorld * vec4(a_Position, 1.0);
            float h = a_Position.y;
            if (_Kind == 1) v_Code = vec4(a_UV1.xy, 0.0, 0.0);
            else if (_Kind >= 2 && _Kind <= 4) v_Code = a_Color;
            else v_Code = vec4(h, 0.0, 0.0, 0.0);
            v_UV = a_UV0.xy;
            w.y = 0.0;
            v_World = w.xyz;
            gl_Position = e_ViewProj * vec4(BendWorld(w.xyz), 1.0);
        }
        """;

    /// <summary>
    /// A code of 0 or less means no texture; otherwise index n is stored as (n + 1) / 256. Code 18
    /// / 256 gives 17, which is land type 1 (17 &gt;&gt; 4) in shade 1 (17 &amp; 15). Kind 5 is
    /// water and kind 6 a bank; other kinds mix up to four layers, the second and third in opposite
    /// parts of a wave pattern. For vein lines, red times 31 picks one of 32 settings, and green is
    /// compared with that setting's z: up to it the line is coloured, brightest within the last
    /// 0.125, and beyond it grey.
    /// </summary>
    private const string TerrainFrag = """
        uniform int _Kind;
        uniform sampler2D _LingMaiMaskExTex;
        uniform sampler2D _LingMaiAlpha8Tex;
        uniform float _LingMaiMaskTexSizeX;
        uniform float _LingMaiMaskTexSizeY;
        uniform vec4 _LingMaiSettingsArr[32];
        uniform vec4 _LingMaiColors[2];
        uniform vec4 _LingMaiColors_Head[2];
        in vec3 v_World;
        in vec4 v_Code;
        in vec2 v_UV;
        out vec4 fragColor;
        int Index(float code) { return code <= 0.0 ? -1 : int(floor(code * 256.0 - 1.0 + 0.5)); }
        vec3 Land(int idx)
        {
            int t = (idx >> 4) & 15;
            float v = float(idx & 15) / 15.0;
            vec3 c = vec3(0.42, 0.62, 0.28);
            if (t == 1) c = vec3(0.74, 0.66, 0.40);
            else if (t == 2) c = vec3(0.22, 0.45, 0.22);
            else if (t == 3) c = vec3(0.88, 0.90, 0.94);
            else if (t == 4) c = vec3(0.52, 0.48, 0.44);
            else if (t == 5) c = vec3(0.60, 0.42, 0.30);
            return c * (0.85 + 0.15 * v);
        }
        float Checker(vec2 p) { return 0.5 + 0.5 * sin(p.x * 0.9) * sin(p.y * 0.7); }
        void main()
        {
            vec3 col;
            if (_Kind == 5)
            {
                float skin = v_Code.x * 256.0 - 1.0;
                col = skin > 0.5 ? vec3(0.20, 0.52, 0.62) : vec3(0.18, 0.38, 0.70);
                col += 0.05 * sin(v_World.x * 0.6 + v_World.z * 0.4);
            }
            else if (_Kind == 6)
            {
                float edge = clamp(v_Code.x / 15.0, 0.0, 1.0);
                col = mix(vec3(0.62, 0.70, 0.62), vec3(0.26, 0.50, 0.70), 0.4 + 0.4 * edge);
            }
            else
            {
                int i0 = Index(v_Code.x);
                col = i0 >= 0 ? Land(i0) : vec3(0.4, 0.6, 0.3);
                float k = Checker(v_World.xz);
                int i1 = Index(v_Code.y);
                if (i1 >= 0) col = mix(col, Land(i1), 0.55 * k);
                int i2 = Index(v_Code.z);
                if (i2 >= 0) col = mix(col, Land(i2), 0.45 * (1.0 - k));
                int i3 = Index(v_Code.w);
                if (i3 >= 0) col = mix(col, Land(i3), 0.35);
            }
            vec2 cell = fract(v_World.xz * 0.25);
            col *= 0.94 + 0.06 * step(0.06, min(cell.x, cell.y));
        #ifdef ENABLE_LINGMAI
            vec2 muv = v_World.xz / max(vec2(_LingMaiMaskTexSizeX, _LingMaiMaskTexSizeY), vec2(1.0));
            vec4 m = texture(_LingMaiMaskExTex, muv);
            float glow = texture(_LingMaiAlpha8Tex, muv).a;
            if (m.a > 0.1 && muv.x >= 0.0 && muv.x <= 1.0 && muv.y >= 0.0 && muv.y <= 1.0)
            {
                int slot = int(floor(m.r * 31.0 + 0.5));
                vec4 s = _LingMaiSettingsArr[slot];
                int type = int(s.x + 0.5);
                vec3 open = type == 1 ? _LingMaiColors[1].rgb : _LingMaiColors[0].rgb;
                vec3 head = type == 1 ? _LingMaiColors_Head[1].rgb : _LingMaiColors_Head[0].rgb;
                vec3 line = m.g <= s.z ? mix(open, head, clamp(1.0 - (s.z - m.g) * 8.0, 0.0, 1.0)) : vec3(0.30, 0.26, 0.36);
                col = mix(col, line, m.a * (0.6 + 0.4 * glow));
            }
        #endif
            fragColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Passes on the world position before bending, because the fragment program follows the view
    /// ray through the cloud's flat height.
    /// </summary>
    private const string CloudVert = Bend + """

        out vec3 v_World;
        out vec2 v_UV;
        void main()
        {
            vec4 w = e_ObjectToWorld * vec4(a_Position, 1.0);
            v_UV = a_UV0.xy;
            v_World = w.xyz;
            gl_Position = e_ViewProj * vec4(BendWorld(w.xyz), 1.0);
        }
        """;

    /// <summary>
    /// With the camera at height 40 and a cloud point at 10, k is 40 / 30, so the mask is read a
    /// third farther out than the point itself. _Params.z turns world units into mask coordinates,
    /// and dividing by it turns the battle distance back into world units. The battle clearing
    /// works only for a range below 30: a range of 5 clears fully up to 15 units and fades out by
    /// 21.
    /// </summary>
    private const string CloudFrag = """
        uniform sampler2D _FogMask;
        uniform sampler2D _RandomObjectTex;
        uniform vec4 _Params;
        uniform vec4 _MainColor1;
        uniform vec4 _MainColor2;
        uniform vec4 _MainColor3;
        uniform float _FixAlpha;
        uniform float _ViewScale;
        uniform float _BattleRange;
        uniform vec4 _BattlePosUV;
        in vec3 v_World;
        in vec2 v_UV;
        out vec4 fragColor;
        void main()
        {
            // The mask is read where the view ray through this cloud point meets the ground, so that the clouds
            // clear exactly over the open cells as seen from the camera.
            vec3 cam = e_CameraPos.xyz;
            float k = cam.y / max(cam.y - v_World.y, 0.001);
            vec2 ground = cam.xz + (v_World.xz - cam.xz) * k;
            vec2 muv = ground * _Params.z;
            vec4 m = texture(_FogMask, muv);
            float fog = 1.0 - smoothstep(0.2, 0.55, m.r);
            float n = texture(_RandomObjectTex, v_UV * 0.5).r;
            vec3 col = mix(_MainColor2.rgb, _MainColor1.rgb, n);
            col = mix(col, _MainColor3.rgb, m.b * 0.6);
            float range = length((muv - _BattlePosUV.xy) / max(_Params.z, 1e-5));
            float clear = _BattleRange < 30.0 ? 1.0 - smoothstep(_BattleRange * 3.0, _BattleRange * 3.0 + 6.0, range) : 0.0;
            float a = fog * (0.75 + 0.25 * n) * _FixAlpha * (1.0 - 0.3 * clamp(_ViewScale, 0.0, 1.0)) * (1.0 - clear);
            fragColor = vec4(col, a);
        }
        """;

    /// <summary>
    /// Scales the texture coordinates by the xy of _MainTex_ST and shifts them by its zw. It has no
    /// bend, which is why the shaders using it are listed with no keywords.
    /// </summary>
    private const string TexVert = """
        uniform vec4 _MainTex_ST;
        out vec2 v_UV;
        void main()
        {
            v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = e_MVP * vec4(a_Position, 1.0);
        }
        """;

    private const string SkyFrag = """
        uniform sampler2D _MainTex;
        in vec2 v_UV;
        out vec4 fragColor;
        void main() { fragColor = vec4(texture(_MainTex, v_UV).rgb, 1.0); }
        """;

    /// <summary>
    /// Opacity rises with the vertical texture coordinate, from 35% of the colour's alpha at 0 to
    /// all of it at 1.
    /// </summary>
    private const string ColorFrag = """
        uniform vec4 _Color;
        in vec2 v_UV;
        out vec4 fragColor;
        void main() { fragColor = vec4(_Color.rgb, _Color.a * (0.35 + 0.65 * v_UV.y)); }
        """;

    /// <summary>
    /// The bend is worked out once, at the object's pivot on the ground, and added to each vertex.
    /// The picture therefore moves up or down as a whole and stays straight; bending each vertex by
    /// itself would distort it. Since the pivot is taken at height 0, the object's own height is
    /// kept.
    /// </summary>
    private const string BillboardVert = Bend + """

        uniform vec4 _MainTex_ST;
        out vec2 v_UV;
        out vec4 v_Color;
        void main()
        {
            vec4 w = e_ObjectToWorld * vec4(a_Position, 1.0);
            vec4 pivot = e_ObjectToWorld * vec4(0.0, 0.0, 0.0, 1.0);
            vec3 bent = BendWorld(vec3(pivot.x, 0.0, pivot.z));
            w.y += bent.y;
            v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
            v_Color = a_Color;
            gl_Position = e_ViewProj * w;
        }
        """;

    /// <summary>
    /// Pixels with an alpha below 0.05 are dropped; the rest are blended.
    /// </summary>
    private const string BillboardFrag = """
        uniform sampler2D _MainTex;
        in vec2 v_UV;
        in vec4 v_Color;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_UV) * v_Color;
            if (c.a < 0.05) discard;
            fragColor = c;
        }
        """;

    /// <summary>
    /// Bends each vertex by itself, unlike the billboards, so that the overlay follows the curved
    /// ground.
    /// </summary>
    private const string HexVert = Bend + """

        out vec4 v_Color;
        out vec2 v_UV;
        void main()
        {
            vec4 w = e_ObjectToWorld * vec4(a_Position, 1.0);
            v_Color = a_Color;
            v_UV = a_UV0.xy;
            gl_Position = e_ViewProj * vec4(BendWorld(w.xyz), 1.0);
        }
        """;

    /// <summary>
    /// A span of 0.5 in texture coordinates covers one hexagon. The slant is 1.25 / 5.25 of the
    /// width at the top and bottom and 0 at half height, so the points face left and right. The
    /// factors 5.25 and 4 bring both rim distances to one scale. Alpha is multiplied by 0.55 inside
    /// and 2.15 at the rim, then clamped: 0.4 becomes 0.22 and 0.86.
    /// </summary>
    private const string HexFrag = """
        in vec4 v_Color;
        in vec2 v_UV;
        out vec4 fragColor;
        void main()
        {
            // The quad is the hexagon's bounding box: keep the hexagon, tint it and draw its rim stronger.
            vec2 l = fract(v_UV * 2.0);
            float a = 1.25 / 5.25;
            float slant = a * abs(2.0 * l.y - 1.0);
            float inside = min(l.x - slant, 1.0 - slant - l.x);
            if (inside < 0.0) discard;
            float rim = min(inside * 5.25, min(l.y, 1.0 - l.y) * 4.0);
            float edge = 1.0 - smoothstep(0.15, 0.45, rim);
            fragColor = vec4(v_Color.rgb, clamp(v_Color.a * (0.55 + 1.6 * edge), 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Builds a new object from the tuples, keyed by property name; a repeated name would replace
    /// the earlier one.
    /// </summary>
    private static JsonObject Props(params (string Name, string Type, JsonNode? Default)[] props)
    {
        var o = new JsonObject();
        foreach (var (n, t, d) in props)
        {
            var p = new JsonObject { ["type"] = t };
            // A null default leaves the key out instead of writing a JSON null.
            if (d != null) p["default"] = d;
            o[n] = p;
        }
        return o;
    }

    /// <summary>
    /// Returns a new array on each call, because a JsonNode cannot be placed under two parents.
    /// </summary>
    private static JsonArray Blend() => new("SrcAlpha", "OneMinusSrcAlpha");

    /// <summary>The asset names of the shaders <see cref="AddTo"/> writes, by shader name.</summary>
    public static readonly IReadOnlyDictionary<string, string> AssetNames = new Dictionary<string, string>
    {
        ["GridMap/terrain"] = "grid_terrain", ["GridMap/cloud"] = "volumetric_cloud", ["GridMap/sky"] = "curve_sky",
        ["TolvShader/BackGround"] = "background", ["GridMap/grid_map_hex"] = "grid_map_hex", ["GridMap/billboard"] = "billboard",
    };

    /// <summary>Adds one world-map shader to a bundle (a material bundle carries the shader it draws with).</summary>
    public static void AddOne(BundleWriter w, string shaderName)
    {
        // Walks the whole table with a filter on the shader name, such as "GridMap/sky", not the
        // asset name. The match is exact, and an unknown name adds nothing and raises no error.
        var probe = new ShaderSink(shaderName, w);
        AddTo(probe);
    }

    /// <summary>Adds every world-map shader to a bundle (each an asset named after its file part).</summary>
    public static void AddTo(BundleWriter w) => AddTo(new ShaderSink(null, w));

    /// <summary>
    /// Carries the filter through the table; a null Only lets all entries pass.
    /// </summary>
    private sealed class ShaderSink(string? only, BundleWriter w)
    {
        public readonly string? Only = only;
        public readonly BundleWriter Writer = w;
    }

    private static void AddTo(ShaderSink sink)
    {
        // Serves only as a pattern: each user takes a deep clone, since the array itself could be
        // attached to just one shader. A shader added to this table also needs an entry in
        // AssetNames, which is written out separately.
        var curve = new JsonArray("_CURVE_WORLD_ON", "_IsLandscape");
        // The only entry without blending that also writes depth. The lengths 32, 2 and 2 repeat
        // the array sizes declared in TerrainFrag, where the slot computed from the mask runs from
        // 0 to 31.
        Add(sink, "grid_terrain", "GridMap/terrain", 2000, new JsonArray("_CURVE_WORLD_ON", "_IsLandscape", "ENABLE_LINGMAI"),
            Props(("_Kind", "int", 0), ("_LingMaiMaskExTex", "texture", "black"), ("_LingMaiAlpha8Tex", "texture", "white"),
                ("_LingMaiMaskTexSizeX", "float", 400), ("_LingMaiMaskTexSizeY", "float", 400)),
            new JsonObject { ["_LingMaiSettingsArr"] = new JsonObject { ["type"] = "vector", ["length"] = 32 },
                ["_LingMaiColors"] = new JsonObject { ["type"] = "vector", ["length"] = 2 },
                ["_LingMaiColors_Head"] = new JsonObject { ["type"] = "vector", ["length"] = 2 } },
            TerrainVert, TerrainFrag, null, true);
        // The default scale 0.0025 is 1 / 400 and matches the terrain's default mask size of 400.
        // The white default mask gives no fog, so clouds appear only once a mask is set, and the
        // default battle range of 31 keeps the clearing off.
        Add(sink, "volumetric_cloud", "GridMap/cloud", 3000, curve.DeepClone().AsArray(),
            Props(("_FogMask", "texture", "white"), ("_RandomObjectTex", "texture", "gray"), ("_Params", "vector", new JsonArray(0, 0, 0.0025, 0)),
                ("_MainColor1", "color", new JsonArray(1, 1, 1, 1)), ("_MainColor2", "color", new JsonArray(0.8, 0.8, 0.85, 1)),
                ("_MainColor3", "color", new JsonArray(0.5, 0.5, 0.6, 1)), ("_FixAlpha", "float", 1), ("_ViewScale", "float", 0),
                ("_BattleRange", "float", 31), ("_BattlePosUV", "vector", new JsonArray(0, 0, 0, 0))),
            null, CloudVert, CloudFrag, Blend(), false);
        Add(sink, "curve_sky", "GridMap/sky", 1000, new JsonArray(), Props(("_MainTex", "texture", "white"), ("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0))),
            null, TexVert, SkyFrag, null, false);
        Add(sink, "background", "TolvShader/BackGround", 1500, new JsonArray(), Props(("_Color", "color", new JsonArray(0.6, 0.7, 0.8, 1))),
            null, TexVert, ColorFrag, Blend(), false);
        Add(sink, "billboard", "GridMap/billboard", 3000, curve.DeepClone().AsArray(),
            Props(("_MainTex", "texture", "white"), ("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0))), null, BillboardVert, BillboardFrag, Blend(), false);
        // Queue 2449 places the overlay after the ground at 2000 and before the clouds and
        // billboards at 3000.
        Add(sink, "grid_map_hex", "GridMap/grid_map_hex", 2449, curve.DeepClone().AsArray(), Props(), null, HexVert, HexFrag, Blend(), false);
    }

    private static void Add(ShaderSink sink, string asset, string name, int queue, JsonArray keywords, JsonObject props, JsonObject? arrays,
        string vs, string fs, JsonArray? blend, bool zwrite)
    {
        // Leaves before anything is written, although the caller has already built this entry's
        // JSON.
        if (sink.Only != null && sink.Only != name) return;
        var w = sink.Writer;
        var pass = new JsonObject { ["vs"] = "v", ["fs"] = "f", ["zwrite"] = zwrite, ["cull"] = "off" };
        // Cloned because the same blend array is needed again in the second subshader below.
        if (blend != null) pass["blend"] = blend.DeepClone();
        // Both subshaders run the same two programs. The one with lod 300 uses the settings passed
        // in; the one with lod 0 ignores depth and always blends, falling back to normal alpha
        // blending when blend is null, as for terrain and sky. Those two write an alpha of 1, so
        // they still cover what lies behind.
        var meta = new JsonObject
        {
            ["name"] = name, ["queue"] = queue, ["keywords"] = keywords, ["properties"] = props,
            ["subshaders"] = new JsonArray(new JsonObject { ["lod"] = 300, ["passes"] = new JsonArray(pass) },
                new JsonObject { ["lod"] = 0, ["passes"] = new JsonArray(new JsonObject
                {
                    ["vs"] = "v", ["fs"] = "f", ["zwrite"] = false, ["ztest"] = "Always", ["cull"] = "off", ["blend"] = blend?.DeepClone() ?? Blend(),
                }) }),
        };
        if (arrays != null) meta["arrays"] = arrays;
        // The dictionary keys "v" and "f" are what both passes name under "vs" and "fs".
        w.AddAsset(asset, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry> { ["v"] = new(Encoding.UTF8.GetBytes(vs), "vert"), ["f"] = new(Encoding.UTF8.GetBytes(fs), "frag") });
    }
}
