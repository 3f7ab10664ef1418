using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// One shared text material per font name for texts whose saved material is the "TextExtension" placeholder,
/// with the font texture's texel size kept current in "_TexelSize".
/// </summary>
public static class TextMaterialManager
{
    public const string PlaceholderName = "TextExtension";
    public const string ShaderName = "UI/TextExtension";
    public const string TexelSizeName = "_TexelSize";

    private static readonly Dictionary<string, Material> s_CachedMaterials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (int w, int h)> s_CachedPixelSize = new(StringComparer.Ordinal);

    /// <summary>Number of shared materials made so far.</summary>
    public static int cachedCount => s_CachedMaterials.Count;

    /// <summary>The material the text should use: its own unless it is the placeholder, then the font's shared one.</summary>
    public static Material? GetMaterial(Text? text)
    {
        if (text == null) return null;
        var current = text.material;
        var f = text.font;
        if (f == null) return current;
        if (current == null) return null;
        if (current.name != PlaceholderName) return current;
        var key = f.name;
        var tex = text.mainTexture;
        int w = tex.width, h = tex.height;
        if (s_CachedMaterials.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached))
        {
            if (!s_CachedPixelSize.TryGetValue(key, out var size) || size != (w, h))
            {
                s_CachedPixelSize[key] = (w, h);
                cached.SetVector(TexelSizeName, TexelSize(w, h));
            }
            return cached;
        }
        var shader = Shader.Find(ShaderName) ?? BuiltinShaders.ui;
        var m = new Material(shader) { name = ShaderName + " " + key };
        s_CachedMaterials[key] = m;
        s_CachedPixelSize[key] = (w, h);
        m.SetVector(TexelSizeName, TexelSize(w, h));
        return m;
    }

    /// <summary>After the font texture changed size: the shared material of the text's font gets the new texel size.</summary>
    public static void UpdateFontTextureSize(Text? text)
    {
        if (text == null) return;
        var f = text.font;
        if (f == null) return;
        var tex = text.mainTexture;
        if (tex == null) return;
        var key = f.name;
        int w = tex.width, h = tex.height;
        if (s_CachedPixelSize.TryGetValue(key, out var size) && size == (w, h)) return;
        s_CachedPixelSize[key] = (w, h);
        if (s_CachedMaterials.TryGetValue(key, out var m) && EngineObject.IsAlive(m)) m.SetVector(TexelSizeName, TexelSize(w, h));
    }

    /// <summary>Forgets every shared material and size (the soft restart).</summary>
    public static void Clear()
    {
        s_CachedMaterials.Clear();
        s_CachedPixelSize.Clear();
    }

    private static Vector4 TexelSize(int w, int h) => new(w > 0 ? 1f / w : 0f, h > 0 ? 1f / h : 0f, w, h);
}
