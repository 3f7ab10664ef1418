/*
 * Turns bundle records into engine objects, with a decode step and a create step for each asset
 * kind. The decode step reads the payload into pixels, bytes or a JsonElement, and the create step
 * receives that result as an untyped object and builds the asset from it; a null or unexpected
 * result gives a null asset. Sprites and atlases have nothing to decode and are built from the
 * record's JSON alone. Creating an asset can pull in others: sprites and materials resolve
 * textures, and a material may load shaders from its own bundle.
 */
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Decoders of the rendering asset kinds. Record fields (next to name, kind and payload):
/// texture — PNG payload, "texture": {format, filter, wrap, mips, readable}, optional "sprite": {pivot, ppu, border};
/// sprite — "sprite": {texture, rect, pivot, ppu, border}; spriteAtlas — "atlas": {sprites: [{name, …sprite fields}]};
/// material — JSON payload (or "material" field) {shader, queue, keywords, floats, ints, colors, vectors,
/// textures: {name: {texture, offset, scale}}}; shader — JSON metadata payload whose passes name their GLSL
/// sources by key in "entries"; shaderVariantSet — JSON payload (or "variants" field) [{shader, keywords: [[…]]}];
/// mesh — the binary payload of <see cref="MeshCodec"/>.
/// </summary>
internal static class RenderingAssetKinds
{
    public static void Register()
    {
        AssetKinds.Register("texture", AssetDecoder.From(DecodeTexture, CreateTexture));
        AssetKinds.Register("sprite", AssetDecoder.From(_ => null, (s, _) => CreateSprite(s, s.json.Field("sprite"), s.name)));
        AssetKinds.Register("spriteAtlas", AssetDecoder.From(_ => null, CreateAtlas));
        AssetKinds.Register("material", AssetDecoder.From(DecodeJson("material"), CreateMaterial));
        AssetKinds.Register("shader", AssetDecoder.From(DecodeJson("shader"), CreateShader));
        AssetKinds.Register("shaderVariantSet", AssetDecoder.From(DecodeJson("variants"), CreateVariantSet));
        // The decode step only fetches the bytes; the Mesh itself is built in the create step.
        // Errors are logged under bundle and asset name, and Named then replaces that long name
        // with the plain asset name.
        AssetKinds.Register("mesh", AssetDecoder.From(s => MeshBytes(s), (s, d) => d is byte[] b ? Named(MeshCodec.Decode(b, $"{s.bundleName}/{s.name}"), s.name) : null));
    }

    private static byte[]? MeshBytes(AssetSource s) => s.ReadPayload();

    private static T? Named<T>(T? o, string name) where T : EngineObject
    {
        if (o != null) o.name = name;
        return o;
    }

    // ---- textures -------------------------------------------------------------------------------------------

    private static object? DecodeTexture(AssetSource s)
    {
        var bytes = s.ReadPayload();
        return bytes == null ? null : ImageCodec.Decode(bytes, $"{s.bundleName}/{s.name}");
    }

