/*
 * Checks the coloured cell overlays of the island and the area lists that feed them.
 * WRectShowHelper sets up its layers as their materials arrive. Its show calls record what to draw
 * and Update rebuilds those meshes, while RefrashBound redraws the cell grid and its borders for a
 * window, or leaves that to a later Update if the materials are still missing. A drawn cell is one
 * quad of 4 vertices and 6 indices, so the tests count cells through the mesh sizes.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandOverlayTests : IslandFixture
{
    private static WRectShowHelper Helper => WRectShowHelper.instance;

    /// <summary>
    /// Builds a cell layer by itself, without the helper. The parent starts inactive to show that
    /// Init switches it on; the editor flag decides whether the layer builds meshes.
    /// </summary>
    private static WRectShowImpl_Island Layer(bool editor)
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var impl = new WRectShowImpl_Island();
        impl.Init(parent, 7, editor);
        Assert.True(parent.activeSelf);
        return impl;
    }

    [Fact]
    public void A_one_cell_window_is_one_quad_in_the_x_z_plane_under_a_turned_layer()
    {
        RectBase.BasePos = new Vector2(100, 50);
        var impl = Layer(true);
        impl.RefrashBound(new Vector2Int(0, 0), new Vector2Int(0, 0));
        var m = impl.mesh!;
        // BasePos (100, 50) in pixels puts the corner at (1, 0.5). World y is stored in the mesh's
        // z, and the layer's rotation turns it upright again.
        float x = 1f, y = 0.5f, s = 0.512f;
        Assert.Equal([new Vector3(x, 0, y), new Vector3(x, 0, y + s), new Vector3(x + s, 0, y + s), new Vector3(x + s, 0, y)], m.vertices);
        Assert.Equal([0, 1, 2, 0, 2, 3], m.triangles);
        Assert.Equal([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)], m.uv);
        Assert.All(m.colors, c => Assert.Equal(WRectShowHelper.DefaultRectColor, c));
        Assert.Same(m, impl.collider!.sharedMesh);
        var turned = RectQuad.LayerRotation * new Vector3(1, 0, 0.5f);
        Assert.Equal(1f, turned.x, 4);
        Assert.Equal(0.5f, turned.y, 4);
        Assert.Equal(0f, turned.z, 4);
        Assert.False(impl.borderObject!.activeSelf);
    }

    [Fact]
    public void Buffers_only_grow_and_surplus_quads_are_switched_off_by_their_indices()
    {
        var impl = Layer(true);
        impl.RefrashBound(new Vector2Int(0, 0), new Vector2Int(9, 9));
        // The smaller window needs 4 of the 100 quads, so the first 4 × 6 = 24 indices are live.
        // The other 576 become zero, which collapses their triangles, and the 400 vertices stay.
        impl.RefrashBound(new Vector2Int(0, 0), new Vector2Int(1, 1));
        Assert.Equal(100, impl.capacity);
        var tri = impl.mesh!.triangles;
        Assert.Equal(600, tri.Length);
        Assert.All(tri[24..], i => Assert.Equal(0, i));
        Assert.Equal(400, impl.mesh.vertexCount);

        impl.RefrashBound(new Vector2Int(3, 3), new Vector2Int(2, 2)); // reversed: nothing drawn
        Assert.All(impl.mesh.triangles, i => Assert.Equal(0, i));
        Assert.False(impl.borderObject!.activeSelf);
    }

    [Fact]
    public void Borders_follow_the_main_colour_type_and_only_editor_layers_build_meshes()
    {
        var impl = Layer(true);
        // Marks are kept per cell and show nothing until RefrashBound draws them. The fourth
        // argument picks the border colour; with 0, as for (1, 0), the cell gets no border, which
        // leaves two quads.
        impl.PushOneHexInfo(0, 0, 1, 2, 0);
        impl.PushOneHexInfo(0, 0, 1, 1, 0); // the second push wins
        impl.PushOneHexInfo(1, 1, 1, 5, 0);
        impl.PushOneHexInfo(1, 0, 1, 0, 3);
        impl.RefrashBound(new Vector2Int(0, 0), new Vector2Int(1, 1));
        Assert.True(impl.borderObject!.activeSelf);
        var colors = impl.borderMesh!.colors;
        Assert.Equal(8, colors.Length);
        Assert.Equal(new Color(0, 1, 0, 0.3f), colors[0]);
        Assert.Equal(new Color(0.73f, 0.55f, 0.8f, 1), colors[4]);
        Assert.Equal(RectBase.RCToWorldPos(1, 1).x, impl.borderMesh.vertices[4].x);

        var plain = Layer(false);
        plain.PushOneHexInfo(0, 0, 1, 1, 0);
        plain.RefrashBound(new Vector2Int(0, 0), new Vector2Int(3, 3));
        Assert.Equal(0, plain.mesh!.vertexCount);
        Assert.Equal(0, plain.borderMesh!.vertexCount);
    }

    /// <summary>
    /// Brings the helper to a ready state with editor layers. The wait is needed because a layer is
    /// set up only when its material has loaded.
    /// </summary>
    private void InitOverlays()
    {
        ServeOverlayMaterials();
        Helper.EDITOR_USE = true;
        Helper.Init();
        RunUntil(() => Fetch.PendingCount == 0);
    }

    /// <summary>
    /// Packs a cell with k in the island slot, which the colour lists read as a colour number
    /// rather than an island.
    /// </summary>
    private static long Irc(int k, int r, int c) => RectBase.GetIRCIndex(k, r, c);

    [Fact]
    public void Colour_lists_draw_per_cell_colours_and_other_shows_fall_back_to_the_layer_colour()
    {
        InitOverlays();
        Helper.ShowBuildRangeList(100, [Irc(2, 3, 4), Irc(0, 5, 5), Irc(9, 6, 6)]);
        Helper.Update();
        var br = Helper.buildRangeMesh!;
        Assert.Equal(12, br.vertexCount);
        Assert.Equal(new Color(0, 1, 0, 1), br.colors[0]);
        Assert.Equal(WRectShowHelper.defaultBuildRangeColor, br.colors[4]); // k = 0: the layer colour
        Assert.Equal(WRectShowHelper.defaultBuildRangeColor, br.colors[8]); // k = 9 likewise
        Assert.Equal(RectBase.RCToWorldPos(3, 4).x, br.vertices[0].x);

        Helper.ShowHighLightList(100, 0, 0, [Irc(3, 1, 1), Irc(5, 1, 2)]);
        Helper.Update();
        Assert.Equal(new Color(1, 0, 0, 1), Helper.highlightMesh!.colors[0]);
        // Cell (1, 2) was given colour 5 by the list above and keeps it here; (9, 9) has no entry
        // and takes the layer colour.
        var list = new List<long> { RectBase.GetIRCIndex(100, 1, 2), RectBase.GetIRCIndex(100, 9, 9) };
        Helper.ShowHighLight(100, list);
        Helper.Update();
        Assert.Equal(new Color(0, 1, 0, 0.5f), Helper.highlightMesh.colors[0]); // still in the colour map
        Assert.Equal(WRectShowHelper.defaultHighLightColor, Helper.highlightMesh.colors[4]);

        // The list is held: Lua's later additions show at the next rebuild; colour changes wait for one too.
        list.Add(RectBase.GetIRCIndex(100, 2, 2));
        Helper.SetHighLightColor(new Color(0.1f, 0.2f, 0.3f, 1));
        // The range takes the place of the held list: size 2 reaches one cell to each side, so 3 ×
        // 3 = 9 cells make 36 vertices. None of them is in the colour map, so they all take the
        // new layer colour, though only after Update.
        Helper.ShowHighLightRange(100, 5, 5, 2);
        Assert.Equal(WRectShowHelper.defaultHighLightColor, Helper.highlightMesh.colors[4]);
        Helper.Update();
        Assert.Equal(36, Helper.highlightMesh.vertexCount);
        Assert.All(Helper.highlightMesh.colors, c => Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), c));

        Helper.ShowHighLight(100, null);
        Helper.Update();
        Assert.Equal(0, Helper.highlightMesh.vertexCount);
    }

    [Fact]
    public void Layers_rebuild_only_when_shown_dirty_and_for_an_island_and_freeze_while_hidden()
    {
        InitOverlays();
        // Island 0 keeps the build range from being drawn, but the highlight draws its one cell
        // regardless.
        Helper.ShowBuildItem(0);
        Helper.ShowBuildRangeList(0, [Irc(2, 0, 0)]);
        Helper.ShowHighLight(0, [Irc(0, 0, 0)]);
        Helper.Update();
        Assert.Equal(0, Helper.buildRangeMesh!.vertexCount);
        Assert.Equal(4, Helper.highlightMesh!.vertexCount);

        // While hidden, requests are recorded but Update leaves the meshes alone. The first Update
        // after showing again draws the latest ones: one cell and 3 × 3 cells.
        Helper.SetNormalVisible(false);
        Helper.ShowBuildRangeList(100, [Irc(2, 0, 0)]);
        Helper.ShowHighLightRange(100, 0, 0, 2);
        Helper.Update();
        Assert.Equal(0, Helper.buildRangeMesh.vertexCount);
        Assert.Equal(4, Helper.highlightMesh.vertexCount);
        Helper.SetNormalVisible(true);
        Helper.Update();
        Assert.Equal(4, Helper.buildRangeMesh.vertexCount);
        Assert.Equal(36, Helper.highlightMesh.vertexCount);

        // After these two calls the highlight is empty without an Update, and the helper still
        // accepts new requests; a range of 0 is the centre cell alone.
        Helper.ClearHighLight();
        Helper.Release();
        Assert.Equal(0, Helper.highlightMesh.vertexCount);
        Helper.ShowHighLightRange(100, 0, 0, 0);
        Helper.Update();
        Assert.Equal(4, Helper.highlightMesh.vertexCount);
    }

    [Fact]
    public void A_window_given_before_the_materials_is_drawn_once_they_arrive()
    {
        // Listing the bundles without serving them keeps the loads pending, so the helper runs for
        // a while with no material.
        foreach (var p in new[] { WRectShowHelper.grid_mat_name, WRectShowHelper.grid_border_mat_name, WRectShowHelper.grid_bi_mat_name })
            List(p.ToLowerInvariant());
        Helper.EDITOR_USE = true;
        Helper.Init();
        Helper.Init();
        Assert.Single(SceneObjectsNamed("WRECT_ROOT"));
        Helper.RefrashBound(new Vector2Int(0, 0), new Vector2Int(2, 2));
        Helper.Update();
        Assert.Null(Helper.Island(100));
        ServeOverlayMaterials();
        RunUntil(() => Fetch.PendingCount == 0);
        Helper.Update();
        Assert.Equal(9 * 4, Helper.Island(100)!.mesh!.vertexCount);
    }

    /// <summary>
    /// Finds living root objects by name. The global:: prefix is needed because the fixture's own
    /// Engine member would otherwise hide the namespace.
    /// </summary>
    private static IEnumerable<SceneObject> SceneObjectsNamed(string name) =>
        global::Engine.Core.Scenes.active.GetRootObjects().Where(o => o.name == name && EngineObject.IsAlive(o));

    [Fact]
    public void Destroy_gives_back_what_arrived_and_a_material_still_loading_sets_its_layer_up_later()
    {
        ServeOverlayMaterials();
        var bi = WRectShowHelper.grid_bi_mat_name.ToLowerInvariant();
        // Withdraws one bundle so that its load is the only one still pending when the others have
        // arrived.
        Served.Remove(bi);
        List(bi);
        Helper.Init();
        RunUntil(() => Fetch.PendingCount == 1);
        Assert.Equal(2, Refs(WRectShowHelper.grid_mat_name)); // cells and build range
        // Destroy returns the references held so far but does not stop the open load. When that
        // completes, the layer takes its reference, and a second Destroy is needed to give it
        // back.
        Helper.Destroy();
        Assert.Equal(0, Refs(WRectShowHelper.grid_mat_name));
        Assert.Equal(0, Refs(WRectShowHelper.grid_border_mat_name));
        Assert.True(EngineObject.IsAlive(Helper.buildItemObject));
        Fetch.Succeed(bi, Bundle.LoadFromMemory(MaterialBundle(bi))!);
        Frames(3);
        Assert.Equal(1, Refs(bi));
        Helper.ShowBuildItem(100);
        Helper.Update();
        Assert.True(Helper.buildItemObject!.activeSelf);
        Assert.Equal(0, Helper.buildItemMesh!.vertexCount); // nothing adds build items
        Helper.Destroy();
        Assert.Equal(0, Refs(bi));
    }

    [Fact]
    public void The_editor_feed_marks_the_selected_area_and_leaves_the_last_row_and_column()
    {
        ServeData(BuildAreaSingleDataMgr.BinName, IslandTables.PlainAreas([(4, 0, [(0, 0), (0, 1)]), (5, 0, [(1, 1), (2, 2)])]));
        var done = false;
        BuildAreaDataMgr.instance.LoadData(1, () => done = true);
        RunUntil(() => done);
        _ = CPieceSceneMgr.instance; // editor mode by default
        // With area 5 selected, the cells of area 4 get the green border and (1, 1) the violet
        // one. The feed stops before the window's last row and column, yet the grid itself draws
        // all 9 cells.
        BuildAreaItem.instance.curSelectBuildAreaId = 5;
        InitOverlays();
        Helper.RefrashBound(new Vector2Int(0, 0), new Vector2Int(2, 2));
        var island = Helper.Island(100)!;
        var border = island.borderMesh!.colors;
        Assert.Equal(3 * 4, border.Length); // (0, 0), (0, 1), (1, 1); (2, 2) lies on the excluded last row
        Assert.Equal(new Color(0, 1, 0, 0.3f), border[0]);
        Assert.Equal(new Color(0, 1, 0, 0.3f), border[4]);
        Assert.Equal(new Color(0.73f, 0.55f, 0.8f, 1), border[8]);
        Assert.Equal(9 * 4, island.mesh!.vertexCount);

        BuildAreaItem.instance._is_build_area = false;
        // Colour type 0 takes the border off (0, 0), so two of the three marks remain.
        Helper.PushOneHexInfo(100, 0, 0, 1, 0, 0);
        Helper.RefrashBound(new Vector2Int(0, 0), new Vector2Int(2, 2));
        Assert.Equal(2 * 4, island.borderMesh.colors.Length); // no mode on: nothing pushed, old marks stay
    }

    [Fact]
    public void Area_sets_work_on_the_registry_lists_themselves()
    {
        ServeData(BuildAreaSingleFogDataMgr.BinName, IslandTables.LockAreas(IslandTables.FogHead,
            [(3, 0, 0, [(0, 0), (0, 1)]), (4, 0, 0, [(0, 1), (5, 5)]), (3, 0, 0, [(9, 9)])]));
        ServeData(BuildAreaSingleTerrainDataMgr.BinName, IslandTables.LockAreas(IslandTables.TerrainHead, [(-3, 0, 0, []), (-1, 0, 0, [])]));
        Assert.Null(RectBuildFogItem.instance.GetBuildAreaItemById(3));
        Assert.Null(BuildAreaItem.instance.GetBuildAreaItemById(3));
        Assert.Null(RectBuildTerrainItem.instance.GetBuildAreaItemById(3));
        Assert.Null(RectBuildCfgItem.instance.GetBuildAreaItemById(3));
        RectBuildFogItem.instance.InitBuildArea(1);
        RectBuildTerrainItem.instance.InitBuildArea(1);
        RunUntil(() => RectBuildFogItem.instance.allBuildFogArea != null && RectBuildTerrainItem.instance.allBuildTerrainArea != null);

        var fog = RectBuildFogItem.instance;
        Assert.Same(BuildAreaFogDataMgr.instance.GetData(1)!.buildAreaList, fog.allBuildFogArea);
        // Takes (0, 1) away from area 4 and leaves it in area 3, the id given. The change shows in
        // the data manager because both use the same list.
        fog.DeleteOneFogAreaIRC(3, new Vector2Int(0, 1));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(0, 1)], fog.GetBuildAreaItemById(3)!.rc_list);
        Assert.Equal([new Vector2Int(5, 5)], BuildAreaFogDataMgr.instance.GetItemBuildFogArea(1, 4)!.rc_list);
        // Two records have id 3; the later one goes, and the first, with its two cells, stays.
        fog.DeleteOneSundries(3);
        Assert.Equal([3, 4], BuildAreaFogDataMgr.instance.GetAllBuildFogArea(1)!.Select(a => a.id));
        Assert.Equal(2, BuildAreaFogDataMgr.instance.GetItemBuildFogArea(1, 3)!.rc_list.Count);
        Assert.Equal(4, fog.GetMaxFogAreaId());
        // The ids are -3 and -1, and the result does not drop below 0.
        Assert.Equal(0, RectBuildTerrainItem.instance.GetMaxTerrainAreaId());

        // No picture selected: the preview does nothing, not even closing the stamps.
        PieceSceneTerrainManager.instance.BeginTerrain();
        var buffer = PieceSceneTerrainManager.instance.buffer!;
        buffer[0] = new Color32(1, 2, 3, 4);
        RectBuildCfgItem.instance.ShowBuildAreaIslan();
        Assert.Equal(new Color32(1, 2, 3, 4), buffer[0]);
    }
}
