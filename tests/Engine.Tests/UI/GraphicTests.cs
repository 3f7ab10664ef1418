/*
 * Checks the geometry that images produce and the way a canvas clips, masks, orders and joins them
 * for drawing. A typical test builds rects under an overlay canvas, sets properties, calls
 * engine.Step() and then reads the mesh or the flags on the graphic's canvasItem, which are
 * refreshed by that step. Tests about draw order or draw state build an overlay pass instead and
 * look at its items. The second class measures fills by covered area, so its expected values do
 * not depend on how a shape is cut into triangles.
 */
using Engine.Headless;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicTests : UITestBase
{
    /// <summary>
    /// Moves each vertex by dx and doubles its y, so a test can tell from the positions that the
    /// effect ran exactly once. The corner (-50, -25) of a 100 × 50 image becomes (-49, -50) with
    /// dx = 1; a second run would give (-48, -100).
    /// </summary>
    private sealed class Shift : MeshEffect
    {
        public float dx;
        public override void ModifyMesh(VertexBuilder vb)
        {
            var v = new UIVertex();
            for (var i = 0; i < vb.currentVertCount; i++)
            {
                // Reading the vertex first keeps its colour and uv, as only the position is
                // replaced before it is written back. The vertex count stays the same, so the
                // existing indices remain valid.
                vb.PopulateUIVertex(ref v, i);
                v.position = new Vector3(v.position.x + dx, v.position.y * 2, 0);
                vb.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void Simple_image_quad_is_bl_tl_tr_br_and_mesh_effects_run_in_component_order()
    {
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "I", new Vector2(100, 50));
        var img = Add<Image>(rt);
        img.color = Color.red;
        Add<Shift>(rt).dx = 1;
        engine.Step();
        var v = Verts(img);
        Assert.Equal(new Vector3(-49, -50, 0), v[0]);
        Assert.Equal(new Vector3(-49, 50, 0), v[1]);
        Assert.Equal(new Vector3(51, 50, 0), v[2]);
        Assert.Equal(new Vector3(51, -50, 0), v[3]);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, img.canvasItem.mesh.triangles);
        // Depth 0 is the first graphic drawn; a graphic that is not drawn has -1, as the culling
        // tests below show.
        Assert.Equal(0, img.depth);
    }

    /// <summary>The mesh the canvas last drew for <paramref name="g"/> (the tinted copy when a group fades it).</summary>
    private static Mesh DrawnMesh(Graphic g) =>
        ((RecordingRenderBackend)RenderSystem.installed!.backend).LastItems.Single(i => ReferenceEquals(i.source, g)).mesh!;

    /// <summary>
    /// Runs with and without fading, because a faded group draws a tinted copy: a second mesh that
    /// can go stale on its own.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Reused_meshes_hold_only_the_latest_rebuild_when_it_shrinks_grows_or_recolours(float groupAlpha)
    {
        var tex = new Texture2D(30, 30);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "S", new Vector2(100, 60));
        Add<CanvasGroup>(rt).alpha = groupAlpha;
        var img = Add<Image>(rt);
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        engine.Step();
        // Borders of 10 on each side cut the sprite into 3 × 3 cells of 4 vertices each, hence 36.
        Assert.Equal(36, DrawnMesh(img).vertexCount);

        // Going from 36 vertices to 4 shows whether leftovers of the larger mesh survive in the
        // vertices, indices or colours.
        img.type = Image.Type.Simple;
        engine.Step();
        var drawn = DrawnMesh(img);
        Assert.Equal(4, drawn.vertexCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, drawn.triangles);
        Assert.Equal(new Vector3(50, -30, 0), drawn.vertices[3]);
        Assert.All(drawn.colors, c => Assert.Equal(groupAlpha, c.a, 3));

        // as many vertices as before: the arrays are rewritten, not kept
        img.color = Color.red;
        engine.Step();
        Assert.All(DrawnMesh(img).colors, c => Assert.Equal(new Color(1, 0, 0, groupAlpha), c));

        // a second sub-mesh left by an earlier split is emptied by the next rebuild
        var mesh = img.canvasItem.mesh;
        // Plants a second sub-mesh by hand on the graphic's own mesh, so the rebuild has something
        // to clear.
        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 1);
        img.type = Image.Type.Sliced;
        engine.Step();
        Assert.Equal(36, DrawnMesh(img).vertexCount);
        Assert.Equal(0, mesh.IndexSpan(1).Length);
        // The drawn mesh is checked as well, since at alpha 0.5 it is the tinted copy and not the
        // mesh edited above.
        Assert.Equal(0, DrawnMesh(img).IndexSpan(1).Length);
    }

    [Fact]
    public void Sliced_image_makes_nine_cells_bottom_to_top_and_skips_the_centre_without_fill()
    {
        var tex = new Texture2D(30, 30);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var canvas = OverlayCanvas();
        var img = Add<Image>(Child(canvas.transform, "S", new Vector2(100, 60)));
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        engine.Step();
        var v = Verts(img);
        Assert.Equal(36, v.Length);
        // Cell 0 is the bottom-left corner, 10 × 10 in size, so it runs from (-50, -30) to (-40,
        // -20).
        Assert.Equal(new Vector3(-50, -30, 0), v[0]);
        Assert.Equal(new Vector3(-40, -20, 0), v[2]);
        // Cell 8 is the top-right corner. Its first vertex is the cell's bottom-left at (40, 20),
        // and adding the border height of 10 gives the rect's top edge at 30.
        Assert.Equal(new Vector3(40, 30, 0), v[8 * 4 + 0] + new Vector3(0, 10, 0));
        img.fillCenter = false;
        engine.Step();
        // Dropping the centre cell leaves 8 × 4 = 32 vertices.
        Assert.Equal(32, Verts(img).Length);
    }

    [Fact]
    public void Filled_horizontal_cuts_the_quad_and_raw_image_uses_its_uv_rect()
    {
        var canvas = OverlayCanvas();
        var img = Add<Image>(Child(canvas.transform, "F", new Vector2(100, 10)));
        img.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0.25f;
        var raw = Add<RawImage>(Child(canvas.transform, "R", new Vector2(10, 10)));
        raw.uvRect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        engine.Step();
        var v = Verts(img);
        // A quarter of the width of 100 is 25, so the right edge moves from 50 to -50 + 25 = -25.
        // The uv is cut by the same share, which keeps the sprite from being squeezed.
        Assert.Equal(-25f, v[2].x);
        Assert.Equal(0.25f, img.canvasItem.mesh.uv[2].x);
        var uv = raw.canvasItem.mesh.uv;
        Assert.Equal(new Vector2(0.5f, 0.25f), uv[0]);
        // Vertex 2 is the top-right corner, so it gets the far end of the uv rect: (0.5 + 0.5,
        // 0.25 + 0.5).
        Assert.Equal(new Vector2(1f, 0.75f), uv[2]);
        img.fillAmount = 0f;
        engine.Step();
        Assert.Empty(Verts(img));
    }

    [Fact]
    public void Set_full_data_appends_without_offsetting_and_pooled_lists_come_back()
    {
        var vb = new VertexBuilder();
        vb.AddUIVertexQuadEx([UIVertex.simpleVert, UIVertex.simpleVert, UIVertex.simpleVert, UIVertex.simpleVert]);
        var verts = vb.GetUIVerticesEx();
        var idx = vb.GetIndicesEx();
        // Passes the builder its own four vertices and six indices again. The vertex count
        // doubles, but the appended indices are taken as they are, so both halves point at
        // vertices 0 to 3.
        vb.SetFullData(verts, idx);
        Assert.Equal(8, vb.currentVertCount);
        var all = vb.GetIndicesEx();
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 0, 1, 2, 2, 3, 0 }, all);
        // Counted after both index lists have left the pool and compared as a difference, because
        // the pool is static and may already hold lists from earlier work.
        var before = VertexBuilder.PooledCount<int>();
        VertexBuilder.ReleasePooledList(idx);
        VertexBuilder.ReleasePooledList(all);
        VertexBuilder.ReleasePooledList(verts);
        // The rise is 2 and not 3, as verts holds UIVertex values and goes to the pool of its own
        // element type.
        Assert.Equal(before + 2, VertexBuilder.PooledCount<int>());
        // The list released last comes out first. Lists that held indices when released are handed
        // out empty.
        Assert.Same(all, VertexBuilder.GetPooledList<int>());
        Assert.Empty(VertexBuilder.GetPooledList<int>());
    }

    [Fact]
    public void Rect_clip_culls_outside_graphics_and_flags_partial_ones()
    {
        var canvas = OverlayCanvas();
        var view = Child(canvas.transform, "View", new Vector2(100, 100));
        Add<RectClip>(view);
        var inside = Add<Image>(Child(view, "in", new Vector2(10, 10)));
        // Centred at x = 50 with a width of 20, this one spans 40 to 60 and crosses the clip edge
        // at 50. The first spans -5 to 5 and needs no clip rect; the last begins at 295 and is
        // culled.
        var partial = Add<Image>(Child(view, "part", new Vector2(20, 20), new Vector2(50, 0)));
        var outside = Add<Image>(Child(view, "out", new Vector2(10, 10), new Vector2(300, 0)));
        engine.Step();
        Assert.False(inside.canvasItem.cull);
        Assert.False(inside.canvasItem.hasClipRect);
        Assert.True(partial.canvasItem.hasClipRect);
        Assert.Equal(Rect.MinMaxRect(-50, -50, 50, 50), partial.canvasItem.clipRect);
        Assert.True(outside.canvasItem.cull);
        Assert.Equal(-1, outside.depth);
    }

    [Fact]
    public void Cull_transparent_skips_only_fully_transparent_graphics_and_comes_back_with_alpha()
    {
        var canvas = OverlayCanvas();
        var culled = Add<Image>(Child(canvas.transform, "culled", new Vector2(10, 10)));
        var kept = Add<Image>(Child(canvas.transform, "kept", new Vector2(10, 10)));
        var faint = Add<Image>(Child(canvas.transform, "faint", new Vector2(10, 10)));
        // The flag is set on the three graphics together and then taken back from one, so two of
        // them have alpha 0 and differ only in the flag.
        foreach (var g in new Graphic[] { culled, kept, faint }) g.SetCanvasRendererCullTransparentMesh(true);
        culled.color = new Color(1, 1, 1, 0);
        kept.SetCanvasRendererCullTransparentMesh(false);
        kept.color = new Color(1, 1, 1, 0);
        faint.color = new Color(1, 1, 1, 0.01f);
        engine.Step();
        Assert.Equal(-1, culled.depth);
        Assert.True(kept.depth >= 0, "without the flag a transparent graphic still draws");
        Assert.True(faint.depth >= 0, "any alpha above zero draws");
        // The colour change alone has to bring the graphic back, although it was left out of the
        // previous frame.
        culled.color = Color.white;
        engine.Step();
        Assert.True(culled.depth >= 0);
    }

    [Fact]
    public void Nested_stencil_masks_draw_at_increasing_levels()
    {
        var canvas = OverlayCanvas();
        var m1 = Child(canvas.transform, "m1", new Vector2(100, 100));
        Add<Image>(m1);
        Add<StencilMask>(m1);
        var m2 = Child(m1, "m2", new Vector2(50, 50));
        Add<Image>(m2);
        // A hidden mask still has to write the stencil for its children, so it stays in the draw
        // list with its colour writes off.
        Add<StencilMask>(m2).showMaskGraphic = false;
        var leaf = Add<Image>(Child(m2, "leaf", new Vector2(10, 10)));
        engine.Step();
        Assert.Equal(2, leaf.canvasItem.stencilLevel);
        var pass = RenderPipeline_Overlay();
        // Items without a scene object are left out so that the positions below match the
        // graphics.
        var items = pass.items.Where(i => i.sceneObject != null).ToList();
        // Each mask is drawn twice: once before its children to raise the stencil and once after
        // them to lower it again. The closing draws come in reverse order, inner mask first, so
        // each undoes its own level.
        Assert.Equal(new[] { "m1", "m2", "leaf", "m2", "m1" }, items.Select(i => i.objectName));
        Assert.Equal(StencilOp.IncrementSaturate, items[0].stencil!.Value.pass);
        Assert.Equal(ColorWriteMask.None, items[1].colorMask);
        // The leaf sits under two masks and passes only where both have raised the stencil, which
        // is where the value equals 2.
        Assert.Equal(2, items[2].stencil!.Value.reference);
        Assert.Equal(CompareFunction.Equal, items[2].stencil!.Value.compare);
        Assert.Equal(StencilOp.DecrementSaturate, items[3].stencil!.Value.pass);
    }

    [Fact]
    public void Consecutive_graphics_with_the_same_material_and_texture_share_one_draw_in_canvas_space_without_reordering()
    {
        var canvas = OverlayCanvas();
        var tex = new Texture2D(4, 4) { name = "shared" };
        var sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100);
        Image Img(string name, Vector2 pos, Color c, Sprite? s, Transform? parent = null)
        {
            var img = Add<Image>(Child(parent ?? canvas.transform, name, new Vector2(10, 10), pos));
            img.sprite = s;
            img.color = c;
            return img;
        }
        var a = Img("a", new Vector2(-100, 0), Color.red, sprite);
        // A scale on one member only shows that joining applies each graphic's own transform, not
        // a common one.
        a.transform.localScale = new Vector3(2, 2, 1);
        Img("b", new Vector2(0, 50), Color.green, sprite);
        Img("c", new Vector2(100, 0), Color.blue, null);              // white texture: a new draw
        var d = Img("d", new Vector2(0, -50), Color.white, null);
        var masked = Img("e", new Vector2(0, -200), Color.white, null);
        var custom = Img("f", new Vector2(0, -300), Color.white, null);   // other shaders are never joined
        var f2 = Img("g", new Vector2(0, -350), Color.white, null);
        custom.material = f2.material = new Material(BuiltinShaders.sprite) { name = "custom" };
        Add<StencilMask>(masked.rectTransform);                        // a mask push is never joined
        engine.Step();

        var items = RenderPipeline_Overlay().items.Where(i => i.sceneObject != null).ToList();
        // A joined draw goes by the name of its first member, so b is inside "a" and d inside "c".
        // The mask e appears twice, for its push and its pop, and f and g stay apart even though
        // they share a material.
        Assert.Equal(new[] { "a", "c", "e", "e", "f", "g" }, items.Select(i => i.objectName));
        var joined = items[0].mesh!;
        Assert.Equal(8, joined.vertexCount);
        Assert.Equal(12, joined.IndexSpan(0).Length);
        // The joined vertices are already in canvas space, so a matrix other than identity would
        // move them twice.
        Assert.Equal(Matrix4x4.identity, items[0].objectToCanvas);
        // a's quad is scaled 2× about its pivot at (-100, 0); b's follows at (0, 50).
        Assert.Equal(new Vector3(-110, -10, 0), joined.vertices[0]);
        Assert.Equal(new Vector3(-5, 45, 0), joined.vertices[4]);
        Assert.Equal(Color.red, joined.colors[0]);
        Assert.Equal(Color.green, joined.colors[4]);
        Assert.Same(tex, items[0].GetTexture("_MainTex"));
        Assert.Equal(8, items[1].mesh!.vertexCount);                    // c and d
        Assert.Equal(4, items[2].mesh!.vertexCount);

        // Unchanged members: the joined mesh is not rebuilt.
        var version = joined.version;
        // The pass is built again without a step between, so the same mesh with the same version
        // must come back.
        Assert.Same(joined, RenderPipeline_Overlay().items.First(i => i.objectName == "a").mesh);
        Assert.Equal(version, joined.version);

        // Changing one member shows in the next frame's joined mesh.
        d.color = Color.black;
        engine.Step();
        items = RenderPipeline_Overlay().items.Where(i => i.sceneObject != null).ToList();
        // The second draw joins c and d; d's quad starts at vertex 4, after the four vertices of
        // c.
        Assert.Equal(Color.black, items[1].mesh!.colors[4]);
    }

    /// <summary>
    /// Collects the overlay draws into a fresh pass on each call, so a test can build it twice for
    /// one frame and compare the results.
    /// </summary>
    private static CameraPass RenderPipeline_Overlay()
    {
        var pass = new CameraPass();
        RenderPipeline.BuildOverlayPass(pass);
        return pass;
    }
}

