/*
 * Starts and stops the engine the army benchmarks share. Start mutes the log, creates the engine
 * and parses generated frame data into a singleton; Stop releases the singletons before disposing
 * the engine, so each Start needs a matching Stop.
 */
using Content.Build;
using Engine.Core;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>Shared set-up of the armies benchmarks: a headless engine and the sample frame data.</summary>
internal static class ArmiesBench
{
    public static Engine.Core.Engine Start(int frameModels = 0)
    {
        EngineLog.consoleEnabled = false;
        var engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var w = new FrameAniDataWriter().Add(FrameAniDataWriter.Grid(1001, 32, 64, ("idle", 2), ("run", 4), ("attack1", 3)));
        // Ids count up from 2000, clear of model 1001.
        for (var i = 0; i < frameModels; i++) w.Add(FrameAniDataWriter.Grid(2000 + i, 32, 64, ("idle", 2), ("run", 4)));
        CharaSLGAniDataMgr.Instance.Parse(w.Build());
        return engine;
    }

    public static void Stop(Engine.Core.Engine engine)
    {
        CharaSLGForceMgr.Release();
        EffectMgr.Release();
        CharaSLGAniDataMgr.Release();
        engine.Dispose();
    }
}
