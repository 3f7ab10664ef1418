/*
 * Compares the fog manager opening an area with a brute-force version of the brush written out
 * here. Setup loads the scene and fog tables into the shared manager instances and then
 * initialises the map. Both benchmarks work from the same Cells and return one red value so that
 * the result is used.
 */
using BenchmarkDotNet.Attributes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Benchmarks.Island;

/// <summary>
/// The island fog mask: opening a fog area of 16 rim cells (the brush limited to its square) against evaluating
/// the brush over the whole mask for each cell.
/// </summary>
[MemoryDiagnoser]
public class IslandMaskBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    /// <summary>
    /// Rows run from 10 to 55 in steps of 3 while columns cycle through 10, 17, 24 and 31; i = 5
    /// gives (25, 17).
    /// </summary>
    private static readonly (int r, int c)[] Cells = Enumerable.Range(0, 16).Select(i => (10 + i * 3, 10 + (i % 4) * 7)).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        PieceSceneDataMgr.instance.initBindataCallBack(new BytesAsset(IslandTables.Scenes([(1, 7680, 5120, 512, 0f, 0f, [])])));
        var fog = IslandTables.LockAreas(IslandTables.FogHead, [(1, 0, 0, Cells)]);
        BuildAreaFogDataMgr.instance.dataMgr_dic[1] = new BuildAreaSingleFogDataMgr(1);
        BuildAreaFogDataMgr.instance.dataMgr_dic[1].initBindataCallBack(new BytesAsset(fog));
        PieceSceneFOGManager.instance.InitMap();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>
    /// Tests all 65,536 texels for each of the 16 cells, about a million distance checks per
    /// operation.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int FogBrushOverTheWholeMask()
    {
        var buf = new Color32[256 * 256];
        var w = 256f / 76;
        var o = PieceSceneFOGManager.range_param * 0.512f;
        var r2 = (int)Math.Round((double)(o * o * w * w));
        foreach (var (r, c) in Cells)
        {
            // Converts a cell index to a texel: column 10 gives 10 × 0.512 × 256 / 76 = 17.2,
            // rounded to 17.
            var cx = (int)Math.Round((double)(c * 0.512f * w));
            var cy = (int)Math.Round((double)(r * 0.512f * w));
            for (var ty = 0; ty < 256; ty++)
                for (var tx = 0; tx < 256; tx++)
                {
                    var d2 = (tx - cx) * (tx - cx) + (ty - cy) * (ty - cy);
                    if (d2 >= r2) continue;
                    var t = Math.Clamp(MathF.Pow((float)d2 / r2, PieceSceneFOGManager.range_pow), 0f, 1f);
                    // A smooth falloff from 1 at t = 0 to 0 at t = 1; t = 0.5 gives 1 - (0.75 -
                    // 0.25) = 0.5.
                    var v = 1 - (3 * t * t - 2 * t * t * t);
                    ref var texel = ref buf[ty * 256 + tx];
                    // Keeping the larger red value stops a later cell's faint rim from darkening
                    // texels an earlier cell has already opened.
                    texel = new Color32(Math.Max(texel.r, (byte)(int)(v * 255)), 255, 255, 255);
                }
        }
        return buf[0].r;
    }

    [Benchmark]
    public int FogOpenArea()
    {
        var fog = PieceSceneFOGManager.instance;
        fog.SetFogItemOpen(1);
        return fog.buffer![0].r;
    }
}
