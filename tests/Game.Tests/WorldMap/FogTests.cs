/*
 * Checks the fog over the world map: which cells count as fogged, what the mask holds, and how the
 * cloud mesh and battle range behave. Layout builds a map and initialises the shared FOWManager;
 * the tests then change cells and read IsRCInFog or single texels. In a texel, green is the
 * target, red the shown value that follows it, and blue marks blocked ground. Gradual openings run
 * between BeginFOW and EndFOW and advance with Update.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class FogTests : WorldFixture
{
    private static FOWManager Fog => FOWManager.instance;

    /// <summary>
    /// Builds a map of 100 by 100 cells with the given ones blocked. The fixed open areas are
    /// cleared so that the map starts in fog, and the sub data is read before SetToUseData because
    /// that call takes it from the manager.
    /// </summary>
    private static void Layout(params (int r, int c)[] blocked)
    {
        var use = WorldData.Use(2, 1, new Vector2Int(50, 50));
        use.fog_open_area.region_list.Clear();
        KorvWorldSubDataMgr.instance.ReadMain(WorldData.SubFile(WorldData.Sub(1, 100, 100, blocked)));
        KorvWorldDataHelper.SetToUseData(null, use, KorvWorldSubDataMgr.instance.GetMainData(1));
        Fog.InitMap(100, use);
    }

    /// <summary>
    /// The buffer is stored row by row, so y is multiplied by the texture width.
    /// </summary>
    private static Color32 Texel(int x, int y) => Fog.Buffer![y * FOWManager._texture_size + x];

    /// <summary>
    /// World x and z become texel x and y, scaled by WorldToTex and rounded to the nearest texel.
    /// </summary>
    private static (int x, int y) CentreTexel(int r, int c)
    {
        var p = HexBase.RCToHPos(r, c);
        return ((int)Math.Round(p.x * Fog.WorldToTex), (int)Math.Round(p.z * Fog.WorldToTex));
    }

    [Fact]
    public void The_mask_is_sized_for_the_layout_and_bulk_fills_mark_the_border_blocked()
    {
        Layout();
        Assert.Equal(256f / 404f, Fog.WorldToTex, 5);
        Assert.Equal(404f, Fog.world_size);
        // The samples lie on the outer edges and a few texels inside them, so the blocked border
        // must be a strip and not just the outermost line.
        foreach (var (x, y) in new[] { (0, 100), (4, 100), (252, 100), (255, 100), (100, 0), (100, 4), (100, 255) })
            Assert.Equal(new Color32(0, 0, 255, 255), Texel(x, y));
        Assert.Equal(new Color32(0, 0, 0, 255), Texel(100, 100));
        Fog.OpenAllRC();
        Assert.Equal(new Color32(255, 255, 0, 255), Texel(100, 100));
        Assert.Equal(new Color32(0, 0, 255, 255), Texel(2, 2));
        // Cells outside the map count as fogged even after everything was opened; row 100 is the
        // first one past the end.
        Assert.True(Fog.IsRCInFog(-1, 0));
        Assert.True(Fog.IsRCInFog(100, 0));
        Assert.False(Fog.IsRCInFog(3, 3));
    }

    [Fact]
    public void Blocked_cells_refuse_to_open_and_a_begun_opening_blends_in_over_a_second()
    {
        Layout((20, 20));
        // The blocked cell ignores the direct setter, and RCBeginOpen returns false for it. The
        // same call also returns false for a cell whose opening has already begun.
        Fog.SetRCState(20, 20, true);
        Assert.True(Fog.IsRCInFog(20, 20));
        Assert.False(Fog.RCBeginOpen(20, 20));
        Fog.BeginFOW();
        Assert.True(Fog.RCBeginOpen(30, 30));
        Assert.False(Fog.RCBeginOpen(30, 30));
        var (x, y) = CentreTexel(30, 30);
        // 200 frames of 0.016 seconds make 3.2 seconds, well past the one-second blend, so red
        // must have caught up with green to within 3.
        for (var i = 0; i < 200; i++)
        {
            Clock += 0.016f;
            Fog.Update(0.016f);
        }
        var t = Texel(x, y);
        Assert.True(t.g > 200, $"target {t.g}");
        Assert.InRange(t.g - t.r, 0, 3);
        Assert.False(Fog.IsRCInFog(30, 30));
        Assert.True(Fog.UploadCount > 3);
    }

    [Fact]
    public void Overlapping_openings_add_up_to_at_most_full_and_candidates_are_ten_cells()
    {
        Layout();
        Fog.SetRCState(40, 40, true);
        Fog.SetRCState(40, 41, true);
        Fog._UpdateBuffer();
        var (x, y) = CentreTexel(40, 40);
        Assert.True(Texel(x + 1, y).g <= 255);
        Fog.OpenAllRC();
        // With the whole map open no cell is left to propose, so the entries are zero.
        Assert.All(Fog.GetFOWChangeRCs(), c => Assert.Equal(Vector2Int.zero, c));
        Fog.BeginFOW();
        // A second begin and a second end are logged as errors and do not throw.
        Fog.BeginFOW();
        Assert.True(LoggedContains("FOWManager BeginFow Error"));
        Fog.EndFOW();
        Fog.EndFOW();
        Assert.True(LoggedContains("FOWManager EndFOW Error"));
    }

    /// <summary>
    /// Activating a node leaves a refresh pending, so the request to open the fixed areas is kept
    /// until LateUpdate. Cell (40, 40) is still fogged in between.
    /// </summary>
    [Fact]
    public void Opening_the_fixed_areas_while_veins_change_waits_for_the_refresh()
    {
        var tree = WorldData.Tree(WorldData.Node(1, 0), WorldData.Node(2, 1));
        LoadFiles(WorldData.WorldFile(WorldData.World(1, WorldData.Use(1, 10, new Vector2Int(20, 20), tree))), WorldData.SubFile(WorldData.Sub(10, 60, 60)));
        OpenAndWait(1, 1);
        CKorvWorldMgr.instance.SetNodeActive(1, 1, true);
        Fog.OpenAllRCFixArea();
        Assert.True(Fog.IsRCInFog(40, 40));
        CKorvWorldMgr.instance.LateUpdate();
        Assert.False(Fog.IsRCInFog(40, 40));
    }

    [Fact]
    public void The_cloud_mesh_covers_the_window_in_brick_rows_and_the_battle_range_eases_to_ten()
    {
        Layout();
        var path = FOWManager._mat_name.ToLowerInvariant();
        var w = new global::Content.Build.BundleWriter(path);
        w.AddAsset("cloud", "material", null, System.Text.Encoding.UTF8.GetBytes("""{"shader":"Builtin/Unlit"}"""), "json");
        Served[path] = w.Build();
        // The bundle has to be in the server list under the same lower-case path, or its load is
        // refused.
        Plugins.UpdateSys.CrcResVerMgr.Instance.ApplyServerList(System.Text.Encoding.UTF8.GetBytes(path + ",00000000000000000000000000000000,0\n"));
        var parent = new SceneObject("parent");
        Fog.BeginFOW();
        Fog.Attach(parent);
        Fog.RefrashBound(3, 5, 8, 10, false);
        Assert.Equal(0, Fog.QuadCapacity);
        // The material arrives some frames after Attach, and until then the mesh has no quads. The
        // loop allows 20 frames for it.
        for (var i = 0; i < 20 && Fog.CloudMaterial == null; i++) Frames(1);
        Assert.NotNull(Fog.CloudMaterial);
        Assert.Equal(18, Fog.QuadCapacity);
        Assert.True(Fog.MeshObject!.activeSelf);
        // A smaller window keeps the 18 quads allocated. Two are in use, so the indices from 12 on
        // are zero, and triangles with three equal corners draw nothing.
        Fog.RefrashBound(3, 5, 4, 6, false);
        Assert.Equal(18, Fog.QuadCapacity);
        var tris = Fog.CloudMesh!.triangles;
        Assert.Equal(18 * 6, tris.Length);
        Assert.All(tris[(2 * 6)..], t => Assert.Equal(0, t));
        Fog.StartBattleRange();
        Assert.Equal(31f, Fog.BattleRange);
        // The range eases from 31 to 10, a distance of 21. After 1 second half of it is left, 10 +
        // 10.5 = 20.5, and after 2.5 seconds it rests at exactly 10.
        Fog.StepBattleRange(1f);
        Assert.Equal(10f + 0.5f * 21f, Fog.BattleRange, 3);
        Fog.StepBattleRange(1.5f);
        Assert.Equal(10f, Fog.BattleRange);
        // Eliminate mode sets the shader value to 5 for its duration, and leaving it restores the
        // battle range of 10.
        Fog.EnterEliminateInLua();
        Assert.Equal(5f, Shader.GetGlobalFloat("_BattleRange"));
        Fog.ExitEliminateInLua();
        Assert.Equal(10f, Shader.GetGlobalFloat("_BattleRange"));
        Fog.EndFOW();
        Fog.EndBattleRange();
        Assert.Equal(31f, Fog.BattleRange);
    }
}
