using System.Text;
using System.Text.Json.Nodes;

namespace Content.Build;

/// <summary>
/// The shaders of the forces, skeletons and effects, kept in the shader list and carried by each bundle whose
/// materials draw with them:
/// <list type="bullet">
/// <item>"Skeletal/UI" (UI graphic) and "Skeletal/Force" (world renderer): the attachment's texture kind (second
/// uv channel, x) picks "_MainTex" (0, 1) or "_HeadTex" (2); "_ClothColor" tints the body, "_FaceColor" and
/// "_HairColor" the head; saturation ("_Saturataion" on the UI graphic, "_Saturation" in the world); "USINGMASK"
/// clips to the world rectangle "_MinX".."_MaxY".</item>
/// <item>"Skeletal/DressUp": kinds 0 "_MainTex", 1 "_FaceTex", 2 "_HairTex", each with its colour group.</item>
/// <item>"Skeletal/Shadow": a soft ground shadow whose alpha is scaled by "_ShadowAlpha".</item>
/// <item>"Effect/TintAlpha" and "Effect/TintAdditive": 2 × texture × vertex colour × "_TintColor", blended by
/// alpha or added.</item>
/// <item>"Effect/Fan": a disc opened to "_Angle" degrees around the local forward axis, tinted by "_TintColor".</item>
/// <item>"Model/FrameUnit": texture × "_Color" × "_MainCol" for the frame-animated troops.</item>
/// </list>
/// Skeleton slots that blend additively, by multiplying or as a screen keep those factors through their
/// materials' blend overrides; the shaders write straight (not premultiplied) alpha.
/// </summary>
public static class ArmiesShaders
{
    public const string SkeletalUI = "Skeletal/UI";
    public const string SkeletalForce = "Skeletal/Force";
    public const string DressUp = "Skeletal/DressUp";
    public const string Shadow = "Skeletal/Shadow";
    public const string TintAlpha = "Effect/TintAlpha";
    public const string TintAdditive = "Effect/TintAdditive";
    public const string Fan = "Effect/Fan";
    public const string FrameUnit = "Model/FrameUnit";

    /// <summary>The asset names of the shaders, by shader name.</summary>
    public static readonly IReadOnlyDictionary<string, string> AssetNames = new Dictionary<string, string>
    {
        [SkeletalUI] = "skeletal_ui", [SkeletalForce] = "skeletal_force", [DressUp] = "skeletal_dressup", [Shadow] = "skeletal_shadow",
        [TintAlpha] = "effect_tint_alpha", [TintAdditive] = "effect_tint_additive", [Fan] = "effect_fan", [FrameUnit] = "model_frame_unit",
    };

    private const string SkeletalVert = """
        uniform vec4 _MainTex_ST;
        out vec2 v_UV;
        out vec4 v_Color;
        out vec2 v_CanvasPos;
        out vec2 v_World;
        flat out int v_Kind;
        void main()
        {
            v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
            v_Color = a_Color;
            v_CanvasPos = (e_ObjectToCanvas * vec4(a_Position, 1.0)).xy;
            v_World = (e_ObjectToWorld * vec4(a_Position, 1.0)).xy;
            v_Kind = int(a_UV1.x + 0.5);
            gl_Position = e_MVP * vec4(a_Position, 1.0);
        }
        """;

    // SAMPLE picks the texture and colour group of the attachment's kind; SATURATION names the saturation uniform.
    private const string SkeletalFragHead = """
        uniform vec4 _Color;
        uniform vec4 _FaceColor;
        uniform vec4 _HairColor;
        uniform vec4 _ClothColor;
        uniform float _MinX;
        uniform float _MaxX;
        uniform float _MinY;
        uniform float _MaxY;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_CanvasPos;
        in vec2 v_World;
        flat in int v_Kind;
        out vec4 fragColor;
        """;

    private const string SkeletalFragMain = """
        void main()
        {
            vec4 group;
            vec4 c = Sample(v_Kind, v_UV, group) * v_Color * _Color;
            c.rgb *= group.rgb;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(vec3(grey), c.rgb, SATURATION);
        #ifdef USINGMASK
            if (v_World.x < _MinX || v_World.x > _MaxX || v_World.y < _MinY || v_World.y > _MaxY) discard;
        #endif
        #ifdef UI_CLIP_RECT
            vec2 inside = step(e_ClipRect.xy, v_CanvasPos) * step(v_CanvasPos, e_ClipRect.zw);
            c.a *= inside.x * inside.y;
        #endif
            if (c.a <= 0.002) discard;
            fragColor = c;
        }
        """;

