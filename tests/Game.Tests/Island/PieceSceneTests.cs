/*
 * Drives the piece scene manager through opening, moving, zooming, closing and destroying, with
 * served, failing or hand-answered bundles. An opening waits for the tables, tells Lua the origin
 * and the view, loads the pieces in the window, and runs its callback once each has reported
 * success or failure. The tests pump frames until is_open, then compare the window, the live
 * pieces, the fetch log and the bundle reference counts. Because the manager is a shared instance,
 * tests that need a fresh start call SafeDestroy between their stages.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class PieceSceneTests : IslandFixture
{
    private static CPieceSceneMgr Mgr => CPieceSceneMgr.instance;

    /// <summary>
    /// Counts ready callbacks over the whole test, so a test that opens twice expects 2.
    /// </summary>
    private int _ready;

    private void OpenAndWait(int scene, Vector3 pos, int viewSize = 10)
    {
        Mgr.Open(scene, pos, viewSize, () => _ready++);
        RunUntil(() => Mgr.is_open);
    }

    /// <summary>
    /// Counts requests, not distinct paths, so a piece fetched again raises the number.
    /// </summary>
    private int PieceFetches() => Fetch.Requested.Count(p => p.StartsWith("scene/innerscene/base/", StringComparison.Ordinal));

    /// <summary>
    /// View size 10 is half the visible height, so the width is 20 * 720 / 1280 = 11.25. The piece
    /// window is in rows and columns of 5.12 units: x from 14.375 to 25.625 covers columns 2 to 5,
    /// and the upper bound goes one further, to 6.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 11.25f, 0, 2, 5, 6, -9, 17, 69, 62)]
    [InlineData(1280, 720, 35.5556f, 0, 0, 5, 8, -9, -30, 69, 109)]
    public void The_view_clamps_and_gives_the_piece_and_grid_windows(int sw, int sh, float w, int lr, int lc, int ur, int uc,
        int glr, int glc, int gur, int guc)
    {
        SetScreen(sw, sh);
        ServeScene(1, 10, 15);
        LuaRecorder();
        OpenAndWait(1, new Vector3(20, 15, 0));

        var lim = Mgr.GetViewWidthAndHeight();
        // The limits hold the lowest and highest allowed centre. The scene is 15 * 5.12 = 76.8
        // wide and 10 * 5.12 = 51.2 high, less half the view at each side, so the highest y is
        // 41.2.
        Assert.Equal(w / 2, lim.x, 3);
        Assert.Equal(10f, lim.y, 4);
        Assert.Equal(76.8f - w / 2, lim.z, 3);
        Assert.Equal(41.2f, lim.w, 3);
        var see = Mgr.GetPos();
        Assert.Equal(20f, see.x, 4);
        Assert.Equal(15f, see.y, 4);
        Assert.Equal((new Vector2Int(lr, lc), new Vector2Int(ur, uc)), Mgr.scene!.window);
        Assert.Equal(["base 0 0", $"view {glr} {glc} {gur} {guc}"], LuaCalls());
        // Both bounds belong to the window, so 0 to 5 by 2 to 6 gives 6 * 5 = 30 pieces.
        Assert.Equal((ur - lr + 1) * (uc - lc + 1), Mgr.scene.pieces.Count);
        Assert.Equal(1, _ready);
    }

    /// <summary>
    /// Six pieces are 30.72 high. With half a view of 10, y may run from 10 to 20.72, so 0 and 40
    /// are moved to those ends and 15 stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(15f, 15f)]
    [InlineData(40f, 20.72f)]
    public void A_scene_six_pieces_high_clamps_the_height(float y, float seeY)
    {
        ServeScene(1, 6, 6);
        OpenAndWait(1, new Vector3(15, 15, 0));
        Assert.Equal(seeY, Mgr.SetPos(new Vector3(15, y, 0)).y, 4);
    }

    [Fact]
    public void Moves_touch_only_entering_and_leaving_pieces_and_a_disjoint_move_rebuilds()
    {
        ServeScene(1, 10, 15);
        LuaRecorder();
        OpenAndWait(1, new Vector3(20, 15, 0)); // window (0, 2)-(5, 6)
        // Empties the recorder, so that later checks see only the calls caused by moves.
        LuaCalls();
        var scene = Mgr.scene!;
        // Remembers the piece objects themselves, which lets the test tell reused ones from new
        // ones.
        var nodes = scene.pieces.Values.ToHashSet();
        var fetched = PieceFetches();

        // Inside the window: a new see position, nobody told.
        Assert.Equal(20.5f, Mgr.SetPos(new Vector3(20.5f, 15, 0)).x);
        Assert.Empty(LuaCalls());
        Assert.Equal(fetched, PieceFetches());

        // One column to the right: column 2 leaves, column 7 enters (6 rows each).
        Mgr.SetPos(new Vector3(25.12f, 15, 0));
        Frames(3);
        Assert.Equal((new Vector2Int(0, 3), new Vector2Int(5, 7)), scene.window);
        Assert.True(fetched + 6 == PieceFetches(), $"{fetched} {PieceFetches()} {string.Join(",", Fetch.Requested)}");
        Assert.Equal(30, scene.pieces.Values.Count(nodes.Contains)); // 24 stayed, 6 came back from the pool
        Assert.Single(LuaCalls());
        // Pieces that left must have given back their bundles, even though their nodes are now
        // showing other pieces.
        Assert.All(Enumerable.Range(0, 6), r => Assert.Equal(0, Refs(PiecePath(1, r, 2))));
        RunUntil(() => scene.pieces.Values.All(p => p.load_finish));
        Assert.All(Enumerable.Range(0, 6), r => Assert.Equal(1, Refs(PiecePath(1, r, 7))));

        // Far away: everything is replaced, and the pool never grows past the largest live count.
        fetched = PieceFetches();
        // The new window shares nothing with the old one: rows 4 to 9 and columns 11 to 14, 24
        // pieces. Six of the earlier 30 nodes are left for the pool, and pooled nodes stay under
        // the root, so the child count holds at 30.
        Mgr.SetPos(new Vector3(65, 35, 0));
        RunUntil(() => scene.pieces.Values.All(p => p.load_finish));
        var (lt, rb) = scene.window;
        var count = (rb.x - lt.x + 1) * (rb.y - lt.y + 1);
        Assert.Equal(fetched + count, PieceFetches());
        Assert.Equal(count, scene.pieces.Count);
        Assert.True(scene.pieces.Count + scene.pooled <= 30);
        Assert.Equal(30, scene.root.transform.childCount - 2); // pieces under the root beside "Back" and "ClickLayer"
    }

    [Fact]
    public void The_opening_tells_lua_the_origin_first_and_is_ready_after_the_last_piece_reports()
    {
        ServeScene(1, 2, 2, baseX: 300, baseY: 200);
        // One of the four pieces fails to load. It must still count as reported, or the opening
        // would never finish.
        Served.Remove(PiecePath(1, 1, 1));
        ServeFailing(PiecePath(1, 1, 1));
        LuaRecorder();
        var openAtView = new List<bool>();
        Mgr.Open(1, Vector3.zero, 10, () => _ready++);
        // One frame is enough for Lua to hear the origin and the view, but not for the pieces to
        // finish. The origin comes first because the view call is in grid coordinates that rest on
        // it.
        Frames(1);
        Assert.Equal(new Vector2(300, 200), RectBase.BasePos);
        var calls = LuaCalls();
        Assert.Equal("base 300 200", calls[0]);
        Assert.StartsWith("view ", calls[1]);
        Assert.False(Mgr.is_open);
        RunUntil(() => Mgr.is_open);
        Assert.Equal(1, _ready);
        Assert.True(LoggedContains("load sprite fail:" + "scene/InnerScene/base/inner_base_1_1_1.assetbundle"));
        Frames(5);
        Assert.Equal(1, _ready);
    }

    [Fact]
    public void Opens_made_while_initialising_keep_the_last_and_close_cancels_them()
    {
        ServeScene(1, 2, 2);
        var calls = new List<string>();
        // Both calls come before initialisation ends, and a single waiting request is kept. Scene
        // 5, which has no record, is therefore never opened.
        Mgr.Open(5, Vector3.zero, 10, () => calls.Add("5"));
        Mgr.Open(1, Vector3.zero, 10, () => calls.Add("1"));
        RunUntil(() => Mgr.is_open);
        Assert.Equal(["1"], calls);

        Mgr.Close();
        // The tables are loaded by now. An id without a record is logged, and the callback doesn't
        // run.
        Mgr.Open(9, Vector3.zero, 10, () => calls.Add("9"));
        Frames(5);
        Assert.True(LoggedContains("not exsit [9] layer scene"));
        Assert.False(Mgr.is_open);
        Assert.Equal(["1"], calls);

        // A destroyed manager has to initialise again, so this request is still waiting when Close
        // drops it.
        CPieceSceneMgr.SafeDestroy();
        Mgr.Open(1, Vector3.zero, 10, () => calls.Add("again"));
        Mgr.Close();
        Frames(10);
        Assert.False(Mgr.is_open);
        Assert.Equal(["1"], calls);
    }

    [Fact]
    public void Opening_another_scene_while_one_loads_cancels_its_loads_and_callback()
    {
        ServeData(PieceSceneDataMgr.BinName, IslandTables.Scenes(
        [
            (1, 1024, 1024, 512, 0f, 0f, IslandTables.AllPieceKeys(1, 2, 2)),
            (2, 1024, 1024, 512, 0f, 0f, IslandTables.AllPieceKeys(2, 2, 2)),
        ]));
        ServeAreaTables();
        foreach (var s in new[] { 1, 2 })
            for (var r = 0; r < 2; r++)
                for (var c = 0; c < 2; c++) List(PiecePath(s, r, c)); // listed, answered by hand
        Served[PiecePath(2, 0, 0)] = SpriteBundle(PiecePath(2, 0, 0));
        Served[PiecePath(2, 0, 1)] = SpriteBundle(PiecePath(2, 0, 1));
        Served[PiecePath(2, 1, 0)] = SpriteBundle(PiecePath(2, 1, 0));
        Served[PiecePath(2, 1, 1)] = SpriteBundle(PiecePath(2, 1, 1));
        var calls = new List<string>();
        Mgr.Open(1, Vector3.zero, 10, () => calls.Add("1"));
        // Scene 2 is requested only once scene 1 has a piece load in flight, so there is something
        // to cancel.
        RunUntil(() => Fetch.IsPending(PiecePath(1, 0, 0)));
        Mgr.Open(2, Vector3.zero, 10, () => calls.Add("2"));
        RunUntil(() => Mgr.is_open);
        // Answers scene 1's requests after scene 2 has opened. Late bundles must be released,
        // leaving no references, and must not add pieces or run the old callback. Only requests
        // still pending can be answered, hence the check.
        foreach (var r in new[] { 0, 1 })
            foreach (var c in new[] { 0, 1 })
                if (Fetch.IsPending(PiecePath(1, r, c))) Fetch.Succeed(PiecePath(1, r, c), Bundle.LoadFromMemory(SpriteBundle(PiecePath(1, r, c)))!);
        Frames(5);
        Assert.Equal(["2"], calls);
        Assert.All(Mgr.scene!.pieces.Keys, k => Assert.InRange(k, 2000, 2999));
        Assert.Equal(0, Refs(PiecePath(1, 0, 0)));
        Assert.Equal(1, Refs(PiecePath(2, 0, 0)));
    }

    [Fact]
    public void Reopening_the_same_scene_does_nothing_and_after_close_reloads_without_reloading_present_tables()
    {
        ServeScene(1, 2, 2);
        ServeAreaTables(IslandTables.LockAreas(IslandTables.FogHead, [(3, 0, 0, [(0, 0)])]));
        var calls = new List<string>();
        Mgr.Open(1, Vector3.zero, 10, () => calls.Add("a"));
        Mgr.Open(1, Vector3.zero, 10, () => calls.Add("b")); // still initialising: the later callback wins
        RunUntil(() => Mgr.is_open);
        Assert.Equal(["b"], calls);
        var pieceFetches = PieceFetches();
        // Position, view size and callback all differ here, yet the scene is already open, so the
        // whole request is ignored.
        Mgr.Open(1, new Vector3(3, 3, 0), 12, () => calls.Add("c"));
        Frames(5);
        Assert.Equal(["b"], calls);
        Assert.Equal(pieceFetches, PieceFetches());

        // The fog table holds an area and the plain one is empty. Whether a table is loaded again
        // depends on it having data, so after closing and reopening only the plain count goes up
        // by one.
        var fogFetches = Fetches(BuildAreaSingleFogDataMgr.BinName);
        var plainFetches = Fetches(BuildAreaSingleDataMgr.BinName);
        Mgr.Close();
        Mgr.Open(1, Vector3.zero, 10, () => calls.Add("d"));
        RunUntil(() => Mgr.is_open);
        Assert.Equal(["b", "d"], calls);
        Assert.All(Mgr.scene!.pieces.Values, p => Assert.True(p.load_finish));
        Assert.Equal(1, Refs(PiecePath(1, 1, 1)));
        Assert.Equal(fogFetches, Fetches(BuildAreaSingleFogDataMgr.BinName)); // present: not reloaded
        Assert.Equal(plainFetches + 1, Fetches(BuildAreaSingleDataMgr.BinName)); // loaded empty: loaded again
    }

    [Fact]
    public void Zoom_is_ignored_while_opening_and_bad_sizes_keep_the_window()
    {
        // Before a scene is open there are no limits, and the answer is zero.
        Assert.Equal(Vector4.zero, Mgr.GetViewWidthAndHeight());
        ServeScene(1, 10, 15);
        Mgr.Open(1, new Vector3(20, 15, 0), 10, null);
        // Set while the opening is still under way, so the scale stays at 1.
        Mgr.view_scale = 2;
        Assert.Equal(1, Mgr.view_scale);
        RunUntil(() => Mgr.is_open);
        var window = Mgr.scene!.window;

        // Neither zero nor NaN can give a usable view size, so both leave the old scale in force.
        Mgr.view_scale = 0;
        Mgr.view_scale = float.NaN;
        Assert.Equal(1, Mgr.view_scale);
        var limits = Mgr.GetViewWidthAndHeight();
        // A screen height of zero gives no valid aspect ratio. The move must keep the last good
        // window and limits.
        SetScreen(720, 0);
        Mgr.SetPos(new Vector3(20, 15, 0));
        Assert.Equal(window, Mgr.scene.window);
        Assert.Equal(limits, Mgr.GetViewWidthAndHeight());
        SetScreen(720, 1280);
        Mgr.view_scale = 2;
        Assert.Equal(2, Mgr.view_scale);
        // Doubling the scale halves the visible half-height, 10 / 2 = 5, which is also the lowest
        // allowed y.
        Assert.Equal(5f, Mgr.GetViewWidthAndHeight().y, 4);
    }

    [Fact]
    public void The_backdrop_material_is_cancelled_before_it_arrives_and_released_once_after()
    {
        ServeScene(1, 2, 2);
        var back = PieceScene.back_mat_name.ToLowerInvariant();
        // Not served, so the request hangs until it is answered by hand. The scene opens all the
        // same: the backdrop isn't part of what an opening waits for.
        Served.Remove(back);
        OpenAndWait(1, Vector3.zero);
        Assert.True(Fetch.IsPending(back));
        Mgr.Destroy();
        // The material arrives for a scene that is gone, so the reference it brings must be
        // dropped at once.
        Fetch.Succeed(back, Bundle.LoadFromMemory(MaterialBundle(back))!);
        Frames(3);
        Assert.Equal(0, Refs(back));

        // This time the material arrives while the scene lives. One reference is held until
        // Destroy gives it back.
        Served[back] = MaterialBundle(back);
        OpenAndWait(1, Vector3.zero);
        Frames(3);
        Assert.Equal(1, Refs(back));
        var renderer = Mgr.scene!.root.transform.Find("Back")!.sceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.sceneObject.activeSelf);
        Assert.Equal(4, Mgr.scene.backMesh.vertexCount);
        Mgr.Destroy();
        Assert.Equal(0, Refs(back));
        Assert.Null(Mgr.GetBuildRoot());
    }

    [Fact]
    public void Pieces_take_the_terrain_material_outside_editor_mode_or_with_a_preview_flag()
    {
        ServeScene(1, 2, 2);
        OpenAndWait(1, Vector3.zero);
        Frames(3);
        var terrain = Mgr.GetTerrainMat();
        Assert.NotNull(terrain);
        // Captures the variable, not its value, so terrain has to be read again after each
        // reopening for the comparison to use the current material.
        bool AllTerrain() => Mgr.scene!.pieces.Values.All(p => ReferenceEquals(p.renderer.sharedMaterial, terrain));
        Assert.False(AllTerrain());
        Mgr.LoadTerrainMaterialForEditor();
        Assert.True(AllTerrain());

        CPieceSceneMgr.SafeDestroy();
        // Set after SafeDestroy and before opening, so that the new manager has it when its pieces
        // get their materials.
        Mgr.EDITOR_USE = false;
        OpenAndWait(1, Vector3.zero);
        Frames(3);
        terrain = Mgr.GetTerrainMat();
        Assert.True(AllTerrain());

        CPieceSceneMgr.SafeDestroy();
        RectBuildTerrainItem.instance.isPreviewIsland = true;
        OpenAndWait(1, Vector3.zero);
        Frames(3);
        terrain = Mgr.GetTerrainMat();
        Assert.True(AllTerrain());
    }

    [Fact]
    public void An_opening_without_pieces_or_with_only_failures_still_finishes_once()
    {
        // With no piece keys there is no load whose report could end the opening, so it has to
        // finish by itself.
        ServeScene(1, 2, 2, keys: []);
        OpenAndWait(1, Vector3.zero);
        Assert.Equal(1, _ready);
        Assert.Empty(Mgr.scene!.pieces);

        CPieceSceneMgr.SafeDestroy();
        ReleaseIsland();
        ServeScene(1, 2, 2, piecesFail: true);
        OpenAndWait(1, Vector3.zero);
        Assert.Equal(2, _ready);
        Frames(5);
        Assert.Equal(2, _ready);
    }

    [Fact]
    public void A_view_wider_than_the_scene_loads_no_aliased_pieces_and_unloads_what_leaves()
    {
        // The view is 35.6 wide against a scene of 10.24, so the window reaches columns that don't
        // exist, even negative ones. These must not yield keys outside the scene's four.
        SetScreen(1280, 720); // w = 35.6, a two-piece-wide scene is far narrower
        ServeScene(1, 2, 2);
        OpenAndWait(1, new Vector3(100, 0, 0));
        var scene = Mgr.scene!;
        Assert.True(scene.window.lt.y < 0);
        Assert.All(scene.pieces.Keys, k => Assert.Contains(k, new[] { 1000, 1001, 1100, 1101 }));
        // Asking for far right and then far left tries both ends of the clamp while the view is
        // wider than the scene.
        Mgr.SetPos(new Vector3(-100, 0, 0));
        Frames(3);
        Assert.All(scene.pieces.Keys, k => Assert.Contains(k, new[] { 1000, 1001, 1100, 1101 }));
    }

    [Fact]
    public void A_piece_size_of_zero_is_refused_without_a_callback()
    {
        // A piece size of zero would make the window division meaningless. The opening stops with
        // a log and leaves the callback unrun.
        ServeScene(1, 2, 2, tile: 0);
        Mgr.Open(1, Vector3.zero, 10, () => _ready++);
        Frames(10);
        Assert.False(Mgr.is_open);
        Assert.Equal(0, _ready);
        Assert.True(LoggedContains("scene [1] has piece size 0"));
    }

    [Fact]
    public void Objects_destroyed_by_a_scene_load_leave_close_and_destroy_working()
    {
        ServeScene(1, 2, 2);
        OpenAndWait(1, Vector3.zero);
        // Destroys the objects behind the manager's back, so it is left holding dead references.
        // The move and the close that follow must cope with them.
        EngineObject.DestroyNow(Mgr.scene!.root);
        // The spare object gives DestroyNow something to destroy when there is no build root.
        EngineObject.DestroyNow(Mgr.GetBuildRoot() ?? new SceneObject());
        Mgr.SetPos(new Vector3(3, 3, 0));
        Mgr.Close();
        Mgr.Open(1, Vector3.zero, 10, () => _ready++);
        RunUntil(() => Mgr.is_open);
        // The first opening gave one callback and this one the second. A live root and four pieces
        // show that the scene was built anew.
        Assert.Equal(2, _ready);
        Assert.True(EngineObject.IsAlive(Mgr.scene!.root));
        Assert.Equal(4, Mgr.scene.pieces.Count);
        CPieceSceneMgr.SafeDestroy();
    }
}
