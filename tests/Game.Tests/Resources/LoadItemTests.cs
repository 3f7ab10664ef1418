/*
 * Tests load items that can be cancelled, from StartLoad through one callback to Dispose. Serve,
 * ServeFailing and List set up what the fake fetch returns, and RunUntil or Frames drives the
 * manager until a callback arrives. Make gives every item the same three callbacks, which record
 * their names in _calls and the delivered object in _delivered. Refs reads the cached count, so
 * each test can check that an item takes one reference on success and returns it once on disposal.
 */
using Content.Build;
using Engine.Core;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Utils;

namespace Game.Tests.Resources;

/// <summary>Cancellable load items: who is called, what is delivered, and the one reference each owns.</summary>
[Collection("Engine")]
public sealed class LoadItemTests : ResAssetsFixture
{
    private const string Go = "ui/view.assetbundle";
    private const string Tex = "ui/tex.assetbundle";
    private const string Empty = "ui/empty.assetbundle";
    private readonly List<string> _calls = new();
    private readonly List<EngineObject?> _delivered = new();

    /// <summary>
    /// C# cannot turn a constructor into a delegate directly, so each caller passes a lambda that
    /// forwards the path and the three callbacks.
    /// </summary>
    private T Make<T>(Func<string, Action<EngineObject?>, Action, Action, T> ctor, string path) =>
        ctor(path, o => { _calls.Add("ok"); _delivered.Add(o); }, () => _calls.Add("fail"), () => _calls.Add("cancel"));

    private static byte[] TemplateBundle()
    {
        var w = new BundleWriter(Go);
        var data = new TemplateData();
        data.AddObject("View");
        // The asset carries the file name of the bundle, which makes it the main asset.
        w.AddTemplate("view.assetbundle", data);
        return w.Build();
    }

    private static byte[] TextureBundle()
    {
        var w = new BundleWriter(Tex);
        w.AddAsset("tex.assetbundle", "texture",
            new System.Text.Json.Nodes.JsonObject { ["texture"] = new System.Text.Json.Nodes.JsonObject { ["format"] = "RGBA32" } },
            new Texture2D(2, 2).EncodeToPNG(), "png");
        return w.Build();
    }

    /// <summary>
    /// A path that is not cached gives int.MinValue, so it cannot be mistaken for a cached item
    /// with count 0.
    /// </summary>
    private int Refs(string path) => Rm.cachePool.OnlyGetResItem(path)?.refCount ?? int.MinValue;

    [Fact]
    public void A_scene_object_is_delivered_as_a_copy_that_dispose_destroys_with_the_reference()
    {
        Serve(Go, TemplateBundle());
        var item = Make((p, s, f, c) => new LoadGoItem(p, s, f, c), Go);

        item.StartLoad();
        RunUntil(() => _calls.Count > 0);

        Assert.Equal(["ok"], _calls);
        var copy = Assert.IsType<SceneObject>(_delivered.Single());
        Assert.Equal("View(Clone)", copy.name);
        // The receiver gets a clone, while the item keeps the template itself; the single
        // reference belongs to the template's bundle.
        Assert.IsType<Template>(item.GetRes());
        Assert.Equal(1, Refs(Go));

        item.StartLoad(); // a second start after success is ignored
        Frames(3);
        Assert.Single(Fetch.Requested);
        Assert.Equal(1, Refs(Go));

        item.Dispose();
        // The copy is checked after an engine step, which gives its destruction time to take
        // effect.
        Engine.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, Refs(Go));
        Assert.Null(item.GetRes());

