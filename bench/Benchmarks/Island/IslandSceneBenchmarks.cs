using BenchmarkDotNet.Attributes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.ResNS;
using GameEngine.SceneNS;
using Plugins.Utils;

namespace Benchmarks.Island;

/// <summary>
/// The island background while panning over a 15 × 10-piece scene: a move inside one piece window, a move
/// across a piece boundary (only the entering and leaving column change) against re-placing every piece of the
/// window on each move; and the idle per-frame steps of the fog, terrain and overlay managers.
/// </summary>
[MemoryDiagnoser]
public class IslandSceneBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private PieceScene _scene = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // Loads never answer: pieces start and cancel their requests as a real pan does while bundles load.
        ABResLoad.fetchOverride = (_, _) => { };
        typeof(ScreenHelper).GetProperty(nameof(ScreenHelper.Width))!.SetValue(null, 720);
        typeof(ScreenHelper).GetProperty(nameof(ScreenHelper.Height))!.SetValue(null, 1280);
        var table = IslandTables.Scenes([(1, 7680, 5120, 512, 0f, 0f, IslandTables.AllPieceKeys(1, 10, 15))]);
        var data = PieceSceneDataMgr.instance;
        data.initBindataCallBack(new BytesAsset(table));
        CPieceSceneMgr.instance.EDITOR_USE = false;
        _scene = new PieceScene();
        _scene.SetViewSize(10);
        _scene.LoadScene(1, new Vector3(20, 15, 0), null);
        PieceSceneFOGManager.instance.BeginFOW();
        PieceSceneTerrainManager.instance.BeginTerrain();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Destroy();
        CPieceSceneMgr.SafeDestroy();
        ABResLoad.fetchOverride = null;
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public Vector3 ReplaceEveryPieceOnEachMove()
    {
        _flip = !_flip;
        return _scene.SetPos(new Vector3(_flip ? 25.12f : 20, 15, 0), true);
    }

    [Benchmark]
    public Vector3 StreamAcrossAPieceBoundary()
    {
        _flip = !_flip;
        return _scene.SetPos(new Vector3(_flip ? 25.12f : 20, 15, 0), false);
    }

    [Benchmark]
    public Vector3 MoveInsideOneWindow()
    {
        _flip = !_flip;
        return _scene.SetPos(new Vector3(_flip ? 20.5f : 20, 15, 0), false);
    }

    [Benchmark]
    public void IdleManagerStepsOfOneFrame()
    {
        WRectShowHelper.instance.Update();
        PieceSceneFOGManager.instance.Update(0.016f);
        PieceSceneTerrainManager.instance.Update(0.016f);
    }
}
