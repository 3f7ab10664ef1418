/*
 * Times single steps of three map systems: tile binding, fog and vein textures. Setup starts a
 * small world and brings each singleton to a state from which its step can be run repeatedly. The
 * benchmarks then work on those same singletons, and the tile pair also shares a flip flag that
 * records which of two windows was bound last.
 */
using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Benchmarks.WorldMap;

/// <summary>
/// Per-refresh and per-frame steps of the world map: the tile streaming after a 6-cell move against a forced
/// full rebuild of the same window, the fog's blending pass inside its dirty rectangle against a pass over the
/// whole mask, and the vein textures' step with 32 running openings.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _engine = WorldBench.Start(184, 0.1, 5, out _);
        var mgr = CKorvWorldMgr.instance;
        // Callbacks that do nothing keep the timing to the manager's own work.
        IRCBindFunc none = (_, _, _) => { };
        mgr.BindChangeFunc_ObjTile(none, none);
        mgr.BindChangeFunc_DataTile(none, none);
        mgr.BindChangeFunc_MiniTile(none, none);
        // Binds the window for shift 0, which matches the initial flip value, so the first
        // benchmark call names the right old window.
        mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_MINI_TILE, 1, 40, 40, 100, 90, null, false);
        var fog = FOWManager.instance;
        fog.InitMap(184, KorvWorldDataHelper.CurUseData);
        var veins = LingMaiTextureHelper.instance;
        for (var i = 0; i < 32; i++) veins.lingMaiSettingsArr[i] = new Vector4(0, 1e6f, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => WorldBench.Stop(_engine);

    /// <summary>
    /// Only the second and fourth bounds move: a shift of 6 gives (40, 46, 100, 96).
    /// </summary>
    private (int, int, int, int) Window(int shift) => (40, 40 + shift, 100, 90 + shift);

    [Benchmark]
    public void TilesAfterSixCellMove()
    {
        // The old window must be read before the flip changes; calls then alternate between shifts
        // 0 and 6.
        var old = Window(_flip * 6);
        _flip ^= 1;
        var w = Window(_flip * 6);
        CKorvWorldMgr.instance.BindItemCheckImpl(CKorvWorldMgr.BFC_MINI_TILE, 1, w.Item1, w.Item2, w.Item3, w.Item4, old, false);
    }

    [Benchmark(Baseline = true)]
    public void TilesFullRebuild()
    {
        var old = Window(_flip * 6);
        _flip ^= 1;
        var w = Window(_flip * 6);
        CKorvWorldMgr.instance.BindItemCheckImpl(CKorvWorldMgr.BFC_MINI_TILE, 1, w.Item1, w.Item2, w.Item3, w.Item4, old, true);
    }

    [Benchmark]
    public void FogBlendingPass()
    {
        var fog = FOWManager.instance;
        // Covers 20 rows by 25 columns, cells 60 to 79 by 60 to 84; the same cells are closed
        // again below.
        for (var i = 0; i < 500; i++) fog.RCBeginOpen(60 + i / 25, 60 + i % 25);
        fog._UpdateBuffer();
        for (var i = 0; i < 500; i++) fog.RCBeginClose(60 + i / 25, 60 + i % 25);
        fog._UpdateBuffer();
    }

    [Benchmark]
    public int FogFullMaskPass()
    {
        var buf = FOWManager.instance.Buffer!;
        var n = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < buf.Length; i++)
            {
                ref var px = ref buf[i];
                if (px.a >= 100) continue;
                // Raises alpha by about 10 up to 100, then moves red towards green by that share:
                // alpha 40 becomes 50, and red 0 with green 200 becomes 100.
                var a = (int)(Math.Clamp(px.a / 100f + 0.1f, 0f, 1f) * 100);
                px.a = (byte)a;
                px.r = (byte)(int)(px.r + (px.g - px.r) * Math.Min(a / 100f, 1f));
                n++;
            }
        }
        return n;
    }

    [Benchmark]
    public void VeinStepWith32Openings()
    {
        var veins = LingMaiTextureHelper.instance;
        // Starts the 32 openings only when none is left in progress, so most of the time only the
        // update is measured.
        if (veins.lingMaiProgressDict.Count == 0)
        {
            for (var i = 0; i < 32; i++)
            {
                veins.lingMaiSettingsArr[i].z = 0;
                veins.StartPerformLingMaiUnlock(i);
            }
        }
        veins.Update();
    }
}
