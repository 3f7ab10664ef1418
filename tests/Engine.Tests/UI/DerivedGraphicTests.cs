/*
 * Steps the engine and then inspects the draw items of an overlay pass, or the raycast hits at a
 * point, to see how derived graphics behave. Small private subclasses override mesh building or
 * enabling, and the tests compare item names, meshes and stencil state with what the toolkit
 * should produce. Changes to a graphic are followed by another step before the pass is rebuilt,
 * since that is when they are expected to show.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Graphics and masks that games derive from the toolkit's: a graphic with no mesh that still takes touches, a
/// raw image with a mesh of its own, and a stencil mask subclass that hides its graphic but still clips.
/// </summary>
public class DerivedGraphicTests : UITestBase
{
    /// <summary>
    /// Leaves the builder empty, so there are no vertices to draw while the rectangle and
    /// raycastTarget still decide hits.
    /// </summary>
    private sealed class NoMesh : MaskedGraphic
    {
        protected override void OnPopulateMesh(VertexBuilder vb) => vb.Clear();
    }

    /// <summary>A raw image drawn as one triangle whose apex height is a property.</summary>
    private sealed class Peak : RawImage
    {
        private float _apex = 1f;

        /// <summary>
        /// The setter marks the vertices dirty because the mesh is built from _apex; changing the
        /// field alone would request no rebuild.
        /// </summary>
        public float apex { get => _apex; set { _apex = value; SetVerticesDirty(); } }

        protected override void OnPopulateMesh(VertexBuilder vb)
        {
            vb.Clear();
            // Returning after Clear gives an empty mesh, which is why the graphic yields no draw
            // item until it has a texture.
            if (texture == null) return;
            var r = GetPixelAdjustedRect();
            vb.AddVert(new Vector3(r.xMin, r.yMin, 0), color, new Vector4(0, 0, 0, 0));
            // For a 100 unit rectangle centred on 0, yMin is -50: an apex of 1 puts this vertex at
            // y 50, and 0.5 puts it at 0.
            vb.AddVert(new Vector3(r.center.x, r.yMin + r.height * _apex, 0), color, new Vector4(0.5f, 1, 0, 0));
            vb.AddVert(new Vector3(r.xMax, r.yMin, 0), color, new Vector4(1, 0, 0, 0));
            vb.AddTriangle(0, 1, 2);
        }
    }

    private sealed class QuietMask : StencilMask
    {
        public int enabledCount;

        /// <summary>
        /// Hides the graphic as part of enabling, after the base class has done its own work. The
        /// counter lets a test check that enabling ran once.
        /// </summary>
        protected override void OnEnable()
        {
            base.OnEnable();
            enabledCount++;
            showMaskGraphic = false;
        }
    }

    /// <summary>
    /// Returns the draws in pass order, leaving out items without a scene object because the tests
    /// identify draws by object name.
    /// </summary>
    private static List<DrawItem> OverlayItems()
    {
        var pass = new CameraPass();
        RenderPipeline.BuildOverlayPass(pass);
        return pass.items.Where(i => i.sceneObject != null).ToList();
    }

    /// <summary>
    /// Needs an EventSystem to exist already, since current is used without a null check. Hits come
    /// back front to back.
    /// </summary>
    private static List<RaycastResult> HitsAt(Vector2 screen)
    {
        var es = EventSystem.current!;
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEvent(es) { position = screen }, hits);
        return hits;
    }

    [Fact]
    public void A_graphic_without_a_mesh_draws_nothing_but_is_hit_in_front_of_what_lies_below()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = OverlayCanvas();
        var below = Add<Image>(Child(canvas.transform, "below", new Vector2(200, 200)));
        var catcher = Add<NoMesh>(Child(canvas.transform, "catcher", new Vector2(100, 100)));
        engine.Step();

        Assert.Equal(0, catcher.canvasItem.mesh.vertexCount);
        Assert.Equal(new[] { "below" }, OverlayItems().Select(i => i.objectName));
        // The centre (360, 640) lies inside both graphics. The catcher reaches only to x 410 and
        // the image to x 460, so x 440 hits the image alone.
        Assert.Equal(new[] { "catcher", "below" }, HitsAt(new Vector2(360, 640)).Select(h => h.sceneObject!.name));
        Assert.Equal(new[] { "below" }, HitsAt(new Vector2(360 + 80, 640)).Select(h => h.sceneObject!.name));

        catcher.raycastTarget = false;
        engine.Step();
        Assert.Equal(new[] { "below" }, HitsAt(new Vector2(360, 640)).Select(h => h.sceneObject!.name));
        Assert.True(below.depth >= 0);
    }

    [Fact]
    public void A_raw_image_with_its_own_mesh_draws_it_and_a_change_shows_in_the_next_frame()
    {
        var canvas = OverlayCanvas();
        Add<Image>(Child(canvas.transform, "before", new Vector2(10, 10), new Vector2(-200, 0)));
        var peak = Add<Peak>(Child(canvas.transform, "peak", new Vector2(100, 100)));
        Add<Image>(Child(canvas.transform, "after", new Vector2(10, 10), new Vector2(200, 0)));
        engine.Step();
        Assert.DoesNotContain(OverlayItems(), i => i.objectName == "peak");   // no texture, no mesh

        peak.texture = new Texture2D(2, 2) { name = "peak" };
        engine.Step();
        var items = OverlayItems();
        // The peak sits between its siblings in the hierarchy and must keep that place in the draw
        // order once it gains a mesh.
        Assert.Equal(new[] { "before", "peak", "after" }, items.Select(i => i.objectName));
        Assert.Equal(3, items[1].mesh!.vertexCount);
        Assert.Equal(50f, items[1].mesh!.vertices[1].y, 3);

        engine.Step();                                                        // kept draws
        // The step before this one changes nothing, so the new apex has to replace a mesh that was
        // already being reused.
        peak.apex = 0.5f;
        engine.Step();
        var apex = OverlayItems().Single(i => i.objectName == "peak");
        Assert.Equal(0f, apex.mesh!.vertices[1].y, 3);
    }

    [Fact]
    public void A_derived_stencil_mask_that_hides_its_graphic_still_clips_the_graphics_below()
    {
        var canvas = OverlayCanvas();
        var panel = Child(canvas.transform, "panel", new Vector2(100, 100));
        Add<Image>(panel);
        var mask = Add<QuietMask>(panel);
        // At 300 units the child is wider than its 100 unit panel, so it has something to clip.
        var inner = Add<Image>(Child(panel, "inner", new Vector2(300, 20)));
        engine.Step();

        Assert.Equal(1, mask.enabledCount);
        Assert.Equal(1, inner.canvasItem.stencilLevel);
        var items = OverlayItems();
        // The panel is drawn on both sides of its child. The first draw raises the stencil with
        // colour writes off, and the child then passes only where the stencil compares equal.
        Assert.Equal(new[] { "panel", "inner", "panel" }, items.Select(i => i.objectName));
        Assert.Equal(ColorWriteMask.None, items[0].colorMask);
        Assert.Equal(StencilOp.IncrementSaturate, items[0].stencil!.Value.pass);
        Assert.Equal(CompareFunction.Equal, items[1].stencil!.Value.compare);

        // Disabling the mask must return the child to level 0 and clear the stencil state from all
        // draws, not just the child's.
        mask.enabled = false;
        engine.Step();
        Assert.Equal(0, inner.canvasItem.stencilLevel);
        Assert.All(OverlayItems(), i => Assert.Null(i.stencil));
    }
}