    private static EngineObject? CreateTexture(AssetSource s, object? decoded)
    {
        if (decoded is not ImageCodec.Decoded img) return null;
        // Without a "texture" section t is an undefined element, so each read below falls back:
        // RGBA32, no mips, bilinear, clamp, readable.
        var t = s.json.Field("texture") ?? default;
        var format = JsonRead.EnumOr(t.Str("format"), TextureFormat.RGBA32);
        var tex = new Texture2D(img.width, img.height, format, t.Bool("mips", false)) { name = s.name };
        tex.SetPixels32(img.pixels);
        tex.filterMode = (t.Str("filter") ?? "bilinear").ToLowerInvariant() switch
        {
            "point" => FilterMode.Point,
            "trilinear" => FilterMode.Trilinear,
            _ => FilterMode.Bilinear,
        };
        tex.wrapMode = (t.Str("wrap") ?? "clamp").ToLowerInvariant() switch
        {
            "repeat" => TextureWrapMode.Repeat,
            "mirror" => TextureWrapMode.Mirror,
            _ => TextureWrapMode.Clamp,
        };
        // Runs after the pixels are set, because a texture applied as no longer readable should
        // not be written to afterwards. A missing "readable" keeps the texture readable.
        tex.Apply(false, makeNoLongerReadable: !t.Bool("readable", true));
        // A texture record may carry its own sprite. It spans the whole texture, shares the
        // asset's name and is attached as a sub-asset, so no separate sprite record is needed.
        if (s.json.Field("sprite") is { ValueKind: JsonValueKind.Object } sp)
        {
            var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), SpritePivot(sp), sp.Num("ppu", 100), SpriteBorder(sp));
            sprite.name = s.name;
            s.AddSubAsset(sprite);
        }
        return tex;
    }

    private static Vector2 SpritePivot(JsonElement sp)
    {
        var p = sp.Vec("pivot", new Vector4(0.5f, 0.5f, 0, 0));
        return new Vector2(p.x, p.y);
    }

    private static Vector4 SpriteBorder(JsonElement sp) => sp.Vec("border", Vector4.zero);

    /// <summary>
    /// Serves both the sprite kind, with the record's "sprite" object, and the atlas, with one list
    /// element at a time. Every null result comes after a logged error.
    /// </summary>
    private static Sprite? CreateSprite(AssetSource s, JsonElement? field, string name)
    {
        if (field is not { ValueKind: JsonValueKind.Object } sp)
        {
            s.Error("has no sprite fields");
            return null;
        }
        var tex = sp.Field("texture") is { } r ? s.Resolve<Texture2D>(r) : null;
        if (tex == null)
        {
            s.Error($"sprite '{name}' has no texture");
            return null;
        }
        // The rect is x, y, width and height in that order; without the field the sprite covers
        // the whole texture.
        var rv = sp.Vec("rect", new Vector4(0, 0, tex.width, tex.height));
        var sprite = Sprite.Create(tex, new Rect(rv.x, rv.y, rv.z, rv.w), SpritePivot(sp), sp.Num("ppu", 100), SpriteBorder(sp));
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// A sprite that cannot be built is left out and the rest are kept. A missing list is logged
    /// but still gives an atlas, which is then empty.
    /// </summary>
    private static EngineObject? CreateAtlas(AssetSource s, object? _)
    {
        var sprites = new List<Sprite>();
        if (s.json.Field("atlas") is { } atlas && atlas.Field("sprites") is { ValueKind: JsonValueKind.Array } list)
            foreach (var e in list.EnumerateArray())
            {
                var sp = CreateSprite(s, e, e.Str("name") ?? "");
                if (sp != null) sprites.Add(sp);
            }
        else s.Error("has no atlas sprite list");
        return new SpriteAtlas(s.name, sprites);
    }

    // ---- JSON kinds -----------------------------------------------------------------------------------------

    /// <summary>The payload parsed as JSON, else the record field <paramref name="field"/>.</summary>
    private static Func<AssetSource, object?> DecodeJson(string field) => s =>
    {
        // The record field is consulted only when the asset has no payload, so a payload wins if
        // both are present. The clone does not depend on the lifetime of the record's document.
        if (s.asset.payload == null)
            return s.json.Field(field) is { } f ? f.Clone() : Fail(s, $"has neither a payload nor a '{field}' field");
        var bytes = s.ReadUtf8Payload();
        if (bytes == null) return null;
        try
        {
            using var doc = JsonInput.Document(bytes);
            // The document is disposed on leaving this block, and an element that still pointed
            // into it would throw on use; the clone outlives it.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            return Fail(s, $"is not valid JSON ({e.Message})");
        }
    };

    private static object? Fail(AssetSource s, string why)
    {
        s.Error(why);
        return null;
    }

    /// <summary>
    /// The metadata comes from the decode step, while the GLSL texts are fetched from the asset's
    /// entries as the parser asks for them by key; a missing entry is passed on as null.
    /// </summary>
    private static EngineObject? CreateShader(AssetSource s, object? decoded)
    {
        if (decoded is not JsonElement root) return null;
        var shader = ShaderJson.Parse(root, key =>
        {
            var bytes = s.ReadEntry(key);
            return bytes == null ? null : Encoding.UTF8.GetString(bytes);
        }, $"{s.bundleName}/{s.name}");
        if (shader == null) return null;
        // Registration makes the shader available to the lookup by name that CreateMaterial does.
        Shader.Register(shader);
        return shader;
    }

    private static EngineObject? CreateMaterial(AssetSource s, object? decoded)
    {
        if (decoded is not JsonElement m) return null;
        var shaderName = m.Str("shader");
        // Shaders already registered are tried first, then those in the material's own bundle. If
        // both fail, the material is still created, with the error shader, so that the problem
        // shows on screen as well as in the log.
        var shader = shaderName == null ? null : Shader.Find(shaderName) ?? LoadShaderOfBundle(s, shaderName);
        if (shader == null)
        {
            s.Error($"uses shader '{shaderName}', which is not loaded; drawing with {BuiltinShaders.ErrorName}");
            shader = BuiltinShaders.error;
        }
        var mat = new Material(shader) { name = s.name };
        // The fallback -1 means no override: a material without "queue" leaves renderQueue
        // untouched, while 3000 sets it.
        var q = (int)m.Num("queue", -1);
        if (q >= 0) mat.renderQueue = q;
        foreach (var k in m.Strings("keywords")) mat.EnableKeyword(k);
        foreach (var (n, v) in m.Members("floats")) mat.SetFloat(n, JsonRead.ToFloat(v, 0));
        foreach (var (n, v) in m.Members("ints")) mat.SetInt(n, (int)JsonRead.ToFloat(v, 0));
        foreach (var (n, v) in m.Members("colors")) mat.SetColor(n, JsonRead.ToVec(v, new Vector4(1, 1, 1, 1)));
        foreach (var (n, v) in m.Members("vectors")) mat.SetVector(n, JsonRead.ToVec(v, Vector4.zero));
        foreach (var (n, v) in m.Members("textures"))
        {
            var tex = v.Field("texture") is { } r ? s.Resolve<Texture>(r) : null;
            // An unresolved texture is assigned as null and does not stop the rest of the material
            // from loading.
            mat.SetTexture(n, tex);
            var off = v.Vec("offset", Vector4.zero);
            var sc = v.Vec("scale", new Vector4(1, 1, 0, 0));
            // Tiling is packed as scale in x, y and offset in z, w: a scale of [2, 3] without an
            // offset gives (2, 3, 0, 0). It is written only if the JSON names one of the two, and
            // since this loop follows "vectors", it replaces an entry of the same name set there.
            if (v.Field("offset") != null || v.Field("scale") != null)
                mat.SetVector(n + "_ST", new Vector4(sc.x, sc.y, off.x, off.y));
        }
        return mat;
    }

    /// <summary>A material may name a shader its own bundle holds but has not loaded yet: load the bundle's shaders.</summary>
    private static Shader? LoadShaderOfBundle(AssetSource s, string shaderName)
    {
        foreach (var a in s.bundle.manifest.assets)
        {
            if (a.kind != "shader") continue;
            // The match is on the name inside the shader's metadata, which can differ from the
            // asset name, so a shader has to be loaded before it can be compared. Shaders loaded
            // on the way to the match stay registered.
            if (s.bundle.LoadAsset(a.name, typeof(Shader)) is Shader sh && sh.name == shaderName) return sh;
        }
        return Shader.Find(shaderName);
    }

    private static EngineObject? CreateVariantSet(AssetSource s, object? decoded)
    {
        if (decoded is not JsonElement root) return null;
        var set = new ShaderVariantSet { name = s.name };
        // A record field arrives here as the bare array, whereas a payload may be that array or an
        // object with a "variants" member.
        var list = root.ValueKind == JsonValueKind.Array ? root : root.Field("variants") ?? default;
        if (list.ValueKind != JsonValueKind.Array)
        {
            s.Error("has no variant list");
            // The empty set is returned after the error, so whatever refers to this asset still
            // gets an object.
            return set;
        }
        foreach (var v in list.EnumerateArray())
        {
            var shader = v.Str("shader");
            if (shader == null) continue;
            // Each inner array is one variant: [["A", "B"], []] adds one with both keywords and
            // one with none. An inner value that is not an array also counts as no keywords, and a
            // missing or empty outer list adds the shader once without keywords.
            if (v.Field("keywords") is { ValueKind: JsonValueKind.Array } sets && sets.GetArrayLength() > 0)
            {
                foreach (var ks in sets.EnumerateArray())
                    set.Add(shader, ks.ValueKind == JsonValueKind.Array
                        ? ks.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray()
                        : []);
            }
            else set.Add(shader);
        }
        return set;
    }
}
