/*
 * Merges one picture into a grid of texel weights in two ways inside a headless engine, so that
 * their time and allocations can be compared. Setup must run first: it starts the engine,
 * initialises the shared terrain manager and paints the picture. The baseline keeps its own mask
 * between calls and takes maxima, so after the first call it rewrites the values already there.
 * Cleanup releases the manager before it disposes the engine.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using GameEngine.SceneNS;

namespace Benchmarks.Island;

/// <summary>
/// Stamping a 256² picture (halved to 128²) into the terrain weight mask: the manager's stamp against a plain
/// loop over the engine's bilinear sample with the conversions written out per texel.
/// </summary>
[MemoryDiagnoser]
public class IslandTerrainStampBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private Texture2D _picture = null!;
    private readonly Color32[] _mask = new Color32[512 * 512];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // The override is static and outlives this instance, so Cleanup has to set it back to
        // null.
        ABResLoad.fetchOverride = (_, _) => { };
        PieceSceneTerrainManager.instance.InitMap();
        _picture = new Texture2D(256, 256, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[256 * 256];
        // Red repeats 0 to 255 along a row and green holds the row number: i = 515 is row 2,
        // column 3, giving red 3 and green 2.
        for (var i = 0; i < px.Length; i++) px[i] = new Color32((byte)i, (byte)(i >> 8), 0, 255);
        _picture.SetPixels32(px);
        _picture.Apply();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PieceSceneTerrainManager.Release();
        ABResLoad.fetchOverride = null;
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int PlainBilinearLoop()
    {
        const int n = 128;
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                // The added half samples at the target texel's centre: j = 0 gives 0.5 / 128,
                // which is the border between source texels 0 and 1 of 256.
                var s = _picture.GetPixelBilinear((j + 0.5f) / n, (i + 0.5f) / n);
                ref var t = ref _mask[(100 + i) * 512 + 100 + j];
                // Keeps the larger weight in each colour channel and leaves alpha alone: a stored
                // 100 against a sample of 0.2 (51) stays 100.
                t = new Color32((byte)Math.Round(Math.Max(t.r / 255f, s.r) * 255.0), (byte)Math.Round(Math.Max(t.g / 255f, s.g) * 255.0),
                    (byte)Math.Round(Math.Max(t.b / 255f, s.b) * 255.0), t.a);
            }
        return _mask[100 * 512 + 100].r;
    }

    [Benchmark]
    public int ManagerStamp()
    {
        var terrain = PieceSceneTerrainManager.instance;
        terrain.StampWith(_picture, new Vector3(15, 15, 0), 0, 0, true);
        return terrain.buffer![0].r;
    }
}
