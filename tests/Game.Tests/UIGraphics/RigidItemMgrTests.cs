/*
 * Runs the merge game's item manager against a small template package built in memory. The
 * constructor sets up a scene, drops the manager and load helper of an earlier test, and binds a
 * callback that collects reports in _reports. A test then calls ServePackage before requesting
 * anything from skin 1, gets loaded items through Add, and hands contacts to them through Touch
 * without running the physics. The merge or reporting rule is chosen with SwitchCollFuncType
 * before an item is added, because an item keeps the rule it was made with.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Resources;
using GameEngine.RigidObjNS;

namespace Game.Tests.UIGraphics;

/// <summary>The merge game's items: ids, the merge and reporting rules, pooling, and template loading per skin.</summary>
[Collection("Engine")]
public sealed class RigidItemMgrTests : ResAssetsFixture, IDisposable
{
    /// <summary>
    /// The file name carries the resource name "test" that ServePackage registers for skin 1, so
    /// the two have to change together.
    /// </summary>
    private const string Package = "model/rigidobj/asset_package/asset_test.assetbundle";
    /// <summary>
    /// Filled by the bound callback. Under the merge rule dest is the other item's uid, under the
    /// reporting rule it is 0.
    /// </summary>
    private readonly List<(int type, Vector2 pos, int src, int dest)> _reports = new();

    public RigidItemMgrTests()
    {
        // Templates name their components by full type name, so the assemblies that hold those
        // types are registered before a template is instantiated.
        TypeRegistry.RegisterAssembly(typeof(RigidItemMgr).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Body2D).Assembly);
        var uiRoot = new SceneObject("UIRoot", typeof(RectTransform));
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.transform.SetParent(uiRoot.transform, false);
        canvas.AddComponent<Canvas>();
        new SceneObject("LayerScene", typeof(RectTransform)).transform.SetParent(canvas.transform, false);
        // Both are reached through statics and outlive a test. The tests count items and expect
        // uids to start at 1, so leftovers are dropped before a new instance is made.
        RigidItemMgr.InstanceDestroy();
        RigidResHelper.Release();
        var mgr = RigidItemMgr.instance;
        mgr.Init();
        mgr.BindCompCallBack((t, p, s, d) => _reports.Add((t, p, s, d)));
    }

    /// <summary>
    /// xUnit calls this through IDisposable after each test, so live and pooled items do not leak
    /// into the next one.
    /// </summary>
    void IDisposable.Dispose()
    {
        RigidItemMgr.InstanceDestroy();
        RigidResHelper.Release();
    }

    /// <summary>A package with templates for the given item types (circle radius 10 × type) and its asset list.</summary>
    private void ServePackage(params int[] types)
    {
        var w = new BundleWriter(Package);
        foreach (var t in types)
        {
            var data = new TemplateData();
            // The template is named by its type number in plain digits, and the asset list below
            // refers to it by the same string.
            var node = data.AddObject(t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            node.AddComponent("Engine.UI.RectTransform");
            node.AddComponent("Engine.Physics.Body2D");
            node.AddComponent("Engine.Physics.CircleCollider2D").fields["radius"] = 10 * t;
            node.AddComponent("GameEngine.RigidObjNS.RigidObj2D");
            w.AddTemplate(node.name, data);
        }
        // The package's main asset is this list, which points at the templates by name in the
        // order of the types given.
        var list = new TemplateData();
        list.AddObject("asset_test").AddComponent("GameEngine.ResNS.AssetList").fields["list"] =
            new JsonArray(types.Select(t => (JsonNode)TemplateData.Asset(null, t.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray());
        w.AddTemplate("asset_test", list);
        w.SetMain("asset_test");
        Serve(Package, w.Build());
        // Skins are registered statically, so older entries are cleared before skin 1 is tied to
        // this package.
        RigidItemMgr.ClearResType();
        RigidItemMgr.AddItemResType(1, "test");
    }

    /// <summary>
    /// Requests an item of skin 1 and runs frames until its object has arrived; an item from the
    /// pool already has one. AddItem returns null only in the case of a uid still in use, as the
    /// wrap test shows, which the few items made here do not reach.
    /// </summary>
    private RigidItem Add(int type, float x, float y)
    {
        var item = RigidItemMgr.instance.AddItem(1, type, new Vector3(x, y, 0))!;
        RunUntil(() => item.res_obj != null);
        return item;
    }

    /// <summary>
    /// Delivers a contact to a's side only. Tests that need what both bodies would see call it
    /// twice with the arguments swapped. Both items must be loaded.
    /// </summary>
    private static void Touch(RigidItem a, RigidItem b)
    {
        var c = new Contact2D
        {
            sceneObject = a.res_obj!, otherObject = b.res_obj!,
            collider = a.res_obj!.GetComponent<Collider2D>()!, otherCollider = b.res_obj!.GetComponent<Collider2D>()!,
            contacts = [new ContactPoint2D { point = new Vector2(5, 5) }],
        };
        a.res_obj.GetComponent<RigidObj2D>()!.OnContactBegin(c);
    }

    /// <summary>
    /// Each pair touches from both sides and must give one report. At different heights the item
    /// with the larger y reports (2 over 1); at equal height the one with the smaller x does (-1
    /// over 1).
    /// </summary>
    [Fact]
    public void Under_the_merge_rule_the_upper_or_left_item_reports_and_the_top_level_never_merges()
    {
        ServePackage(1, 3, 11);
        // Has to come before the items are added, since the rule is fixed when an item is made.
        RigidItemMgr.instance.SwitchCollFuncType(1, "");
        var upper = Add(3, 0, 2);
        var lower = Add(3, 0, 1);
        Touch(upper, lower);
        Touch(lower, upper);
        Assert.Equal([(3, upper.uid, lower.uid)], _reports.Select(r => (r.type, r.src, r.dest)));

        _reports.Clear();
        var left = Add(3, -1, 5);
        var right = Add(3, 1, 5);
        Touch(left, right);
        Touch(right, left);
        Assert.Equal([(left.uid, right.uid)], _reports.Select(r => (r.src, r.dest)));

        _reports.Clear();
        // Lies exactly on left at (-1, 5), so neither of the two is upper or left and both sides
        // stay silent.
        var twin = Add(3, -1, 5);
        Touch(left, twin);
        Touch(twin, left);
        Touch(Add(11, 0, 9), Add(11, 0, 8));
        Assert.Empty(_reports);                  // the identical point, and the top level

        // Items made under the reporting rule keep it: every contact reports, also of the top level.
        RigidItemMgr.instance.SwitchCollFuncType(0, "");
        // Different types suffice here: the report carries the type of the touched side, 11, and 0
        // in place of a partner.
        var a = Add(11, 0, 0);
        var b = Add(1, 0, 3);
        Touch(a, b);
        Assert.Equal([(11, a.uid, 0)], _reports.Select(r => (r.type, r.src, r.dest)));
    }

    [Fact]
    public void Removed_items_wait_in_their_pool_and_come_back_reset_at_the_requested_place()
    {
        ServePackage(1, 2);
        RigidItemMgr.instance.SwitchCollFuncType(1, "");
        var item = Add(2, 0, 0);
        var obj = item.res_obj!;
        // Scale, rotation and collision are all changed first, so that the checks after reuse
        // prove a reset and not just untouched defaults.
        item.SetScale(3);
        item.SetRot(45);
        item.EnableColl();
        RigidItemMgr.instance.RemoveItem(item);
        Assert.Equal(RigidItemMgr.nosee_pos, obj.transform.localPosition);
        Assert.Equal(1, RigidItemMgr.instance.pooledCount);

        // The rule is switched while the item waits in the pool, to show below that reuse does not
        // give it the new one.
        RigidItemMgr.instance.SwitchCollFuncType(0, "");
        var again = RigidItemMgr.instance.AddItem(1, 2, new Vector3(7, 8, 0))!;
        // A pooled object is there at once, so no frames are run before this check.
        Assert.Same(obj, again.res_obj);
        Assert.Equal(new Vector3(7, 8, 0), obj.transform.localPosition);
        Assert.Equal(1f, obj.transform.localScale.x);
        Assert.Equal(0f, obj.transform.localEulerAngles.z, 3);
        // The template radius for type 2, 10 × 2, at the restored scale of 1.
        Assert.Equal(20f, again.GetRadius());
        Assert.Equal(-9999f, RigidItemMgr.instance.GetTopItem(0));    // physics still off
        var other = Add(2, 0, 0);
        again.EnableColl();
        // The reused item lies at y 8 and the other at y 0, so the reused one is the upper and has
        // to report.
        Touch(again, other);
        // Still the merge rule it was made with: the pair is reported (the reporting rule would give dest 0).
        Assert.Equal([(again.uid, other.uid)], _reports.Select(r => (r.src, r.dest)));
    }

    /// <summary>
    /// Uids run from 1 to 5000 and then start over. The failed request for uid 1 still moves the
    /// counter on, so the next one tries uid 2, which has been freed by then.
    /// </summary>
    [Fact]
    public void Ids_wrap_and_a_still_live_id_fails_once_and_a_missing_template_falls_back_to_the_first()
    {
        ServePackage(1);
        var first = Add(5, 0, 0);                                      // template "5" is missing: "1" stands in
        Assert.Equal(10f, first.GetRadius());
        // Such items take a uid and count as live without getting an object, which is enough to
        // use up the range.
        RigidItemMgr.AddItemResType(2, "");                            // a skin without a package fails its loads
        for (var i = 2; i <= 5000; i++) Assert.NotNull(RigidItemMgr.instance.AddItem(2, 1, Vector3.zero));
        Assert.Null(RigidItemMgr.instance.AddItem(2, 1, Vector3.zero));    // id 1 is still live
        Assert.Equal(5000, RigidItemMgr.instance.GetItemCnt());
        RigidItemMgr.instance.RemoveItemByID(2);
        Assert.Equal(2, RigidItemMgr.instance.AddItem(2, 1, Vector3.zero)!.uid);
        RigidItemMgr.instance.ClearAllItem();
        Assert.Equal(0, RigidItemMgr.instance.GetItemCnt());
        // The object is only checked after a step, when its destruction has taken effect.
        Engine.Step();
        Assert.False(EngineObject.IsAlive(first.res_obj));
    }

    [Fact]
    public void Removing_an_item_while_it_loads_disposes_the_load_and_a_package_nobody_waits_for_is_dropped()
    {
        ServePackage(1);
        var mgr = RigidItemMgr.instance;
        var item = mgr.AddItem(1, 1, Vector3.zero)!;
        Assert.Null(item.res_obj);
        mgr.RemoveItem(item);
        Assert.Equal(0, RigidResHelper.instance.pendingCount);
        // Gives a load that was not really cancelled time to finish and leave an object behind.
        Engine.StepFrames(30);
        Assert.Null(item.res_obj);
        Assert.Empty(SceneObject.FindAll<RigidObj2D>(true));
        // An item removed before its object came has nothing to reuse and does not enter the pool.
        Assert.Equal(0, mgr.pooledCount);
        // The next request loads the package again and gets its object.
        var later = Add(1, 0, 0);
        Assert.NotNull(later.res_obj);
        Assert.Single(SceneObject.FindAll<RigidObj2D>(true));
    }
}
