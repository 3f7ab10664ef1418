/*
 * Checks which items a camera draws, in what order, and which passes and hooks surround them. Most
 * tests set up cameras and renderers, step the engine, then read the names or items that the
 * recording backend kept for its last frame; one calls the list builder directly. The small
 * behaviours at the end take part in the step: one destroys an object during Update, others record
 * camera hooks or blit as image effects, and one supplies canvas items. Hooks and effects write to
 * a shared trace, so the order of entries there is the order of calls.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DrawListTests : RenderTestBase
{
    /// <summary>One renderer of a sort case: queue, sorting layer, order, distance in front of the camera.</summary>
    public sealed record Case(int queue, string layer, int order, float z);

    /// <summary>
    /// A is created before B, so each row that expects B,A would fail if creation order alone
    /// decided. In the first row A also has the lower layer and order, which shows that queue is
    /// compared first; in the second, B has the higher order but PieceBase comes before Top. Queue
    /// 2500 still sorts front to back, while 3000 sorts back to front.
    /// </summary>
    public static TheoryData<string, Case, Case, string> SortCases => new()
    {
        { "queue beats everything", new Case(3500, "Default", -100, 1), new Case(3000, "Top", 100, 50), "B,A" },
        { "sorting layer beats order", new Case(3000, "Top", -5, 10), new Case(3000, "PieceBase", 5, 10), "B,A" },
        { "order beats distance", new Case(3000, "Default", 2, 1), new Case(3000, "Default", 1, 50), "B,A" },
        { "transparent back to front", new Case(3000, "Default", 0, 5), new Case(3000, "Default", 0, 20), "B,A" },
        { "opaque front to back", new Case(2000, "Default", 0, 20), new Case(2000, "Default", 0, 5), "B,A" },
        { "queue 2500 is front to back", new Case(2500, "Default", 0, 20), new Case(2500, "Default", 0, 5), "B,A" },
        { "equal keys keep sibling order", new Case(3000, "Default", 0, 10), new Case(3000, "Default", 0, 10), "A,B" },
    };

    [Theory]
    [MemberData(nameof(SortCases))]
    public void Items_sort_by_queue_layer_order_distance_then_sequence(string why, Case a, Case b, string expected)
    {
        MakeCamera();
        foreach (var (n, s) in new[] { ("A", a), ("B", b) })
        {
            var r = MakeRenderer(n, new Vector3(0, 0, s.z), Unlit(n, s.queue));
            r.sortingLayerName = s.layer;
            r.sortingOrder = s.order;
        }
        engine.Step();
        // The comparison is made by hand so that the row's description becomes the failure
        // message.
        Assert.True(expected == string.Join(",", DrawnNames()), why);
    }

    [Fact]
    public void Sequence_is_pre_order_with_siblings_in_sibling_order_then_sub_mesh()
    {
        MakeCamera();
        var root = new SceneObject("root");
        var second = MakeRenderer("second", new Vector3(0, 0, 5), Unlit("s", 3000), parent: root.transform);
        MakeRenderer("first", new Vector3(0, 0, 5), Unlit("f", 3000), parent: root.transform);
        MakeRenderer("child", new Vector3(0, 0, 5), Unlit("c", 3000), parent: second.transform);
        // The object made first is moved behind its sibling, so sibling order and creation order
        // disagree. Queue and distance are equal for the three renderers, which leaves the
        // sequence to decide, and the child must follow its parent.
        second.transform.SetAsLastSibling();
        var two = new Mesh { name = "two" };
        two.SetVertices(new[] { Vector3.zero, Vector3.up, Vector3.right });
        two.subMeshCount = 2;
        two.SetTriangles(new[] { 0, 1, 2 }, 0, 3, 0);
        two.SetTriangles(new[] { 2, 1, 0 }, 0, 3, 1);
        // The renderer was given one material but now has a mesh with two sub-meshes, and the test
        // expects one item for each, in index order.
        second.GetComponent<MeshFilter>()!.sharedMesh = two;
        engine.Step();
        var items = backend.LastFrame[0].items;
        Assert.Equal(["first", "second", "second", "child"], items.Select(i => i.objectName));
        Assert.Equal([0, 1], items.Where(i => i.objectName == "second").Select(i => i.subMesh));
    }

    [Fact]
    public void Culling_mask_inactive_disabled_pending_and_off_screen_renderers_are_left_out()
    {
        var cam = MakeCamera();
        // Clears bit 5, so the camera skips layer 5 and still draws the other layers.
        cam.cullingMask = ~(1 << 5);
        MakeRenderer("shown", new Vector3(0, 0, 5));
        MakeRenderer("masked", new Vector3(0, 0, 5)).sceneObject.layer = 5;
        MakeRenderer("inactive", new Vector3(0, 0, 5)).sceneObject.SetActive(false);
        // The renderer's own object stays active here; it is left out because its parent is not.
        var parent = new SceneObject("parent");
        MakeRenderer("under-inactive", new Vector3(0, 0, 5), parent: parent.transform);
        parent.SetActive(false);
        MakeRenderer("disabled", new Vector3(0, 0, 5)).enabled = false;
        MakeRenderer("behind", new Vector3(0, 0, -5));
        // Unlike the flags above, this object and the one behind the camera are eligible and drop
        // out purely by position.
        MakeRenderer("far-left", new Vector3(-500, 0, 5));
        var pending = MakeRenderer("pending", new Vector3(0, 0, 5));
        // The target is alive when the step starts and is destroyed by an Update within it, so
        // drawing must leave out objects whose destruction was requested in the same frame.
        var destroyer = new SceneObject("destroyer").AddComponent<DestroyOnUpdate>();
        destroyer.target = pending.sceneObject;
        engine.Step();
        Assert.Equal(["shown"], DrawnNames());
        Assert.True(pending.IsDestroyed);
        Assert.Contains(backend.LastFrame[0].items, i => i.objectName == "shown");
    }

    [Fact]
    public void Canvas_items_are_placed_by_their_sorting_fields_and_keep_their_inner_order()
    {
        var cam = MakeCamera();
        MakeRenderer("low", new Vector3(0, 0, 5), Unlit("low", 3000)).sortingOrder = -1;
        MakeRenderer("high", new Vector3(0, 0, 5), Unlit("high", 3000)).sortingOrder = 5;
        var canvas = new SceneObject("canvas").AddComponent<FakeCanvas>();
        // Queue and sorting layer match the renderers', so order 2 alone places the canvas between
        // -1 and 5.
        canvas.order = 2;
        canvas.graphics = ["g1", "g2", "g3"];
        var overlay = new SceneObject("overlay").AddComponent<FakeCanvas>();
        overlay.overlay = true;
        overlay.graphics = ["o1"];
        engine.Step();
        Assert.Equal(["low", "canvas", "canvas", "canvas", "high"], DrawnNames());
        Assert.Equal(["g1", "g2", "g3"], backend.LastFrame[0].items.Where(i => i.objectName == "canvas").Select(i => i.mesh!.name));
        // Overlay items do not join a camera's list; they arrive in a pass of their own at the end
        // of the frame.
        var last = backend.LastFrame[^1];
        Assert.True(last.isOverlay);
        Assert.Equal(["o1"], last.items.Select(i => i.mesh!.name));
        Assert.Same(cam, backend.LastFrame[0].camera);
    }

    [Fact]
    public void Target_texture_cameras_render_before_screen_cameras_each_by_depth()
    {
        var screenLow = MakeCamera("screen-low");
        screenLow.depth = -1;
        var screenHigh = MakeCamera("screen-high");
        screenHigh.depth = 5;
        var rtLate = MakeCamera("rt-late");
        // The highest depth of the four belongs to a camera with a target texture, yet it must
        // come before the screen camera at -1: depth is compared within a group, not across the
        // two.
        rtLate.depth = 10;
        rtLate.targetTexture = new RenderTexture(64, 64, 24);
        var rtEarly = MakeCamera("rt-early");
        rtEarly.depth = 0;
        rtEarly.targetTexture = new RenderTexture(32, 32, 24);
        MakeCamera("disabled").enabled = false;
        engine.Step();
        Assert.Equal(["rt-early", "rt-late", "screen-low", "screen-high"], backend.LastFrame.Select(p => p.name));
        Assert.Same(rtEarly.targetTexture, backend.LastFrame[0].target);
        Assert.Equal(32, backend.LastFrame[0].targetWidth);
    }

    [Fact]
    public void Camera_hooks_run_in_order_with_image_effects_in_component_order()
    {
        var cam = MakeCamera();
        var o = cam.sceneObject;
        var hooks = o.AddComponent<Hooks>();
        var e1 = o.AddComponent<Effect>();
        e1.label = "e1";
        var e2 = o.AddComponent<Effect>();
        e2.label = "e2";
        MakeRenderer("thing", new Vector3(0, 0, 5));
        // Drops whatever was traced during setup, so the list below holds the calls of this one
        // step.
        Trace.Clear();
        engine.Step();
        // Entries starting with "src" are filtered out, as they are not part of the hook order
        // under test.
        Assert.Equal(["precull", "prerender", "e1", "e2", "postrender"], Trace.Where(t => !t.StartsWith("src")));
        // The camera drew into a temporary that the first effect read; the second read the first's output.
        var pass = backend.LastFrame[0];
        Assert.NotNull(pass.target);
        Assert.True(pass.target!.isTemporary);
        Assert.Equal(2, backend.Blits.Count);
        Assert.Same(pass.target, backend.Blits[0].command.source);
        Assert.Same(backend.Blits[0].command.destination, backend.Blits[1].command.source);
        // The camera has no target texture, so the last effect is given a null destination.
        Assert.Null(backend.Blits[1].command.destination);
        _ = hooks;
    }

    [Fact]
    public void Built_lists_stay_valid_after_other_builds_and_visibility_follows_drawing()
    {
        var a = MakeCamera("a");
        var b = MakeCamera("b", new Vector3(100, 0, 0));
        var near = MakeRenderer("near", new Vector3(0, 0, 5));
        var other = MakeRenderer("other", new Vector3(100, 0, 5));
        var first = RenderPipeline.BuildDrawList(a);
        // The second list is built before the first is read. If both shared one buffer, the first
        // would now name the other renderer.
        var second = RenderPipeline.BuildDrawList(b);
        Assert.Equal(["near"], first.items.Select(i => i.objectName));
        Assert.Equal(["other"], second.items.Select(i => i.objectName));
        b.enabled = false;
        // With camera b disabled, just the area around the origin is drawn. The other renderer was
        // in a built list a moment ago, but building a list must not by itself leave it marked
        // visible.
        engine.StepFrames(2);
        Assert.True(near.isVisible);
        Assert.False(other.isVisible);
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public SceneObject? target;

        protected override void Update() => EngineObject.Destroy(target);
    }

    private sealed class Hooks : Behaviour, ICameraPreCull, ICameraPreRender, ICameraPostRender
    {
        public void OnPreCull() => Trace.Add("precull");
        public void OnPreRender() => Trace.Add("prerender");
        public void OnPostRender() => Trace.Add("postrender");
    }

    private sealed class Effect : Behaviour, ICameraImageEffect
    {
        public string label = "";

        /// <summary>
        /// Passing the image on is this method's duty: without the blit, the next effect would read
        /// a texture that nothing had written. The label is traced first, so the trace shows call
        /// order.
        /// </summary>
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Trace.Add(label);
            Gfx.Blit(source, destination);
        }
    }

    /// <summary>A canvas stand-in: one item per named graphic, queue 3000, Default layer.</summary>
    private sealed class FakeCanvas : Behaviour, ICanvasDrawSource
    {
        public bool overlay;
        public int order;
        public string[] graphics = [];

        /// <summary>
        /// A null camera stands for the overlay pass, so a canvas answers yes either there or for
        /// real cameras, but not for both.
        /// </summary>
        public bool DrawsIn(Camera? camera) => overlay ? camera == null : camera != null;
        public int sortingLayerID => SortingLayers.NameToID("Default");
        public int sortingOrder => order;
        public int renderQueue => 3000;
        /// <summary>
        /// A constant keeps distance out of the way; placement comes from the order field.
        /// </summary>
        public float GetSortDistance(Camera? camera) => 100;

        /// <summary>
        /// Items are filled in after being added, and the order of the calls is the order in which
        /// they must be drawn, as they share the same sorting values. The graphic's name is carried
        /// by a fresh mesh, which is where the test reads it back.
        /// </summary>
        public void EmitDrawItems(DrawListBuilder builder)
        {
            foreach (var g in graphics)
            {
                var item = builder.AddItem();
                item.mesh = new Mesh { name = g };
                DrawListBuilder.SetMaterial(item, RenderingModule.defaultUIMaterial);
            }
        }
    }
}
