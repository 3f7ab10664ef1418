/*
 * Exercises the static helpers of UIObjectTools against a headless engine: child and component
 * lookup, child creation, cloning, layers, type names, rectangle maths, pointer and ray queries,
 * and screen capture. A test builds a small scene with the fixture's builders, calls the helper,
 * then compares the result, the scene state or the logged lines. Pointer tests queue a scripted
 * move and step the engine before they query, and a screen capture delivers its texture during a
 * step, so the order of those calls matters. Log lines gather in the fixture's list, and a log
 * count therefore covers everything the test has logged up to that point.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;

namespace Game.Tests.Host;

public sealed class UIObjectToolsTests : UIHelperFixture
{
    // ---- children ----

    private (SceneObject Root, SceneObject A, SceneObject B) Tree()
    {
        var root = new SceneObject("root");
        var a = Under(root, "a");
        // Only b is switched off while a stays active, so a search that filters by active state
        // stops at b although a plain path still reaches it. The tests below rely on this
        // difference.
        var b = Under(a, "b", active: false);
        return (root, a, b);
    }

    [Fact]
    public void Child_lookup_by_path_with_and_without_the_active_filter()
    {
        var (root, a, b) = Tree();
        // The Image sits on the inactive b, so finding it by type name proves that FindInChild
        // ignores the active state. The "Text" query then returns null even though the path itself
        // exists.
        b.AddComponent<Image>();
        Assert.Same(b, UIObjectTools.FindChild(root, "a/b"));
        Assert.Same(a, UIObjectTools.FindActiveChild(root, "a"));
        Assert.Null(UIObjectTools.FindActiveChild(root, "a/b"));
        Assert.Null(UIObjectTools.FindChild(root, "a/x"));
        Assert.IsType<Image>(UIObjectTools.FindInChild("Image", root, "a/b"));
        Assert.Null(UIObjectTools.FindInChild("Text", root, "a/b"));
    }

    [Fact]
    public void A_missing_parent_logs_only_for_FindChild()
    {
        var gone = new SceneObject("gone");
        // DestroyNow leaves a C# reference that is not null to an object that is dead. FindChild
        // has to treat that the same as a real null parent.
        EngineObject.DestroyNow(gone);
        Assert.Null(UIObjectTools.FindChild(null!, "x/y"));
        Assert.Null(UIObjectTools.FindChild(gone, "z"));
        Assert.Null(UIObjectTools.FindActiveChild(null!, "x"));
        Assert.Equal(1, LoggedCount("UIObjectTools.FindChild parent is null (x/y)"));
        Assert.Equal(1, LoggedCount("UIObjectTools.FindChild parent is null (z)"));
        // One line for "x/y" and one for "z" make two. A third would mean that FindActiveChild had
        // logged its null parent as well.
        Assert.Equal(2, LoggedCount("FindChild parent is null"));
    }

    [Fact]
    public void Components_by_type_name_on_the_object_and_its_active_descendants()
    {
        var (root, a, b) = Tree();
        var own = root.AddComponent<Image>();
        var inA = a.AddComponent<RawImage>();
        b.AddComponent<Image>();
        // The Image on b is left out because b is inactive, so only the root's own component
        // remains.
        Assert.Equal(new Component[] { own }, UIObjectTools.FindComponentsInChild("Image", root));
        // A base type matches its subclasses: Graphic collects both the Image on root and the
        // RawImage on a. The comparison is ordered, so the object itself has to come before its
        // descendants.
        Assert.Equal(new Component[] { own, inA }, UIObjectTools.FindComponentsInChild("Engine.UI.Graphic", root));
    }

    /// <summary>
    /// The rows cover an empty type name, a null object and a name that resolves to no type. For
    /// the null object the expected line ends after "go is ", because there is no name to print.
    /// </summary>
    [Theory]
    [InlineData("", true, "Wrong param for FindComponentsInChild, componentTypeName is , go is root")]
    [InlineData("Image", false, "Wrong param for FindComponentsInChild, componentTypeName is Image, go is ")]
    [InlineData("NoSuchWidget", true, "No Such Type NoSuchWidget")]
    public void Bad_component_queries_log_and_give_an_empty_array(string typeName, bool withObject, string line)
    {
        var root = new SceneObject("root");
        Assert.Empty(UIObjectTools.FindComponentsInChild(typeName, withObject ? root : null!));
        Assert.Equal(1, LoggedCount(line));
    }

    [Fact]
    public void New_children_get_a_reset_local_pose_and_the_parents_layer()
    {
        var parent = new SceneObject("parent") { layer = 5 };
        // The parent is moved and scaled so that a child which kept its world pose would end up
        // with local values other than zero and one.
        parent.transform.position = new Vector3(10, 20, 30);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // The template differs from the parent in layer and from the defaults in position, scale
        // and rotation. A clone that copied any of these would fail the shared check, which
        // expects layer 5 and an identity pose.
        var template = new SceneObject("template") { layer = 3 };
        template.transform.localPosition = new Vector3(7, 8, 9);
        template.transform.localScale = new Vector3(3, 3, 3);
        template.transform.localRotation = Quaternion.Euler(0, 45, 0);

        foreach (var child in new[] { UIObjectTools.AddChild(parent), UIObjectTools.AddChild(parent, true), UIObjectTools.AddChild(parent, template) })
        {
            Assert.Same(parent.transform, child.transform.parent);
            Assert.Equal((Vector3.zero, Quaternion.identity, Vector3.one, 5),
                (child.transform.localPosition, child.transform.localRotation, child.transform.localScale, child.layer));
        }
        // A null parent is accepted and gives a root object, whereas a null template throws. The
        // cast on the last call selects the overload that takes a template.
        var loose = UIObjectTools.AddChild(null!);
        Assert.Null(loose.transform.parent);
        Assert.Throws<ArgumentNullException>(() => UIObjectTools.AddChild(parent, (SceneObject)null!));
    }

    [Fact]
    public void A_simple_clone_sits_beside_its_template()
    {
        var parent = new SceneObject("parent") { layer = 4 };
        parent.transform.localScale = new Vector3(2, 2, 2);
        var template = Under(parent, "item");
        // The offset of 5 must not carry over. The clone becomes a sibling of the template under
        // the same parent, but at local position zero and with the parent's layer 4.
        template.transform.localPosition = new Vector3(5, 0, 0);
        var clone = UIObjectTools.SimpleClone(template);
        Assert.Same(parent.transform, clone.transform.parent);
        Assert.Equal((Vector3.zero, Vector3.one, 4), (clone.transform.localPosition, clone.transform.localScale, clone.layer));
        // A template without a parent still clones, and the copy is a root object too.
        Assert.Null(UIObjectTools.SimpleClone(new SceneObject("root-template")).transform.parent);
    }

    /// <summary>
    /// Expected layers are listed as root, a, b, c. With layer 2 ignored, a keeps 2 but its child b
    /// still goes from 3 to 7, so the ignore rule skips the object and not its subtree.
    /// SetChildLayer leaves the root at 1, and all three operations reach the inactive b.
    /// </summary>
    [Theory]
    [InlineData("SetLayer", new[] { 7, 7, 7, 7 })]
    [InlineData("SetLayerWithIgnore", new[] { 7, 2, 7, 7 })]
    [InlineData("SetChildLayer", new[] { 1, 7, 7, 7 })]
    public void Layer_walks(string operation, int[] expected)
    {
        // root (1) → a (2) → b (3, inactive), root → c (1)
        var (root, a, b) = Tree();
        var c = Under(root, "c");
        root.layer = 1; a.layer = 2; b.layer = 3; c.layer = 1;
        switch (operation)
        {
            case "SetLayer": UIObjectTools.SetLayer(root, 7); break;
            case "SetLayerWithIgnore": UIObjectTools.SetLayerWithIgnore(root, 7, 2); break;
            default: UIObjectTools.SetChildLayer(root.transform, 7); break;
        }
        Assert.Equal(expected, new[] { root.layer, a.layer, b.layer, c.layer });
    }

    // ---- types by name ----

    public static TheoryData<string, Type?, Type?, Type?> TypeCases => new()
    {
        // name, game registry, UI toolkit registry, engine core registry
        { "GameEngine.Utils.UIObjectTools", typeof(UIObjectTools), null, null },
        { "UIObjectTools", null, null, null },
        { "Image", null, typeof(Image), null },
        { "Engine.UI.Image", null, typeof(Image), null },
        { "Camera", null, null, typeof(Camera) },
        { "Engine.Rendering.Camera", null, null, typeof(Camera) },
        { "SceneObject", null, null, typeof(SceneObject) },
        { "BoxCollider", null, null, typeof(BoxCollider) },
        { "NoSuchThing", null, null, null },
        { "", null, null, null },
    };

    /// <summary>
    /// UI and engine types resolve by short or full name, but a game type needs its namespace:
    /// "UIObjectTools" alone gives null in all three registries. Unknown and empty names give null
    /// instead of throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypeCases))]
    public void Types_by_name_in_three_registries_with_the_namespace_rule(string name, Type? game, Type? ui, Type? engine)
    {
        Assert.Equal((game, ui, engine),
            (UIObjectTools.GetTypeFromGameAssembly(name), UIObjectTools.GetTypeFromUIAssembly(name), UIObjectTools.GetTypeFromEngineAssembly(name)));
        Assert.Equal(game ?? ui ?? engine, UIObjectTools.GetTypeFromAssembly(name));
        // The same lookup is repeated on purpose, so that a second request for a name must agree
        // with the first, for a miss as well as for a hit.
        Assert.Equal(game ?? ui ?? engine, UIObjectTools.GetTypeFromAssembly(name));
    }

    // ---- components ----

    [Fact]
    public void The_generic_add_missing_component_never_adds_a_second()
    {
        var go = new SceneObject("go", typeof(RectTransform));
        var first = UIObjectTools.AddMissingComponent<Image>(go);
        Assert.Same(first, UIObjectTools.AddMissingComponent<Image>(go));
        // Asking for the base class Graphic is satisfied by the Image already present, so nothing
        // is added.
        Assert.Same(first, UIObjectTools.AddMissingComponent<Graphic>(go));
        Assert.Single(go.GetComponents<Image>());
        // After DestroyNow the variable still holds the dead component. The helper must not hand
        // it back, so the next call has to create a live replacement.
        EngineObject.DestroyNow(first);
        var second = UIObjectTools.AddMissingComponent<Image>(go);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Add_missing_component_by_name_reuses_adds_or_logs()
    {
        var go = new SceneObject("go", typeof(RectTransform));
        var added = UIObjectTools.AddMissingComponent(go, "Image");
        Assert.IsType<Image>(added);
        // Short and full names lead to the same type, so both calls return the component added
        // first. The empty log shows that neither adding nor reusing writes a line.
        Assert.Same(added, UIObjectTools.AddMissingComponent(go, "Image"));
        Assert.Same(added, UIObjectTools.AddMissingComponent(go, "Engine.UI.Image"));
        Assert.Single(go.GetComponents<Image>());
        Assert.Empty(logged);

        Assert.Null(UIObjectTools.AddMissingComponent(go, "NoSuchWidget"));
        // Log lines are matched by exact substring, so this text has to keep the very spelling
        // that the helper writes.
        Assert.Equal(1, LoggedCount("AddMissiongComponent NoSuchWidget can't find type"));
        // a type that is no component is refused the same way, not thrown into the caller
        Assert.Null(UIObjectTools.AddMissingComponent(go, "GameEngine.Utils.UIObjectTools"));
        Assert.Null(UIObjectTools.AddMissingComponent(go, "LayoutGroup"));
        // The three refused names give one line each: the unknown type, the class that is no
        // component, and LayoutGroup. A null object also answers null, but it is checked after
        // this count.
        Assert.Equal(3, LoggedCount("can't find type"));
        Assert.Null(UIObjectTools.AddMissingComponent(null!, "Image"));
    }

    [Fact]
    public void Add_missing_component_from_a_script_with_missing_arguments_answers_nil()
    {
        // The generic overload beside the by-name one must never be tried for arguments it cannot take.
        using var lua = global::Engine.Lua.LuaHost.Create();
        // This state exports UIObjectTools alone and is separate from the fixture's lazily created
        // one, so the test disposes it itself.
        lua.Exports.Register(typeof(UIObjectTools));
        var go = new SceneObject("go", typeof(RectTransform));
        lua.Interpreter["go"] = go;
        // The first two calls pass nil and then nothing at all, and both must come back as nil
        // without raising a script error. The third, complete call shows that the by-name overload
        // still works from Lua.
        var r = lua.DoString("return UIObjectTools.AddMissingComponent(nil), UIObjectTools.AddMissingComponent(), UIObjectTools.AddMissingComponent(go, 'Image') ~= nil");
        Assert.Equal([null, null, true], r);
        Assert.Single(go.GetComponents<Image>());
    }

    [Fact]
    public void AddComponent_by_name_fails_for_an_unknown_name()
    {
        var go = new SceneObject("go");
        Assert.IsType<BoxCollider>(UIObjectTools.AddComponent(go, "BoxCollider"));
        // Unlike AddMissingComponent, which logs and answers null for an unknown name,
        // AddComponent throws.
        Assert.Throws<ArgumentException>(() => UIObjectTools.AddComponent(go, "NoSuchThing"));
    }

    [Fact]
    public void IsNil_counts_destroyed_objects_as_missing()
    {
        var live = new SceneObject("live");
        var destroyed = new SceneObject("destroyed");
        EngineObject.DestroyNow(destroyed);
        var pending = new SceneObject("pending");
        // Destroy only marks the object and the removal happens during the next step, so IsNil
        // still answers false for it here and true after Engine.Step.
        EngineObject.Destroy(pending);
        // The order is null, live, destroyed, pending, a plain string, and the transform of the
        // destroyed object. A value that is no engine object counts as missing only when it is
        // null, while a component dies together with its object.
        Assert.Equal(
            [true, false, true, false, false, true],
            new[] { UIObjectTools.IsNil(null), UIObjectTools.IsNil(live), UIObjectTools.IsNil(destroyed), UIObjectTools.IsNil(pending),
                UIObjectTools.IsNil("text"), UIObjectTools.IsNil(destroyed.transform) });
        Engine.Step();
        Assert.True(UIObjectTools.IsNil(pending));
    }

    // ---- rectangles and the pointer ----

    [Fact]
    public void Rect_size_is_set_per_axis_with_current_anchors()
    {
        var parent = Rect("parent", 400, 200);
        var rt = Child(parent);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0.5f, 1);
        // These anchors span 200 by 200 of the 400 by 200 parent. A stretched rectangle adds
        // sizeDelta to that span, so reaching 120 by 80 takes a sizeDelta of (-80, -120); writing
        // the size straight into sizeDelta would give 320 by 280.
        UIObjectTools.SetRectTransSize(rt.sceneObject, 120, 80);
        Assert.Equal(new Vector2(120, 80), rt.rect.size);
        Assert.Throws<InvalidOperationException>(() => UIObjectTools.SetRectTransSize(new SceneObject("plain"), 1, 1));
    }

    [Fact]
    public void Screen_rectangle_against_the_middle_layer()
    {
        // The layer measures only 10 by 20 units while the results are in screen pixels. The 5 by
        // 10 quarter must therefore come out as half the screen width by half its height, which
        // proves the scaling.
        var middle = Rect(UIObjectTools.MIDDLE_LAYER_NAME, 10, 20);
        var quarter = Child(middle, "quarter");
        quarter.anchorMin = Vector2.zero;
        quarter.anchorMax = new Vector2(0.5f, 0.5f);
        quarter.sizeDelta = Vector2.zero;
        float W = Screen.width, H = Screen.height;
        Assert.Equal(new Rect(0, 0, W / 2, H / 2), UIObjectTools.ConvertLocalRectToCanvas(quarter));
        quarter.anchorMin = new Vector2(0.5f, 0.5f);
        quarter.anchorMax = Vector2.one;
        Assert.Equal(new Rect(W / 2, H / 2, W / 2, H / 2), UIObjectTools.ConvertLocalRectToCanvas(quarter));

        // With the middle layer gone there is nothing to measure against, and the conversion
        // throws instead of returning an empty rectangle.
        EngineObject.DestroyNow(middle.sceneObject);
        Assert.Throws<InvalidOperationException>(() => UIObjectTools.ConvertLocalRectToCanvas(Rect("other", 1, 1)));
    }

    /// <summary>
    /// The big rectangle reaches 200 and 100 from its centre and the small one 50 and 25, so the
    /// limits are 150 and 75, edges included: at 151 the side lies at 201. With pivot (0, 0) at
    /// -200 the real rectangle spans -200 to -100, but centred on its pivot it spans -250 to -150
    /// and fails.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0, 0, true)]
    [InlineData(0.5f, 0.5f, 150, 75, true)]
    [InlineData(0.5f, 0.5f, 151, 0, false)]
    [InlineData(0f, 0f, -200, -100, false)] // lies inside, but is centred on its pivot for the test
    [InlineData(0f, 0f, -150, -75, true)]
    public void Containment_centres_the_smaller_rectangle_on_its_pivot(float pivotX, float pivotY, float x, float y, bool expected)
    {
        var big = Rect("big", 400, 200);
        var small = Rect("small", 100, 50, new Vector2(pivotX, pivotY));
        small.anchoredPosition = new Vector2(x, y);
        Assert.Equal(expected, UIObjectTools.IsContainUI(big, small));
        Assert.False(UIObjectTools.IsContainUI(big, null!));
    }

    [Fact]
    public void Pointer_moves_a_child_to_the_local_point_of_its_parent_rectangle()
    {
        var panel = Rect("panel", 200, 200);
        panel.anchoredPosition = new Vector2(100, 100);
        var marker = new SceneObject("marker");
        PointerAt(150, 120);
        Engine.Step();
        // The panel is centred on (100, 100), so the pointer at (150, 120) lies at (50, 20) in its
        // local space. That point is both returned and written to the marker.
        Assert.Equal(new Vector2(50, 20), UIObjectTools.MoveToMousePoint(marker, panel.sceneObject, null!));
        Assert.Equal(new Vector3(50, 20, 0), marker.transform.localPosition);
        Assert.True(UIObjectTools.ContainMousePoint(panel.sceneObject, null!));

        PointerAt(400, 400);
        Engine.Step();
        Assert.False(UIObjectTools.ContainMousePoint(panel.sceneObject, null!));
        // A parent without a RectTransform, or a null child, gives zero and moves nothing, so the
        // marker keeps the position it got from the first call.
        Assert.Equal(Vector2.zero, UIObjectTools.MoveToMousePoint(marker, new SceneObject("plain"), null!));
        Assert.Equal(Vector2.zero, UIObjectTools.MoveToMousePoint(null!, panel.sceneObject, null!));
        Assert.Equal(new Vector3(50, 20, 0), marker.transform.localPosition);
    }

    [Fact]
    public void Scene_ray_cast_under_the_pointer_from_the_current_camera()
    {
        // No camera object has been created yet, so the ray cast has nothing to shoot from and
        // answers a zero vector.
        CameraUtils.InitCamera();
        Assert.Equal(Vector4.zero, UIObjectTools.GetScreenRaycast(~0));

        var camObj = new SceneObject(CameraUtils.CAMERA_3D_NAME);
        camObj.AddComponent<Camera>();
        // InitCamera has to run again after the named camera object exists, since the first call
        // found none.
        CameraUtils.InitCamera();
        var box = new SceneObject("box") { layer = 8 };
        box.AddComponent<BoxCollider>().size = new Vector3(4, 4, 2);
        box.transform.position = new Vector3(0, 0, 10);
        PointerAt(Screen.width / 2f, Screen.height / 2f);
        Engine.Step();

        // The box is centred at z 10 with a depth of 2, so a ray through the screen centre hits
        // its near face at 10 - 1 = 9. The w component is 1 for a hit and 0 for a miss, and the
        // mask must contain the bit of the box's layer 8.
        AssertClose(new Vector4(0, 0, 9, 1), UIObjectTools.GetScreenRaycast(1 << 8));
        Assert.Equal(Vector4.zero, UIObjectTools.GetScreenRaycast(1 << 9));
        PointerAt(1, 1);
        Engine.Step();
        Assert.Equal(0f, UIObjectTools.GetScreenRaycast(~0).w);
    }

    public static TheoryData<float, float, bool> PolygonCases => new()
    {
        // diamond (0,-1) (1,0) (0,1) (-1,0): the rays from these points pass exactly through vertices
        { 0f, 0f, true },
        { 0.5f, 0f, true },
        { -2f, 0f, false },
        { 0f, 0.99f, true },
        { 0.6f, 0.6f, false },
        { 0f, 1f, false },
        { 0f, -0.5f, true },
    };

    /// <summary>
    /// A horizontal ray from (0, 0) leaves the diamond through one corner, which two edges share.
    /// Counted once, that is one crossing and the point is inside; counted for both edges, it would
    /// be two and the point would wrongly fall outside.
    /// </summary>
    [Theory]
    [MemberData(nameof(PolygonCases))]
    public void Polygon_hit_counts_a_vertex_at_the_points_height_once(float x, float y, bool inside)
    {
        var collider = new SceneObject("poly").AddComponent<PolygonCollider2D>();
        collider.points = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
        // The offset must have no effect, because the query works in the space of the raw points.
        // If it were applied, (0, 0) would lie far outside the shifted diamond.
        collider.offset = new Vector2(10, 10);
        Assert.Equal(inside, UIObjectTools.IsLocalPositionInPolygon2D(x, y, collider));
        Assert.False(UIObjectTools.IsLocalPositionInPolygon2D(x, y, null!));
    }

    [Fact]
    public void Preferred_size_from_the_layout_element_else_the_rect()
    {
        var rt = Rect("rt", 30, 40);
        Assert.Equal(new Vector2(30, 40), UIObjectTools.GetPreferredSize(rt.sceneObject));
        var element = rt.sceneObject.AddComponent<LayoutElement>();
        element.preferredWidth = 120;
        element.preferredHeight = 16;
        // Once a LayoutElement gives preferred sizes, they win over the 30 by 40 rectangle. An
        // object without a RectTransform, and a null one, give zero.
        Assert.Equal(new Vector2(120, 16), UIObjectTools.GetPreferredSize(rt.sceneObject));
        Assert.Equal(Vector2.zero, UIObjectTools.GetPreferredSize(new SceneObject("plain")));
        Assert.Equal(Vector2.zero, UIObjectTools.GetPreferredSize(null!));
    }

    [Fact]
    public void Sorting_reaches_inactive_renderers()
    {
        var (root, _, b) = Tree();
        var r1 = root.AddComponent<MeshRenderer>();
        var r2 = b.AddComponent<MeshRenderer>();
        UIObjectTools.RefreshLayerAndOrder(root, "Top", 12);
        Assert.Equal(("Top", 12, "Top", 12), (r1.sortingLayerName, r1.sortingOrder, r2.sortingLayerName, r2.sortingOrder));
    }

    [Fact]
    public void Particle_restart_rewinds_active_systems_only()
    {
        var (root, a, b) = Tree();
        var own = root.AddComponent<ParticleSystem>();
        var inA = a.AddComponent<ParticleSystem>();
        var hidden = b.AddComponent<ParticleSystem>();
        foreach (var ps in new[] { own, inA, hidden })
        {
            ps.Play(false);
            ps.time = 1.5f;
        }
        // The system on the inactive b is left paused at 1.5 seconds, so either a restart or a
        // rewind of it would show up in the last check.
        hidden.Pause(false);
        UIObjectTools.PlayParticleSystems(root);
        Assert.Equal((true, 0f, true, 0f), (own.isPlaying, own.time, inA.isPlaying, inA.time));
        Assert.Equal((true, 1.5f), (hidden.isPaused, hidden.time));
    }

    // ---- screen capture ----

    [Fact]
    public void Screen_capture_crops_the_render_target_after_rendering_into_an_RGB_texture()
    {
        var target = new RenderTexture(8, 8, 0);
        var pixels = target.cpuPixels;
        // Each pixel stores its own column in red and its row in green, so the colours of the
        // captured texture tell where the crop was taken.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) pixels[y * 8 + x] = new Color32((byte)x, (byte)y, 0, 255);
        Texture2D? got = null;
        var calls = 0;
        // The width 4.9 is cut to 4, so the crop covers columns 2 to 5 and rows 3 to 4. Its first
        // pixel is therefore (2, 3) and its last (5, 4).
        UIObjectTools.ScreenShot(new Rect(2, 3, 4.9f, 2), t => { got = t; calls++; });
        Assert.Equal(0, calls);

        // The capture reads the active render target. That is static state, so it is reset in the
        // finally block even if the step throws, or later tests would render into this target.
        RenderTexture.active = target;
        try { Engine.Step(); }
        finally { RenderTexture.active = null; }

        Assert.Equal(1, calls);
        Assert.NotNull(got);
        Assert.Equal((4, 2, TextureFormat.RGB24, false), (got!.width, got.height, got.format, got.mipChain));
        var read = got.GetPixels32();
        Assert.Equal(new Color32(2, 3, 0, 255), read[0]);
        Assert.Equal(new Color32(5, 4, 0, 255), read[^1]);
        // A further frame must not call back again, as a request is served once.
        Engine.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Screen_capture_can_be_stopped_and_a_rect_that_cannot_be_captured_answers_null()
    {
        var calls = new List<Texture2D?>();
        var handle = UIObjectTools.ScreenShot(new Rect(0, 0, 4, 4), calls.Add);
        // Stopped before any frame has run, this request never calls back. The three nulls below
        // thus come from the other requests: zero width, a size far beyond the screen, and a width
        // that is not a number.
        UIObjectTools.StopScreenShot(handle!);
        UIObjectTools.ScreenShot(new Rect(0, 0, 0, 3), calls.Add);
        UIObjectTools.ScreenShot(new Rect(0, 0, 100000, 100000), calls.Add);
        UIObjectTools.ScreenShot(new Rect(0, 0, float.NaN, 3), calls.Add);
        Engine.Step();
        Assert.Equal([null, null, null], calls);
        Assert.Equal(3, LoggedCount("cannot be captured"));
    }
}
