/*
 * Verifies a content folder on disk by reading it back and gathers the faults it detects as text
 * lines, so that one run can report several. Check creates the list and passes it down through the
 * private methods, which add to it and skip only the part that a fault makes unreadable. It starts
 * from the version items in configs.json, goes through the CDN folders they name, then the package
 * folder, the built-in bundle and the build manifest. The CDN pass fills a shared dictionary of
 * server entries that the package pass compares against, so that order matters. CheckBuild adds a
 * comparison with fresh in-memory builds.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;

namespace Content.Build;

/// <summary>
/// Verifies a built content folder the way the client will read it: configs.json's "suffix" is the version
/// hash of the server CRC list bundle in the folder its "cdn" names; every CRC list line matches its file and
/// every bundle is listed; the package list decompresses and matches the package copies; the dependency list
/// parses and names listed bundles; the built-in bundle opens; the build manifest matches every file.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// Throws on invalid bytes, which the catch blocks below depend on; Encoding.UTF8 would put
    /// replacement characters in their place and the bad text would go on to the parser.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// <see cref="Check"/> of the folder, then two builds of <paramref name="contentRoot"/> in memory that must be
    /// identical byte for byte, and the folder compared with that build (a file missing or different means the
    /// folder is out of date).
    /// </summary>
    public static List<string> CheckBuild(string contentRoot, string outDir, IEnumerable<Action<ContentBuild>>? steps = null)
    {
        var problems = Check(outDir);
        // A ContentBuildException from either build goes to the caller and is not turned into a
        // problem line. The steps sequence is walked once per build, so it must give the same
        // steps when enumerated again.
        var first = ContentPipeline.Build(contentRoot, steps);
        var second = ContentPipeline.Build(contentRoot, steps);
        // FirstDifference stops at the first differing path, so an unstable build adds one line
        // here however many files vary.
        if (first.FirstDifference(second) is { } unstable)
            problems.Add($"{unstable}: two builds of the same sources differ (the build is not deterministic)");
        var root = Path.GetFullPath(outDir);
        // Walks the files of the build, not those of the folder, so a leftover file that the build
        // does not make adds nothing in this loop.
        foreach (var (path, bytes) in first.files)
        {
            var file = Path.Combine(root, path);
            if (!File.Exists(file)) problems.Add($"{path}: missing; the folder is out of date");
            else if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) problems.Add($"{path}: differs from a fresh build; the folder is out of date");
        }
        return problems;
    }

    /// <summary>Every problem found, one line each; empty when the folder is sound.</summary>
    public static List<string> Check(string outDir)
    {
        var problems = new List<string>();
        var root = Path.GetFullPath(outDir);
        if (!Directory.Exists(root))
        {
            problems.Add($"{root}: no such folder");
            return problems;
        }
        // Server entries by bundle path, merged over the CDN folders; when two folders list the
        // same path, the entry read last stays.
        var server = new Dictionary<string, CrcListEntry>(StringComparer.Ordinal);
        foreach (var cdn in CheckConfigs(root, problems))
            CheckCdnFolder(root, cdn, server, problems);
        // Must follow the CDN loop: with the dictionary still empty, each package entry would be
        // reported as unknown to the server.
        CheckPackage(root, server, problems);
        // Only the opening is tested, so the archive is released at once.
        if (BundleArchive.OpenFile(Path.Combine(root, ContentBuild.BuiltinBundlePath)) is { } builtin) builtin.Dispose();
        else problems.Add($"{ContentBuild.BuiltinBundlePath}: missing or unreadable");
        CheckManifest(root, problems);
        return problems;
    }

    /// <summary>The CDN folders configs.json names; each item's suffix checked against the CRC list bundle there.</summary>
    private static List<string> CheckConfigs(string root, List<string> problems)
    {
        const string file = "cdn/configs.json";
        // Holds only folders whose server CRC list file was found, which lets CheckCdnFolder read
        // that file without testing for it again.
        var folders = new List<string>();
        var full = Path.Combine(root, file);
        if (!File.Exists(full))
        {
            problems.Add($"{file}: missing");
            return folders;
        }
        try
        {
            var doc = ConfigsFile.ParseObject(File.ReadAllText(full, Encoding.UTF8), file);
            var versions = ConfigsFile.Versions(doc, file);
            var suffixes = ConfigsFile.ResolveValues(versions, "suffix", file);
            var cdns = ConfigsFile.ResolveValues(versions, "cdn", file);
            foreach (var (item, cdn) in cdns.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // The value must be one plain folder name because it becomes part of a path:
                // "res1" passes, while "", "a/b" and ".." are reported and the item is skipped.
                if (cdn.Length == 0 || cdn.Contains('/') || cdn.Contains('\\') || cdn is "." or "..")
                {
                    problems.Add($"{file}: version item '{item}' has no usable \"cdn\" folder ('{cdn}')");
                    continue;
                }
                var crcFile = Path.Combine(root, "cdn", cdn, ContentBuild.ServerCrcListPath);
                if (!File.Exists(crcFile))
                {
                    problems.Add($"{file}: version item '{item}': no server CRC list at cdn/{cdn}/{ContentBuild.ServerCrcListPath}");
                    continue;
                }
                // The hash covers the bytes of the bundle file as stored, not the list text inside
                // it. The suffix is looked up by the item names taken from the cdn values, so both
                // results must hold the same items.
                var hash = BundleDigest.Md5Hex(File.ReadAllBytes(crcFile));
                if (suffixes[item] != hash)
                    problems.Add($"{file}: version item '{item}' has suffix '{suffixes[item]}' but the server CRC list bundle hashes to {hash}");
                // Reached after a suffix mismatch too, so the folder's contents are still checked.
                // Items that share a folder add it once, which keeps its problems from being
                // reported twice.
                if (!folders.Contains(cdn)) folders.Add(cdn);
            }
        }
        catch (ContentBuildException e)
        {
            // Folders collected before the exception are still returned and checked.
            problems.Add(e.Message);
        }
        return folders;
    }

    private static void CheckCdnFolder(string root, string cdn, Dictionary<string, CrcListEntry> server, List<string> problems)
    {
        var dir = Path.Combine(root, "cdn", cdn);
        var listSource = $"cdn/{cdn}/{ContentBuild.ServerCrcListPath}";
        // A null result means that MainAssetText has already recorded the reason, so the method
        // just returns.
        var text = MainAssetText(File.ReadAllBytes(Path.Combine(dir, ContentBuild.ServerCrcListPath)), listSource, problems);
        if (text == null) return;
        var entries = CrcList.ParseStrict(text, listSource, problems);
        CheckEntries(dir, $"cdn/{cdn}/", entries, listSource, problems);
        // Has to come before the scans below, which look up bundle files and dependency names in
        // this dictionary.
        foreach (var e in entries) server[e.path] = e;

        // Looks from disk to list, the reverse of CheckEntries, to catch bundles without an entry.
        // The list's own bundle is exempt, since it could hardly contain its own CRC.
        foreach (var path in SourceText.Files(dir, "*" + BundlePaths.Extension))
            if (path != ContentBuild.ServerCrcListPath && !server.ContainsKey(path))
                problems.Add($"cdn/{cdn}/{path}: not in the server CRC list");

        // The search runs inside themepack and gives paths relative to it, so the prefix is put
        // back to make them relative to the CDN folder.
        var depLists = SourceText.Files(Path.Combine(dir, "themepack"), ContentBuild.DependencyListFile)
            .Select(p => "themepack/" + p).ToList();
        if (depLists.Count == 0) problems.Add($"cdn/{cdn}/themepack: no {ContentBuild.DependencyListFile}");
        foreach (var depPath in depLists)
        {
            var source = $"cdn/{cdn}/{depPath}";
            var main = BundleInspector.MainAsset(File.ReadAllBytes(Path.Combine(dir, depPath)), source);
            if (main == null) { problems.Add($"{source}: unreadable bundle"); continue; }
            var table = DependencyList.Parse(main.Value.Payload);
            if (table == null) { problems.Add($"{source}: the dependency list does not parse"); continue; }
            // The owning bundle is tested along with its dependencies: an entry "a" that needs "b"
            // and "c" looks up a, b and c. Sorting by key keeps the order of the report stable.
            foreach (var (path, deps) in table.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                foreach (var p in deps.Prepend(path))
                    if (!server.ContainsKey(p)) problems.Add($"{source}: '{p}' is not in the server CRC list");
        }
    }

    private static void CheckPackage(string root, Dictionary<string, CrcListEntry> server, List<string> problems)
    {
        var dir = Path.Combine(root, "package");
        var source = "package/" + ContentBuild.PackageCrcListPath;
        var file = Path.Combine(dir, ContentBuild.PackageCrcListPath);
        if (!File.Exists(file)) { problems.Add($"{source}: missing"); return; }
        // The package list is a compressed file and not a bundle, so it is unpacked here instead
        // of going through MainAssetText.
        var plain = PackageList.Decompress(File.ReadAllBytes(file));
        if (plain == null) { problems.Add($"{source}: does not decompress as LZF"); return; }
        string text;
        try { text = StrictUtf8.GetString(plain); }
        catch (DecoderFallbackException) { problems.Add($"{source}: not UTF-8 text after decompression"); return; }
        var entries = CrcList.ParseStrict(text, source, problems);
        CheckEntries(dir, "package/", entries, source, problems);

        var listed = entries.Select(e => e.path).ToHashSet(StringComparer.Ordinal);
        foreach (var path in SourceText.Files(dir, "*" + BundlePaths.Extension))
            if (!listed.Contains(path)) problems.Add($"package/{path}: not in the package CRC list");

        // A path the server does not list counts as neither. With three copies of which one has
        // another CRC, current is 2 and stale is 1, and neither message below appears; 3 and 0
        // reports the missing stale copy, 0 and 3 the missing current one.
        int current = 0, stale = 0;
        foreach (var e in entries)
        {
            if (!server.TryGetValue(e.path, out var s)) problems.Add($"{source}: '{e.path}' is not in the server CRC list, so the copy is never used");
            else if (s.crc == e.crc) current++;
            else stale++;
        }
        // With no server entries both counts stay 0 and the loop has already reported each package
        // entry, so these two messages are held back.
        if (server.Count > 0 && current == 0) problems.Add($"{source}: no package copy matches the server, so no bundle is read from the package");
        if (server.Count > 0 && stale == 0) problems.Add($"{source}: no package copy is out of date, so the package-to-CDN fall-back never runs");
    }

    /// <summary>Each entry's file under <paramref name="dir"/> exists and has the listed hash and CRC.</summary>
    private static void CheckEntries(string dir, string prefix, List<CrcListEntry> entries, string source, List<string> problems)
    {
        foreach (var e in entries)
        {
            var file = Path.Combine(dir, e.path);
            if (!File.Exists(file)) { problems.Add($"{source}: '{e.path}' has no file {prefix}{e.path}"); continue; }
            var bytes = File.ReadAllBytes(file);
            // Recomputes the entry from the file's bytes. Hash and CRC are compared separately, so
            // one altered file can add two lines here and another if it no longer opens.
            var actual = CrcList.EntryFor(e.path, bytes);
            if (actual.hash != e.hash) problems.Add($"{source}: '{e.path}' hash {e.hash} but the file hashes to {actual.hash}");
            if (actual.crc != e.crc) problems.Add($"{source}: '{e.path}' CRC {e.crc} but the file has CRC {actual.crc}");
            using var archive = BundleArchive.Open(bytes, prefix + e.path);
            // The name inside the bundle must equal its listed path, which exposes a bundle stored
            // under the path of another even when its hash and CRC agree with the list.
            if (archive == null) problems.Add($"{prefix}{e.path}: not a readable bundle");
            else if (archive.manifest.name != e.path) problems.Add($"{prefix}{e.path}: its manifest names it '{archive.manifest.name}'");
        }
    }

    /// <summary>
    /// Returns null only after adding one problem, so callers need not report anything themselves.
    /// </summary>
    private static string? MainAssetText(byte[] bundle, string source, List<string> problems)
    {
        var main = BundleInspector.MainAsset(bundle, source);
        if (main == null) { problems.Add($"{source}: unreadable bundle"); return null; }
        try { return StrictUtf8.GetString(main.Value.Payload); }
        catch (DecoderFallbackException) { problems.Add($"{source}: main asset is not UTF-8 text"); return null; }
    }

    private static void CheckManifest(string root, List<string> problems)
    {
        var file = Path.Combine(root, BuildManifest.FileName);
        if (!File.Exists(file)) { problems.Add($"{BuildManifest.FileName}: missing"); return; }
        JsonArray? outputs;
        // The cast gives null both when "outputs" is absent and when it is not an array; the two
        // cases share one message below.
        try { outputs = JsonNode.Parse(File.ReadAllBytes(file))?["outputs"] as JsonArray; }
        catch (JsonException e) { problems.Add($"{BuildManifest.FileName}: {e.Message}"); return; }
        if (outputs == null) { problems.Add($"{BuildManifest.FileName}: no \"outputs\""); return; }
        foreach (var o in outputs)
        {
            string? path, sha;
            long? size;
            // An absent property converts to null and is caught by the test further down, whereas
            // a value of the wrong type throws here; both end as a malformed record.
            try
            {
                path = (string?)o?["path"];
                size = (long?)o?["size"];
                sha = (string?)o?["sha256"];
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                problems.Add($"{BuildManifest.FileName}: malformed output record");
                continue;
            }
            // Rejects paths with empty or dot segments, such as "a//b", "/a" or "../a", before the
            // path is joined to the root.
            if (path == null || size == null || sha == null || path.Split('/').Any(s => s is "" or "." or ".."))
            {
                problems.Add($"{BuildManifest.FileName}: malformed output record");
                continue;
            }
            var full = Path.Combine(root, path);
            if (!File.Exists(full)) { problems.Add($"{path}: listed in {BuildManifest.FileName} but missing"); continue; }
            var bytes = File.ReadAllBytes(full);
            // The length is compared first, so the hash is computed only when the sizes agree. The
            // recorded hash must be lower-case hex, as the strings are compared exactly.
            if (bytes.Length != size || Convert.ToHexStringLower(SHA256.HashData(bytes)) != sha)
                problems.Add($"{path}: differs from {BuildManifest.FileName}");
        }
    }
}
