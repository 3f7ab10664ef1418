using System.Text;

namespace Content.Build;

/// <summary>
/// One build of a content folder. Steps add bundles, loose CDN files, built-in assets and font hashes;
/// <see cref="Finish"/> then derives the dependency list, the server CRC list, <c>configs.json</c>, the
/// package folder, the built-in bundle and the build manifest. Nothing depends on time or machine.
/// </summary>
public sealed class ContentBuild
{
    public const string ServerCrcListPath = "driver/assetbundlecrcs.assetbundle";
    public const string PackageCrcListPath = "driver/saabcrcs.bytes";
    public const string DependencyListFile = "assetbundledeplist.assetbundle";
    public const string BuiltinBundlePath = "builtin/builtin.assetbundle";
    public const string ConfigsTemplateFile = "configs.template.json";
    /// <summary>The first asset of the deliberately stale package copy; it makes the copy's bytes differ.</summary>
    public const string StaleMarkerAsset = "package_copy_marker";

    private readonly SortedDictionary<string, BuiltBundle> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fileNames = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, byte[]> _cdnFiles = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _fontHashes = new(StringComparer.Ordinal);
    private bool _finished;

    public ContentBuild(ContentProject project)
    {
        this.project = project;
        builtin = new BundleWriter(BuiltinBundlePath);
    }

    public ContentProject project { get; }

    /// <summary>
    /// Enciphers a word list (plain UTF-8 bytes, secret) into the file the client reads. The tool sets the game's
    /// own cipher, so the lists are made by the code that reads them.
    /// </summary>
    public Func<byte[], string, byte[]>? wordListCipher { get; set; }

    /// <summary>Builders of the asset kinds that <c>bundles/*.json</c> may use, by kind name.</summary>
    public Dictionary<string, AssetBuilder> assetKinds { get; } = new(StringComparer.Ordinal)
    {
        ["bytes"] = BundleSourceStep.BuildBytes,
    };

    /// <summary>The built-in resources bundle shipped with the player; asset names are paths without extension.</summary>
    public BundleWriter builtin { get; }

    public IEnumerable<string> bundlePaths => _bundles.Keys;

    /// <summary>The dependency list's bundle path: under the theme pack's folder.</summary>
    public string dependencyListPath => "themepack/" + project.themePack + "/" + DependencyListFile;

    /// <summary>
    /// Adds a CDN bundle. <paramref name="fill"/> adds its assets to a fresh writer; it runs once now and once
    /// more when the bundle is the stale package copy. Refuses an invalid path, a path given twice and two
    /// paths with the same file name (the bundle cache keys by file name).
    /// </summary>
    public void AddBundle(string path, Action<BundleWriter> fill, string source)
    {
        CheckOpen();
        BundlePaths.Check(path, source);
        if (_bundles.ContainsKey(path)) throw new ContentBuildException($"{source}: bundle '{path}' is built twice");
        var fileName = BundlePaths.FileName(path);
        if (_fileNames.TryGetValue(fileName, out var other))
            throw new ContentBuildException($"{source}: bundles '{other}' and '{path}' share the file name '{fileName}'");
        _bundles.Add(path, new BuiltBundle(fill, Write(path, null, fill, source)));
        _fileNames.Add(fileName, path);
    }

    /// <summary>Adds a loose file under the CDN folder (for example "words/tcmisc.bytes").</summary>
    public void AddCdnFile(string relativePath, byte[] bytes, string source)
    {
        CheckOpen();
        if (relativePath.EndsWith(BundlePaths.Extension, StringComparison.Ordinal) || relativePath.Contains('\\') ||
            relativePath.StartsWith('/') || relativePath.Split('/').Any(s => s is "" or "." or ".."))
            throw new ContentBuildException($"{source}: '{relativePath}' is not a loose CDN file path");
        if (!_cdnFiles.TryAdd(relativePath, bytes)) throw new ContentBuildException($"{source}: CDN file '{relativePath}' is written twice");
    }

    /// <summary>Records the SHA-256 of a font file the content was made from (it comes from the machine's packages).</summary>
    public void RecordFont(string fontFile, string sha256) => _fontHashes[fontFile] = sha256;

