/*
 * Tests how CanvasDepth.UpdateViewDepth turns the sort types and values of a view's elements into
 * target orders and returns how many orders the view takes up. Computing and applying are separate
 * steps: the call stores targets, and the next Engine.Step writes them to each element's Canvas.
 * The table-driven test covers the arithmetic, later ones the application and renderers. The last
 * tests use UIEffectBind, which loads an effect bundle and gives the effect a CanvasDepth of its
 * own, so they need the fixture's served bundles and fetch list.
 */
using Content.Build;
using Engine.Core;
using Engine.UI;
using Game.Tests.Resources;
using GameEngine.UI;
using Plugins.Event;

namespace Game.Tests.UI;

/// <summary>View orders through <see cref="CanvasDepth.UpdateViewDepth"/>, their per-frame application, and UI effects.</summary>
[Collection("Engine")]
public sealed class CanvasDepthTests : ResAssetsFixture, IDisposable
{
    /// <summary>
    /// The order handed to a view as its start; the expected targets in the table count from it.
    /// </summary>
    private const int Base = 10;

    /// <summary>
    /// One test installs its own controller in the static dispatcher; this keeps it from reaching
    /// other tests.
    /// </summary>
    void IDisposable.Dispose() => EventDispatcher.ResetForTests();

    /// <summary>One element: name, parent name (null: the root), sort type, value, base element name.</summary>
    public sealed record El(string name, string? parent, int type, int value, string? baseName = null);

    /// <summary>
    /// Works in two passes. The first creates objects and components, so a parent must be listed
    /// before its children. The second links base elements, which may be the element itself or one
    /// listed later.
    /// </summary>
    private static Dictionary<string, CanvasDepth> Build(El[] els)
    {
        var objs = new Dictionary<string, SceneObject>();
        var depths = new Dictionary<string, CanvasDepth>();
        foreach (var e in els)
        {
            var o = new SceneObject(e.name);
            if (e.parent != null) o.transform.SetParent(objs[e.parent].transform, false);
            objs[e.name] = o;
            depths[e.name] = o.AddComponent<CanvasDepth>();
        }
        foreach (var e in els)
        {
            var d = depths[e.name];
            d.sortType = e.type;
            d.value = e.value;
            // No name gives no base, a known name gives that element, and an unknown name gives a
            // fresh element outside the view.
            d.baseCanvasDepth = e.baseName == null ? null : depths.TryGetValue(e.baseName, out var b) ? b : Outside();
        }
        return depths;
    }

    /// <summary>
    /// Has no parent in the view and a fixed target of 500, so a result near 500 would show that it
    /// was used as a base.
    /// </summary>
    private static CanvasDepth Outside()
    {
        var o = new SceneObject("outside").AddComponent<CanvasDepth>();
        o.SetTargetDepth(500);
        return o;
    }

