/*
 * Tests USpriteMgr from the request for a sprite to the unloading of its bundle. AtlasBundle
 * builds small atlas bundles in memory, and the tests either serve them at once through ServeAtlas
 * or list a path and complete the fetch by hand. A request for a missing atlas shows a
 * placeholder, waits in a queue and is applied when the bundle arrives. Placeholders come from the
 * fallback atlas, so tests that check them call LoadPlaceholderAtlas first. The managers are
 * static and are released before and after each test.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Image = Engine.UI.Image;
using Game.Tests.Resources;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>
/// Sprites by (atlas, sprite) over the resource pipeline: bundle paths, pre-loaded atlases, placeholders and
/// waiting requests, fallbacks, cancellation, failed bundles, and releasing an atlas while it loads.
/// </summary>
[Collection("Engine")]
public sealed class USpriteMgrTests : ResAssetsFixture, IDisposable
{
    private const string Hero = "Global_Hero";
    private static readonly string HeroPath = PathOf(Hero);
    private static readonly string PrePath = PathOf(USpriteMgr.FALLBACK_ATLAS);

    public USpriteMgrTests()
    {
        USpriteMgr.Release();
        UIResLoadMgr.Release();
    }

    void IDisposable.Dispose()
    {
        USpriteMgr.Release();
        UIResLoadMgr.Release();
    }

    /// <summary>
    /// Bundle names are lower case in the fetch layer: Global_Hero becomes
    /// ui/atlas/asset/global_hero.assetbundle. GetAtlasPath keeps the case, so the two are not
    /// interchangeable.
    /// </summary>
    private static string PathOf(string atlas) => ("UI/Atlas/asset/" + atlas + ".assetbundle").ToLowerInvariant();

    /// <summary>
    /// Each sprite uses the same 2 × 2 corner of one 4 × 4 texture, so only the names tell them
    /// apart. That is enough here, because the tests compare names.
    /// </summary>
    private static byte[] AtlasBundle(string path, params string[] sprites)
    {
        var t = new Texture2D(4, 4);
        var w = new BundleWriter(path);
        w.AddAsset("tex", "texture", new JsonObject { ["texture"] = new JsonObject { ["format"] = "RGBA32" } }, t.EncodeToPNG(), "png");
        var list = new JsonArray();
        foreach (var s in sprites)
            list.Add(new JsonObject
            {
                ["name"] = s, ["texture"] = TemplateData.Asset(null, "tex"), ["rect"] = new JsonArray(0, 0, 2, 2),
                ["pivot"] = new JsonArray(0.5, 0.5), ["ppu"] = 100, ["border"] = new JsonArray(0, 0, 0, 0),
            });
        // The atlas is the bundle's main asset and takes the file name without its extension, such
        // as global_hero.
        var main = Path.GetFileNameWithoutExtension(path);
        w.AddAsset(main, "spriteAtlas", new JsonObject { ["atlas"] = new JsonObject { ["sprites"] = list } });
        w.SetMain(main);
        return w.Build();
    }

    private void ServeAtlas(string atlas, params string[] sprites) => Serve(PathOf(atlas), AtlasBundle(PathOf(atlas), sprites));

    private static Image NewImage(string name = "img") => new SceneObject(name).AddComponent<Image>();

    /// <summary>
    /// Sprites handed out may carry a "(Clone)" suffix, which is removed so that names compare with
    /// those in the bundle. A null sprite gives null.
    /// </summary>
    private static string? Name(Sprite? s) => s?.name.Replace("(Clone)", "", StringComparison.Ordinal);

    private static USpriteMgr Mgr => USpriteMgr.Instance;

    /// <summary>
    /// Only the first bar splits the name: a|b|c with base/ gives a + base/ + b|c. A name without a
    /// bar ignores the base path that was set, as the Y/ row shows.
    /// </summary>
    [Theory]
    [InlineData("X", "UI/Atlas/asset/", "UI/Atlas/asset/X.assetbundle")]
    [InlineData("p/|X", "UI/Atlas/asset/", "p/UI/Atlas/asset/X.assetbundle")]
    [InlineData("a|b|c", "base/", "abase/b|c.assetbundle")]
    [InlineData("X", "Y/", "UI/Atlas/asset/X.assetbundle")]
    public void Atlas_names_map_to_bundle_paths(string name, string basePath, string expected)
    {
        Mgr.SetAtlasBasePath(basePath);
        Assert.Equal(expected, Mgr.GetAtlasPath(name));
    }

    /// <summary>
    /// The missing slash is reported once in the log, yet the value is stored as given and no slash
    /// is added.
    /// </summary>
    [Fact]
    public void A_base_path_without_a_trailing_slash_is_asserted_and_kept()
    {
        Mgr.SetAtlasBasePath("Y");
        Assert.Equal("Y", Mgr.atlasBasePath);
        Assert.Equal(1, LoggedCount("does not end with '/'"));
    }

    [Fact]
    public void A_preloaded_atlas_serves_the_first_request_inside_the_call_and_is_not_registered_again()
    {
        ServeAtlas(Hero, "sword", "shield");
        ServeAtlas(USpriteMgr.FALLBACK_ATLAS, USpriteMgr.FALLBACK_ID);
        var yields = new List<object?>();
        RunRoutine(Collect(Mgr.PrepareAtlas([Hero], [USpriteMgr.FALLBACK_ATLAS], null), yields));
        // The routine also yields things to wait for, so only the booleans among its results are
        // compared.
        Assert.Equal([true], yields.Where(y => y is bool));
        var fetches = Fetch.Requested.Count;

        var img = NewImage();
        var done = 0;
        Mgr.SetImageSprite(Hero, "sword", img, null, null, () => done++);
        // No frame runs between the request and these checks, so the sprite and the callback must
        // both come from inside the call itself.
        Assert.Equal("sword", Name(img.sprite));
        Assert.Equal(1, done);
        var sword = img.sprite;

        // The request above has already registered the Hero atlas. InitAtlas must add just the
        // fallback atlas and keep the same sword object, giving two atlases in total.
        Mgr.InitAtlas();
        Assert.Same(sword, Mgr.GetSprite(Hero, "sword"));
        Assert.NotNull(Mgr.GetSprite(USpriteMgr.FALLBACK_ATLAS, USpriteMgr.FALLBACK_ID));
        Assert.Equal((2, 0), Mgr.AtlasCounts);

        yields.Clear();
        RunRoutine(Collect(Mgr.PrepareAtlas([Hero], null, null), yields));
        // For an atlas already held, the routine yields a single true and starts no fetch.
        Assert.Equal([(object?)true], yields);
        Assert.Equal(fetches, Fetch.Requested.Count);
    }

    /// <summary>
    /// Records each yielded value and passes it on, so the runner still waits on whatever the inner
    /// routine waits on.
    /// </summary>
    private static System.Collections.IEnumerator Collect(System.Collections.IEnumerator inner, List<object?> seen)
    {
        while (true)
        {
            if (!inner.MoveNext()) yield break;
            seen.Add(inner.Current);
            yield return inner.Current;
        }
    }

    /// <summary>
    /// Any request for a sprite loads its atlas, so a throwaway image is enough to bring in the
    /// fallback atlas with both placeholder sprites.
    /// </summary>
    private void LoadPlaceholderAtlas()
    {
        ServeAtlas(USpriteMgr.FALLBACK_ATLAS, USpriteMgr.FALLBACK_ID, "obj_wait");
        Mgr.SetImageSprite(USpriteMgr.FALLBACK_ATLAS, USpriteMgr.FALLBACK_ID, NewImage("warm"), null, null, null);
        RunUntil(() => Mgr.IsAtlasLoaded(USpriteMgr.FALLBACK_ATLAS));
    }

    [Fact]
    public void Requests_wait_with_the_placeholder_and_are_applied_in_order_when_the_atlas_arrives()
    {
        LoadPlaceholderAtlas();
        // Listing the path without serving it keeps the fetch open, so the queue can be filled and
        // trimmed before the bundle arrives.
        List(HeroPath);
        var img = NewImage();
        var order = new List<string>();
        // One delegate is shared by both sword requests, because requests count as equal only when
        // their callbacks match too. A second lambda would have been queued separately.
        Action first = () => order.Add("first");
        Mgr.SetImageSprite(Hero, "sword", img, null, null, first);
        Mgr.SetImageSprite(Hero, "sword", img, null, null, first);   // equal: not queued twice
        Mgr.SetImageSprite(Hero, "shield", img, null, null, () => order.Add("second"));
        Mgr.SetImageSprite(Hero, "shield", img, null, null, null);
        Mgr.CancelSetImageSprite(Hero, "sword", img);                 // the sword request has a callback: stays
        Mgr.CancelSetImageSprite(Hero, "shield", img);                // the one without a callback goes
        Assert.Equal(USpriteMgr.FALLBACK_ID, Name(img.sprite));

        Fetch.Succeed(HeroPath, Bundle.LoadFromMemory(AtlasBundle(HeroPath, "sword", "shield"))!);
        Frames(3);

        // Two requests remain after the cancellations: sword with first, then shield with second.
        // Served in that order, they leave shield on the image.
        Assert.Equal(["first", "second"], order);
        Assert.Equal("shield", Name(img.sprite));
        Assert.Equal((2, 0), Mgr.AtlasCounts);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_later_requests_are_still_served()
    {
        ServeAtlas(Hero, "sword");
        var a = NewImage("a");
        var b = NewImage("b");
        var gone = NewImage("gone");
        var calls = 0;
        Mgr.SetImageSprite(Hero, "sword", a, null, null, () => throw new InvalidOperationException("boom"));
        // The destroyed image's callback would add 100, so a total of exactly 1 shows that b's
        // callback ran and this one did not.
        Mgr.SetImageSprite(Hero, "sword", gone, null, null, () => calls += 100);
        Mgr.SetImageSprite(Hero, "sword", b, null, null, () => calls++);
        EngineObject.DestroyNow(gone.sceneObject);
        RunUntil(() => Mgr.IsAtlasLoaded(Hero));

        Assert.Equal("sword", Name(b.sprite));
        Assert.Equal(1, calls);
        Assert.Equal(1, LoggedCount("boom"));
    }

    /// <summary>
    /// A failed load still ends with the atlas marked as loaded, only without sprites. Later
    /// requests are therefore answered inside the call instead of waiting or fetching again.
    /// </summary>
    [Fact]
    public void A_failed_bundle_registers_an_empty_atlas_whose_requests_fall_back()
    {
        LoadPlaceholderAtlas();
        ServeFailing(HeroPath);
        var img = NewImage();
        Mgr.SetImageSprite(Hero, "sword", img, null, "x", null);
        RunUntil(() => Mgr.IsAtlasLoaded(Hero));
        Assert.Equal(1, LoggedCount("Set Sprite error, id is sword"));
        // With no default found, the image keeps the placeholder it was given while waiting.
        Assert.Equal(USpriteMgr.FALLBACK_ID, Name(img.sprite));

        var called = 0;
        // Here the default names both an atlas and a sprite that exist, so it is applied at once
        // and counts as success for the callback.
        Mgr.SetImageSprite(Hero, "sword", img, USpriteMgr.FALLBACK_ATLAS, "obj_wait", () => called++);
        Assert.Equal("obj_wait", Name(img.sprite));
        Assert.Equal(1, called);
        Assert.Equal(1, LoggedCount($"{Hero} 图集里 sword 不存在 [img : {img.sceneObject.InstanceId}]"));

        // Loaded atlas, missing sprite, missing default: untouched, no callback.
        Mgr.SetImageSprite(Hero, "sword", img, USpriteMgr.FALLBACK_ATLAS, "nope", () => called++);
        Assert.Equal("obj_wait", Name(img.sprite));
        Assert.Equal(1, called);
    }

    [Fact]
    public void Object_sprites_use_the_placeholder_id_while_loading_and_the_default_name_inside_the_atlas()
    {
        LoadPlaceholderAtlas();
        // The bundle lacks sword on purpose. While loading, the object shows obj_wait from the
        // fallback atlas; afterwards the default name shield is looked up in Hero itself, and the
        // callback still runs.
        ServeAtlas(Hero, "shield");
        var go = new SceneObject("unit");
        var renderer = go.AddComponent<SpriteRenderer>();
        var called = 0;
        Mgr.SetObjSprite(Hero, "sword", go, "shield", "obj_wait", () => called++);
        Assert.Equal("obj_wait", Name(renderer.sprite));
        RunUntil(() => Mgr.IsAtlasLoaded(Hero));
        Assert.Equal("shield", Name(renderer.sprite));
        Assert.Equal(1, called);

        // An object without a SpriteRenderer is reported in the log by name, and the call does not
        // throw.
        var bare = new SceneObject("bare");
        Mgr.SetObjSprite(Hero, "sword", bare, null, null, null);
        Assert.Equal(1, LoggedCount("[bare]控件中不存在SpriteRenderer"));
    }

    /// <summary>
    /// Puts two fetches of one path in flight, one from before the release and one from after it,
    /// and completes them in either order. Whichever comes first, the image must end up with its
    /// sprite and just one bundle may stay loaded.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_while_loading_then_asking_again_ends_with_the_sprite_and_no_leaked_bundle(bool newestFirst)
    {
        List(HeroPath);
        var img = NewImage();
        Mgr.SetImageSprite(Hero, "sword", img, null, null, null);
        Frames(2);
        Mgr.TryReleaseAtlas(Hero);
        Mgr.SetImageSprite(Hero, "sword", img, null, null, null);
        Frames(2);
        // The second request must start its own fetch; joining the one given up by the release
        // would make this count 1.
        Assert.Equal(2, Fetch.Requested.Count(p => p == HeroPath));

        // Each completion gets a bundle of its own, so a surplus one shows up in Bundle.allLoaded.
        Bundle Make() => Bundle.LoadFromMemory(AtlasBundle(HeroPath, "sword"))!;
        if (newestFirst)
        {
            Fetch.SucceedNewest(HeroPath, Make());
            Frames(2);
            Fetch.Succeed(HeroPath, Make());
        }
        else
        {
            Fetch.Succeed(HeroPath, Make());
            Frames(2);
            Fetch.Succeed(HeroPath, Make());
        }
        Frames(3);

        Assert.Equal("sword", Name(img.sprite));
        Assert.NotNull(Mgr.GetSprite(Hero, "sword"));
        Assert.Single(Bundle.allLoaded, b => b.name == HeroPath);

        USpriteMgr.Release();
        Assert.DoesNotContain(Bundle.allLoaded, b => b.name == HeroPath);
    }

    /// <summary>
    /// Covers an atlas that was prepared but never requested, and another whose fetch finishes
    /// after both managers are gone. The late bundle has no waiting requests left, so it has to be
    /// logged and unloaded on arrival.
    /// </summary>
    [Fact]
    public void Release_unloads_preloaded_and_loaded_atlases_and_a_late_completion_is_destroyed()
    {
        ServeAtlas(Hero, "sword");
        RunRoutine(Mgr.PrepareAtlas([Hero], null, null));
        List(PathOf("Global_Late"));
        Mgr.SetImageSprite("Global_Late", "x", NewImage(), null, null, null);
        Frames(2);
        Assert.Contains(Bundle.allLoaded, b => b.name == HeroPath);

        USpriteMgr.Release();
        UIResLoadMgr.Release();
        Fetch.Succeed(PathOf("Global_Late"), Bundle.LoadFromMemory(AtlasBundle(PathOf("Global_Late"), "x"))!);
        Frames(3);

        Assert.Equal(1, LoggedCount("Global_Late OnLoadUIAtlasComplete no ImageCacheInfoList, delete AssetLoadDict"));
        Assert.DoesNotContain(Bundle.allLoaded, b => b.name == HeroPath || b.name == PathOf("Global_Late"));
    }
}