    /// <summary>The built bytes of a bundle added so far.</summary>
    public byte[] GetBundle(string path) => _bundles[path].Bytes;

    public ContentOutput Finish()
    {
        CheckOpen();
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var cdn = "cdn/" + project.cdnSuffix + "/";

        // Dependency list from the asset references between bundles.
        var dependencies = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
        foreach (var (path, bundle) in _bundles)
        {
            var refs = BundleInspector.References(bundle.Bytes, path)
                       ?? throw new ContentBuildException($"bundle '{path}': cannot be read back");
            foreach (var r in refs)
                if (!_bundles.ContainsKey(r))
                    throw new ContentBuildException($"bundle '{path}' refers to bundle '{r}', which is not built");
            if (refs.Count > 0) dependencies[path] = refs;
        }
        var depList = DependencyList.Write(dependencies);
        AddBundle(dependencyListPath, w => w.AddBytes(BundlePaths.MainAssetName(dependencyListPath), depList), "dependency list");

        // Server CRC list over every bundle; its own version hash becomes configs.json's "suffix".
        var entries = _bundles.Select(kv => CrcList.EntryFor(kv.Key, kv.Value.Bytes)).ToList();
        var crcText = CrcList.Format(entries);
        AddBundle(ServerCrcListPath, w => w.AddText(BundlePaths.MainAssetName(ServerCrcListPath), crcText), "server CRC list");
        var crcBundle = _bundles[ServerCrcListPath].Bytes;
        var templateFile = Path.Combine(project.root, ConfigsTemplateFile);
        if (!File.Exists(templateFile)) throw new ContentBuildException($"{templateFile}: missing");
        files["cdn/configs.json"] = ConfigsFile.Fill(File.ReadAllText(templateFile, Encoding.UTF8),
            BundleDigest.Md5Hex(crcBundle), project.version, project.cdnSuffix, templateFile);

        foreach (var (path, bundle) in _bundles) files[cdn + path] = bundle.Bytes;
        foreach (var (path, bytes) in _cdnFiles) files[cdn + path] = bytes;

        // Package folder: copies of the selected bundles, one of them deliberately out of date.
        var packageEntries = new List<CrcListEntry>();
        foreach (var path in project.packageBundles)
        {
            if (!_bundles.TryGetValue(path, out var bundle))
                throw new ContentBuildException($"project.json: package bundle '{path}' is not built");
            var bytes = path == project.staleBundle ? StaleCopy(path, bundle) : bundle.Bytes;
            files["package/" + path] = bytes;
            packageEntries.Add(CrcList.EntryFor(path, bytes));
        }
        files["package/" + PackageCrcListPath] = PackageList.Compress(CrcList.FormatUtf8(packageEntries));

        files[BuiltinBundlePath] = builtin.Build();
        files[BuildManifest.FileName] = BuildManifest.Write(files, _fontHashes);
        _finished = true;
        return new ContentOutput(files);
    }

    private void CheckOpen()
    {
        if (_finished) throw new InvalidOperationException("the build is finished");
    }

    /// <summary>Runs a bundle's fill on a fresh writer (after <paramref name="first"/>, if given) and builds it.</summary>
    private static byte[] Write(string path, Action<BundleWriter>? first, Action<BundleWriter> fill, string source)
    {
        try
        {
            var writer = new BundleWriter(path);
            first?.Invoke(writer);
            fill(writer);
            return writer.Build();
        }
        catch (ArgumentException e)
        {
            throw new ContentBuildException(e.Message.Contains(path, StringComparison.Ordinal) ? $"{source}: {e.Message}" : $"{source}: bundle {path}: {e.Message}", e);
        }
    }

    private static byte[] StaleCopy(string path, BuiltBundle bundle)
    {
        var bytes = Write(path, w => w.AddText(StaleMarkerAsset, "an older copy of this bundle, shipped in the app package"),
            bundle.Fill, "package.stale");
        if (BundleDigest.Crc32(bytes) == BundleDigest.Crc32(bundle.Bytes))
            throw new ContentBuildException($"stale package copy of '{path}' has the CRC of the current bundle");
        return bytes;
    }

    private sealed record BuiltBundle(Action<BundleWriter> Fill, byte[] Bytes);
}
