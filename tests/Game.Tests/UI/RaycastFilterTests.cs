/*
 * Checks which element a touch reaches, and what the components involved leave behind. Filtered
 * and HalfOpaque build pictures with a known transparent half, and TopAt sends a raycast through
 * the event system to name the topmost hit. The texture copies behind the alpha filter sit in a
 * static cache with user counts, so the constructor and Dispose both empty it. Detector and tip
 * tests first create a camera through UICamera, and tip tests feed scripted mouse input frame by
 * frame. Destruction is checked after a further frame has run.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The alpha hit filter and its shared texture copies, the "am I on top" probe, and the tip that closes on a press outside it.</summary>
[Collection("Engine")]
public sealed class RaycastFilterTests : UIFixture
{
    /// <summary>
    /// The copy cache and the follow manager are static and outlive a test, so they are emptied
    /// before the test as well as after it; otherwise copies left by another test would upset the
    /// counts.
    /// </summary>
    public RaycastFilterTests()
    {
        TypeRegistry.RegisterAssembly(typeof(UITipMask).Assembly);
        UIRaycastHitAlphaThreshold.ClearAllCache();
        UIFollowTargetMgr.Release();
    }

    public override void Dispose()
    {
        UIRaycastHitAlphaThreshold.ClearAllCache();
        UIFollowTargetMgr.Release();
        base.Dispose();
    }

    /// <summary>8 × 4 texels, opaque in the left half and transparent in the right.</summary>
    private static Texture2D HalfOpaque(string name = "half")
    {
        var t = new Texture2D(8, 4) { name = name };
        var px = new Color32[32];
        // Rows are stored one after another, so texel (x, y) sits at y * 8 + x. Columns 0 to 3 get
        // alpha 255 and columns 4 to 7 get alpha 0.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 8; x++) px[y * 8 + x] = new Color32(255, 255, 255, (byte)(x < 4 ? 255 : 0));
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Adds the filter while the object is inactive, so sprite and threshold are both set when
    /// activation enables it. The texture copy exists as soon as this returns, without a frame.
    /// </summary>
    private UIRaycastHitAlphaThreshold Filtered(string name, Texture2D tex, float threshold, Vector2 size, Vector2? pos = null)
    {
        var rt = Rect(name, size, pos);
        rt.sceneObject.SetActive(false);
        rt.sceneObject.AddComponent<Image>().sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        var f = rt.sceneObject.AddComponent<UIRaycastHitAlphaThreshold>();
        f.m_Threshold = threshold;
        rt.sceneObject.SetActive(true);
        return f;
    }

    /// <summary>
    /// Names the first entry of the event system's hit list, which is the topmost element, or
    /// returns null when nothing is hit. An event system must be current.
    /// </summary>
    private static string? TopAt(float x, float y)
    {
        var es = EventSystem.current!;
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEvent(es) { position = new Vector2(x, y) }, hits);
        return hits.Count > 0 ? hits[0].sceneObject!.name : null;
    }

    [Fact]
    public void Touches_pass_through_the_transparent_half_to_what_lies_below()
    {
        Rect("below", new Vector2(400, 400)).sceneObject.AddComponent<Image>();
        // 200 units over 8 texels make 25 units a texel. x 350 is 90 units in, column 3 and
        // opaque; x 380 is 120 units in, column 4 and transparent, so the touch goes on to the
        // element below.
        Filtered("picture", HalfOpaque(), 0.5f, new Vector2(200, 100));
        Frames(1);
        // The picture spans x 260..460 around the canvas centre (360, 640).
        Assert.Equal("picture", TopAt(280, 640));
        Assert.Equal("picture", TopAt(350, 600));
        Assert.Equal("below", TopAt(380, 640));
        Assert.Equal("below", TopAt(450, 680));
    }

    [Fact]
    public void Images_sharing_a_texture_share_one_counted_copy_destroyed_once_unused()
    {
        var tex = HalfOpaque();
        var a = Filtered("a", tex, 0.5f, new Vector2(100, 100));
        var b = Filtered("b", tex, 0.5f, new Vector2(100, 100));
        // The cache is keyed by the source texture's instance id, which is why both images find
        // the same copy.
        var copy = UIRaycastHitAlphaThreshold.CachedCopy(tex.InstanceId);
        Assert.NotNull(copy);
        Assert.Equal(1, UIRaycastHitAlphaThreshold.cachedCopies);
        Assert.Equal(2, UIRaycastHitAlphaThreshold.UserCount(tex.InstanceId));
        Assert.Equal(0f, copy!.GetPixel(6, 1).a);                // the copy holds the picture

        EngineObject.Destroy(a.sceneObject);
        Frames(1);
        // Destroying an image gives back its share of the count: 2 becomes 1.
        Assert.Equal(1, UIRaycastHitAlphaThreshold.UserCount(tex.InstanceId));
        // Removes only copies without users; b still holds one, so the copy has to survive this
        // call.
        UIRaycastHitAlphaThreshold.ClearUnusedCache();
        Assert.False(copy.IsDestroyed);

        b.sceneObject.GetComponent<Image>()!.sprite = null;      // a refresh without a texture gives the count back
        // Changing the sprite is not enough by itself here: the refresh sees that there is no
        // texture, lowers the count to 0 and marks the filter as not valid.
        b.Refresh();
        Assert.False(b.valid);
        UIRaycastHitAlphaThreshold.ClearUnusedCache();
        Frames(1);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, UIRaycastHitAlphaThreshold.cachedCopies);
    }

    /// <summary>
    /// With no readable picture the filter accepts every touch, whatever the threshold. With one, a
    /// threshold of 1.5 lies above the highest alpha of 1 and rejects even opaque texels, while 0
    /// and -1 accept alpha 0.
    /// </summary>
    public static TheoryData<string, float, bool> AlwaysCases() => new()
    {
        { "render texture", 0.5f, true },
        { "no texture", 0.5f, true },
        { "opaque texture", 1.5f, false },
        { "transparent texture", 0f, true },
        { "transparent texture", -1f, true },
    };

    [Theory]
    [MemberData(nameof(AlwaysCases))]
    public void Raw_images_without_a_readable_picture_and_extreme_thresholds_decide_alone(string content, float threshold, bool hit)
    {
        var rt = Rect("raw", new Vector2(100, 100));
        rt.sceneObject.SetActive(false);
        var raw = rt.sceneObject.AddComponent<RawImage>();
        var clear = new Texture2D(2, 2);
        // Default Color32 values are all zero, so each texel has alpha 0.
        clear.SetPixels32(new Color32[4]);
        clear.Apply();
        var opaque = new Texture2D(2, 2);
        opaque.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray());
        opaque.Apply();
        // "no texture" has no arm of its own and ends in the default one, which yields null.
        raw.texture = content switch
        {
            "render texture" => new RenderTexture(4, 4, 0),
            "opaque texture" => opaque,
            "transparent texture" => clear,
            _ => null,
        };
        var f = rt.sceneObject.AddComponent<UIRaycastHitAlphaThreshold>();
        f.m_Threshold = threshold;
        rt.sceneObject.SetActive(true);
        Frames(1);
        Assert.Equal(UIRaycastHitAlphaThreshold.MODE_RAW_IMAGE, f.mode);
        // Nothing else lies under this point, so a rejected touch leaves no hit and TopAt returns
        // null.
        Assert.Equal(hit ? "raw" : null, TopAt(360, 640));
    }

    [Fact]
    public void A_raw_image_larger_than_its_texture_samples_at_the_clamped_edge()
    {
        var rt = Rect("raw", new Vector2(100, 100));
        var raw = rt.sceneObject.AddComponent<RawImage>();
        raw.texture = HalfOpaque();                               // 8 × 4 texels under 100 × 100 units
        var f = rt.sceneObject.AddComponent<UIRaycastHitAlphaThreshold>();
        f.m_Threshold = 0.5f;
        // Here the filter was added to an active object, so the threshold was set after enabling;
        // the explicit call sets the filter up again.
        f.Refresh();
        Frames(1);
        // Units are taken as texels: x 2 from the left edge is opaque, x 90 lies past the transparent edge.
        Assert.Equal("raw", TopAt(312, 600));
        Assert.Null(TopAt(400, 680));
    }

    [Fact]
    public void Clearing_everything_destroys_the_copies_and_later_destructions_stay_harmless()
    {
        var tex = HalfOpaque();
        var a = Filtered("a", tex, 0.5f, new Vector2(200, 100));
        Frames(1);
        var copy = UIRaycastHitAlphaThreshold.CachedCopy(tex.InstanceId)!;
        // x 440 is 180 units in, column 7 at 25 units a texel: transparent as long as the copy
        // exists.
        Assert.Null(TopAt(440, 640));

        UIRaycastHitAlphaThreshold.ClearAllCache();
        Frames(1);
        Assert.True(copy.IsDestroyed);
        Assert.Equal("a", TopAt(440, 640));                       // no copy: every touch hits
        // A refresh with an unchanged texture does not make the copy again, so the filter goes on
        // accepting every touch.
        a.Refresh();                                              // the same texture: still no copy
        Assert.Equal("a", TopAt(440, 640));

        // The image's count was already dropped with the cache, so its destruction must not take
        // the count below zero or bring an entry back.
        EngineObject.Destroy(a.sceneObject);
        Frames(1);
        UIRaycastHitAlphaThreshold.ClearUnusedCache();
        Assert.Equal(0, UIRaycastHitAlphaThreshold.cachedCopies);
        Assert.Equal(0, UIRaycastHitAlphaThreshold.UserCount(tex.InstanceId));
    }

    [Fact]
    public void Ten_soft_restarts_leave_no_copies_masks_or_material_copies_behind()
    {
        // Counts transforms as a measure of scene objects, since each object has one.
        int Objects() => SceneObject.FindAll<Transform>(true).Length;
        EngineObject[] OneRound()
        {
            // A screen with a filtered picture, a minimap and a clipping mask over an effect, then its end and
            // the soft restart's release of unused hit-test copies.
            var view = Rect("view", new Vector2(400, 400));
            var tex = HalfOpaque();
            // Parented under the view so that destroying the view takes it along, as it does the
            // map and the mask.
            Filtered("picture", tex, 0.5f, new Vector2(100, 100)).transform.SetParent(view, false);
            var map = Rect("map", new Vector2(100, 100), parent: view);
            map.sceneObject.AddComponent<RawImage>();
            var minimap = map.sceneObject.AddComponent<UIMinimapComp>();
            var mask = Rect("mask", new Vector2(100, 100), parent: view);
            mask.sceneObject.AddComponent<Image>();
            var fx = new SceneObject("fx");
            fx.transform.SetParent(mask, false);
            var renderer = fx.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material(Shader.Find("Builtin/Unlit")!);
            mask.sceneObject.AddComponent<RectMaskEx>().has_multi_clip_eft = true;
            // Gives the mask time to swap the renderer's material for its own copy; read earlier,
            // sharedMaterial could still be the source, which the mask does not destroy.
            Frames(2);
            // The references are taken while the screen is alive, because the cache and the
            // components can no longer hand them out afterwards.
            EngineObject[] made = [UIRaycastHitAlphaThreshold.CachedCopy(tex.InstanceId)!, minimap.maskTexture!, renderer.sharedMaterial!];
            EngineObject.Destroy(view.sceneObject);
            // The order matters: the filter must be gone and its count back at 0 before
            // ClearUnusedCache runs, or the copy would still count as used. The frame after that
            // call completes the copy's destruction.
            Frames(1);
            UIRaycastHitAlphaThreshold.ClearUnusedCache();
            Frames(1);
            return made;
        }
        // The first round is not measured, so objects that are created once and then kept do not
        // pass for a leak. Each later round must return to the count taken after it.
        OneRound();
        var objects = Objects();
        for (var i = 0; i < 10; i++)
        {
            var made = OneRound();
            Assert.Equal(objects, Objects());
            Assert.Equal(0, UIRaycastHitAlphaThreshold.cachedCopies);
            Assert.All(made, o => Assert.True(o.IsDestroyed, o.name));
        }
    }

    // ---- detector ------------------------------------------------------------------------------------------

    /// <summary>"UIRoot/UICamera": an orthographic camera whose world units are the overlay canvas's surface pixels.</summary>
    private static Camera UICamera()
    {
        var root = new SceneObject("UIRoot");
        var o = new SceneObject("UICamera");
        o.transform.SetParent(root.transform, false);
        o.transform.position = new Vector3(360, 640, -100);
        var cam = o.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the view's height: 640 units above and below the centre at y 640 cover 0 to 1280.
        cam.orthographicSize = 640;
        return cam;
    }

    [Fact]
    public void The_detector_lists_the_hits_at_its_position_and_knows_when_it_is_on_top()
    {
        // The camera comes before the detector, which needs it to turn its own position into a
        // screen point.
        UICamera();
        var below = Rect("below", new Vector2(300, 300));
        below.sceneObject.AddComponent<Image>();
        var probe = Rect("probe", new Vector2(50, 50), parent: below);
        probe.sceneObject.AddComponent<Image>();
        var detector = probe.sceneObject.AddComponent<UIRaycastDetector>();
        var cover = Rect("cover", new Vector2(60, 60));
        cover.sceneObject.AddComponent<Image>();
        Frames(1);

        Assert.Empty(detector.GetCachedGoResultList());
        detector.DetectRaycast();
        var list = detector.GetCachedGoResultList();
        // Topmost first: cover was made last, and probe is a child of below and so lies over it.
        Assert.Equal(new[] { "cover", "probe", "below" }, list.Select(o => o.name));
        Assert.False(detector.IsLastDetectResultMeansIAmTop());
        // Repeated reads return the same list object; only DetectRaycast brings new results.
        Assert.Same(list, detector.GetCachedGoResultList());

        cover.sceneObject.SetActive(false);
        Frames(1);
        // The cover is hidden by now, yet the cached list still stands. A caller that wants the
        // present state has to detect again first.
        Assert.Same(list, detector.GetCachedGoResultList());      // until the next detection
        detector.DetectRaycast();
        Assert.True(detector.IsLastDetectResultMeansIAmTop());
        Assert.Equal(new[] { "probe", "below" }, detector.GetCachedGoResultList().Select(o => o.name));
    }

    // ---- tip -----------------------------------------------------------------------------------------------

    private static ScriptedInputSource Mouse => (ScriptedInputSource)global::Engine.Input.Input.source!;

    /// <summary>
    /// Builds a tip whose records cover the rules. An "able" rule switches its object on at opening
    /// and a "disable" rule switches it off at closing; the matching reverse flag turns either
    /// round. Without a rule for an event the object is left alone, and the null entry checks that
    /// empty slots are skipped.
    /// </summary>
    private (UITipMask tip, SceneObject onWhenOpen, SceneObject offWhenOpen, SceneObject onWhenClosed) Tip()
    {
        UICamera();
        var rt = Rect("tip", new Vector2(200, 100));
        var onWhenOpen = new SceneObject("onWhenOpen");
        var offWhenOpen = new SceneObject("offWhenOpen");
        var onWhenClosed = new SceneObject("onWhenClosed");
        // Both start switched off, so that a later true can only come from a rule.
        onWhenOpen.SetActive(false);
        onWhenClosed.SetActive(false);
        rt.sceneObject.SetActive(false);
        var tip = rt.sceneObject.AddComponent<UITipMask>();
        tip.record_gameObject_list =
        [
            new UITipMask.UITipGameObjectRecord { go = onWhenOpen, control_when_able = true, control_when_disable = true },
            new UITipMask.UITipGameObjectRecord { go = offWhenOpen, control_when_able = true, is_reverse_when_able = true },
            new UITipMask.UITipGameObjectRecord { go = onWhenClosed, control_when_disable = true, is_reverse_when_disable = true },
            null,
        ];
        // Activation applies the opening rules at once, so callers can check the objects without
        // running a frame.
        rt.sceneObject.SetActive(true);
        return (tip, onWhenOpen, offWhenOpen, onWhenClosed);
    }

    /// <summary>
    /// Holds the button for one frame and releases it in the next, so that each call is a new
    /// press.
    /// </summary>
    private void Press(float x, float y)
    {
        Mouse.Next().MousePress(x, y);
        Frames(1);
        Mouse.Next().MouseRelease();
        Frames(1);
    }

    [Fact]
    public void A_press_inside_keeps_the_tip_and_one_outside_closes_it_with_the_records_rules()
    {
        var (tip, onWhenOpen, offWhenOpen, onWhenClosed) = Tip();
        Assert.Equal((true, false, false), (onWhenOpen.activeSelf, offWhenOpen.activeSelf, onWhenClosed.activeSelf));

        Press(400, 660);                                          // inside x 260..460, y 590..690
        Assert.True(tip.sceneObject.activeSelf);
        Mouse.Next().MouseMove(10, 10);
        Frames(3);                                                // moving without a press does nothing
        Assert.True(tip.sceneObject.activeSelf);

        Press(500, 660);
        Assert.False(tip.sceneObject.activeSelf);
        // Closing switches the first object off and the third on; the second has no closing rule
        // and stays off from the opening.
        Assert.Equal((false, false, true), (onWhenOpen.activeSelf, offWhenOpen.activeSelf, onWhenClosed.activeSelf));

        EngineObject.Destroy(onWhenOpen);
        Frames(1);
        tip.sceneObject.SetActive(true);                          // a destroyed record object is skipped
        // Reopened: switched off again; the record without a rule for opening is left as it is.
        Assert.Equal((false, true), (offWhenOpen.activeSelf, onWhenClosed.activeSelf));
    }

    [Fact]
    public void Without_a_camera_or_an_area_check_every_press_closes_the_tip()
    {
        var rt = Rect("tip", new Vector2(200, 100));
        rt.sceneObject.SetActive(false);
        var tip = rt.sceneObject.AddComponent<UITipMask>();
        // Called while no camera exists. The camera made further down is not picked up later, so
        // cam is still null at the end.
        tip.forceCamInit();                                       // no UI camera is ever taken
        rt.sceneObject.SetActive(true);
        UICamera();
        // The point lies inside the tip's rectangle, but without a camera the inside test cannot
        // keep the tip open.
        Press(400, 660);
        Assert.False(tip.sceneObject.activeSelf);
        Assert.Null(tip.cam);

        var (open, _, _, _) = Tip();
        // This tip does have a camera, so the switched-off area check alone makes the same inside
        // press close it.
        open.check_area = false;
        Press(400, 660);
        Assert.False(open.sceneObject.activeSelf);
    }
}
