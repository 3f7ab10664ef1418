using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Lua;
using Engine.Mathematics;
using Engine.Net;
using KeraLua;

namespace Player;

// The game code has a namespace of the same name; inside this namespace the name means the engine type.
using LuaHost = Engine.Lua.LuaHost;

/// <summary>
/// Walks the client's start-up path on the platform layer until the game's own start-up driver exists:
/// fetch configs.json through a cache-busting folder, read the server CRC list (through the bundle cache)
/// and the package CRC list (LZF), open the Lua chunk bundles and the proto bundle from the package folder or
/// the CDN as the CRC lists decide, start the Lua host, <c>require('Main')</c>, call <c>Main</c>, then call
/// <c>Update(dt, unscaledDt)</c> and <c>LateUpdate()</c> every frame. Every failure is one error line and
/// stops the probe.
/// </summary>
public sealed class BootProbe : Behaviour
{
    private const string ServerCrcListPath = "driver/assetbundlecrcs.assetbundle";
    private const string PackageCrcListPath = "driver/saabcrcs.bytes";
    private const string ChunkPrefix = "Assets/Luac/";
    private const string ChunkSuffix = ".bytes";

    // Rooted for the life of the process: Lua keeps a raw pointer to it.
    private static readonly LuaFunction PrintFunction = Print;

    /// <summary>The CDN address, ending in "/".</summary>
    public string cdn = "";

    /// <summary>The app-package folder.</summary>
    public string packagePath = "";

    /// <summary>The app version; picks the configs.json version item of that name, else "Default".</summary>
    public string versionName = "";

    private readonly List<BundleArchive> _bundles = new();
    private readonly Dictionary<string, (BundleArchive Archive, string Entry)> _chunks = new(StringComparer.Ordinal);
    private CrcTable _server = new();
    private CrcTable _package = new();
    private string _cdnRoot = "";
    private LuaHost? _lua;
    private bool _onBackup;

    /// <summary>Frames in which Lua's Update was called.</summary>
    public long updateCalls { get; private set; }

    /// <summary>True once <c>Main</c> has run.</summary>
    public bool started { get; private set; }

    public bool failed { get; private set; }

    protected override IEnumerator? Start() => Boot();

    private IEnumerator Boot()
    {
        // configs.json, through a fresh cache-busting folder so no cache in between answers with an old copy.
        var stamp = string.Create(CultureInfo.InvariantCulture,
            $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}{RandomSource.Shared.Range(100000, 1000000)}");
        var configsUrl = cdn + "cdnconfig_" + stamp + "/configs.json";
        Info("GET " + configsUrl);
        byte[]? configBytes = null;
        string? error = null;
        yield return Download(configsUrl, (b, e) => (configBytes, error) = (b, e));
        if (configBytes == null) { Fail($"configs.json download failed: {error}"); yield break; }
        if (!ReadConfigs(Encoding.UTF8.GetString(configBytes), out var suffix)) yield break;

        // The server CRC list, keyed in the bundle cache by configs.json's suffix.
        BundleArchive? serverList = null;
        yield return FetchFromCdn(ServerCrcListPath, suffix, a => serverList = a);
        if (serverList == null) { Fail("the server CRC list could not be loaded"); yield break; }
        var listBytes = MainAssetBytes(serverList);
        serverList.Dispose();
        if (listBytes == null) { Fail("the server CRC list bundle has no readable main asset"); yield break; }
        _server = CrcTable.Parse(listBytes);
        Info($"server CRC list: {_server.count} bundles");

        // The package CRC list: one raw LZF stream in the app-package folder.
        var packageList = WebRequest.Get(Path.Combine(packagePath, PackageCrcListPath));
        yield return packageList.Send();
        var packed = packageList.isError ? null : packageList.bytes;
        packageList.Dispose();
        var plain = packed == null ? null : packed.Length <= 1 ? packed : Lzf.DecompressGrowing(packed);
        if (plain == null) EngineLog.Error("[BootProbe] package CRC list unreadable; every bundle comes from the CDN");
        else
        {
            _package = CrcTable.Parse(plain);
            Info($"package CRC list: {_package.count} bundles ({packed!.Length} bytes LZF, {plain.Length} bytes text)");
        }

        // Lua chunk bundles: base, extra, then the numbered ones while the server lists them.
        var chunkBundles = new List<string> { "luares/luadata_base.assetbundle", "luares/luadata_extra.assetbundle" };
        for (var n = 2; n < 10 && _server.Contains($"luares/luadata_{n}.assetbundle"); n++) chunkBundles.Add($"luares/luadata_{n}.assetbundle");
        foreach (var path in chunkBundles)
        {
            BundleArchive? archive = null;
            yield return OpenBundle(path, a => archive = a);
            if (archive == null) { Fail($"Lua bundle {path} could not be opened"); yield break; }
            _bundles.Add(archive);
            foreach (var asset in archive.manifest.assets)
                if (asset.payload != null) _chunks[asset.name] = (archive, asset.payload);
            Info($"{path}: {archive.manifest.assets.Count} chunks");
        }
        BundleArchive? proto = null;
        yield return OpenBundle("luares/protodata.assetbundle", a => proto = a);
        if (proto != null)
        {
            Info($"luares/protodata.assetbundle: {MainAssetBytes(proto)?.Length ?? 0} bytes of protocol texts");
            proto.Dispose();
        }

        StartLua();
    }

