/*
 * Tests Bundle from opening to unloading, on archives that BundleWriter builds in memory. Results
 * are judged by the objects returned, by Bundle.allLoaded and by the captured log, since most
 * failures are expected as null plus a log entry, not as exceptions. Asynchronous operations
 * complete only when a test calls MainThread.Drain. The base class resets the asset state after
 * each test, so many tests leave their bundles open. The last two tests feed in damaged payloads
 * and damaged archives from seeded random generators.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

using Assets = Engine.Assets.Assets;

public sealed class BundleTests : BundleTestBase
{
    /// <summary>
    /// For well-formed archives only: the null-forgiving operator hides the null that
    /// LoadFromMemory returns for bad data, so tests of bad data call it directly.
    /// </summary>
    private static Bundle Open(BundleWriter w) => Bundle.LoadFromMemory(w.Build())!;

    [Fact]
    public void Opened_bundle_lists_its_assets_and_loads_them_by_name()
    {
        var bundle = Open(SampleBundles.Mixed());

        Assert.Equal("ui/sample/mixed.assetbundle", bundle.name);
        // Names come back in manifest order with their original case, although lookup ignores
        // case.
        Assert.Equal(new[] { "Assets/Luac/Main.bytes", "shader_like", "settings", "manifest_only", "mixed" }, bundle.GetAllAssetNames());
        Assert.Contains(bundle, Bundle.allLoaded);
        Assert.True(bundle.Contains("assets/luac/main.bytes"));
        // A lookup needs the full asset name; the last path segment alone does not match.
        Assert.False(bundle.Contains("main.bytes"));

        var lua = bundle.LoadAsset<BytesAsset>("assets/luac/MAIN.bytes")!;
        Assert.Equal("return 42", lua.text);
        Assert.Equal("Assets/Luac/Main.bytes", lua.name);
        Assert.Equal("main asset text", bundle.LoadAsset<BytesAsset>("mixed")!.text);
        Assert.Null(bundle.LoadAsset("missing"));
    }

    [Fact]
    public void Same_name_gives_the_same_object_until_it_is_destroyed_and_bundles_are_independent()
    {
        // Both bundles are opened from the same bytes under the same name, so the objects they
        // return may differ only because each bundle keeps its own loaded assets.
        var bytes = SampleBundles.Mixed().Build();
        var a = Bundle.LoadFromMemory(bytes)!;
        var b = Bundle.LoadFromMemory(bytes)!;

        var first = a.LoadAsset("mixed")!;
        Assert.Same(first, a.LoadAsset("mixed"));
        Assert.Same(first, a.LoadAsset("MIXED"));
        Assert.NotSame(first, b.LoadAsset("mixed"));

        // The bundle remembers what it has loaded. Once that object is destroyed it must build a
        // new one instead of handing out the dead one.
        Assets.UnloadAsset(first);
        Assert.True(first.IsDestroyed);
        var second = a.LoadAsset("mixed")!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Type_filter_picks_the_sub_asset_and_a_mismatch_is_null_without_a_log()
    {
        var w = new BundleWriter("pics.assetbundle");
        // "icon" yields two objects, the picture and a frame that refers to it, while "plain"
        // yields only a picture. The type asked for decides which one is returned, and an untyped
        // load gives the main asset.
        w.AddPicture("icon", new byte[] { 1, 2 }, frame: true);
        w.AddPicture("plain", new byte[] { 3 });
        var bundle = Open(w);

        var picture = bundle.LoadAsset<TestAssets.Picture>("icon")!;
        var frame = bundle.LoadAsset<TestAssets.PictureFrame>("icon")!;
        Assert.Same(picture, frame.picture);
        Assert.Same(picture, bundle.LoadAsset("icon"));
        Assert.Null(bundle.LoadAsset<TestAssets.PictureFrame>("plain"));
        Assert.Null(bundle.LoadAsset<BytesAsset>("icon"));
        // A type mismatch is an ordinary answer, so callers may probe for a type without filling
        // the log.
        Assert.Empty(log.problems);

        Assert.Equal(2, bundle.LoadAllAssets<TestAssets.Picture>().Length);
        Assert.Equal(new EngineObject[] { frame }, bundle.LoadAllAssets<TestAssets.PictureFrame>());

        // A destroyed sub-asset is made again on request, with its main asset.
        Assets.UnloadAsset(frame);
        var again = bundle.LoadAsset<TestAssets.PictureFrame>("icon")!;
        Assert.True(again.IsAlive());
        Assert.NotSame(frame, again);
    }

    /// <summary>
    /// With false, the loaded asset outlives its bundle; with true, it is destroyed along with it.
    /// The bundle itself is closed and destroyed in both cases, and a later load logs an error and
    /// returns null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unload_closes_the_bundle_and_optionally_destroys_what_it_loaded(bool all)
    {
        var bundle = Open(SampleBundles.Mixed());
        var asset = bundle.LoadAsset("mixed")!;

        bundle.Unload(all);

        Assert.DoesNotContain(bundle, Bundle.allLoaded);
        Assert.False(bundle.isOpen);
        Assert.True(bundle.IsDestroyed);
        Assert.Equal(all, asset.IsDestroyed);
        Assert.Null(bundle.LoadAsset("mixed"));
        Assert.True(log.Has(LogKind.Error, "after the bundle was unloaded"));
    }

    [Fact]
    public void Destroying_the_bundle_object_closes_it()
    {
        var bundle = Open(SampleBundles.Mixed());
        // Destroying the object directly must end in the same closed state as Unload, or allLoaded
        // would keep a dead bundle.
        EngineObject.DestroyNow(bundle);
        Assert.False(bundle.isOpen);
        Assert.DoesNotContain(bundle, Bundle.allLoaded);
    }

    [Fact]
    public void Unregistered_kind_loads_as_null_with_one_error_per_kind()
    {
        var w = new BundleWriter("odd.assetbundle");
        w.AddAsset("a", "test.unregistered", payload: new byte[1]);
        w.AddAsset("b", "test.unregistered", payload: new byte[1]);
        var bundle = Open(w);

        Assert.Null(bundle.LoadAsset("a"));
        Assert.Null(bundle.LoadAsset("b"));
        // Both loads fail, but the second adds no error because the kind is the same.
        Assert.Equal(1, log.entries.Count(e => e.Kind == LogKind.Error && e.Text.Contains("test.unregistered")));
    }

    [Fact]
    public void Payload_problems_give_null_with_a_clear_error()
    {
        // The writer accepts an asset without a payload, so the missing data only shows when the
        // bytes decoder needs it.
        var w = new BundleWriter("broken.assetbundle");
        w.AddAsset("nopayload", "bytes");
        var bundle = Open(w);
        Assert.Null(bundle.LoadAsset("nopayload"));
        Assert.True(log.Has(LogKind.Error, "asset 'nopayload' has no payload"));
    }

    [Fact]
    public void References_resolve_within_the_bundle_and_against_the_most_recent_open_bundle()
    {
        // Two bundles with the same name are open at once, and the one opened last wins. A
        // reference without a bundle name stays inside its own bundle.
        var dep1 = new BundleWriter("common/dep.assetbundle");
        dep1.AddText("shared", "old");
        var dep2 = new BundleWriter("common/dep.assetbundle");
        dep2.AddText("shared", "new");
        var user = new BundleWriter("user.assetbundle");
        user.AddText("local", "mine");
        // The first reference becomes the holder's target and the others go to its more list, so
        // more[0] is "local" and more[1] is the null.
        user.AddHolder("holder", TestAssets.Ref("shared", "common/dep.assetbundle"), TestAssets.Ref("local"), null);

        var older = Open(dep1);
        var newer = Open(dep2);
        var u = Open(user);

        var holder = u.LoadAsset<TestAssets.Holder>("holder")!;
        Assert.Equal("new", ((BytesAsset)holder.target!).text);
        Assert.Same(u.LoadAsset("local"), holder.more[0]);
        Assert.Null(holder.more[1]);

        newer.Unload(false);
        // Without destroying the holder, the next load would return the existing object with its
        // old target. Loading it afresh resolves the reference again, now against the older
        // bundle, the only one of that name still open.
        Assets.UnloadAsset(holder);
        holder = u.LoadAsset<TestAssets.Holder>("holder")!;
        Assert.Same(older.LoadAsset("shared"), holder.target);
        Assert.Empty(log.problems);
    }

    [Fact]
    public void Missing_dependencies_give_null_and_one_warning_per_bundle_and_path()
    {
        var dep = new BundleWriter("dep.assetbundle");
        dep.AddText("present", "x");
        var user = new BundleWriter("user.assetbundle");
        user.AddHolder("h1", TestAssets.Ref("x", "gone.assetbundle"), TestAssets.Ref("y", "GONE.assetbundle"));
        // h2 names the missing bundle again under another asset name, which must not repeat the
        // warning given for h1. Its second reference fails differently: dep.assetbundle is open
        // but has no "absent", and that warning names the holder and the asset.
        user.AddHolder("h2", TestAssets.Ref("z", "gone.assetbundle"), TestAssets.Ref("absent", "dep.assetbundle"));
        Open(dep);
        var u = Open(user);

        var h1 = u.LoadAsset<TestAssets.Holder>("h1")!;
        var h2 = u.LoadAsset<TestAssets.Holder>("h2")!;

        Assert.Null(h1.target);
        Assert.Null(h2.target);
        Assert.Null(h2.more[0]);
        Assert.Equal(1, log.entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("'gone.assetbundle' is not open")));
        Assert.True(log.Has(LogKind.Warning, "'h2' references 'absent' in bundle dep.assetbundle, which has no such asset"));
    }

    [Fact]
    public void Circular_references_end_with_null_and_a_warning()
    {
        var w = new BundleWriter("loop.assetbundle");
        w.AddHolder("a", TestAssets.Ref("b"));
        w.AddHolder("b", TestAssets.Ref("a"));
        var bundle = Open(w);

        // Loading a starts b, and b asks for a while a is still being made. That inner reference
        // is cut to null, so a.target is b and b.target is null.
        var a = bundle.LoadAsset<TestAssets.Holder>("a")!;
        var b = (TestAssets.Holder)a.target!;
        Assert.Null(b.target);
        Assert.True(log.Has(LogKind.Warning, "refers to itself"));
        // The b made along the way is kept, so asking for it later returns the same object, its
        // null target included.
        Assert.Same(b, bundle.LoadAsset("b"));
    }

    [Fact]
    public void Async_open_and_load_complete_at_the_next_drain()
    {
        var bytes = SampleBundles.Mixed().Build();
        var open = Bundle.LoadFromMemoryAsync(bytes);
        // Three bytes cannot be an archive. The failure is reported through failed and a null
        // result when the operation completes, not thrown at the call.
        var bad = Bundle.LoadFromMemoryAsync(new byte[] { 1, 2, 3 });
        Assert.False(open.isDone);

        // A single drain has to finish both operations, the good one and the bad one.
        MainThread.Drain();
        Assert.True(open.isDone);
        Assert.False(open.failed);
        Assert.True(bad.isDone);
        Assert.True(bad.failed);
        Assert.Null(bad.result);
        var bundle = open.result!;
        Assert.Contains(bundle, Bundle.allLoaded);

        var load = bundle.LoadAssetAsync("mixed");
        var missing = bundle.LoadAssetAsync("missing");
        var completed = 0;
        // The callback is added before the drain and counts its calls, so completion must be
        // signalled exactly once.
        load.completed.Add(_ => completed++);
        Assert.False(load.isDone);
        MainThread.Drain();
        Assert.True(load.isDone);
        Assert.Equal(1, completed);
        Assert.Same(bundle.LoadAsset("mixed"), load.asset);
        Assert.True(missing.isDone);
        Assert.True(missing.failed);

        // Already loaded: still completes at the next drain, with the same object.
        var again = bundle.LoadAssetAsync("mixed");
        Assert.False(again.isDone);
        MainThread.Drain();
        Assert.Same(load.asset, again.asset);
    }

    [Fact]
    public void Async_load_fails_when_the_bundle_closes_before_it_completes()
    {
        var w = new BundleWriter("pics.assetbundle");
        w.AddPicture("icon", new byte[] { 1 });
        var bundle = Open(w);

        var late = bundle.LoadAssetAsync("icon");
        // The request is still pending when the bundle closes. It must complete as failed, so a
        // caller waiting on it is not left hanging.
        bundle.Unload(false);
        MainThread.Drain();

        Assert.True(late.isDone);
        Assert.True(late.failed);
        Assert.Null(late.asset);
    }

    [Fact]
    public void Opens_from_file_sync_and_async()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bundle-{Guid.NewGuid():N}.assetbundle");
        File.WriteAllBytes(path, SampleBundles.Mixed().Build());
        try
        {
            var sync = Bundle.LoadFromFile(path)!;
            Assert.Equal("return 42", sync.LoadAsset<BytesAsset>("Assets/Luac/Main.bytes")!.text);
            // Opens the same file while the first bundle is still open, so one open must not lock
            // out another.
            var op = Bundle.LoadFromFileAsync(path);
            MainThread.Drain();
            Assert.Equal("main asset text", op.result!.LoadAsset<BytesAsset>("mixed")!.text);
            Assert.Null(Bundle.LoadFromFile(path + ".missing"));
        }
        finally
        {
            // Bundles are unloaded first so that any file handle they hold cannot block the
            // delete. Unload takes each bundle out of allLoaded during this loop, so the loop
            // depends on allLoaded tolerating removal while it is walked.
            foreach (var b in Bundle.allLoaded) b.Unload(true);
            File.Delete(path);
        }
    }

    /// <summary>
    /// The UTF-8, UTF-16 little-endian and UTF-16 big-endian marks each select the encoding and are
    /// left out of the text. Without a mark the bytes are read as UTF-8, and no bytes give an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x68, 0x69 }, "hi")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x68, 0x69 }, "hi")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x68, 0x00, 0x69, 0x00 }, "hi")]
    [InlineData(new byte[] { 0xFE, 0xFF, 0x00, 0x68, 0x00, 0x69 }, "hi")]
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD }, "中")]
    [InlineData(new byte[0], "")]
    public void Bytes_asset_text_detects_the_byte_order_mark(byte[] bytes, string expected)
    {
        Assert.Equal(expected, new BytesAsset(bytes).text);
    }

    [Fact]
    public void Bytes_asset_hands_out_copies()
    {
        var asset = new BytesAsset(Encoding.UTF8.GetBytes("abc"));
        // If bytes exposed the inner array, this write would turn the text into "zbc".
        asset.bytes[0] = (byte)'z';
        Assert.Equal("abc", asset.text);
        Assert.Equal("abc", Encoding.UTF8.GetString(asset.bytes));
    }

    /// <summary>
    /// Aims damage at the decoders themselves: each payload is damaged before the archive is built,
    /// so its checksum fits the damaged data and the loader passes it on. A null result or an
    /// ordinary error is acceptable; only logged exceptions fail the test.
    /// </summary>
    [Fact]
    public void Mutated_payloads_with_valid_checksums_never_throw_out_of_the_decoders()
    {
        var template = new TemplateData();
        var root = template.AddObject("Root");
        root.AddComponent("Some.Missing.Component").Set("count", 3).SetNode("tex", TemplateData.Asset(null, "text"));
        root.AddChild("child").AddChild("grandchild");
        var payloads = new (string Kind, JsonObject? Fields, byte[] Payload)[]
        {
            ("template", null, Encoding.UTF8.GetBytes(template.ToJson())),
            ("data", new JsonObject { ["type"] = typeof(KindFixtures.CharaSetting).FullName },
                Encoding.UTF8.GetBytes("{\"speed\":1.5,\"names\":[\"a\",\"b\"],\"offset\":[1,2,3],\"intro\":{\"$asset\":{\"bundle\":null,\"name\":\"text\"}}}")),
            ("bytes", null, new byte[] { 0xEF, 0xBB, 0xBF, 0x41, 0xFF, 0xFE }),
        };
        // The "data" payload names its type by full name, so the types of this assembly have to be
        // registered for the decoder to find it.
        TypeRegistry.RegisterAssembly(typeof(BundleTests).Assembly);
        // A fixed seed repeats the same damage on every run, so a failure can be reproduced.
        var rng = new Random(7);
        foreach (var (kind, fields, payload) in payloads)
            for (var i = 0; i < 150; i++)
            {
                // Even rounds cut the payload short, from nothing up to one byte less than its
                // length, because the upper bound of Next is exclusive. Odd rounds keep the length
                // and overwrite one byte.
                var m = i % 2 == 0 ? payload[..rng.Next(payload.Length)] : (byte[])payload.Clone();
                if (i % 2 == 1) m[rng.Next(m.Length)] = (byte)rng.Next(256);
                var w = new BundleWriter("fuzz.assetbundle");
                // Gives the "text" references in the template and data payloads something real to
                // resolve to.
                w.AddText("text", "t");
                w.AddAsset("x", kind, fields, m, "bin");
                var bundle = Bundle.LoadFromMemory(w.Build())!;
                bundle.LoadAsset("x");
                bundle.Unload(true);
            }
        // Comparing the distinct messages makes a failure show what went wrong, each text once.
        Assert.Empty(log.entries.Where(e => e.Kind == LogKind.Exception).Select(e => e.Text).Distinct());
    }

    [Fact]
    public void Mutated_bundles_never_throw_out_of_the_loader()
    {
        // Here the finished archive is damaged, so zip structure, manifest and checksums are hit
        // as well as payloads. The content is varied on purpose: sub-assets, a reference to a
        // bundle that is not open, and a template with an unknown component.
        var w = SampleBundles.Mixed();
        w.AddPicture("icon", new byte[] { 1, 2, 3 }, frame: true);
        w.AddHolder("holder", TestAssets.Ref("icon"), TestAssets.Ref("x", "nowhere.assetbundle"));
        var template = new TemplateData();
        var root = template.AddObject("Root");
        root.AddComponent("Some.Missing.Component").Set("count", 3).SetNode("tex", TemplateData.Asset(null, "icon"));
        root.AddChild("child").AddChild("grandchild");
        w.AddTemplate("view", template);
        var good = w.Build();
        var rng = new Random(99);
        for (var i = 0; i < 300; i++)
        {
            var m = i % 3 == 0 ? good[..rng.Next(good.Length)] : (byte[])good.Clone();
            // Flips one to three single bits. The limit is drawn again at each pass: the first
            // flip always happens, a second in two of three cases, and a third after that in one
            // of three.
            if (i % 3 != 0)
                for (var f = 0; f < 1 + rng.Next(3); f++) m[rng.Next(m.Length)] ^= (byte)(1 << rng.Next(8));
            var bundle = Bundle.LoadFromMemory(m);
            // Null means the loader refused the archive, which is a correct outcome.
            if (bundle == null) continue;
            bundle.LoadAllAssets<EngineObject>();
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
            // Unloading each round keeps its bundle from staying open and answering references in
            // later rounds.
            bundle.Unload(true);
        }
        Assert.Equal(0, log.Count(LogKind.Exception));
    }
}
