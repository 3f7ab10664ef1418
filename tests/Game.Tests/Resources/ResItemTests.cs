/*
 * Exercises a single resource item without the manager: load parameter defaults, reference
 * counting along dependencies, and the setting of content from a bundle. Tests call ResSet with an
 * in-memory bundle and catch the answer in a callback; an answer whose resItem is null means
 * failure. Main-asset content finishes asynchronously, so Pump must run before its result can be
 * asserted, while bundle-only content answers inside the call. The clock and the log come from the
 * base fixture.
 */
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class ResItemTests : ResFixture
{
    [Fact]
    public void Undefined_load_and_content_types_mean_a_crc_checked_main_asset_request()
    {
        // Undefined stands for a default here: the constructor replaces both values, while the
        // explicit Low priority is kept.
        var p = new LoadParam("a.assetbundle", null, null, LoadPriority.Low, BaseResLoadType.Undefined, ResItemContentType.Undefined);
        Assert.Equal(BaseResLoadType.ABCrcLoad, p.brType);
        Assert.Equal(ResItemContentType.ABMainAssetAsync, p.contentType);
        Assert.Equal(LoadPriority.Low, p.loadPrior);
        var copy = new LoadParam(p);
        Assert.Equal((p.resPath, p.brType, p.contentType, p.isNeedCache), (copy.resPath, copy.brType, copy.contentType, copy.isNeedCache));
        var ab = LoadParam.ABLoadParam("b", null);
        Assert.Equal((LoadPriority.Normal, ResItemContentType.ABOnly, true), (ab.loadPrior, ab.contentType, ab.isNeedCache));
        var ui = LoadParam.UINormalLoadParam("c", null);
        Assert.Equal((LoadPriority.High, ResItemContentType.ABMainAssetAsync), (ui.loadPrior, ui.contentType));
    }

    [Fact]
    public void References_recurse_through_a_three_level_chain_but_self_references_do_not()
    {
        var c = new ResItem("c", false);
        var b = new ResItem("b", false);
        var a = new ResItem("a", false);
        // Linking takes a reference on the dependency, and that reference recurses. Linking c to b
        // gives c 1; linking b to a then gives b 1 and raises c to 2, while a has no user yet and
        // stays at 0.
        b.SetDependedResItems([c]);
        a.SetDependedResItems([b]);
        Assert.Equal((0, 1, 2), (a.refCount, b.refCount, c.refCount));

        a.AddRef();
        Assert.Equal((1, 2, 3), (a.refCount, b.refCount, c.refCount));
        // The self variants touch a alone, so they must be paired with each other: releasing with
        // ReleaseRef what AddRefSelf took would also lower b and c.
        a.AddRefSelf();
        Assert.Equal((2, 2, 3), (a.refCount, b.refCount, c.refCount));
        a.ReleaseRefSelf();
        a.ReleaseRef();
        Assert.Equal((0, 1, 2), (a.refCount, b.refCount, c.refCount));

        // RequestUse stamps the current clock on the whole chain and takes one recursive
        // reference, as AddRef does.
        Now = 42;
        a.RequestUse();
        Assert.Equal((42f, 42f, 42f), (a.requestTime, b.requestTime, c.requestTime));
        Assert.Equal((1, 2, 3), (a.refCount, b.refCount, c.refCount));

        // An empty dependency list is valid, and counting then affects the item itself.
        var empty = new ResItem("e", false);
        empty.SetDependedResItems([]);
        empty.AddRef();
        Assert.Equal(1, empty.refCount);
    }

    [Fact]
    public void A_linked_answered_item_counts_on_its_dependency_until_destroyed()
    {
        // P depends on D; one caller: P 1, D 2; after release P 0, D 1; after P's destroy D 0.
        var d = new ResItem("d", false);
        var p = new ResItem("p", false);
        p.SetDependedResItems([d]);
        p.AddRef();
        Assert.Equal((1, 2), (p.refCount, d.refCount));
        p.ReleaseRef();
        Assert.Equal((0, 1), (p.refCount, d.refCount));
        // The release above dropped the caller's share; the remaining 1 on d belongs to the link,
        // and Destroy is what gives it back.
        p.Destroy();
        Assert.Equal(0, d.refCount);
    }

    [Fact]
    public void Main_asset_is_null_until_the_async_load_ends_then_the_named_asset()
    {
        // The main asset is looked up by the last segment of the item's path, here
        // "panel.assetbundle" out of "ui/panel.assetbundle".
        var bundle = MakeBundle("ui/panel.assetbundle", ("other", "x"), ("panel.assetbundle", "main"));
        var item = new ResItem("ui/panel.assetbundle", false);
        ResSetParam? done = null;
        item.ResSet(bundle, new ResSetParam(item, item.resPath, ResItemContentType.ABMainAssetAsync, false), r => done = r);
        // Between ResSet and Pump the item is half ready: the bundle is already reachable through
        // basicRes, but res stays null and isSettingContent is true.
        Assert.Null(item.res);
        Assert.Same(bundle, item.basicRes);
        Assert.True(item.isSettingContent);
        Pump();
        Assert.NotNull(done);
        Assert.Same(item, done!.resItem);
        Assert.Equal("main", Assert.IsType<BytesAsset>(item.res).text);
        Assert.Equal(ResItemContentType.ABMainAssetAsync, item.GetContentType());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_named_asset_the_last_listed_one_is_delivered_and_an_empty_bundle_fails(bool empty)
    {
        // Neither "a" nor "b" matches the wanted name "e.assetbundle", so the choice falls to the
        // last asset in bundle order. With no assets there is nothing to fall back on.
        var bundle = empty ? MakeBundle("x/e.assetbundle") : MakeBundle("x/e.assetbundle", ("a", "first"), ("b", "last"));
        var item = new ResItem("x/e.assetbundle", false);
        ResSetParam? done = null;
        item.ResSet(bundle, new ResSetParam(item, item.resPath, ResItemContentType.ABMainAssetAsync, false), r => done = r);
        Pump();
        Assert.NotNull(done);
        if (empty)
        {
            Assert.Null(done!.resItem);
            Assert.Null(item.res);
            Assert.True(bundle.IsDestroyed); // a failed fresh load gives its bundle up
        }
        else Assert.Equal("last", Assert.IsType<BytesAsset>(item.res).text);
    }

    [Fact]
    public void A_content_type_without_a_content_logs_two_errors_unloads_and_fails()
    {
        var bundle = MakeBundle("x/f.assetbundle", ("f.assetbundle", "m"));
        var item = new ResItem("x/f.assetbundle", false);
        ResSetParam? done = null;
        // The cast gives a value for which no content gets created. The failure is answered inside
        // the call, so no Pump is needed before reading done.
        item.ResSet(bundle, new ResSetParam(item, item.resPath, (ResItemContentType)5, false), r => done = r);
        Assert.Null(done!.resItem);
        Assert.True(LoggedContains("ResSet(x/f.assetbundle) contentType(5, False) Error"));
        Assert.True(LoggedContains("x/f.assetbundle m_Content is null, delete load resource"));
        Assert.True(bundle.IsDestroyed);
        Assert.Equal(ResItemContentType.Undefined, item.GetContentType());
    }

    [Fact]
    public void Bundle_only_content_asserts_on_a_non_bundle_but_succeeds_while_main_asset_content_fails()
    {
        // Bundle-only content delivers the basic resource itself, so a wrong type logs an
        // assertion and still counts as a success. Main-asset content needs a bundle to load from
        // and therefore fails.
        var notBundle = new BytesAsset("plain");
        var a = new ResItem("a", false);
        ResSetParam? doneA = null;
        a.ResSet(notBundle, new ResSetParam(a, "a", ResItemContentType.ABOnly, false), r => doneA = r);
        Assert.Same(a, doneA!.resItem);
        Assert.Same(notBundle, a.res);
        Assert.True(LoggedContains("Assert "));

        var b = new ResItem("b", false);
        ResSetParam? doneB = null;
        b.ResSet(new BytesAsset("plain"), new ResSetParam(b, "b", ResItemContentType.ABMainAssetAsync, false), r => doneB = r);
        Assert.Null(doneB!.resItem);
    }

    [Fact]
    public void Destroying_an_item_mid_load_stops_the_load_unloads_the_bundle_and_still_answers_the_set_as_failed()
    {
        var bundle = MakeBundle("x/g.assetbundle", ("g.assetbundle", "m"));
        var item = new ResItem("x/g.assetbundle", false);
        var answers = new List<ResSetParam>();
        item.ResSet(bundle, new ResSetParam(item, item.resPath, ResItemContentType.ABMainAssetAsync, false), answers.Add);
        // Destroy answers the pending set itself, with a null resItem, so the caller is not left
        // waiting. The later Pump would expose a second answer from the asynchronous load.
        item.Destroy();
        Assert.True(bundle.IsDestroyed);
        Assert.Single(answers);
        Assert.Null(answers[0].resItem);
        Pump();
        Assert.Single(answers); // the stopped load reports nothing later
        Assert.Null(item.res);
        Assert.False(item.isSettingContent);
    }

    [Fact]
    public void A_failed_raise_keeps_the_previous_content_and_its_bundle()
    {
        var bundle = MakeBundle("x/h.assetbundle");
        var item = new ResItem("x/h.assetbundle", false);
        ResSetParam? first = null;
        item.ResSet(bundle, new ResSetParam(item, item.resPath, ResItemContentType.ABOnly, false), r => first = r);
        Assert.Same(item, first!.resItem);

        ResSetParam? raise = null;
        // The last argument marks this as a raise of an item that already has content. The bundle
        // holds no asset, so the raise fails; unlike a failed first load, it must leave the bundle
        // alive because the bundle-only content still uses it.
        item.ResSet(bundle, new ResSetParam(item, item.resPath, ResItemContentType.ABMainAssetAsync, true), r => raise = r);
        Pump();
        Assert.Null(raise!.resItem);
        Assert.Equal(ResItemContentType.ABOnly, item.GetContentType());
        Assert.Same(bundle, item.res);
        Assert.False(bundle.IsDestroyed);
    }
}