    private const string BodyAndHead = """
        uniform sampler2D _MainTex;
        uniform sampler2D _HeadTex;
        vec4 Sample(int kind, vec2 uv, out vec4 group)
        {
            if (kind == 2)
            {
                group = _FaceColor * _HairColor;
                return texture(_HeadTex, uv);
            }
            group = _ClothColor;
            return texture(_MainTex, uv);
        }
        """;

    private const string FaceAndHair = """
        uniform sampler2D _MainTex;
        uniform sampler2D _FaceTex;
        uniform sampler2D _HairTex;
        vec4 Sample(int kind, vec2 uv, out vec4 group)
        {
            if (kind == 1)
            {
                group = _FaceColor;
                return texture(_FaceTex, uv);
            }
            if (kind == 2)
            {
                group = _HairColor;
                return texture(_HairTex, uv);
            }
            group = _ClothColor;
            return texture(_MainTex, uv);
        }
        """;

    private const string TexturedVert = """
        uniform vec4 _MainTex_ST;
        out vec2 v_UV;
        out vec4 v_Color;
        out vec2 v_Local;
        void main()
        {
            v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
            v_Color = a_Color;
            v_Local = a_Position.xz;
            gl_Position = e_MVP * vec4(a_Position, 1.0);
        }
        """;

    // The shadow is a soft disc over the quad (the UI shadow is an image without a sprite), times the texture.
    private const string ShadowFrag = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform float _ShadowAlpha;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_Local;
        out vec4 fragColor;
        void main()
        {
            float r = length(v_UV * 2.0 - 1.0);
            vec4 c = texture(_MainTex, v_UV) * v_Color * _Color;
            c.a *= (1.0 - smoothstep(0.45, 1.0, r)) * clamp(_ShadowAlpha, 0.0, 1.0);
            if (c.a <= 0.002) discard;
            fragColor = c;
        }
        """;

    private const string TintFrag = """
        uniform sampler2D _MainTex;
        uniform vec4 _TintColor;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_Local;
        out vec4 fragColor;
        void main()
        {
            vec4 c = 2.0 * texture(_MainTex, v_UV) * v_Color * _TintColor;
            c.a = clamp(c.a, 0.0, 1.0);
            if (c.a <= 0.002) discard;
            fragColor = c;
        }
        """;

    // The fan lies in the local x-z plane on a unit disc: it opens by _Angle degrees around +z and fades to its rim.
    private const string FanFrag = """
        uniform vec4 _TintColor;
        uniform float _Angle;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_Local;
        out vec4 fragColor;
        void main()
        {
            vec2 p = v_UV * 2.0 - 1.0;
            float r = length(p);
            if (r > 1.0) discard;
            float a = degrees(abs(atan(p.x, p.y)));
            if (a > _Angle * 0.5) discard;
            float rim = smoothstep(0.75, 1.0, r) + smoothstep(_Angle * 0.5 - 3.0, _Angle * 0.5, a);
            vec4 c = _TintColor * v_Color;
            c.a *= 0.45 + 0.55 * clamp(rim, 0.0, 1.0);
            fragColor = c;
        }
        """;

    private const string FrameUnitFrag = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _MainCol;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_Local;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_UV) * v_Color * _Color * _MainCol;
            if (c.a <= 0.002) discard;
            fragColor = c;
        }
        """;

    public static bool Has(string shaderName) => AssetNames.ContainsKey(shaderName);

    /// <summary>Adds every shader of the forces and effects to a bundle (the shader list).</summary>
    public static void AddTo(BundleWriter w)
    {
        foreach (var name in AssetNames.Keys) AddOne(w, name);
    }

