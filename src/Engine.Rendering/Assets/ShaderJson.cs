/*
 * Builds a Shader from its JSON description. Parse collects the properties and arrays into one
 * list, then walks the sub-shaders and their passes, getting GLSL text through the caller's source
 * function and the fixed-function settings through State. Missing or mistyped fields take
 * defaults, and a pass without both sources is dropped, so one bad entry does not discard the
 * whole shader. A null result means that the root is not a JSON object.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Reads shader metadata JSON: name, queue, keywords, properties (type and default), arrays (type and length)
/// and sub-shaders with passes (source keys, blend, zwrite, ztest, cull, colorMask, stencil). Sources are
/// fetched through <paramref name="source"/> by the key a pass names.
/// </summary>
public static class ShaderJson
{
    public static Shader? Parse(JsonElement root, Func<string, string?> source, string what)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Error($"{what}: shader metadata is not a JSON object");
            return null;
        }
        var name = root.Str("name") ?? what;
        var queue = (int)root.Num("queue", 2000);
        var props = new List<ShaderProperty>();
        foreach (var (pn, pv) in root.Members("properties")) props.Add(Property(pn, pv));
        foreach (var (an, av) in root.Members("arrays"))
        {
            // Any type other than "float", including a missing one, makes a vector array.
            var kind = av.Str("type") == "float" ? PropertyKind.FloatArray : PropertyKind.VectorArray;
            // A negative length would make the array allocation below throw, so -4 becomes 0.
            var length = Math.Max(0, (int)av.Num("length", 0));
            PropertyValue def = kind == PropertyKind.FloatArray ? PropertyValue.Of(new float[length]) : PropertyValue.Of(new Vector4[length]);
            props.Add(new ShaderProperty(an, kind, def, length));
        }
        var subs = new List<SubShader>();
        if (root.Field("subshaders") is { ValueKind: JsonValueKind.Array } sa)
        {
            foreach (var s in sa.EnumerateArray())
            {
                var passes = new List<ShaderPass>();
                if (s.Field("passes") is { ValueKind: JsonValueKind.Array } pa)
                    foreach (var p in pa.EnumerateArray())
                    {
                        var vs = Source(p.Str("vs"), source, what);
                        var fs = Source(p.Str("fs"), source, what);
                        // Both sources are requested before this test, so a pass that lacks both
                        // keys has each of them reported in a single load.
                        if (vs == null || fs == null) continue;
                        passes.Add(new ShaderPass(vs, fs, State(p), p.Str("name") ?? ""));
                    }
                // Added even when all its passes were dropped; the isSupported check below reports
                // a shader left with nothing to draw with.
                subs.Add(new SubShader((int)s.Num("lod", 0), passes));
            }
        }
        var shader = new Shader(name, queue, root.Strings("keywords"), props, subs);
        // An unsupported shader is logged but still returned, so the caller decides what to do
        // with it.
        if (!shader.isSupported) EngineLog.Error($"{what}: shader '{name}' has no usable pass");
        return shader;
    }

    /// <summary>
    /// Only an absent key is logged here; when the key is present but its text is not found, the
    /// null comes straight from the source function.
    /// </summary>
    private static string? Source(string? key, Func<string, string?> source, string what)
    {
        if (string.IsNullOrEmpty(key))
        {
            EngineLog.Error($"{what}: a pass names no source");
            return null;
        }
        return source(key);
    }

    /// <summary>
    /// A missing or unknown type is treated as float, and a missing default gives zero for numbers
    /// and vectors, opaque white for colours and the "white" texture for textures.
    /// </summary>
    private static ShaderProperty Property(string name, JsonElement v)
    {
        var type = (v.Str("type") ?? "float").ToLowerInvariant();
        var d = v.Field("default");
        switch (type)
        {
            case "texture":
            {
                var dn = d is { ValueKind: JsonValueKind.String } s ? s.GetString() : "white";
                return new ShaderProperty(name, PropertyKind.Texture, PropertyValue.Of(Texture2D.ForDefaultName(dn)));
            }
            case "color":
                // Components the array leaves out stay 1, so [1, 0, 0] is opaque red.
                return new ShaderProperty(name, PropertyKind.Color, PropertyValue.Of((Color)(d is { } c ? JsonRead.ToVec(c, new Vector4(1, 1, 1, 1)) : new Vector4(1, 1, 1, 1))));
            case "vector":
                return new ShaderProperty(name, PropertyKind.Vector, PropertyValue.Of(d is { } vv ? JsonRead.ToVec(vv, Vector4.zero) : Vector4.zero));
            case "int":
                return new ShaderProperty(name, PropertyKind.Int, PropertyValue.Int(d is { } i ? (int)JsonRead.ToFloat(i, 0) : 0));
            case "matrix":
                // A "default" given for a matrix is not read; the value starts as identity.
                return new ShaderProperty(name, PropertyKind.Matrix, PropertyValue.Of(Matrix4x4.identity));
            default:
                return new ShaderProperty(name, PropertyKind.Float, PropertyValue.Float(d is { } f ? JsonRead.ToFloat(f, 0) : 0));
        }
    }

    private static RenderState State(JsonElement p)
    {
        var state = RenderState.Opaque;
        // Blending is taken only from an array of exactly two entries, source then destination,
        // which also makes the two index accesses valid. An unknown name falls back to One for the
        // source and Zero for the destination.
        if (p.Field("blend") is { ValueKind: JsonValueKind.Array } b && b.GetArrayLength() == 2)
        {
            var src = JsonRead.EnumOr(b[0].ValueKind == JsonValueKind.String ? b[0].GetString() : null, BlendFactor.One);
            var dst = JsonRead.EnumOr(b[1].ValueKind == JsonValueKind.String ? b[1].GetString() : null, BlendFactor.Zero);
            state = state with { blend = (src, dst) };
        }
        // Must follow the blend step, because the default for depth writes depends on it: a pass
        // with a blend pair does not write depth unless "zwrite" says so, even if the pair is One
        // and Zero.
        state = state with
        {
            zWrite = p.Bool("zwrite", state.blend == null),
            zTest = JsonRead.EnumOr(p.Str("ztest"), CompareFunction.LessEqual),
            cull = JsonRead.EnumOr(p.Str("cull"), CullMode.Off),
            colorMask = ColorMask(p.Str("colorMask")),
        };
        // The presence of the object is what enables the stencil test. An empty object always
        // passes, keeps the stored value and has both masks at 255.
        if (p.Field("stencil") is { ValueKind: JsonValueKind.Object } s)
            state = state with
            {
                stencil = new StencilState(true, (int)s.Num("ref", 0), JsonRead.EnumOr(s.Str("comp"), CompareFunction.Always),
                    JsonRead.EnumOr(s.Str("pass"), StencilOp.Keep), JsonRead.EnumOr(s.Str("fail"), StencilOp.Keep),
                    JsonRead.EnumOr(s.Str("zfail"), StencilOp.Keep), (int)s.Num("readMask", 255), (int)s.Num("writeMask", 255)),
            };
        return state;
    }

    /// <summary>
    /// Letters may come in any order and case, and unknown ones add nothing: "rgb" gives Red, Green
    /// and Blue without Alpha. An absent mask writes all channels, while "0" writes none.
    /// </summary>
    private static ColorWriteMask ColorMask(string? text)
    {
        if (text == null) return ColorWriteMask.All;
        if (text == "0") return ColorWriteMask.None;
        var m = ColorWriteMask.None;
        foreach (var ch in text.ToUpperInvariant())
            m |= ch switch { 'R' => ColorWriteMask.Red, 'G' => ColorWriteMask.Green, 'B' => ColorWriteMask.Blue, 'A' => ColorWriteMask.Alpha, _ => 0 };
        return m;
    }
}
