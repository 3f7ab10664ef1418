using System.Text.Json.Nodes;
using Content.Build;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Resources;
using GameEngine.SceneNS;
using LuaHost;
using Plugins.Utils;

namespace Game.Tests.Island;

/// <summary>
/// The resource pipeline over served in-memory bundles, with every island singleton released before and after
/// each test and the grid origin back at (0, 0).
/// </summary>
public abstract class IslandFixture : ResAssetsFixture
{
    protected IslandFixture()
    {
        ReleaseIsland();
        SetScreen(720, 1280);
        // Copies of tile templates carry rendering components, found by type name as in the player.
        global::Engine.Core.TypeRegistry.RegisterAssembly(typeof(MeshFilter).Assembly);
    }

    /// <summary>The usable screen size the view is computed from.</summary>
    protected static void SetScreen(int w, int h)
    {
        typeof(ScreenHelper).GetProperty(nameof(ScreenHelper.Width))!.SetValue(null, w);
        typeof(ScreenHelper).GetProperty(nameof(ScreenHelper.Height))!.SetValue(null, h);
    }

    protected static string PiecePath(int scene, int r, int c) => $"scene/innerscene/base/inner_base_{scene}_{r}_{c}.assetbundle";

    /// <summary>A bundle whose first asset is a 2×2 sprite.</summary>
    protected static byte[] SpriteBundle(string path, string name = "piece")
    {
        var w = new BundleWriter(path);
        w.AddAsset(name, "texture", new JsonObject
        {
            ["texture"] = new JsonObject { ["format"] = "RGBA32" },
            ["sprite"] = new JsonObject { ["ppu"] = 100, ["pivot"] = new JsonArray(0, 0) },
        }, new Texture2D(2, 2).EncodeToPNG(), "png");
        return w.Build();
    }

    /// <summary>A bundle whose one asset is a material on the built-in sprite shader.</summary>
    protected static byte[] MaterialBundle(string path, string name = "mat")
    {
        var w = new BundleWriter(path);
        w.AddAsset(name, "material", new JsonObject { ["material"] = new JsonObject { ["shader"] = BuiltinShaders.SpriteName } });
        return w.Build();
    }

    /// <summary>
    /// Serves the scene table (one scene of rows × columns pieces of 512 px, or the pieces listed), empty area
    /// tables, every piece's sprite (or failing ones) and the two materials.
    /// </summary>
    protected void ServeScene(int scene, int rows, int cols, float baseX = 0, float baseY = 0, IReadOnlyList<int>? keys = null,
        bool piecesFail = false, int tile = 512)
    {
        ServeData(PieceSceneDataMgr.BinName, IslandTables.Scenes([(scene, cols * 512, rows * 512, tile, baseX, baseY,
            keys ?? IslandTables.AllPieceKeys(scene, rows, cols))]));
        ServeAreaTables();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                if (piecesFail) ServeFailing(PiecePath(scene, r, c));
                else Serve(PiecePath(scene, r, c), SpriteBundle(PiecePath(scene, r, c)));
        Serve(PieceScene.back_mat_name.ToLowerInvariant(), MaterialBundle(PieceScene.back_mat_name.ToLowerInvariant(), "back"));
        Serve(CPieceSceneMgr.TerrainMatPath.ToLowerInvariant(), MaterialBundle(CPieceSceneMgr.TerrainMatPath.ToLowerInvariant(), "terrain"));
    }

    protected void ServeAreaTables(byte[]? fog = null)
    {
        ServeData(BuildAreaSingleDataMgr.BinName, IslandTables.PlainAreas([]));
        ServeData(BuildAreaSingleFogDataMgr.BinName, fog ?? IslandTables.LockAreas(IslandTables.FogHead, []));
        ServeData(BuildAreaSingleTerrainDataMgr.BinName, IslandTables.LockAreas(IslandTables.TerrainHead, []));
        ServeData(BuildAreaSingleBuildDataMgr.BinName, IslandTables.Configs([]));
    }

