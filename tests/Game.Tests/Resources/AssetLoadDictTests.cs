/*
 * Covers the ways an AssetLoadDict gets its list of assets and how it gives them back. Load is the
 * one-shot way and replaces the previous list, DependLoad goes through the resource manager's
 * cache and holds a reference there, and SetRes takes a bundle that is already open. Each way
 * reports through a handler taking a success flag and the caller's own parameter, which the tests
 * collect in _handled. The last two tests turn to ABUIResLoader, which loads atlas bundles ahead
 * of use and has separate calls for handing over, forgetting and closing them.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using GameEngine.ResNS;
using GameEngine.ResNS.Atlas;

namespace Game.Tests.Resources;

/// <summary>Asset-list dictionaries (one-shot and queued), the atlas variant and the atlas bundle pre-loader.</summary>
[Collection("Engine")]
public sealed class AssetLoadDictTests : ResAssetsFixture
{
    private const string ListA = "lists/a.assetbundle";
    private const string ListB = "lists/b.assetbundle";
    private const string AtlasPath = "ui/atlas/common.assetbundle";

    /// <summary>
    /// Holds the answers in order of arrival, so comparing the whole list also proves that no
    /// handler ran twice.
    /// </summary>
    private readonly List<(bool ok, object? param)> _handled = new();

    private AssetLoadDict.LoadHandle Handler => (ok, p) => _handled.Add((ok, p));

    /// <summary>
    /// The list keeps its nulls and duplicates, while each distinct name is added to the bundle as
    /// a text asset only once, with its own name as content. The list template is named after the
    /// file name, a.assetbundle for ListA.
    /// </summary>
    private static byte[] ListBundle(string path, params string?[] listed)
    {
        var w = new BundleWriter(path);
        foreach (var n in listed.Where(n => n != null).Distinct()) w.AddText(n!, n!);
        AddAssetListTemplate(w, Path.GetFileName(path), listed);
        return w.Build();
    }

    /// <summary>
    /// Both sprites use the same 2 by 2 corner of one 4 by 4 texture, since only their names matter
    /// to the tests.
    /// </summary>
    private static byte[] AtlasBundle()
    {
        var t = new Texture2D(4, 4);
        var w = new BundleWriter(AtlasPath);
        w.AddAsset("tex", "texture", new JsonObject { ["texture"] = new JsonObject { ["format"] = "RGBA32", ["readable"] = true } }, t.EncodeToPNG(), "png");
        JsonObject Sprite(string name) => new()
        {
            ["name"] = name, ["texture"] = TemplateData.Asset(null, "tex"), ["rect"] = new JsonArray(0, 0, 2, 2),
            ["pivot"] = new JsonArray(0.5, 0.5), ["ppu"] = 100, ["border"] = new JsonArray(0, 0, 0, 0),
        };
        w.AddAsset("common", "spriteAtlas", new JsonObject { ["atlas"] = new JsonObject { ["sprites"] = new JsonArray(Sprite("icon"), Sprite("frame")) } });
        return w.Build();
    }

    /// <summary>
    /// Runs frames until the request is done, so the handler's answer can be checked straight after
    /// this returns.
    /// </summary>
    private void Load(AssetLoadDict dict, string path, object? param = null)
    {
        var r = dict.Load(path, Handler, false, param);
        Assert.NotNull(r);
        RunUntil(() => r!.isDone);
    }

    [Fact]
    public void A_one_shot_list_is_read_by_name_and_null_entries_are_logged_and_skipped()
    {
        // Index 1 is the null entry, matching the idx:1 in the expected log, and the repeated name
        // must not upset the load.
        Serve(ListA, ListBundle(ListA, "x", null, "y", "x"));
        var dict = new AssetLoadDict();

        Load(dict, ListA, "p");

        Assert.Equal([(true, (object?)"p")], _handled);
        Assert.Equal("x", dict.GetAsset<BytesAsset>("x")!.text);
        Assert.NotNull(dict.GetAsset("y"));
        // The entry exists but is a text asset, so asking for another type gives null instead of
        // failing.
        Assert.Null(dict.GetAsset<Texture2D>("y"));
        Assert.Null(dict.GetAsset("missing"));
        Assert.Null(dict.GetAsset(null));
        Assert.Equal(1, LoggedCount($"{ListA} AssetList idx:1 is null!"));
    }

    [Fact]
    public void Loading_again_unloads_the_previous_list_and_its_bundle_first()
    {
        Serve(ListA, ListBundle(ListA, "x"));
        Serve(ListB, ListBundle(ListB, "z"));
        var dict = new AssetLoadDict();
        Load(dict, ListA);
        // Taken before the second load, because afterwards the dictionary no longer gives access
        // to the old asset.
        var first = dict.GetAsset("x")!;
        var firstBundle = Bundle.allLoaded.Single(b => b.name == ListA);

        Load(dict, ListB);

        Assert.True(first.IsDestroyed);
        Assert.False(firstBundle.isOpen);
        Assert.Null(dict.GetAsset("x"));
        Assert.NotNull(dict.GetAsset("z"));
        // Removes a single entry by name while the dictionary itself stays loaded.
        dict.DestroyAsset("z");
        Assert.Null(dict.GetAsset("z"));
    }

    [Theory]
    [InlineData(false)] // the bundle does not arrive
    [InlineData(true)]  // the bundle arrives, its main asset carries no list
    public void A_list_that_cannot_be_read_answers_false(bool arrives)
    {
        // The bundle opens and has an asset under the expected main name, but it is plain text and
        // not an asset list.
        if (arrives) Serve(ListA, TextBundle(ListA, "a.assetbundle"));
        else ServeFailing(ListA);
        var dict = new AssetLoadDict();

        Load(dict, ListA, 7);

        Assert.Equal([(false, (object?)7)], _handled);
    }

    [Fact]
    public void A_null_path_from_script_is_logged_and_still_answered()
    {
        var dict = new AssetLoadDict();
        // The two entry points log different messages for a null path, yet both must still call
        // the handler with false and the caller's parameter, or a waiting script would hang.
        Load(dict, null!, "one-shot");
        dict.DependLoad(null, Handler, "queued");
        RunUntil(() => _handled.Count == 2);

        Assert.Equal([(false, (object?)"one-shot"), (false, (object?)"queued")], _handled);
        Assert.True(LoggedContains("try to ResManager.SimLoadAB 2 path null"));
        Assert.True(LoggedContains("try to ResManager.LoadRes path null"));
    }

    [Fact]
    public void A_queued_list_holds_one_reference_until_destroyed()
    {
        Serve(ListA, ListBundle(ListA, "x"));
        var dict = new AssetLoadDict();

        dict.DependLoad(ListA, Handler, "q");
        RunUntil(() => _handled.Count == 1);

        Assert.Equal([(true, (object?)"q")], _handled);
        Assert.NotNull(dict.GetAsset("x"));
        // Fetched without taking a reference, so the count of 1 belongs to the dictionary alone.
        // The variable is kept to read the count again after Destroy.
        var item = Rm.cachePool.OnlyGetResItem(ListA)!;
        Assert.Equal(1, item.refCount);

        dict.Destroy();
        Assert.Equal(0, item.refCount);
        Assert.Null(dict.GetAsset("x"));
    }

    [Fact]
    public void A_queued_list_that_fails_still_answers_its_handler()
    {
        ServeFailing(ListA);
        var dict = new AssetLoadDict();

        dict.DependLoad(ListA, Handler, "q");
        RunUntil(() => _handled.Count == 1);

        Assert.Equal([(false, (object?)"q")], _handled);
    }

    [Fact]
    public void Destroying_a_pending_queued_list_cancels_it_without_an_answer_or_a_kept_reference()
    {
        Serve(ListA, ListBundle(ListA, "x"));
        var dict = new AssetLoadDict();
        dict.DependLoad(ListA, Handler);

        // No frame has run since the request, so it is still pending here.
        dict.Destroy();
        // Ten frames give a late answer the chance to show up; an immediate check would pass even
        // if the cancel had failed.
        Frames(10);

        Assert.Empty(_handled);
        Assert.Null(dict.GetAsset("x"));
        // The cache may hold no item at all for the path, which counts as zero references.
        Assert.Equal(0, Rm.cachePool.OnlyGetResItem(ListA)?.refCount ?? 0);
    }

    [Fact]
    public void Atlas_sprites_are_found_without_the_copy_suffix()
    {
        var dict = new AtlasAssetLoadDict();
        // The bundle is already in memory, so the handler answers within this call and no frames
        // are run.
        dict.SetRes(Bundle.LoadFromMemory(AtlasBundle()), "common", Handler);

        Assert.Equal([(true, (object?)null)], _handled);
        var icon = dict.GetAsset<Sprite>("icon");
        Assert.NotNull(icon);
        Assert.NotNull(dict.GetAsset<Sprite>("frame"));
        // Sprites are keyed by the name in the atlas, so a lookup with the suffix has to miss.
        Assert.Null(dict.GetAsset("icon(Clone)"));

        // Destroying the dictionary also closes the bundle it was given, which passes ownership to
        // it in SetRes.
        dict.Destroy();
        Assert.Null(dict.GetAsset("icon"));
        Assert.DoesNotContain(Bundle.allLoaded, b => b.name == AtlasPath);
    }

    [Fact]
    public void SetRes_with_something_other_than_a_bundle_answers_false()
    {
        var dict = new AssetLoadDict();
        // The parameter 3 has to come back even though nothing was loaded.
        dict.SetRes(new Texture2D(1, 1), "x", Handler, false, 3);

        Assert.Equal([(false, (object?)3)], _handled);
        Assert.True(LoggedContains("not a bundle"));
    }

    [Fact]
    public void Atlas_pre_loading_goes_on_past_failures_and_throwing_callbacks()
    {
        Serve(ListA, TextBundle(ListA, "a"));
        ServeFailing(ListB);
        Serve(AtlasPath, AtlasBundle());
        var loader = new ABUIResLoader();
        var ticks = 0;

        // The four entries are a bundle without an atlas, a failing path, a good atlas and null.
        // Each one ticks the callback, and an exception thrown there is logged and must not stop
        // the entries after it.
        RunRoutine(loader.PrepareAtlasRes([ListA, ListB, AtlasPath, null], () =>
        {
            ticks++;
            throw new InvalidOperationException("tick");
        }));

        Assert.Equal(4, ticks);
        Assert.Equal(4, LoggedCount("UIResLoadMgr PrepareAtlasRes onOneLoaded (tick)"));
        Assert.True(LoggedContains($"Atlas Load {ListB} Error"));
        var a = loader.GetAtlasRes(ListA)!;
        Assert.Null(loader.GetAtlasRes(ListB));
        // Popping returns the bundle and drops it from the loader without closing it, so closing
        // becomes the caller's job.
        Assert.Same(a, loader.PopAtlasRes(ListA));
        Assert.Null(loader.GetAtlasRes(ListA));
        Assert.True(a.isOpen);

        var atlas = loader.GetAtlasRes(AtlasPath)!;
        // Removing also only forgets the bundle, unlike DestroyAtlasRes, which closes it.
        loader.RemoveAtlasRes(AtlasPath);
        Assert.True(atlas.isOpen);
        Assert.Null(loader.GetAtlasRes(AtlasPath));
    }

    [Fact]
    public void Destroying_and_releasing_atlas_bundles_unloads_them()
    {
        Serve(ListA, TextBundle(ListA, "a"));
        Serve(AtlasPath, AtlasBundle());
        var loader = new ABUIResLoader();
        RunRoutine(loader.PrepareAtlasRes([ListA, AtlasPath], null));
        var a = loader.GetAtlasRes(ListA)!;
        var atlas = loader.GetAtlasRes(AtlasPath)!;

        loader.DestroyAtlasRes(ListA);
        Assert.False(a.isOpen);
        Assert.True(atlas.isOpen);

        // ListA is already gone, so this has only the atlas bundle left to close.
        loader.ReleaseAllAtlasRes();
        Assert.False(atlas.isOpen);
        Assert.Null(loader.GetAtlasRes(AtlasPath));
    }
}
