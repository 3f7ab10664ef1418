/*
 * Tests the canvas form of a skeleton, from its vertex stream to the items of the overlay pass,
 * and its time keeping. NewGraphic places the four-slot asset under a holder on an overlay canvas;
 * the mesh tests then step the engine so that the dirty graphic is rebuilt before they read it.
 * The animation tests call Advance directly and need no engine step. Most expected numbers follow
 * from the four-slot fixture: slots a, b and c fill vertices 0 to 11 and mesh d fills 12 to 14.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tests.UI;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Skeletal;

public class SkelGraphicTests : UITestBase
{
    private readonly Material _pageA = new(RenderingModule.defaultUIMaterial) { name = "A" };
    private readonly Material _pageB = new(RenderingModule.defaultUIMaterial) { name = "B" };

    private SkelDataAsset Asset() => SkelFixtures.FourSlotAsset(_pageA, _pageB);

    private SkelGraphic NewGraphic(bool split = true)
    {
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "holder", new Vector2(100, 100));
        var g = SkelGraphic.NewAtParent(Asset(), rt, RenderingModule.defaultUIMaterial);
        // Straight colours are the starting point; the vertex test turns premultiplying on itself
        // to compare the two.
        g.pmaVertexColors = false;
        g.allowMultipleCanvasItems = split;
        // The two settings above affect the generated mesh, so it is marked for rebuilding at the
        // next engine step.
        g.SetVerticesDirty();
        return g;
    }

    [Fact]
    public void Vertex_stream_scales_positions_by_100_carries_TexType_in_uv1_and_keeps_colours_straight()
    {
        var g = NewGraphic();
        engine.Step();
        var mesh = g.canvasItem.mesh;
        var v = mesh.vertices;
        // Three quads of 4 vertices plus the 3 vertices of mesh d.
        Assert.Equal(15, v.Length);
        // Region a: 2 × 2 centred at (1, 2) → BL (0, 1), UL (0, 3), UR (2, 3), BR (2, 1), × 100.
        Assert.Equal(new Vector3(0, 100, 0), Round(v[0]));
        Assert.Equal(new Vector3(0, 300, 0), Round(v[1]));
        Assert.Equal(new Vector3(200, 300, 0), Round(v[2]));
        Assert.Equal(new Vector3(200, 100, 0), Round(v[3]));
        Assert.Equal(new Vector3(100, 0, 0), Round(v[13]));          // mesh d vertex (1, 0)
        // The mesh's uv2 is the second UV channel, which the test name calls uv1. Indices 0, 4 and
        // 12 are the first vertices of a, b and d; b has no texType in the file and reads as 0.
        var uv1 = mesh.uv2;
        Assert.Equal(2, uv1[0].x);
        Assert.Equal(0, uv1[4].x);
        Assert.Equal(5, uv1[12].x);
        var c = mesh.colors32;
        Assert.Equal(new Color32(255, 255, 255, 128), c[12]);        // slot alpha 0x80 not multiplied into rgb
        Assert.Equal(new Vector2(0, 0.5f), mesh.uv[0]);               // BL of region a: (u, v2)

        g.pmaVertexColors = true;
        g.SetVerticesDirty();
        engine.Step();
        // With premultiplying on, white at alpha 128 becomes 255 * 128 / 255 = 128 in the colour
        // channels too.
        Assert.Equal(new Color32(128, 128, 128, 128), g.canvasItem.mesh.colors32[12]);
    }

    [Theory]
    [InlineData(true, new[] { 6, 6, 9 })]
    [InlineData(false, new[] { 21 })]
    public void Sub_draws_split_on_material_and_blend_changes(bool split, int[] indexCounts)
    {
        var g = NewGraphic(split);
        engine.Step();
        // Slot b leaves a's run because its blend differs although the page is the same; c and d
        // share page and blend, so they merge into 6 + 3 = 9 indices. Without splitting, 6 + 6 + 6
        // + 3 = 21 go into one run.
        Assert.Equal(indexCounts, g.subDraws.Select(s => s.indexCount));
        if (!split) return;
        Assert.Equal(new[] { "A", "A", "B" }, g.subDraws.Select(s => s.material!.name));
        Assert.Equal(new[] { SkelBlendMode.Normal, SkelBlendMode.Additive, SkelBlendMode.Normal }, g.subDraws.Select(s => s.blendMode));
        Assert.Equal(3, g.canvasItem.materialCount);
        Assert.Same(_pageB, g.canvasItem.GetMaterial(2));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]   // a canvas-group alpha draws a tinted copy of the mesh, which must keep the sub-meshes
    public void Each_sub_draw_reaches_the_draw_list_with_its_material_sub_mesh_and_blend(float groupAlpha)
    {
        _pageA.mainTexture = new Texture2D(4, 4) { name = "texA" };
        _pageB.mainTexture = new Texture2D(4, 4) { name = "texB" };
        var g = NewGraphic();
        // The graphic's parent is the holder and the holder's parent is the canvas, so the group
        // alpha covers the whole canvas.
        g.transform.parent!.parent!.sceneObject.AddComponent<CanvasGroup>().alpha = groupAlpha;
        engine.Step();
        Assert.Equal(3, g.canvasItem.mesh.subMeshCount);

        var pass = new CameraPass();
        RenderPipeline.BuildOverlayPass(pass);
        // The pass may hold items from other sources, so the test keeps those that came from this
        // graphic.
        var items = pass.items.Where(i => i.source == g).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, items.Select(i => i.subMesh));
        Assert.Equal(new[] { "A", "A", "B" }, items.Select(i => i.material!.name));
        Assert.Equal(new[] { 6, 6, 9 }, items.Select(i => i.mesh!.IndexSpan(i.subMesh).Length));
        // A null blend means the item carries no override; the additive run has one, and
        // GetRenderState below must bring it into the pass's state.
        Assert.Null(items[0].blend);
        Assert.Equal((BlendFactor.SrcAlpha, BlendFactor.One), items[1].blend);
        Assert.Null(items[2].blend);
        Assert.Equal((BlendFactor.SrcAlpha, BlendFactor.One), items[1].GetRenderState(items[1].passes[0]).blend);
        // Vertex 12 belongs to mesh d, whose slot alpha is 128; a group alpha of 0.5 halves it to
        // 64.
        Assert.Equal(groupAlpha < 1 ? 64 : 128, items[2].mesh!.colors32[12].a);
        // The first sub-draw takes the item's texture; the third draws with page B's own.
        Assert.True(items[0].TryGetProperty(ShaderProps.ToId("_MainTex"), out var t0));
        Assert.Equal("texA", t0.texture!.name);
        Assert.True(items[2].TryGetProperty(ShaderProps.ToId("_MainTex"), out var t2));
        Assert.Equal("texB", t2.texture!.name);

        // One draw when the graphic is not allowed several.
        g.allowMultipleCanvasItems = false;
        g.SetAllDirty();
        engine.Step();
        pass = new CameraPass();
        RenderPipeline.BuildOverlayPass(pass);
        Assert.Single(pass.items, i => i.source == g);
    }

    [Fact]
    public void Freeze_stops_animation_after_the_first_update()
    {
        var g = NewGraphic();
        g.animationState!.SetAnimation(0, "move", true);
        g.freeze = true;
        g.Advance(0.25f);
        g.Advance(0.25f);
        Assert.Equal(0.25f, g.animationState.GetCurrent(0)!.trackTime, 4);
        // The "move" animation takes the root from x = 0 to 1 in one second, so x equals the track
        // time. Were the second Advance applied, both values would be 0.5.
        Assert.Equal(0.25f, g.skeleton!.bones[0].x, 4);
    }

    [Fact]
    public void Frame_limit_gathers_time_and_applies_it_whole()
    {
        var g = NewGraphic();
        g.animationState!.SetAnimation(0, "move", true);
        g.use_frame_limit = true;
        // Ten frames a second means an interval of 0.1 s. The first 0.05 s is held back; with 0.06
        // s more the total of 0.11 s passes the interval and is applied whole, doubled by
        // timeScale to 0.22.
        g.limit_frame_count = 10;
        g.timeScale = 2;
        g.Advance(0.05f);
        Assert.Equal(0, g.animationState.GetCurrent(0)!.trackTime);
        g.Advance(0.06f);
        Assert.Equal(0.22f, g.animationState.GetCurrent(0)!.trackTime, 4);
        Assert.Equal(0.22f, g.skeleton!.bones[0].x, 4);
    }

    [Fact]
    public void Bad_data_asset_leaves_an_empty_graphic_and_logs()
    {
        EngineLog.consoleEnabled = false;
        EngineLog.ClearRecent();
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "holder", new Vector2(10, 10));
        // The JSON cannot be parsed, yet creating the graphic must not throw: it ends with no
        // skeleton and an empty mesh, and the log names the asset.
        var g = SkelGraphic.NewAtParent(new SkelDataAsset { name = "broken", json = "{ nope" }, rt, RenderingModule.defaultUIMaterial);
        engine.Step();
        Assert.Null(g.skeleton);
        Assert.Empty(g.canvasItem.mesh.vertices);
        Assert.Contains(EngineLog.recent, e => e.Kind == LogKind.Error && e.Condition.Contains("broken"));
    }

    /// <summary>
    /// Rounding to two decimals absorbs float error, so vectors can be compared for exact equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.x, 2), MathF.Round(v.y, 2), MathF.Round(v.z, 2));
}