        // A repeated Dispose must not release a second time, which would take the count below 0,
        // and a start after disposal must not load or call back again.
        item.Dispose();
        item.StartLoad();
        Frames(3);
        Assert.Equal(0, Refs(Go));
        Assert.Equal(["ok"], _calls);
    }

    [Fact]
    public void Dispose_while_loading_calls_only_cancel_and_the_late_load_reaches_nobody()
    {
        Serve(Go, TemplateBundle());
        var item = Make((p, s, f, c) => new LoadGoItem(p, s, f, c), Go);
        item.StartLoad();
        Rm.Update(); // the load is in flight

        item.Dispose();
        // The fetch is not aborted: it finishes during these frames and the bundle is cached, but
        // its reference is handed back since the item is gone.
        Frames(10);

        Assert.Equal(["cancel"], _calls);
        Assert.Equal(0, Refs(Go)); // cached, held by nobody
        Assert.True(item.isDisposed);
    }

    [Fact]
    public void A_failed_load_calls_the_fail_callback_and_dispose_then_releases_nothing()
    {
        ServeFailing(Go);
        var item = Make((p, s, f, c) => new LoadUIItem(p, s, f, c), Go);

        item.StartLoad();
        RunUntil(() => _calls.Count > 0);
        // Disposing after a failure adds no "cancel", as the item has already made its one
        // callback.
        item.Dispose();

        Assert.Equal(["fail"], _calls);
        Assert.Null(item.GetRes());
    }

    [Fact]
    public void A_null_path_from_script_fails_the_item_with_a_log_line()
    {
        var item = Make((p, s, f, c) => new LoadSpriteItem(p, s, f, c), null!);

        // A null path does not throw here; it reaches the manager, which logs it and fails the
        // load.
        item.StartLoad();
        Frames(2);

        Assert.Equal(["fail"], _calls);
        Assert.True(LoggedContains("try to ResManager.LoadRes path null"));
    }

    [Fact]
    public void A_texture_item_delivers_textures_and_null_for_anything_else()
    {
        Serve(Tex, TextureBundle());
        Serve(Go, TemplateBundle());
        var tex = Make((p, s, f, c) => new LoadTextureItem(p, s, f, c), Tex);
        var other = Make((p, s, f, c) => new LoadTextureItem(p, s, f, c), Go);

        tex.StartLoad();
        other.StartLoad();
        RunUntil(() => _calls.Count == 2);

        Assert.Equal(["ok", "ok"], _calls);
        Assert.Single(_delivered.OfType<Texture2D>());
        // The template bundle loads correctly but holds no texture, so the success callback
        // receives null. The two loads may finish in either order, so results are picked by type
        // and not by position.
        Assert.Single(_delivered, d => d == null);
    }

    [Fact]
    public void A_sprite_item_delivers_the_first_listed_asset_as_a_sprite_and_never_succeeds_without_assets()
    {
        var w = new BundleWriter(Tex);
        w.AddAsset("first", "texture",
            new System.Text.Json.Nodes.JsonObject
            {
                ["texture"] = new System.Text.Json.Nodes.JsonObject { ["format"] = "RGBA32" },
                ["sprite"] = new System.Text.Json.Nodes.JsonObject { ["ppu"] = 100 },
            }, new Texture2D(2, 2).EncodeToPNG(), "png");
        // This second asset is the main one by name. The sprite item must ignore it and take the
        // first listed asset instead.
        w.AddText("tex.assetbundle", "main");
        Serve(Tex, w.Build());
        Serve(Empty, new BundleWriter(Empty).Build());
        var sprite = Make((p, s, f, c) => new LoadSpriteItem(p, s, f, c), Tex);
        var empty = Make((p, s, f, c) => new LoadSpriteItem(p, s, f, c), Empty);

        sprite.StartLoad();
        empty.StartLoad();
        RunUntil(() => _calls.Count == 2);

        // The bundle without assets has no main asset, so its load fails: it never reaches the success callback.
        Assert.Equal(["fail", "ok"], _calls.OrderBy(c => c, StringComparer.Ordinal));
        Assert.Equal("first", Assert.IsType<Sprite>(_delivered.Single()).name);
    }

    [Fact]
    public void Stopping_the_routine_runner_resets_the_pipeline_so_the_same_paths_load_again()
    {
        // Tex is listed but no bytes are set up for it, so the request stays pending and leaves an
        // unfinished load behind.
        List(Tex);
        var stranded = Make((p, s, f, c) => new LoadGoItem(p, s, f, c), Tex);
        stranded.StartLoad();
        Rm.Update();
        Assert.True(Fetch.IsPending(Tex));

        // Without the reset that this triggers, the next request for the same path would join the
        // stranded load and wait with it.
        CoroutineHelper.DestroyInstance();

        Serve(Tex, TextureBundle());
        var again = Make((p, s, f, c) => new LoadTextureItem(p, s, f, c), Tex);
        again.StartLoad();
        RunUntil(() => _calls.Count > 0);
        Assert.Equal(["ok"], _calls); // the stranded request is forgotten, not answered
        Assert.IsType<Texture2D>(_delivered.Single());
        // The count of 1 belongs to the second item alone; the stranded one never took a
        // reference.
        Assert.Equal(1, Refs(Tex));
    }
}
