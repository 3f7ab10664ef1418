/*
 * Builds small UI scenes for five components and checks what they write: uv rectangles, clip
 * values in materials, mesh data and click counts. Helper methods set up the loop group and the
 * clipping scene; a test then changes properties, runs frames where the component needs them, and
 * reads the result back. Several components are added to an inactive object, so their settings are
 * in place when activation enables them. Log messages are gathered for each test through a
 * callback that the constructor registers and Dispose removes.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;
using Plugins.Base;

namespace Game.Tests.UI;

/// <summary>Parallax strips, a uv window following an element, the clipping mask for renderers and raw images, the ladder mesh and the invisible touch catcher.</summary>
[Collection("Engine")]
public sealed class RawImageScrollAndClipTests : UIFixture
{
    /// <summary>
    /// Takes each message the callback receives, whatever its second argument says, so an empty
    /// list means that nothing at all was logged.
    /// </summary>
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because unregistering needs the same delegate that was registered.
    /// </summary>
    private readonly BaseLogger.LogMsgCallback _onLog;

    public RawImageScrollAndClipTests()
    {
        TypeRegistry.RegisterAssembly(typeof(RectMaskEx).Assembly);
        _onLog = (m, _) => _warnings.Add(m);
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.RegisterLogMsgCallback(_onLog);
    }

    public override void Dispose()
    {
        // The logger is static: without this, messages from later tests would still reach this
        // instance's list.
        BaseLogger.UnRegisterLogMsgCallback(_onLog);
        base.Dispose();
    }

    // ---- loop group ----------------------------------------------------------------------------------------

    /// <summary>A 200 × 100 strip over a 400 × 100 picture: uv width 0.5, 0.0025 uv per pixel; one group of three layers.</summary>
    private (UIRawImageLoopGroup group, RawImage[] layers) LoopGroup(float imageWidth = 400, float imageHeight = 100)
    {
        var rt = Rect("strip", new Vector2(200, 100));
        var layers = new RawImage[3];
        for (var i = 0; i < 3; i++) layers[i] = Rect("layer" + i, new Vector2(200, 100), parent: rt).sceneObject.AddComponent<RawImage>();
        var group = rt.sceneObject.AddComponent<UIRawImageLoopGroup>();
        group.m_ImageWidth = imageWidth;
        group.m_ImageHeight = imageHeight;
        group.m_RawImages = [.. layers];
        // Each rate scales its layer's share of the movement: at position 100 the full offset is
        // 100 × 0.0025 = 0.25, so the layers get 0, 0.125 and 0.25.
        group.m_SpeedRate = [0f, 0.5f, 1f];
        group.m_GroupLength = 3;
        group.m_GroupCount = 1;
        // The uv sizes are in place after this frame, so callers can check the width of 0.5
        // straight away.
        Frames(1);
        return (group, layers);
    }

    /// <summary>
    /// Needed where an expected offset such as 0.05 or 0.1 has no exact binary form; offsets such
    /// as 0.125 and 0.25 are compared exactly instead.
    /// </summary>
    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and a tolerance leaves no finer hash
        /// that ensures this, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    private static float[] OffsetsOf(RawImage[] layers) => layers.Select(l => l.uvRect.x).ToArray();

    [Fact]
    public void Layers_move_at_their_speed_rates_and_only_on_a_new_position()
    {
        var (group, layers) = LoopGroup();
        Assert.All(layers, l => Assert.Equal((0.5f, 1f), (l.uvRect.width, l.uvRect.height)));

        group.SetPixelPos(100);
        Assert.Equal(new[] { 0f, 0.125f, 0.25f }, OffsetsOf(layers));
        // Adds to the current position: 200 px × 0.0025 = 0.5 at full rate.
        group.ChangePixelPos(100);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, OffsetsOf(layers));
        Assert.All(layers, l => Assert.Equal(0.5f, l.uvRect.width));

        group.SetActiveGroup(0);                 // back to position 0, but nothing is redrawn yet
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, OffsetsOf(layers));
        // Counts from the reset position: 40 × 0.0025 = 0.1 at full rate. Had the position stayed
        // at 200, the last layer would show 0.6.
        group.ChangePixelPos(40);
        Assert.Equal(new[] { 0f, 0.05f, 0.1f }, OffsetsOf(layers), new FloatClose());
    }

    [Fact]
    public void Speed_rates_are_set_in_groups_of_three_and_a_short_list_is_left_alone()
    {
        var (group, layers) = LoopGroup();
        // Group g owns entries 3g to 3g + 2 of the rate list.
        group.SetSpeedRate(0, 1f, 2f, 3f);
        Assert.Equal(new[] { 1f, 2f, 3f }, group.m_SpeedRate);
        group.SetSpeedRate(1, 9f, 9f, 9f);       // entries 3..5 do not exist
        group.SetSpeedRate(-1, 9f, 9f, 9f);
        group.m_SpeedRate.RemoveAt(2);
        // The write is all or nothing: entries 0 and 1 exist, yet they keep 1 and 2 because the
        // group is incomplete.
        group.SetSpeedRate(0, 7f, 7f, 7f);       // the third entry is missing
        Assert.Equal(new[] { 1f, 2f }, group.m_SpeedRate);
        Assert.Empty(_warnings);
        Assert.Equal(0.5f, layers[0].uvRect.width);
    }

    /// <summary>
    /// With one group, 1 is the first index past the end and -1 lies before the start. int.MaxValue
    /// times the group length of 3 no longer fits in an int, which covers overflow when a start
    /// index is worked out.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_group_outside_the_lists_moves_nothing_and_warns_once(int badGroup)
    {
        var (group, layers) = LoopGroup();
        group.SetPixelPosWithGroup(badGroup, 100);
        Assert.Equal(new[] { 0f, 0f, 0f }, OffsetsOf(layers));
        // Checked before the calls below, so the single warning belongs to SetPixelPosWithGroup
        // alone.
        Assert.Single(_warnings, w => w.Contains("UIRawImageLoopGroup"));

        // The bad index is also tried as the active group, the route SetPixelPos takes, and the
        // layers must again stay at 0.
        group.SetActiveGroup(badGroup);
        group.SetPixelPos(50);
        Assert.Equal(new[] { 0f, 0f, 0f }, OffsetsOf(layers));
    }

    [Fact]
    public void A_picture_of_no_size_keeps_finite_uvs()
    {
        // Dividing by a picture width or height of 0 would give infinity or NaN; the component
        // falls back to a uv width of 1 and says so in the log.
        var (group, layers) = LoopGroup(imageWidth: 0, imageHeight: 0);
        group.SetPixelPos(100);
        Assert.All(layers, l => Assert.True(float.IsFinite(l.uvRect.x) && float.IsFinite(l.uvRect.width)));
        Assert.Contains(_warnings, w => w.Contains("uv width of 1"));
    }

    // ---- uv follow -----------------------------------------------------------------------------------------

    [Fact]
    public void The_uv_window_follows_the_bound_element_and_its_scale()
    {
        var map = Rect("map", new Vector2(1440, 3160));
        var view = Rect("view", new Vector2(360, 395));
        var img = view.sceneObject.AddComponent<RawImage>();
        // Inactive while the component is added, so bind_obj is set before activation enables it.
        // The uv size is then right without running a frame.
        view.sceneObject.SetActive(false);
        var follow = view.sceneObject.AddComponent<UIRawImageUVFollow>();
        follow.bind_obj = map.sceneObject;
        view.sceneObject.SetActive(true);
        // 360 / 720 = 0.5 and 395 / 1580 = 0.25, where 720 and 1580 are half the map's sides.
        Assert.Equal((0.5f, 0.25f), (img.uvRect.width, img.uvRect.height));

        map.anchoredPosition = new Vector2(72, -158);
        // Doubling the map's scale halves the window, from 0.5 × 0.25 to 0.25 × 0.125.
        map.localScale = new Vector3(2, 2, 1);
        Frames(1);
        var r = img.uvRect;
        Assert.Equal(0.25f, r.width, 4);
        Assert.Equal(0.125f, r.height, 4);
        // The window starts at minus half its own size and shifts against the map's movement:
        // -0.125 - 0.05 = -0.175 for 72 to the right, and -0.0625 + 0.05 = -0.0125 for 158 down.
        Assert.Equal(-0.125f - 72f / 720 / 2, r.x, 4);
        Assert.Equal(-0.0625f + 158f / 1580 / 2, r.y, 4);
    }

    // ---- clipping mask -------------------------------------------------------------------------------------

    private static MeshRenderer Renderer(string name, Transform parent, Material shared)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        var r = o.AddComponent<MeshRenderer>();
        // Assigned as the shared material, so renderers given the same one start out with a single
        // object between them. The clipping tests depend on that to tell copies from the source.
        r.sharedMaterial = shared;
        return r;
    }

    /// <summary>
    /// Gives the mask three targets: two renderers on one shared material and a raw image with a
    /// material of its own. The multi flag chooses between a material instance for each renderer
    /// and one copy for renderers that share a source.
    /// </summary>
    private (RectMaskEx mask, MeshRenderer a, MeshRenderer b, RawImage raw, Material shared) ClipScene(bool multi = false)
    {
        var rt = Rect("mask", new Vector2(200, 100), new Vector2(10, 20));
        rt.sceneObject.AddComponent<Image>();
        var shared = new Material(Shader.Find("Builtin/Unlit")!) { name = "fx" };
        var a = Renderer("a", rt, shared);
        var b = Renderer("b", rt, shared);
        var raw = Rect("raw", new Vector2(50, 50), parent: rt).sceneObject.AddComponent<RawImage>();
        raw.material = new Material(Shader.Find("Builtin/UI")!) { name = "raw" };
        // The mask is added while its object is inactive, so has_multi_clip_eft is set before the
        // mask is enabled.
        rt.sceneObject.SetActive(false);
        var mask = rt.sceneObject.AddComponent<RectMaskEx>();
        mask.has_multi_clip_eft = multi;
        rt.sceneObject.SetActive(true);
        return (mask, a, b, raw, shared);
    }

    /// <summary>
    /// Packs the four clip values as (min x, min y, max x, max y), the order that the expected
    /// rectangles use.
    /// </summary>
    private static Vector4 ClipOf(Material m) =>
        new(m.GetFloat(RectMaskEx.MIN_X), m.GetFloat(RectMaskEx.MIN_Y), m.GetFloat(RectMaskEx.MAX_X), m.GetFloat(RectMaskEx.MAX_Y));

    [Fact]
    public void The_mask_hides_its_graphic_and_writes_its_world_rectangle_once_per_refresh()
    {
        var (mask, a, b, raw, shared) = ClipScene();
        Frames(1);
        Assert.False(mask.showMaskGraphic);
        // Canvas centre (360, 640), the mask 200 × 100 at (10, 20).
        var expected = new Vector4(270, 610, 470, 710);
        Assert.Equal(expected, ClipOf(a.sharedMaterial!));
        Assert.Equal(expected, ClipOf(b.sharedMaterial!));
        Assert.Equal(expected, ClipOf(raw.material));
        Assert.NotSame(shared, a.sharedMaterial);                // each renderer's own instance
        Assert.NotSame(a.sharedMaterial, b.sharedMaterial);
        // One write for each target: two renderers and the raw image.
        Assert.Equal(3, mask.clipWrites);

        mask.rectTransform.anchoredPosition = new Vector2(0, 0);
        Frames(3);
        Assert.Equal(3, mask.clipWrites);                        // moving does not refresh
        mask.Refresh();
        // Two frames pass but only three writes are added, so one Refresh is carried out once and
        // not again in each frame.
        Frames(2);
        Assert.Equal(6, mask.clipWrites);
        Assert.Equal(new Vector4(260, 590, 460, 690), ClipOf(a.sharedMaterial!));

        mask.rectTransform.sizeDelta = new Vector2(100, 100);    // a new size refreshes
        Frames(1);
        Assert.Equal(9, mask.clipWrites);
    }

    [Fact]
    public void Another_rectangle_can_be_the_clip_and_both_ignore_flags_stop_every_write()
    {
        var (mask, a, _, raw, _) = ClipScene();
        Frames(1);
        var other = Rect("other", new Vector2(100, 100), new Vector2(-100, 0));
        mask.use_extra_rtf = true;
        mask.bind_rtf = other;
        // The raw image keeps its earlier clip from here on, while the renderers take the other
        // rectangle: x 360 - 100 ± 50 and y 640 ± 50.
        mask.SetIgnoreRawImageFlag(true);                        // refreshes the last object, renderers only
        Frames(1);
        Assert.Equal(new Vector4(210, 590, 310, 690), ClipOf(a.sharedMaterial!));
        Assert.NotEqual(new Vector4(210, 590, 310, 690), ClipOf(raw.material));

        // Baseline for the rest of the test: with both flags set, neither refresh route may raise
        // the count.
        var writes = mask.clipWrites;
        mask.SetIgnoreRendererFlag(true);
        mask.Refresh();
        mask.RefreshGameObject(mask.sceneObject, true);
        Frames(2);
        Assert.Equal(writes, mask.clipWrites);
        mask.RefreshGameObject(null, false);                     // from Lua: nothing to collect
        Frames(1);
        Assert.Equal(writes, mask.clipWrites);
    }

    [Fact]
    public void Renderers_sharing_a_material_share_one_copy_destroyed_with_the_mask()
    {
        var (mask, a, b, _, shared) = ClipScene(multi: true);
        Frames(1);
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        // The raw image has a material too but does not count here; the one copy is that of the
        // renderers.
        Assert.Equal(1, mask.materialCopies);
        var copy = a.sharedMaterial!;
        Assert.Equal(new Vector4(270, 610, 470, 710), ClipOf(copy));
        // The clip goes into the copy only, so other users of the source material are not clipped.
        Assert.Equal(0f, shared.GetFloat(RectMaskEx.MIN_X));

        mask.Refresh();                                          // the renderers now use the copy: no second copy
        Frames(1);
        Assert.Equal(1, mask.materialCopies);
        Assert.Same(copy, a.sharedMaterial);

        // Destroys the component and not its object, so the copy must be released by the mask
        // itself.
        EngineObject.Destroy(mask);
        Frames(1);
        Assert.True(copy.IsDestroyed);
    }

    // ---- ladder --------------------------------------------------------------------------------------------

    public static TheoryData<Vector2, float[]> LadderCases() => new()
    {
        // x of vertices 0..6 for a 200 × 100 rect centred at 0, then u of vertices 4, 5, 6
        { new Vector2(1, 1), [-100, -100, 100, 100, 0, 0, 0, 0.5f, 0.5f, 0.5f] },
        { new Vector2(0.5f, 1), [-50, -100, 100, 50, 0, -50, 50, 0.5f, 0.25f, 0.75f] },
    };

    /// <summary>
    /// The expected array holds seven x values followed by three u values; the slices below split
    /// it at index 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(LadderCases))]
    public void The_ladder_spans_its_edges_and_fades_to_transparent_at_the_top(Vector2 top, float[] expected)
    {
        var img = Rect("ladder", new Vector2(200, 100)).sceneObject.AddComponent<UIRawImageLadder>();
        img.texture = new Texture2D(4, 4);
        img.color = new Color(1, 0.5f, 0, 1);
        img.ladderTop = top;
        img.RebuildNow();
        var mesh = img.canvasItem.mesh;
        var v = mesh.vertices;
        Assert.Equal(expected[..7], v.Select(p => p.x).ToArray());
        // Vertices 0, 4 and 3 run along the top edge from left to right, and 1, 5, 6 and 2 along
        // the bottom.
        Assert.Equal(new[] { 50f, -50f, -50f, 50f, 50f, -50f, -50f }, v.Select(p => p.y).ToArray());
        var uv = mesh.uv;
        // u is the place along the full bottom width: x = -50 in a span from -100 to 100 gives 50
        // / 200 = 0.25.
        Assert.Equal(expected[7..], new[] { uv[4].x, uv[5].x, uv[6].x });
        Assert.Equal(new[] { 1f, 0f, 0f, 1f, 1f, 0f, 0f }, uv.Select(p => p.y).ToArray());
        // Vertices 0, 3 and 4, the top ones, get alpha 0; the colour channels keep the tint all
        // the way up.
        Assert.Equal(new byte[] { 0, 255, 255, 0, 0, 255, 255 }, mesh.colors32.Select(c => c.a).ToArray());
        Color32 tint = img.color;
        Assert.All(mesh.colors32, c => Assert.Equal((tint.r, tint.g, tint.b), (c.r, c.g, c.b)));
        // Two triangles form the left part (0, 1, 5, 4), one the middle (4, 5, 6) and two the
        // right part (4, 6, 2, 3). With equal edges, vertices 5 and 6 coincide and the middle
        // triangle has no area.
        Assert.Equal(new[] { 0, 1, 5, 0, 5, 4, 4, 5, 6, 4, 6, 3, 3, 6, 2 }, mesh.triangles);
    }

    [Fact]
    public void A_ladder_without_a_texture_or_a_bottom_width_stays_finite()
    {
        var img = Rect("ladder", new Vector2(200, 100)).sceneObject.AddComponent<UIRawImageLadder>();
        img.RebuildNow();
        Assert.Equal(0, img.canvasItem.mesh.vertexCount);

        img.texture = new Texture2D(4, 4);
        // An x of 0 leaves the bottom edge without width, where u as a share of that width would
        // be 0 / 0; vertex 5 must get 0 instead.
        img.ladderBottom = new Vector2(0, 1);
        img.RebuildNow();
        Assert.All(img.canvasItem.mesh.uv, p => Assert.True(float.IsFinite(p.x)));
        Assert.Equal(0f, img.canvasItem.mesh.uv[5].x);
    }

    // ---- empty raycast -------------------------------------------------------------------------------------

    [Fact]
    public void The_invisible_catcher_takes_the_click_from_the_button_below()
    {
        var below = Rect("below", new Vector2(200, 200));
        below.sceneObject.AddComponent<Image>();
        var button = below.sceneObject.AddComponent<UButton>();
        var clicks = 0;
        button.onClick!.AddListener(() => clicks++);
        // Made after the button and centred on the same point, so it lies on top at (360, 640).
        var catcher = Rect("catcher", new Vector2(100, 100)).sceneObject.AddComponent<EmptyRaycast>();
        var caught = catcher.sceneObject.AddComponent<UButton>();
        var caughtClicks = 0;
        caught.onClick!.AddListener(() => caughtClicks++);
        Frames(1);
        // Press and release fall in separate frames, and together they make one click.
        Pointer(360, 640, true);
        Frames(1);
        Pointer(360, 640, false);
        Frames(1);
        Assert.Equal((0, 1), (clicks, caughtClicks));
        // No vertices means that nothing is drawn, so catching the touch does not rest on a
        // visible mesh.
        Assert.Equal(0, catcher.canvasItem.mesh.vertexCount);
    }
}
