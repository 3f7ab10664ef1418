namespace Content.Build;

/// <summary>
/// The files of a finished build, keyed by their path under the output folder ('/'-separated), in ordinal order.
/// </summary>
public sealed class ContentOutput
{
    public ContentOutput(SortedDictionary<string, byte[]> files) => this.files = files;

    public IReadOnlyDictionary<string, byte[]> files { get; }

    /// <summary>
    /// Writes every file under <paramref name="dir"/>. Files that the previous build's manifest listed and this
    /// build no longer makes are removed; nothing else in the folder is touched.
    /// </summary>
    public void WriteTo(string dir)
    {
        var root = Path.GetFullPath(dir);
        var previous = BuildManifest.ReadPaths(Path.Combine(root, BuildManifest.FileName)) ?? new List<string>();
        foreach (var old in previous)
        {
            if (files.ContainsKey(old) || !IsSafeRelative(old)) continue;
            var full = Path.Combine(root, old);
            if (File.Exists(full)) File.Delete(full);
        }
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }

    /// <summary>The first path whose bytes differ between the two outputs, or null when they are identical.</summary>
    public string? FirstDifference(ContentOutput other)
    {
        foreach (var path in files.Keys.Union(other.files.Keys).OrderBy(p => p, StringComparer.Ordinal))
        {
            if (!files.TryGetValue(path, out var a) || !other.files.TryGetValue(path, out var b) || !a.AsSpan().SequenceEqual(b))
                return path;
        }
        return null;
    }

    private static bool IsSafeRelative(string path) =>
        !Path.IsPathRooted(path) && !path.Contains('\\') && !path.Split('/').Any(s => s is "" or "." or "..");
}
