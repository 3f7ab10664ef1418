/*
 * Builds and tears down the global world state that the map benchmarks run on. Start writes a
 * square layout with random walls to the file format, reads it back and selects it as the current
 * map; Stop clears that selection and destroys the singletons before disposing of the engine, so
 * it must follow each Start.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Benchmarks.WorldMap;

/// <summary>Shared set-up of the world map benchmarks: a headless engine and an open layout of the given size with random walls.</summary>
internal static class WorldBench
{
    public static Engine.Core.Engine Start(int size, double wallShare, int seed, out HashSet<(int, int)> walls)
    {
        EngineLog.consoleEnabled = false;
        var engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var sub = new WorldSubData(1, size, size);
        Array.Fill(sub.logic_data!.rc_logic_zip_arr, (byte)1);
        var rnd = new Random(seed);
        walls = new HashSet<(int, int)>();
        // Counts draws, not walls: size 500 at 0.3 makes 75,000 draws, and repeated cells are
        // dropped.
        for (var i = 0; i < size * size * wallShare; i++)
        {
            var r = rnd.Next(size);
            var c = rnd.Next(size);
            // Row 12, column 34 gets the key 12034; keys stay unique while columns are below 1000.
            if (walls.Add((r, c))) sub.logic_data.logic_state_dic[c + r * 1000] = 0;
        }
        KorvWorldSubDataMgr.instance.ReadMain(KorvWorldSubDataMgr.WriteFile([sub]));
        var use = new KorvWorldUseData { use_uid = 2, sub_id = 1, start_rc = new Vector2Int(size / 2, size / 2) };
        KorvWorldDataHelper.SetToUseData(null, use, KorvWorldSubDataMgr.instance.GetMainData(1));
        return engine;
    }

    public static void Stop(Engine.Core.Engine engine)
    {
        KorvWorldDataHelper.SetToUseData(null, null, null);
        KorvWorldSubDataMgr.DestroyInstance();
        FOWManager.InstanceDestroy();
        CKorvWorldMgr.InstanceDestroy();
        LingMaiTextureHelper.InstanceDestroy();
        engine.Dispose();
    }
}
