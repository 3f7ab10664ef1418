/*
 * Sets up files on disk for server tests, with content inside the served root and other files
 * beside it, so that tests can tell the two apart.
 */
using Engine.DevServer;

namespace Engine.Tests.Net;

/// <summary>A temporary content folder with a few files, a secret outside it and symbolic links, and a server on it.</summary>
internal sealed class CdnContent : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("cdn").FullName;
    /// <summary>
    /// The root is a subfolder of the temporary folder, which leaves room for files outside it that
    /// are still cleaned up.
    /// </summary>
    public string root => Path.Combine(dir, "root");

    public CdnContent()
    {
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        File.WriteAllText(Path.Combine(root, "configs.json"), "{\"v\":1}");
        File.WriteAllBytes(Path.Combine(root, "sub", "a.assetbundle"), [1, 2, 3, 4]);
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "secret");
        Directory.CreateDirectory(Path.Combine(dir, "outside"));
        File.WriteAllText(Path.Combine(dir, "outside", "b.txt"), "outside");
        // Both links lie inside the root but resolve outside it, one to a file and one to a
        // folder.
        File.CreateSymbolicLink(Path.Combine(root, "link.txt"), Path.Combine(dir, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "linkdir"), Path.Combine(dir, "outside"));
    }

    public StaticCdnServer Start(string? faults = null) =>
        StaticCdnServer.Start(new CdnServerOptions { contentRoot = root, faults = CdnFaults.Parse(faults) });

    /// <summary>
    /// Deletes recursively from the parent, so the files outside the root go too.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);
}
