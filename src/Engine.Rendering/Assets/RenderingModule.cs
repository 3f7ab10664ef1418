using Engine.Assets;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Start-up of the rendering module: registers the asset kinds it owns (texture, sprite, spriteAtlas,
/// material, shader, shaderVariantSet, mesh) and the engine assets made in code. Idempotent.
/// </summary>
public static class RenderingModule
{
    private static int _initialized;

    public static void Initialize()
    {
        if (Interlocked.Exchange(ref _initialized, 1) == 1) return;
        RenderingAssetKinds.Register();
        foreach (var n in BuiltinShaders.names)
        {
            var shaderName = n;
            BuiltinResources.Register(shaderName, () => BuiltinShaders.Get(shaderName)!);
        }
        BuiltinResources.Register("Builtin/WhiteTexture", () => Texture2D.white);
        BuiltinResources.Register("Builtin/BlackTexture", () => Texture2D.black);
        BuiltinResources.Register("Builtin/GreyTexture", () => Texture2D.gray);
        BuiltinResources.Register("Builtin/NormalTexture", () => Texture2D.normalTexture);
        BuiltinResources.Register(DefaultUIMaterialName, () => defaultUIMaterial);
        BuiltinResources.Register(WhiteSpriteName, () => whiteSprite);
    }

    public const string DefaultUIMaterialName = "Builtin/DefaultUIMaterial";
    public const string WhiteSpriteName = "Builtin/WhiteSprite";

    private static Material? _uiMaterial;
    private static Sprite? _whiteSprite;

    /// <summary>The shared default material of UI graphics ("Builtin/UI").</summary>
    public static Material defaultUIMaterial =>
        _uiMaterial != null && EngineObject.IsAlive(_uiMaterial)
            ? _uiMaterial
            : _uiMaterial = new Material(BuiltinShaders.ui) { name = "Default UI Material", keepAlive = true };

    /// <summary>A 1×1 white sprite (over a white texture).</summary>
    public static Sprite whiteSprite
    {
        get
        {
            if (_whiteSprite != null && EngineObject.IsAlive(_whiteSprite)) return _whiteSprite;
            var t = new Texture2D(1, 1, TextureFormat.RGBA32, false) { name = "WhiteSpriteTexture", keepAlive = true };
            t.SetPixel(0, 0, Mathematics.Color.white);
            t.Apply();
            _whiteSprite = Sprite.Create(t, new Mathematics.Rect(0, 0, 1, 1), new Mathematics.Vector2(0.5f, 0.5f), 100f);
            _whiteSprite.name = "WhiteSprite";
            _whiteSprite.keepAlive = true;
            return _whiteSprite;
        }
    }

    /// <summary>
    /// Decodes downloaded PNG/JPEG bytes into a texture (for web texture requests); null after a log line when
    /// the bytes are not an image. Main thread.
    /// </summary>
    public static Texture2D? TextureFromImageBytes(byte[] bytes, bool readable)
    {
        var t = new Texture2D(2, 2) { name = "WebTexture" };
        if (!t.LoadImage(bytes, !readable))
        {
            EngineObject.DestroyNow(t);
            return null;
        }
        return t;
    }
}
