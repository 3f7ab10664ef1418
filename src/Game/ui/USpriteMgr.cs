using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace GameEngine.UI;

/// <summary>Stand-in for the sprite and atlas manager until the UI framework builds it: remembers the atlas folder and reports each atlas as loaded.</summary>
public sealed class USpriteMgr
{
    private static USpriteMgr? s_Instance;

    /// <summary>The atlases loaded at start-up.</summary>
    public static string[] PreLoadedAtlases = [];

    public static USpriteMgr Instance => s_Instance ??= new USpriteMgr();

    public static bool ExistsInstance => s_Instance != null;

    public string atlasBasePath { get; private set; } = "";

    public void SetAtlasBasePath(string basePath) => atlasBasePath = basePath ?? "";

    /// <summary>A routine that calls <paramref name="onOneLoaded"/> once per atlas named in either list.</summary>
    public IEnumerator PrepareAtlas(string[]? dependAtlasNames, string[]? undependAtlasNames, Action? onOneLoaded)
    {
        foreach (var _ in (dependAtlasNames ?? []).Concat(undependAtlasNames ?? []))
        {
            onOneLoaded?.Invoke();
            yield return null;
        }
    }

    // Atlases by name: sprite name to sprite, and the atlas material "{atlas}_mat".
    private readonly Dictionary<string, Dictionary<string, Sprite>> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    /// <summary>The sprite <paramref name="spriteName"/> of a loaded atlas; null when absent (nothing is loaded).</summary>
    public Sprite? GetSprite(string atlasName, string spriteName)
    {
        if (atlasName == null || spriteName == null) return null;
        return _atlases.TryGetValue(atlasName, out var a) && a.TryGetValue(spriteName, out var s) && EngineObject.IsAlive(s) ? s : null;
    }

    /// <summary>The material "{atlas}_mat" of a loaded atlas; null when absent.</summary>
    public Material? GetMat(string atlasName) =>
        atlasName != null && _materials.TryGetValue(atlasName, out var m) && EngineObject.IsAlive(m) ? m : null;

    /// <summary>Adds a sprite, by its name, to an atlas (until atlases load from bundles).</summary>
    public void AddSprite(string atlasName, Sprite? sprite)
    {
        if (string.IsNullOrEmpty(atlasName) || sprite == null) return;
        if (!_atlases.TryGetValue(atlasName, out var a)) _atlases[atlasName] = a = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        a[sprite.name] = sprite;
    }

    /// <summary>Sets the material of an atlas (until atlases load from bundles).</summary>
    public void SetMat(string atlasName, Material? material)
    {
        if (string.IsNullOrEmpty(atlasName)) return;
        if (material == null) _materials.Remove(atlasName);
        else _materials[atlasName] = material;
    }

    public static void Release() => s_Instance = null;
}