    /// <summary>Serves and loads the scene table (one scene 1 of the given size) and the fog areas of scene 1.</summary>
    protected void LoadFogTables(int width, int height, params (int id, IReadOnlyList<(int r, int c)> cells)[] areas)
    {
        ServeData(PieceSceneDataMgr.BinName, IslandTables.Scenes([(1, width, height, 512, 0f, 0f, [])]));
        ServeData(BuildAreaSingleFogDataMgr.BinName, IslandTables.LockAreas(IslandTables.FogHead,
            areas.Select(a => (a.id, 0, 0, a.cells))));
        var done = 0;
        PieceSceneDataMgr.instance.LoadFullData(() => done++, false);
        BuildAreaFogDataMgr.instance.LoadData(1, () => done++);
        RunUntil(() => done == 2);
    }

    /// <summary>Serves the three overlay materials.</summary>
    protected void ServeOverlayMaterials()
    {
        foreach (var p in new[] { WRectShowHelper.grid_mat_name, WRectShowHelper.grid_border_mat_name, WRectShowHelper.grid_bi_mat_name })
            Serve(p.ToLowerInvariant(), MaterialBundle(p.ToLowerInvariant()));
    }

    protected int Fetches(string path) => Fetch.Requested.Count(p => p == path.ToLowerInvariant());

    protected int Refs(string path) => Rm.cachePool.OnlyGetResItem(path.ToLowerInvariant())?.refCount ?? 0;

    /// <summary>A Lua environment whose two island callbacks append to the global list "calls".</summary>
    protected static void LuaRecorder()
    {
        var mgr = LuaScriptMgr.Instance;
        mgr.Init(null);
        mgr.luaEnv!.DoString("""
            calls = {}
            BuildDataDefine = { SetBasePos = function(v) calls[#calls + 1] = string.format("base %g %g", v.x, v.y) end }
            HomeBuildDataCache = { UpdateInnerSceneView = function(lt, rb)
                calls[#calls + 1] = string.format("view %d %d %d %d", lt.x, lt.y, rb.x, rb.y) end }
            function TakeCalls() local c = table.concat(calls, "|"); calls = {}; return c end
            """);
    }

    protected static string[] LuaCalls()
    {
        var s = (string)LuaScriptMgr.Instance.luaEnv!.DoString("return TakeCalls()")[0]!;
        return s.Length == 0 ? [] : s.Split('|');
    }

    /// <summary>Serves a design-data bundle whose one asset holds <paramref name="bytes"/>.</summary>
    protected void ServeData(string path, byte[] bytes)
    {
        var lower = path.ToLowerInvariant();
        var w = new BundleWriter(lower);
        w.AddBytes(Path.GetFileNameWithoutExtension(lower), bytes);
        Serve(lower, w.Build());
    }

    protected static void ReleaseIsland()
    {
        CPieceSceneMgr.SafeDestroy();
        LuaScriptMgr.Release();
        RectBuildCfgItem.Release();
        RectBuildTerrainItem.Release();
        IslandDiamondDataMgr.Release();
        GridTerrainDiamondMgr.Release();
        PieceSceneFOGManager.Release();
        PieceSceneTerrainManager.Release();
        WRectShowHelper.InstanceDestroy();
        BuildAreaItem.Release();
        RectBuildFogItem.Release();
        PieceSceneFOGManager.range_param = 3;
        PieceSceneFOGManager.range_pow = 1.25f;
        PieceSceneDataMgr.Release();
        BuildAreaDataMgr.Release();
        BuildAreaFogDataMgr.Release();
        BuildAreaTerrainDataMgr.Release();
        BuildAreaBuildDataMgr.Release();
        RectBase.BasePos = Vector2.zero;
    }

    public override void Dispose()
    {
        ReleaseIsland();
        SetScreen(0, 0);
        base.Dispose();
    }
}
