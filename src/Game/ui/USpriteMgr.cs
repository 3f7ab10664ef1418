using System.Collections;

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

    public static void Release() => s_Instance = null;
}
