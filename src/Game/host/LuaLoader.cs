using System.Collections;

namespace LuaHost;

/// <summary>
/// Static facade over the game's chunk loader. Lua-facing: <see cref="AddSearchPath"/>,
/// <see cref="RemoveSearchPath"/>, <see cref="GetPackagePath"/>, <see cref="GetProtoContent"/>.
/// Before <see cref="Init"/> every query answers null or the empty text.
/// </summary>
public static class LuaLoader
{
    private static ILuaLoader? s_Instance;

    public static ILuaLoader? instance => s_Instance;

    /// <summary>Creates the bundle loader with the search paths "Config/CHN" and "Config", when there is none.</summary>
    public static void Init()
    {
        if (s_Instance != null) return;
        s_Instance = new ABLuaLoader();
        s_Instance.AddSearchPath("Config/CHN", false);
        s_Instance.AddSearchPath("Config", false);
    }

    public static void Release()
    {
        var loader = s_Instance;
        s_Instance = null;
        loader?.Dispose();
    }

    public static IEnumerator LoadAllResources() => s_Instance?.LoadAllResources() ?? Empty();

    public static bool AddSearchPath(string path, bool front) => s_Instance?.AddSearchPath(path, front) ?? false;

    public static bool RemoveSearchPath(string path) => s_Instance?.RemoveSearchPath(path) ?? false;

    public static string GetPackagePath() => s_Instance?.GetPackagePath() ?? "";

    public static string FindFile(string fileName) => s_Instance?.FindFile(fileName) ?? "";

    public static byte[]? ReadFile(string fileName) => s_Instance?.ReadFile(fileName);

    public static string FindFileError(string fileName) => s_Instance?.FindFileError(fileName) ?? "";

    /// <summary>The protocol text of <paramref name="protoName"/> cut before its first "." ("login.proto" reads "login").</summary>
    public static string GetProtoContent(string protoName)
    {
        if (s_Instance == null || protoName == null) return "";
        var dot = protoName.IndexOf('.');
        return s_Instance.GetProtoContent(dot >= 0 ? protoName[..dot] : protoName);
    }

    public static string GetLuaResPath(string filename) => "luares/" + filename + ".assetbundle";

    /// <summary>The chunk loader every <c>require</c> goes through.</summary>
    public static byte[]? ChunkLoader(ref string fileName) => s_Instance?.ChunkLoader(ref fileName);

    private static IEnumerator Empty()
    {
        yield break;
    }
}
