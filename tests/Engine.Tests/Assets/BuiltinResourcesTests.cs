/*
 * Checks the built-in asset store, which serves assets from a bundle below the data path and from
 * factories registered in code. Both the store and App.dataPath are static, so the constructor
 * points the path at a fresh temporary folder and resets the store, and Dispose puts the path
 * back. Tests that need the bundle call WriteBuiltin before their first load.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), $"builtin-{Guid.NewGuid():N}");
    /// <summary>
    /// Read in a field initialiser, before the constructor body replaces the path, so Dispose can
    /// restore it.
    /// </summary>
    private readonly string _oldDataPath = App.dataPath;
    private readonly LogCapture _log = new();

    public BuiltinResourcesTests()
    {
        MainThread.Clear();
        App.dataPath = _dataPath;
        // Forgets what an earlier test loaded or registered, so the next load looks under the new
        // path.
        BuiltinResources.Reset();
    }

    public void Dispose()
    {
        BuiltinResources.Reset();
        App.dataPath = _oldDataPath;
        MainThread.Clear();
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, true);
        _log.Dispose();
    }

    private void WriteBuiltin()
    {
        var w = new BundleWriter("builtin/builtin.assetbundle");
        w.AddText("Driver/font_driver", "font list");
        w.AddText("scene/lingmai/LingMaiSettingsNew", "settings");
        // The bundle may lie in a subfolder, and the temporary data folder itself does not exist
        // yet.
        Directory.CreateDirectory(Path.GetDirectoryName(BuiltinResources.bundlePath)!);
        File.WriteAllBytes(BuiltinResources.bundlePath, w.Build());
    }

    [Fact]
    public void Loads_by_path_without_extension_sync_and_async()
    {
        WriteBuiltin();
        Assert.Equal("font list", BuiltinResources.Load<BytesAsset>("Driver/font_driver")!.text);
        Assert.Null(BuiltinResources.Load<BytesAsset>("Driver/missing"));

        var op = BuiltinResources.LoadAsync("scene/lingmai/LingMaiSettingsNew");
        var missing = BuiltinResources.LoadAsync("nope");
        // Async results are delivered through the main-thread queue, which no engine loop empties
        // here, so the test drains it by hand.
        MainThread.Drain();
        Assert.Equal("settings", ((BytesAsset)op.asset!).text);
        // A missing asset still completes its operation, with a null result, so a waiting caller
        // is not left hanging.
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    [Fact]
    public void Missing_builtin_bundle_gives_null_with_one_warning()
    {
        Assert.Null(BuiltinResources.Load<BytesAsset>("Driver/font_driver"));
        Assert.Null(BuiltinResources.Load<BytesAsset>("Driver/font_driver"));
        // The second failed load must stay silent, so repeated lookups do not flood the log.
        Assert.Equal(1, _log.entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("no built-in resources")));
    }

    [Fact]
    public void Registered_engine_assets_are_made_once_and_kept_alive()
    {
        var made = 0;
        // The counter shows that the factory runs once and that its result is reused.
        BuiltinResources.Register("test/white", () => { made++; return new BytesAsset("w"); });

        var a = BuiltinResources.Get<BytesAsset>("test/white")!;
        Assert.Same(a, BuiltinResources.Get<BytesAsset>("test/white"));
        Assert.Equal(1, made);
        Assert.True(a.keepAlive);
        Assert.Null(BuiltinResources.Get<BytesAsset>("test/unknown"));
        // The name exists but holds another type, which gives null instead of a cast error.
        Assert.Null(BuiltinResources.Get<TestAssets.Picture>("test/white"));
    }
}
