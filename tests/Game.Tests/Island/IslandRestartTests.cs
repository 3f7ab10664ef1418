/*
 * Opens and closes the island eleven times in one process and compares the number of scene
 * objects, loaded bundles and bundle references after each close. A round starts a Lua host, opens
 * the scene, begins fog and terrain, asks for a highlight and runs two loaders. Once the loads are
 * done it undoes these steps and releases the host last. Round 0 sets the baseline for the ten
 * that follow.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;
using LuaHost;

namespace Game.Tests.Island;

/// <summary>The island opened and closed as the sample screen does it, across soft restarts of the Lua host.</summary>
[Collection("Engine")]
public sealed class IslandRestartTests : IslandFixture
{
    private const string Page = "scene/island/mat/terrain_comb_1_mat.assetbundle";
    private const string House = "island/build/house.assetbundle";

    /// <summary>
    /// Counts transforms, inactive ones included, so hidden leftovers show as well.
    /// </summary>
    private static int SceneObjects() => SceneObject.FindAll<Transform>(true).Length;

    /// <summary>
    /// Sums the references to bundles the rounds use, so a leak in one of them changes the total.
    /// </summary>
    private int HeldRefs() =>
        new[]
        {
            PieceScene.back_mat_name, WRectShowHelper.grid_mat_name, WRectShowHelper.grid_border_mat_name,
            WRectShowHelper.grid_bi_mat_name, Page, House, PiecePath(1, 0, 0), PiecePath(1, 1, 1),
        }.Sum(Refs);

    [Fact]
    public void Ten_soft_restarts_leave_no_growth_in_objects_bundles_or_references()
    {
        ServeScene(1, 2, 2);
        ServeOverlayMaterials();
        Serve(Page, MaterialBundle(Page));
        Serve(House, SpriteBundle(House, "house"));
        ServeData(IslandDiamondDataMgr.BinName, IslandTables.Diamonds([("terrain", 1f, 1, 1, (0f, 0f, 0f),
            [IslandTables.Diamond("terrain_01_01", 1, 256, 0, 0, 128, 64)])]));

        int objects = 0, bundles = 0, refs = 0;
        var envs = new List<Engine.Lua.LuaHost>();
        for (var i = 0; i <= 10; i++)
        {
            LuaRecorder();
            // Collected so that the end can check the host of each round, not just the last.
            envs.Add(LuaScriptMgr.Instance.luaEnv!);
            var mgr = CPieceSceneMgr.instance;
            mgr.EDITOR_USE = false;
            mgr.Open(1, Vector3.zero, 10, null);
            RunUntil(() => mgr.is_open);
            PieceSceneFOGManager.instance.BeginFOW();
            PieceSceneTerrainManager.instance.BeginTerrain();
            WRectShowHelper.instance.ShowHighLightRange(100, 3, 3, 2);
            var item = new GridBuildLoadItem("house", 1, "PieceBase", null, null);
            item.StartLoad(House);
            var tile = new GridTerrainLoadItem(1, 0, 1, 1, RectBase.GetIRCIndex(1, 2, 2), new Vector2(1, 1), null, null);
            tile.StartLoad();
            // The loads must have ended before the close, or the counts would depend on timing.
            RunUntil(() => item.load_finish && Fetch.PendingCount == 0);

            // The screen's close, then the soft restart's release of the Lua host (it releases nothing of the island).
            item.Dispose();
            tile.DeleteDiamond();
            WRectShowHelper.instance.ClearHighLight();
            WRectShowHelper.instance.Release();
            PieceSceneFOGManager.instance.EndFOW();
            PieceSceneTerrainManager.instance.EndTerrain();
            CPieceSceneMgr.SafeDestroy();
            LuaScriptMgr.Release();
            // A few frames let work put off to a later frame finish before the counts are taken.
            Frames(3);
            // What remains after the first close is accepted; only a difference from it fails.
            if (i == 0)
            {
                (objects, bundles, refs) = (SceneObjects(), Bundle.allLoaded.Count, HeldRefs());
                continue;
            }
            Assert.Equal(objects, SceneObjects());
            Assert.Equal(bundles, Bundle.allLoaded.Count);
            Assert.Equal(refs, HeldRefs());
        }
        Assert.All(envs, e => Assert.True(e.IsDisposed));
        // The comparisons above would miss a reference held since round 0, so these counts must be
        // zero outright.
        Assert.Equal(0, Refs(House));
        Assert.Equal(0, Refs(PiecePath(1, 0, 0)));
        Assert.Equal(0, Refs(PieceScene.back_mat_name));
    }
}
