using System.Collections;

namespace LuaHost;

/// <summary>Source of the game's Lua chunks and protocol texts.</summary>
public interface ILuaLoader : IDisposable
{
    /// <summary>Loads the chunk bundles, then the protocol text bundle (a routine).</summary>
    IEnumerator LoadAllResources();

    /// <summary>Adds the pattern "Assets/Luac/" + path + "/?.bytes" first or last; false when already present.</summary>
    bool AddSearchPath(string path, bool front);

    /// <summary>Removes the pattern equal to <paramref name="path"/> (the full pattern as stored).</summary>
    bool RemoveSearchPath(string path);

    string GetPackagePath();

    /// <summary>The chunk asset name a module resolves to; empty when none.</summary>
    string FindFile(string fileName);

    /// <summary>The chunk bytes of a module; null when none.</summary>
    byte[]? ReadFile(string fileName);

    /// <summary>The "no file" list shown for a module that was not found.</summary>
    string FindFileError(string fileName);

    string GetProtoContent(string protoName);

    byte[]? ChunkLoader(ref string fileName);
}