    /// <summary>Adds the shader <paramref name="shaderName"/> to a bundle whose materials draw with it.</summary>
    public static void AddOne(BundleWriter w, string shaderName, string? assetName = null)
    {
        if (!AssetNames.TryGetValue(shaderName, out var asset)) throw new ContentBuildException($"no shader '{shaderName}' among the armies' shaders");
        asset = assetName ?? asset;
        var white = new JsonArray(1, 1, 1, 1);
        var skeletal = new (string, string, JsonNode?)[]
        {
            ("_MainTex", "texture", "white"), ("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0)), ("_Color", "color", white.DeepClone()),
            ("_FaceColor", "color", white.DeepClone()), ("_HairColor", "color", white.DeepClone()), ("_ClothColor", "color", white.DeepClone()),
            ("_MinX", "float", -1e9), ("_MaxX", "float", 1e9), ("_MinY", "float", -1e9), ("_MaxY", "float", 1e9),
        };
        var clipKeywords = new JsonArray("USINGMASK", "UI_CLIP_RECT", "ALLOW_MULTIPLE_CANVASRENDERERS");
        var alpha = new JsonArray("SrcAlpha", "OneMinusSrcAlpha");
        switch (shaderName)
        {
            case SkeletalUI:
                Add(w, asset, shaderName, 3000, clipKeywords, Props([.. skeletal, ("_HeadTex", "texture", "white"), ("_Saturataion", "float", 1)]),
                    SkeletalVert, "#define SATURATION _Saturataion\nuniform float _Saturataion;\n" + SkeletalFragHead + BodyAndHead + SkeletalFragMain, alpha);
                break;
            case SkeletalForce:
                Add(w, asset, shaderName, 3000, clipKeywords, Props([.. skeletal, ("_HeadTex", "texture", "white"), ("_Saturation", "float", 1)]),
                    SkeletalVert, "#define SATURATION _Saturation\nuniform float _Saturation;\n" + SkeletalFragHead + BodyAndHead + SkeletalFragMain, alpha);
                break;
            case DressUp:
                Add(w, asset, shaderName, 3000, clipKeywords,
                    Props([.. skeletal, ("_FaceTex", "texture", "white"), ("_HairTex", "texture", "white"), ("_CloudTex", "texture", "white"),
                        ("_Saturataion", "float", 1)]),
                    SkeletalVert, "#define SATURATION _Saturataion\nuniform float _Saturataion;\n" + SkeletalFragHead + FaceAndHair + SkeletalFragMain, alpha);
                break;
            case Shadow:
                Add(w, asset, shaderName, 2900, new JsonArray(),
                    Props(("_MainTex", "texture", "white"), ("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0)), ("_Color", "color", white.DeepClone()),
                        ("_ShadowAlpha", "float", 1)),
                    TexturedVert, ShadowFrag, alpha);
                break;
            case TintAlpha:
            case TintAdditive:
                Add(w, asset, shaderName, 3000, new JsonArray(),
                    Props(("_MainTex", "texture", "white"), ("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0)),
                        ("_TintColor", "color", new JsonArray(0.5, 0.5, 0.5, 0.5))),
                    TexturedVert, TintFrag, shaderName == TintAdditive ? new JsonArray("SrcAlpha", "One") : alpha);
                break;
            case Fan:
                Add(w, asset, shaderName, 3000, new JsonArray(),
                    Props(("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0)), ("_TintColor", "color", new JsonArray(1, 0.3, 0.2, 0.5)), ("_Angle", "float", 90)),
                    TexturedVert, FanFrag, alpha);
                break;
            case FrameUnit:
                Add(w, asset, shaderName, 3000, new JsonArray(),
                    Props(("_MainTex", "texture", "white"), ("_MainTex_ST", "vector", new JsonArray(1, 1, 0, 0)), ("_Color", "color", white.DeepClone()),
                        ("_MainCol", "color", white.DeepClone())),
                    TexturedVert, FrameUnitFrag, alpha);
                break;
        }
    }

    private static JsonObject Props(params (string Name, string Type, JsonNode? Default)[] props)
    {
        var o = new JsonObject();
        foreach (var (n, t, d) in props)
        {
            var p = new JsonObject { ["type"] = t };
            if (d != null) p["default"] = d.DeepClone();
            o[n] = p;
        }
        return o;
    }

    private static void Add(BundleWriter w, string asset, string name, int queue, JsonArray keywords, JsonObject props, string vs, string fs, JsonArray blend)
    {
        var meta = new JsonObject
        {
            ["name"] = name, ["queue"] = queue, ["keywords"] = keywords, ["properties"] = props,
            ["subshaders"] = new JsonArray(new JsonObject
            {
                ["passes"] = new JsonArray(new JsonObject
                {
                    ["vs"] = "v", ["fs"] = "f", ["blend"] = blend, ["zwrite"] = false, ["ztest"] = "LessEqual", ["cull"] = "off",
                }),
            }),
        };
        w.AddAsset(asset, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry> { ["v"] = new(Encoding.UTF8.GetBytes(vs), "vert"), ["f"] = new(Encoding.UTF8.GetBytes(fs), "frag") });
    }
}
