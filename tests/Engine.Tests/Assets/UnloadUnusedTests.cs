/*
 * Checks which objects Assets.UnloadUnused destroys. An asset survives when a root provider
 * reaches it, when keepAlive is set, or when its bundle is still open. The call only requests the
 * pass; MainThread.Drain carries it out, so results are checked after the drain.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

using Assets = Engine.Assets.Assets;

public sealed class UnloadUnusedTests : BundleTestBase
{
    private readonly List<Action<AssetMarker>> _providers = new();

    public override void Dispose()
    {
        // Providers are registered statically and would otherwise mark objects in later tests.
        foreach (var p in _providers) Assets.RemoveRootProvider(p);
        base.Dispose();
    }

    private void AddRoots(params EngineObject[] roots)
    {
        // The delegate is stored because removal needs the same instance that was added.
        Action<AssetMarker> p = m => { foreach (var r in roots) m.Mark(r); };
        _providers.Add(p);
        Assets.AddRootProvider(p);
    }

    private static Bundle OpenPictures(string path, params string[] names)
    {
        var w = new BundleWriter(path);
        foreach (var n in names) w.AddPicture(n, new byte[] { 1 }, frame: true);
        return Bundle.LoadFromMemory(w.Build())!;
    }

    [Fact]
    public void Sweeps_unreferenced_assets_of_closed_bundles_and_keeps_what_is_reachable()
    {
        var closed = OpenPictures("closed.assetbundle", "free", "rooted", "viaField", "kept");
        var open = OpenPictures("open.assetbundle", "stillOpen");
        var free = closed.LoadAsset("free")!;
        // The same name with another type gives the sub-asset, which must be swept as well.
        var freeFrame = closed.LoadAsset<TestAssets.PictureFrame>("free")!;
        var rooted = closed.LoadAsset("rooted")!;
        var viaField = closed.LoadAsset<TestAssets.PictureFrame>("viaField")!;   // its picture is reachable through the frame
        var kept = closed.LoadAsset("kept")!;
        kept.keepAlive = true;
        var stillOpen = open.LoadAsset("stillOpen")!;
        var orphan = new TestAssets.Picture();
        // This object comes from no bundle; tracking makes it a candidate for the sweep.
        Assets.Track(orphan);
        // Builds a chain for the marker: holder, then its list, then the frame, then the frame's
        // picture.
        var holder = new TestAssets.Holder { more = { viaField } };
        // Closes the bundle but leaves its loaded objects alive, as the check on free before the
        // drain shows.
        closed.Unload(false);
        AddRoots(rooted, holder);

        var op = Assets.UnloadUnused();
        Assert.False(op.isDone);
        Assert.False(free.IsDestroyed);
        MainThread.Drain();

        Assert.True(op.isDone);
        Assert.True(free.IsDestroyed);
        Assert.True(freeFrame.IsDestroyed);
        Assert.True(orphan.IsDestroyed);
        Assert.False(rooted.IsDestroyed);
        Assert.False(viaField.IsDestroyed);
        Assert.False(viaField.picture!.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // Nothing refers to this asset; its open bundle is what keeps it.
        Assert.False(stillOpen.IsDestroyed);
        Assert.False(holder.IsDestroyed);
    }

    [Fact]
    public void A_failing_root_provider_is_logged_and_the_pass_still_completes()
    {
        Action<AssetMarker> bad = _ => throw new InvalidOperationException("provider broke");
        // Added by hand, since AddRoots is bypassed, so that Dispose removes the throwing
        // provider.
        _providers.Add(bad);
        Assets.AddRootProvider(bad);
        var open = OpenPictures("open.assetbundle", "a");
        var a = open.LoadAsset("a")!;

        var op = Assets.UnloadUnused();
        MainThread.Drain();

        Assert.True(op.isDone);
        Assert.False(a.IsDestroyed);
        Assert.True(log.Has(LogKind.Exception, "provider broke"));
    }
}