public class ImageFillAndMaskTests : UITestBase
{
    /// <summary>
    /// Sums half the cross product of two edges for each triangle, ignoring z. The corners (0, 0),
    /// (10, 0) and (10, 10) give |10 × 10 - 10 × 0| / 2 = 50. The absolute value makes winding
    /// irrelevant, an overlap counts twice, and an empty mesh gives 0.
    /// </summary>
    private static float Area(Image img)
    {
        var v = img.canvasItem.mesh.vertices;
        var t = img.canvasItem.mesh.triangles;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            area += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2f;
        }
        return area;
    }

    /// <summary>
    /// The sweep goes by true angle and not by share of area, so in a wide rect the area is not
    /// proportional to the amount. An eighth of a turn from the bottom centre covers a triangle
    /// with legs of 5, half the height: 5 × 5 / 2 = 12.5. Half of Radial90 reaches 45° from a
    /// corner and covers 10 × 10 / 2 = 50.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, bool, float, float> RadialCases => new()
    {
        // method, origin, clockwise, amount, covered area of a 100 x 10 rect
        { Image.FillMethod.Radial360, 0, true, 1f, 1000f },
        { Image.FillMethod.Radial360, 0, true, 0.5f, 500f },    // the left half, corners included
        { Image.FillMethod.Radial360, 0, true, 0.25f, 250f },   // the bottom-left quarter
        { Image.FillMethod.Radial360, 0, true, 0.125f, 12.5f }, // 45° from the bottom centre
        { Image.FillMethod.Radial360, 2, false, 0.5f, 500f },   // from the top, counter-clockwise: the left half
        { Image.FillMethod.Radial180, 0, true, 0.5f, 500f },
        { Image.FillMethod.Radial180, 0, true, 1f, 1000f },
        { Image.FillMethod.Radial90, 0, true, 0.5f, 50f },      // from the left edge up to 45° off the bottom-left corner
        { Image.FillMethod.Radial90, 0, true, 1f, 1000f },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fills_cover_exactly_the_swept_part_of_the_rect(Image.FillMethod method, int origin, bool clockwise, float amount, float area)
    {
        var canvas = OverlayCanvas();
        var img = Add<Image>(Child(canvas.transform, "F", new Vector2(100, 10)));
        img.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        engine.Step();
        Assert.Equal(area, Area(img), 1);
        // The area alone would not reveal a cut point whose uv ran off the sprite, so the range is
        // checked as well.
        foreach (var uv in img.canvasItem.mesh.uv) Assert.InRange(uv.x, 0f, 1f);
    }

    [Fact]
    public void Tiled_images_repeat_the_inner_sprite_and_cut_the_last_tile()
    {
        var tex = new Texture2D(30, 30);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var canvas = OverlayCanvas();
        // The inner part of the sprite is 30 - 2 × 10 = 10 wide and high, so a width of 25 takes
        // two whole tiles and a half one, in a single row.
        var img = Add<Image>(Child(canvas.transform, "T", new Vector2(25, 10)));
        img.sprite = sprite;
        img.type = Image.Type.Tiled;
        engine.Step();
        var v = Verts(img);
        Assert.Equal(3 * 4, v.Length);
        // Vertex 8 + 2 is the top-right corner of the third tile, which must end at the rect's own
        // edge of 12.5 and not at 15.
        Assert.Equal(new Vector3(12.5f, 5f, 0), v[8 + 2]);
        var uv = img.canvasItem.mesh.uv;
        Assert.Equal(1f / 3f, uv[0].x, 4);
        Assert.Equal(1f / 3f + 0.5f / 3f, uv[8 + 2].x, 4); // half a tile of the inner third
        Assert.Equal(25f * 10f, Area(img), 2);
    }

    [Fact]
    public void Non_maskable_graphics_ignore_the_clip_and_stencil_above_them()
    {
        var canvas = OverlayCanvas();
        var view = Child(canvas.transform, "View", new Vector2(100, 100));
        Add<RectClip>(view);
        // At x = 300 this image lies wholly outside the clip of ±50, so it would be culled if it
        // took part in masking.
        var free = Add<Image>(Child(view, "free", new Vector2(10, 10), new Vector2(300, 0)));
        free.maskable = false;
        var m = Child(canvas.transform, "m", new Vector2(50, 50));
        Add<Image>(m);
        Add<StencilMask>(m);
        var unstenciled = Add<Image>(Child(m, "u", new Vector2(10, 10)));
        unstenciled.maskable = false;
        engine.Step();
        Assert.False(free.canvasItem.cull);
        Assert.False(free.canvasItem.hasClipRect);
        Assert.Equal(0, unstenciled.canvasItem.stencilLevel);

        // Switching the flag back must look up the clip again, although neither the image nor the
        // view has moved.
        free.maskable = true;
        engine.Step();
        Assert.True(free.canvasItem.cull);
    }
}