    private bool ReadConfigs(string text, out BundleHash suffix)
    {
        suffix = BundleHash.Zero;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var versions = doc.RootElement.GetProperty("versions");
            var item = versions.TryGetProperty(versionName, out _) ? versionName : "Default";
            string Value(string key)
            {
                var name = item;
                for (var hops = 0; hops < 16 && versions.TryGetProperty(name, out var v); hops++)
                {
                    if (v.TryGetProperty(key, out var own)) return own.ValueKind == JsonValueKind.String ? own.GetString()! : own.ToString();
                    if (!v.TryGetProperty("base", out var b)) break;
                    name = b.GetString() is { } bn && versions.TryGetProperty(bn, out _) ? bn : "Default";
                }
                return "";
            }
            var suffixText = Value("suffix");
            if (!BundleHash.TryParse(suffixText, out suffix))
            {
                Fail($"configs.json: version item '{item}' has no usable suffix ('{suffixText}')");
                return false;
            }
            var cdnFolder = Value("cdn");
            _cdnRoot = cdnFolder.Length == 0 ? cdn : cdn + cdnFolder + "/";
            Info($"configs.json: version item '{item}', resVer {Value("resVer")}, suffix {suffixText}, CDN folder {_cdnRoot}");
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Fail($"configs.json unreadable: {e.Message}");
            return false;
        }
    }

    /// <summary>The package copy when its CRC equals the server's, else the CDN copy through the bundle cache.</summary>
    private IEnumerator OpenBundle(string path, Action<BundleArchive?> done)
    {
        if (!_server.TryGet(path, out var hashText, out var crc))
        {
            EngineLog.Error($"[BootProbe] {path} is not in the server CRC list");
            done(null);
            yield break;
        }
        var fileName = path[(path.LastIndexOf('/') + 1)..];
        BundleHash.TryParse(hashText, out var hash);
        if (_package.TryGet(path, out _, out var packageCrc))
        {
            BundleCache.ClearOtherVersions(fileName, hash);
            if (packageCrc == crc)
            {
                Info($"{path}: from the package folder (CRC {crc})");
                done(BundleArchive.OpenFile(Path.Combine(packagePath, path)));
                yield break;
            }
            Info($"{path}: package copy is out of date (CRC {packageCrc}, server {crc}); using the CDN");
        }
        yield return FetchFromCdn(path, hash, done);
    }

    private IEnumerator FetchFromCdn(string path, BundleHash hash, Action<BundleArchive?> done)
    {
        var fileName = path[(path.LastIndexOf('/') + 1)..];
        if (BundleCache.PathOf(fileName, hash) is { } cached)
        {
            Info($"{path}: bundle cache hit ({hash})");
            done(BundleArchive.OpenFile(cached));
            yield break;
        }
        var url = _cdnRoot + path;
        byte[]? bytes = null;
        string? error = null;
        yield return Download(url, (b, e) => (bytes, error) = (b, e));
        if (bytes == null)
        {
            EngineLog.Error($"[BootProbe] {url}: download failed ({error})");
            done(null);
            yield break;
        }
        if (!hash.isZero && Md5Hex.Of(bytes) != hash.ToString())
        {
            EngineLog.Error($"[BootProbe] {url}: the download does not match its version hash {hash}; not cached");
            done(null);
            yield break;
        }
        if (BundleCache.Store(fileName, hash, bytes)) BundleCache.ClearOtherVersions(fileName, hash);
        Info($"{path}: downloaded {bytes.Length} bytes from the CDN into the bundle cache");
        done(BundleCache.PathOf(fileName, hash) is { } stored ? BundleArchive.OpenFile(stored) : BundleArchive.Open(bytes, url));
    }

    /// <summary>
    /// A GET from the CDN. A failure other than "not found" on the main host switches every later download to
    /// the backup host (the first host label with "-bak" appended) and retries there once.
    /// </summary>
    private IEnumerator Download(string url, Action<byte[]?, string?> done)
    {
        while (true)
        {
            var target = _onBackup ? ToBackupHost(url) : url;
            var request = WebRequest.Get(target);
            yield return request.Send();
            var bytes = request.isError ? null : request.bytes;
            var error = request.error ?? "empty body";
            var notFound = request.responseCode == 404;
            request.Dispose();
            if (bytes != null)
            {
                done(bytes, null);
                yield break;
            }
            if (_onBackup || notFound || ToBackupHost(url) == url)
            {
                done(null, $"{target}: {error}");
                yield break;
            }
            _onBackup = true;
            Info($"{target}: {error}; switch to backup cdn: {ToBackupHost(cdn)}");
        }
    }

    /// <summary>The address with "-bak" after its first host label, unless the label has it already.</summary>
    private static string ToBackupHost(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        if (start < 0) return url;
        start += 3;
        var dot = url.IndexOf('.', start);
        var slash = url.IndexOf('/', start);
        if (dot < 0 || (slash >= 0 && dot > slash)) return url;
        var label = url[start..dot];
        return label.EndsWith("-bak", StringComparison.Ordinal) ? url : url[..dot] + "-bak" + url[dot..];
    }

    private void StartLua()
    {
        _lua = LuaHost.Create(module =>
            _chunks.TryGetValue(ChunkPrefix + module + ChunkSuffix, out var c) ? c.Archive.ReadEntry(c.Entry) : null);
        _lua.State.PushCFunction(PrintFunction);
        _lua.State.SetGlobal("print");
        try
        {
            _lua.DoString("require('Main')", "boot");
            Info("require('Main') done");
            var main = _lua.GetFunction("Main");
            if (main == null) { Fail("Main.lua defines no global Main"); return; }
            main.Call();
            started = true;
            Info("Main() called");
        }
        catch (NLua.Exceptions.LuaScriptException e)
        {
            EngineLog.Exception(e, "BootProbe");
            Fail("the Lua entry failed");
        }
    }

    protected override void Update()
    {
        if (!started || _lua == null) return;
        _lua.Update(Time.deltaTime, Time.unscaledDeltaTime);
        updateCalls++;
    }

    protected override void LateUpdate()
    {
        if (started) _lua?.LateUpdate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (started) _lua?.GetFunction("OnApplicationPause")?.Invoke(paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (started) _lua?.GetFunction("OnApplicationFocus")?.Invoke(focused);
    }

    protected override void OnDestroy()
    {
        if (started) _lua?.GetFunction("OnDestroy")?.Invoke();
        Info($"stopped after {updateCalls} Update calls");
        _lua?.Dispose();
        _lua = null;
        foreach (var b in _bundles) b.Dispose();
        _bundles.Clear();
        _chunks.Clear();
    }

    private static byte[]? MainAssetBytes(BundleArchive archive) =>
        archive.manifest.mainAsset?.payload is { } payload ? archive.ReadEntry(payload) : null;

    private static void Info(string text) => EngineLog.Log("[BootProbe] " + text);

    private void Fail(string text)
    {
        failed = true;
        EngineLog.Error("[BootProbe] " + text);
    }

    /// <summary>Lua's print, written to the engine log: the arguments through tostring, joined by tabs.</summary>
    private static int Print(IntPtr state)
    {
        var L = KeraLua.Lua.FromIntPtr(state);
        var n = L.GetTop();
        var sb = new StringBuilder();
        for (var i = 1; i <= n; i++)
        {
            if (i > 1) sb.Append('\t');
            sb.Append(L.ToString(i, true));
        }
        EngineLog.Log(sb.ToString());
        return 0;
    }
}
