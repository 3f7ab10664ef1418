/*
 * Compares frames as text to show that reusing earlier work never alters the picture. Build makes
 * the scene, an entry of the change table alters one thing, and Describe writes the last recorded
 * frame into a string. That string must equal the one taken after the whole scene has been marked
 * stale and drawn again. Two further tests check that reuse really happens: one dirties a single
 * graphic over several frames, the other counts raycast tests under a resting pointer.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Frames keep draw orders, renderer lists and canvas draws while the scene is unchanged. Each change below must
/// show in the very next frame exactly as a frame that rebuilds everything draws it.
/// </summary>
public class KeptFrameTests : UITestBase
{
    /// <summary>
    /// The cast throws unless a recording backend is installed. Its LastFrame is replaced as the
    /// engine steps, so take what you need from it before the next step.
    /// </summary>
    private RecordingRenderBackend backend => (RecordingRenderBackend)RenderSystem.installed!.backend;

    /// <summary>
    /// An overlay canvas: a clipped list of images (two sprites, so some join and some do not), a masked panel, a
    /// nested canvas with its own sorting; and a camera over two mesh renderers.
    /// </summary>
    private sealed class Scene
    {
        /// <summary>
        /// Build fills these fields before it returns, and the change table reaches the scene only
        /// through them.
        /// </summary>
        public Canvas canvas = null!, nested = null!;
        public RectTransform list = null!, other = null!, panel = null!;
        public readonly List<Image> items = new();
        public Sprite a = null!, b = null!;
        public MeshRenderer cube = null!, ball = null!;
        public CanvasGroup group = null!;
    }

    /// <summary>
    /// Creates each part that the change table needs. Altering positions, sprites or layers here
    /// can turn an entry into a change without visible effect, which fails the test.
    /// </summary>
    private Scene Build()
    {
        var s = new Scene();
        s.a = Sprite.Create(new Texture2D(4, 4) { name = "a" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100);
        s.b = Sprite.Create(new Texture2D(4, 4) { name = "b" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100);
        s.canvas = OverlayCanvas();
        var view = Child(s.canvas.transform, "View", new Vector2(400, 400));
        Add<RectClip>(view);
        s.group = Add<CanvasGroup>(view);
        s.list = Child(view, "List", new Vector2(400, 400));
        for (var i = 0; i < 8; i++)
        {
            // The last item is centred at x = 200 and spans 170 to 230, across the view's right
            // edge at 200, so it is the one that is clipped in part.
            var img = Add<Image>(Child(s.list, "Item" + i, new Vector2(60, 60), new Vector2(-150 + i * 50, i * 30 - 100)));
            // Items 0, 3 and 6 get sprite b and the others a, so the runs 1-2 and 4-5 can share a
            // draw while 0, 3, 6 and 7 stand alone.
            img.sprite = i % 3 == 0 ? s.b : s.a;
            s.items.Add(img);
        }
        s.other = Child(s.canvas.transform, "Other", new Vector2(200, 200), new Vector2(0, 400));
        s.panel = Child(s.canvas.transform, "Panel", new Vector2(120, 120), new Vector2(0, -400));
        Add<Image>(s.panel);
        Add<StencilMask>(s.panel);
        Add<Image>(Child(s.panel, "Masked", new Vector2(200, 40)));
        var nestedRt = Child(s.canvas.transform, "Nested", new Vector2(100, 100), new Vector2(200, 0));
        s.nested = Add<Canvas>(nestedRt);
        s.nested.overrideSorting = true;
        s.nested.sortingOrder = 5;
        Add<Image>(Child(nestedRt, "NestedImage", new Vector2(50, 50)));

        var cam = new SceneObject("Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        // Layer 3 is hidden from this camera, so moving a renderer to that layer makes it vanish
        // from the frame.
        cam.AddComponent<Camera>().cullingMask = ~(1 << 3);
        s.cube = Renderer("Cube", new Vector3(-1, 0, 0));
        s.ball = Renderer("Ball", new Vector3(1, 0, 0));
        return s;
    }

    /// <summary>
    /// Makes a one-triangle object with its own mesh and material, both carrying its name so that
    /// it can be told apart in the dump. It serves Build and also the entry that adds a renderer
    /// later.
    /// </summary>
    private static MeshRenderer Renderer(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var m = new Mesh { name = name };
        m.SetVertices(new Vector3[] { new(-0.5f, -0.5f, 0), new(0, 0.5f, 0), new(0.5f, -0.5f, 0) });
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        o.AddComponent<MeshFilter>().sharedMesh = m;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(BuiltinShaders.unlit) { name = name };
        return r;
    }

    /// <summary>
    /// Hands out only the names, which then label the test cases; the test looks up the action
    /// itself.
    /// </summary>
    public static TheoryData<string> Changes() => new(ChangeTable.Keys);

    /// <summary>
    /// Each action must alter the very next frame visibly, or the NotEqual check in the test fails.
    /// That is why the cross-fade has a duration of 0: a longer one might not show after a single
    /// step.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> ChangeTable = new()
    {
        ["add an image"] = s => Add<Image>(Child(s.list, "Added", new Vector2(30, 30), new Vector2(20, 20))).sprite = s.a,
        ["move an image"] = s => s.items[2].rectTransform.anchoredPosition += new Vector2(7, -3),
        ["scroll the list under its clip"] = s => s.list.anchoredPosition = new Vector2(0, 150),
        ["deactivate an object"] = s => s.items[4].sceneObject.SetActive(false),
        ["disable a graphic"] = s => s.items[1].enabled = false,
        ["re-parent an image"] = s => s.items[5].rectTransform.SetParent(s.other, false),
        ["re-sort siblings"] = s => s.items[6].rectTransform.SetAsFirstSibling(),
        ["destroy an image"] = s => EngineObject.Destroy(s.items[3].sceneObject),
        ["dirty a graphic's colour"] = s => s.items[2].color = new Color(1f, 0f, 0f, 1f),
        ["dirty a joined graphic's colour"] = s => s.items[1].color = new Color(0f, 1f, 0f, 1f),
        ["swap a sprite"] = s => s.items[1].sprite = s.b,
        ["fade a canvas group"] = s => s.group.alpha = 0.5f,
        ["tint by cross-fade"] = s => s.items[7].CrossFadeAlpha(0.25f, 0f, true),
        ["re-sort a nested canvas"] = s => s.nested.sortingOrder = -5,
        ["drop a nested canvas's own sorting"] = s => s.nested.overrideSorting = false,
        ["give a subtree its own sorted canvas"] = s =>
        {
            // Order 7 lies above the nested canvas's 5, so the list changes its place relative to
            // that canvas and not only its owner.
            var c = Add<Canvas>(s.list);
            c.overrideSorting = true;
            c.sortingOrder = 7;
        },
        ["hide the mask graphic"] = s => s.panel.GetComponent<StencilMask>()!.showMaskGraphic = false,
        ["make a clipped image unmaskable"] = s => s.items[7].maskable = false,
        ["move a renderer"] = s => s.cube.transform.position = new Vector3(-2, 1, 3),
        ["disable a renderer"] = s => s.ball.enabled = false,
        ["add a renderer"] = s => Renderer("Cone", new Vector3(0, 2, 0)),
        ["move the layer of a renderer"] = s => s.cube.sceneObject.layer = 3,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_as_a_full_rebuild_draws_it(string change)
    {
        var s = Build();
        // The first frames build everything; the extra one lets the kept draws come into use
        // before the comparison starts.
        engine.StepFrames(2);
        var before = Describe();
        engine.Step();
        Assert.Equal(before, Describe());   // unchanged frames draw the same

        ChangeTable[change](s);
        engine.Step();
        var kept = Describe();
        // Guards against an empty test: if the change did not show, the kept frame and the rebuilt
        // one could agree while proving nothing.
        Assert.NotEqual(before, kept);

        // Everything stale at once: the same frame made from scratch.
        foreach (var root in Engine.Core.Scenes.active.GetRootObjects()) SceneChanges.TouchTree(root.transform);
        SceneChanges.Structure();
        engine.Step();
        // Describe() now reads the rebuilt frame. The earlier result is a string, so the steps
        // taken since could not alter it.
        Assert.Equal(Describe(), kept);
    }

    [Fact]
    public void A_graphic_dirtied_every_frame_keeps_the_draws_of_the_others()
    {
        var s = Build();
        engine.StepFrames(2);
        var passBefore = backend.LastFrame.Single(p => p.isOverlay).items.Count;
        for (var i = 0; i < 5; i++)
        {
            // Red runs through 0, 0.2, 0.4, 0.6 and 0.8, a new value each time, so a colour left
            // from the frame before would be noticed.
            s.items[2].color = new Color(i / 5f, 1f, 1f, 1f);
            engine.Step();
            var colours = s.items[2].canvasItem.mesh.colors;
            Assert.All(colours, c => Assert.Equal(i / 5f, c.r, 4));
        }
        Assert.Equal(passBefore, backend.LastFrame.Single(p => p.isOverlay).items.Count);
        // Item2 joins Item1's draw (same sprite): the joined mesh carries its new colour.
        var d = backend.LastFrame.Single(p => p.isOverlay).items.Single(it => it.objectName == "Item1");
        // Two quads of 4 vertices. The draw goes by the name of its first member, so Item2 is
        // found under "Item1".
        Assert.Equal(8, d.mesh!.vertexCount);
        // 0.8 is the red of the last pass through the loop, 4 / 5. Item1 is still white, so only
        // Item2's vertices can supply it.
        Assert.Contains(d.mesh.colors, c => Math.Abs(c.r - 0.8f) < 1e-4f);
    }

    /// <summary>
    /// Counts how often the raycast asks about this object, which stands for the number of hit
    /// tests made. It accepts each location, so it does not change what the pointer hits.
    /// </summary>
    private sealed class CountingFilter : UIComponent, IRaycastFilter, IPointerEnterHandler
    {
        public int tests, enters;
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        {
            tests++;
            return true;
        }

        public void OnPointerEnter(PointerEvent e) => enters++;
    }

    [Fact]
    public void A_still_pointer_hits_again_only_when_it_moves_a_button_changes_or_the_scene_changes()
    {
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<PointerInputModule>();
        var canvas = OverlayCanvas();
        var target = Add<Image>(Child(canvas.transform, "Target", new Vector2(100, 100)));
        var filter = target.sceneObject.AddComponent<CountingFilter>();
        var pointer = new PointerFrame { position = new Vector2(360, 640) };
        // The lambda captures the variable itself, so later changes to position or button are seen
        // the next time the module asks.
        PointerInputModule.source = () => pointer;
        try
        {
            engine.StepFrames(2);
            var afterFirst = filter.tests;

            Assert.True(afterFirst > 0);
            Assert.Equal(1, filter.enters);
            engine.StepFrames(5);
            // Five frames with nothing changed must add no hit test at all.
            Assert.Equal(afterFirst, filter.tests);

            pointer.position = new Vector2(361, 640);
            engine.Step();
            Assert.True(filter.tests > afterFirst);
            var moved = filter.tests;
            // The position stays the same here, so only the button can cause the new hit test.
            pointer.left = true;
            engine.Step();
            Assert.True(filter.tests > moved);
            pointer.left = false;
            // Releases the button and lets the frames settle, so that the new object below is the
            // only change left to react to.
            engine.StepFrames(2);

            // Something new under the still pointer is entered within a frame.
            var cover = Child(canvas.transform, "Cover", new Vector2(100, 100));
            Add<Image>(cover);
            var coverLog = cover.sceneObject.AddComponent<CountingFilter>();
            engine.StepFrames(2);
            Assert.Equal(1, coverLog.enters);
        }
        finally
        {
            // The source is static; left in place, it would feed this pointer to tests that run
            // later.
            PointerInputModule.source = null;
        }
    }

    /// <summary>Every pass and item: names, material, sort fields, stencil, clip and world-space vertices with colours.</summary>
    private string Describe()
    {
        var sb = new StringBuilder();
        foreach (var pass in backend.LastFrame)
        {
            sb.Append("pass ").Append(pass.name).Append('\n');
            foreach (var it in pass.items)
            {
                // The invariant culture keeps the text the same on machines with other number
                // formats.
                sb.Append(CultureInfo.InvariantCulture, $" {it.objectName} [{it.material?.name}|{it.shader?.name}] q{it.renderQueue} l{it.sortingLayer} o{it.sortingOrder}");
                sb.Append(CultureInfo.InvariantCulture, $" st{it.stencil} cm{it.colorMask} clip{(it.hasClipRect ? it.clipRect.ToString() : "-")}");
                sb.Append(" tex").Append(it.GetTexture("_MainTex")?.name);
                var m = it.mesh;
                if (m == null) continue;
                var cols = m.colors;
                var verts = m.vertices;
                // Walks the indices and not the vertex list, so vertices that no triangle uses do
                // not matter, while the order of the triangles does.
                foreach (var i in m.GetTriangles(it.subMesh))
                {
                    // World positions make two draws compare equal however the placement is split
                    // between the matrix and the mesh.
                    var w = it.objectToWorld.MultiplyPoint3x4(verts[i]);
                    // Meshes without colours, such as those made by Renderer, count as white.
                    var c = i < cols.Length ? cols[i] : Color.white;
                    // Two decimals absorb rounding noise, but they also hide differences of less
                    // than about 0.005, so a change under test must be larger.
                    sb.Append(CultureInfo.InvariantCulture, $" ({w.x:F2},{w.y:F2},{w.z:F2} {c.r:F2},{c.g:F2},{c.b:F2},{c.a:F2})");
                }
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}
