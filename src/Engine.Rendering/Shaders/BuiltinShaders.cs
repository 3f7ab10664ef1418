/*
 * Makes the engine's own shaders on demand and hands out one cached instance for each name. Get
 * looks in Made, and on a miss Create picks the queue, properties, embedded GLSL and render state,
 * which Make wraps in a Shader with a single pass. The named accessors and errorVariant go through
 * Get, and Shader.Find falls back to it when no live registered shader has the name. Made and the
 * cached error variant are static state that lasts until Reset.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The shaders made in code and always available: UI, UI text extension, UI outer glow, sprite, unlit (plain
/// and vertex-coloured), particle (alpha-blended and additive), blit and error. Their GLSL 330 bodies are embedded resources.
/// </summary>
public static class BuiltinShaders
{
    public const string UIName = "Builtin/UI";
    public const string SpriteName = "Builtin/Sprite";
    public const string UnlitName = "Builtin/Unlit";
    public const string UnlitVertexColorName = "Builtin/UnlitVertexColor";
    public const string ParticleName = "Builtin/Particle";
    public const string ParticleAddName = "Builtin/ParticleAdd";
    public const string BlitName = "Builtin/Blit";
    public const string ErrorName = "Builtin/Error";
    /// <summary>
    /// Built from the same recipe as UIName but cached under its own name, so the two are distinct
    /// Shader objects.
    /// </summary>
    public const string UIDefaultName = "UI/Default";
    public const string TextExtensionName = "UI/TextExtension";
    public const string OuterGlowName = "UI/OuterGlow";

    private static readonly Dictionary<string, Shader> Made = new(StringComparer.Ordinal);
    private static ShaderVariantKey? _errorVariant;

    /// <summary>
    /// Get does not consult this list; the switch in Create decides which names work, so a new
    /// shader needs an entry in both.
    /// </summary>
    public static IReadOnlyList<string> names { get; } =
        [UIName, SpriteName, UnlitName, UnlitVertexColorName, ParticleName, ParticleAddName, BlitName, ErrorName, UIDefaultName, TextExtensionName, OuterGlowName];

    /// <summary>The built-in shader named <paramref name="name"/>, made on first use; null for other names.</summary>
    public static Shader? Get(string name)
    {
        // A destroyed shader can still sit in the cache, so a hit counts only while it is alive;
        // otherwise a new one replaces it below.
        if (Made.TryGetValue(name, out var s) && EngineObject.IsAlive(s)) return s;
        s = Create(name);
        if (s == null) return null;
        s.isBuiltin = true;
        s.keepAlive = true;
        Made[name] = s;
        return s;
    }

    public static Shader ui => Get(UIName)!;
    public static Shader sprite => Get(SpriteName)!;
    public static Shader unlit => Get(UnlitName)!;
    public static Shader particle => Get(ParticleName)!;
    public static Shader blit => Get(BlitName)!;
    public static Shader error => Get(ErrorName)!;

    internal static ShaderVariantKey errorVariant
    {
        get
        {
            var e = error;
            // The key holds a reference to its shader, so it is rebuilt once Get has replaced a
            // destroyed error shader.
            if (_errorVariant == null || !ReferenceEquals(_errorVariant.shader, e)) _errorVariant = ShaderVariantKey.Of(e, []);
            return _errorVariant;
        }
    }

    /// <summary>The GLSL body of an embedded source ("ui.frag", "textured.vert" …), or "" when missing.</summary>
    public static string Source(string file)
    {
        // The prefix plus the file name must equal the manifest resource name, including case. A
        // missing body does not throw here, so the shader is still made, with empty source.
        using var s = typeof(BuiltinShaders).Assembly.GetManifestResourceStream("Engine.Rendering.Shaders." + file);
        if (s == null) return "";
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private static Shader? Create(string name)
    {
        var vert = Source("textured.vert");
        var blend = RenderState.AlphaBlended with { zTest = CompareFunction.LessEqual };
        // The particle and blit entries below take texProps[1] by position, so the order of these
        // elements matters.
        var texProps = new[]
        {
            TextureProperty("_MainTex", "white"),
            new ShaderProperty("_MainTex_ST", PropertyKind.Vector, PropertyValue.Of(new Vector4(1f, 1f, 0f, 0f))),
            new ShaderProperty("_Color", PropertyKind.Color, PropertyValue.Of(Color.white)),
        };
        // outerglow.glsl goes in front of the fragment bodies because GLSL needs names declared
        // before use, and VERTEX_COLOR is defined for both stages so that their conditional code
        // agrees. Additive particles keep the destination at full weight: source 0.4 with alpha
        // 0.5 over 0.3 gives 0.4 × 0.5 + 0.3 = 0.5.
        return name switch
        {
            UIName or UIDefaultName => Make(name, 3000, ["UI_CLIP_RECT"], texProps, vert, Source("ui.frag"), blend),
            TextExtensionName => Make(name, 3000, ["UI_CLIP_RECT"],
                [.. texProps, new ShaderProperty("_TexelSize", PropertyKind.Vector, PropertyValue.Of(new Vector4(1f / 512f, 1f / 512f, 512f, 512f)))],
                Source("textext.vert"), Source("outerglow.glsl") + Source("textext.frag"), blend),
            OuterGlowName => Make(name, 3000, ["UI_CLIP_RECT"], texProps, Source("outerglow.vert"),
                Source("outerglow.glsl") + Source("outerglow.frag"), blend),
            SpriteName => Make(name, 3000, [], texProps, vert, Source("sprite.frag"), blend),
            UnlitName => Make(name, 2000, [], texProps, vert, Source("unlit.frag"), RenderState.Opaque),
            UnlitVertexColorName => Make(name, 2000, [], texProps, "#define VERTEX_COLOR 1\n" + vert,
                "#define VERTEX_COLOR 1\n" + Source("unlit.frag"), RenderState.Opaque),
            ParticleName => Make(name, 3000, [],
                [TextureProperty("_MainTex", "white"), texProps[1],
                 new ShaderProperty("_TintColor", PropertyKind.Color, PropertyValue.Of(new Color(0.5f, 0.5f, 0.5f, 0.5f)))],
                vert, Source("particle.frag"), blend),
            ParticleAddName => Make(name, 3000, [],
                [TextureProperty("_MainTex", "white"), texProps[1],
                 new ShaderProperty("_TintColor", PropertyKind.Color, PropertyValue.Of(new Color(0.5f, 0.5f, 0.5f, 0.5f)))],
                vert, Source("particle.frag"), blend with { blend = (BlendFactor.SrcAlpha, BlendFactor.One) }),
            BlitName => Make(name, 2000, [], [TextureProperty("_MainTex", "white"), texProps[1]], vert, Source("blit.frag"),
                RenderState.Opaque with { zWrite = false, zTest = CompareFunction.Always }),
            ErrorName => Make(name, 2000, [], [], Source("error.vert"), Source("error.frag"), RenderState.Opaque),
            _ => null,
        };
    }

    public static ShaderProperty TextureProperty(string name, string defaultName) =>
        new(name, PropertyKind.Texture, PropertyValue.Of(Texture2D.ForDefaultName(defaultName)));

    /// <summary>
    /// The one sub-shader has LOD 0, so it is admitted for any maximumLod of zero or more.
    /// </summary>
    private static Shader Make(string name, int queue, string[] keywords, ShaderProperty[] props, string vs, string fs, RenderState state) =>
        new(name, queue, keywords, props, [new SubShader(0, [new ShaderPass(vs, fs, state)])]);

    /// <summary>
    /// Drops the references without destroying the shaders; the next Get makes new objects.
    /// </summary>
    internal static void Reset()
    {
        Made.Clear();
        _errorVariant = null;
    }
}