    /// <summary>
    /// Type 0 follows the tree, 1 is absolute, 2 is an offset from the view root and 3 an offset
    /// from the base element. The size spans from 10 to the highest non-absolute target, or the
    /// root's own value if larger. With the negative offset, e would land on 7, so the view moves
    /// up by 3: root 13, a 14, e 10, size 5. Relative to another element, b is 11 + 2 = 13, size 4.
    /// </summary>
    public static TheoryData<string, El[], int, string> Views => new()
    {
        { "tree root only", [new("root", null, 0, 0)], 1, "root=10" },
        { "tree root with a larger value reserves it", [new("root", null, 0, 5)], 5, "root=10" },
        { "absolute root alone", [new("root", null, 1, 40)], 1, "root=10" },
        { "equal values keep hierarchy order", [new("root", null, 0, 0), new("a", "root", 0, 0), new("b", "a", 0, 0), new("c", "root", 0, 0)], 4, "root=10 a=11 b=12 c=13" },
        { "values order the tree, the root stays first", [new("root", null, 0, 9), new("a", "root", 0, 2), new("b", "root", 0, 1)], 9, "root=10 a=12 b=11" },
        { "a negative offset shifts the view up", [new("root", null, 0, 0), new("a", "root", 0, 0), new("e", "a", 2, -3, "root")], 5, "root=13 a=14 e=10" },
        { "absolute elements keep their value and take no room", [new("root", null, 0, 0), new("a", "root", 0, 0), new("x", "a", 1, 50)], 2, "root=10 a=11 x=50" },
        { "relative to another element", [new("root", null, 0, 0), new("a", "root", 0, 0), new("b", "root", 3, 2, "a")], 4, "root=10 a=11 b=13" },
        { "relative to itself sorts from the root", [new("root", null, 0, 0), new("a", "root", 0, 0), new("b", "root", 3, 2, "b")], 3, "root=10 a=11 b=12" },
        { "relative to an element outside the view sorts from the root", [new("root", null, 0, 0), new("b", "root", 3, 1, "elsewhere")], 2, "root=10 b=11" },
        { "chained relative elements", [new("root", null, 0, 0), new("a", "root", 3, 1, "root"), new("b", "a", 3, 1, "a")], 3, "root=10 a=11 b=12" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_gets_targets_and_a_block_size(string because, El[] els, int size, string expected)
    {
        // The first element of each row is the view root, whose object is what the call receives.
        var depths = Build(els);
        var root = depths[els[0].name].sceneObject;

        var got = CanvasDepth.UpdateViewDepth(root, "NormalView", Base);

        var targets = string.Join(" ", els.Select(e => $"{e.name}={depths[e.name].GetTargetDepth()}"));
        Assert.True(expected == targets, $"{because}: {targets}");
        Assert.Equal(size, got);
        Assert.All(depths.Values, d => Assert.Equal("NormalView", d.sortingLayerName));
    }

    [Fact]
    public void A_root_relative_to_a_live_base_starts_after_it_and_reserves_nothing()
    {
        var depths = Build([new("root", null, 3, 4, "elsewhere")]);
        Assert.Equal(0, CanvasDepth.UpdateViewDepth(depths["root"].sceneObject, "Default", Base));
        // The outside element's 500 plus the value 4. The given base of 10 plays no part, so the
        // view takes none of its orders.
        Assert.Equal(504, depths["root"].GetTargetDepth());

        var bare = new SceneObject("bare");
        // An object without a CanvasDepth gets one, placed on the given base and counted as one
        // order.
        Assert.Equal(1, CanvasDepth.UpdateViewDepth(bare, "Default", 7));
        Assert.Equal(7, bare.GetComponent<CanvasDepth>()!.GetTargetDepth());
        EngineObject.DestroyNow(bare);
        // A destroyed root is answered with zero instead of an exception.
        Assert.Equal(0, CanvasDepth.UpdateViewDepth(bare, "Default", 7));
    }

    [Fact]
    public void Targets_are_applied_by_the_frame_step_only_when_they_change()
    {
        var depths = Build([new("root", null, 0, 0), new("a", "root", 0, 0), new("idle", "root", 0, 0)]);
        var idle = depths["idle"];
        EngineObject.DestroyNow(idle); // never given a target from here on
        var untouched = new SceneObject("untouched").AddComponent<CanvasDepth>();
        CanvasDepth.UpdateViewDepth(depths["root"].sceneObject, "NormalView", Base);
        // Until this step the targets exist only in the CanvasDepth components.
        Engine.Step();

        var canvas = depths["a"].GetComponent<Canvas>()!;
        Assert.True(canvas.overrideSorting);
        Assert.Equal(11, canvas.sortingOrder);
        Assert.Equal("NormalView", canvas.sortingLayerName);
        // The mask leaves the two lowest channel bits, so other channels may be switched on
        // without failing the test.
        Assert.Equal(CanvasDepth.s_TextChannels, canvas.additionalShaderChannels & 3);
        Assert.NotNull(depths["a"].GetComponent<UIRaycaster>());
        Assert.Null(untouched.GetComponent<Canvas>());
        // The lowest integer marks an element to which no depth has been applied.
        Assert.Equal(int.MinValue, untouched.GetRealDepth());

        canvas.sortingOrder = 99;  // a same-target recomputation leaves the canvas alone
        CanvasDepth.UpdateViewDepth(depths["root"].sceneObject, "NormalView", Base);
        Engine.Step();
        Assert.Equal(99, canvas.sortingOrder);

        // Moving the base changes the target of a from 11 to 21, so this time the canvas is
        // written and the 99 disappears.
        CanvasDepth.UpdateViewDepth(depths["root"].sceneObject, "NormalView", 20);
        Engine.Step();
        Assert.Equal(21, canvas.sortingOrder);
    }

    [Fact]
    public void An_effect_element_sets_every_renderer_below_it_inactive_ones_included()
    {
        var fx = new SceneObject("fx");
        var d = fx.AddComponent<CanvasDepth>();
        var child = new SceneObject("p");
        child.transform.SetParent(fx.transform, false);
        var r = child.AddComponent<Engine.Rendering.SpriteRenderer>();
        child.SetActive(false);
        // The fourth argument is the isUI flag. With false, the order goes to the renderers below
        // the object and no Canvas is created.
        d.Init(CanvasDepth.SORT_TYPE_ABSOLUTE, 7, "NormalView", false, null);
        // Called directly, so the result can be checked without a frame.
        d.UpdateDepth();
        Assert.Equal(7, r.sortingOrder);
        Assert.Equal("NormalView", r.sortingLayerName);
        Assert.Null(fx.GetComponent<Canvas>());
    }

    private const string FxPath = "effect/ui/spark.assetbundle";

    /// <summary>
    /// Stands in for the event controller and only notes the event name and first argument; it does
    /// not pass the call on to the base class.
    /// </summary>
    private sealed class RecordingController : EventController
    {
        public readonly List<(string name, object? arg)> Raised = new();

        public override void TriggerLuaEvent(string eventType, object? arg1, object? arg2) => Raised.Add((eventType, arg1));
    }

    private static byte[] EffectBundle()
    {
        var w = new BundleWriter(FxPath);
        var data = new TemplateData();
        data.AddObject("spark");
        w.AddTemplate("spark.assetbundle", data);
        return w.Build();
    }

    /// <summary>
    /// Sort type two raises the loaded event once; an effect relative to another element raises
    /// none.
    /// </summary>
    [Theory]
    [InlineData(CanvasDepth.SORT_TYPE_RELATIVE_TO_VIEW_ROOT, 1)]
    [InlineData(CanvasDepth.SORT_TYPE_RELATIVE_TO_OTHER, 0)]
    public void An_effect_is_placed_with_its_own_depth_and_type_two_raises_the_loaded_event(int type, int events)
    {
        // Installed before the effect loads, so that the recorder is in place when the event is
        // raised.
        EventDispatcher.SetController<RecordingController>();
        var recorder = (RecordingController)EventDispatcher.GetController();
        Serve(FxPath, EffectBundle());
        var view = new SceneObject("view");
        view.AddComponent<CanvasDepth>().Init(0, 0, "NormalView", true, null);
        var anchor = new SceneObject("anchor");
        anchor.transform.SetParent(view.transform, false);
        var inner = anchor.AddComponent<CanvasDepth>();
        // An absolute order of 30, giving the effect a known anchor that differs from the view's
        // own order.
        inner.Init(1, 30, "NormalView", true, null);
        var bind = anchor.AddComponent<UIEffectBind>();
        bind.effect_name = "spark";
        bind.sortType = type;
        Engine.Step();
        Assert.Empty(Fetch.Requested);     // nothing before Init

        bind.Init();
        // Repeated on purpose: the second call must not start another load, which the single fetch
        // below confirms.
        bind.Init();
        RunUntil(() => bind.effect != null);

        Assert.Single(Fetch.Requested);
        var depth = bind.effect!.GetComponent<CanvasDepth>()!;
        Assert.False(depth.isUI);
        Assert.Equal("NormalView", depth.sortingLayerName);
        Assert.Same(anchor.transform, bind.effect.transform.parent);
        // The effect takes the anchor's own CanvasDepth as its base: 30 plus one.
        if (type == CanvasDepth.SORT_TYPE_RELATIVE_TO_OTHER) Assert.Equal(31, depth.GetTargetDepth());
        // The event carries the name of the view's root object, not that of the anchor or the
        // effect.
        Assert.Equal(events, recorder.Raised.Count(e => e.name == UIEffectBind.EFFECT_LOADED_EVENT && (string?)e.arg == "view"));

        // Destroying the anchor must also give back the effect bundle, so afterwards the cache
        // holds no item or one without references.
        EngineObject.DestroyNow(anchor);
        Frames(2);
        Assert.True(Rm.cachePool.OnlyGetResItem(FxPath) is not { refCount: > 0 });
    }

    [Fact]
    public void A_missing_effect_bundle_is_logged_with_its_path()
    {
        ServeFailing(FxPath);
        var bind = new SceneObject("anchor").AddComponent<UIEffectBind>();
        bind.effect_name = "spark";
        bind.Init();
        RunUntil(() => LoggedContains("加载界面特效失败:"));
        // The logged path begins with a capital letter, unlike the served one, and the failure
        // must be reported exactly once.
        Assert.Equal(1, LoggedCount("加载界面特效失败:Effect/ui/spark.assetbundle"));
    }
}
