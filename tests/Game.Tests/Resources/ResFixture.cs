using Content.Build;
using Engine.Assets;
using Engine.Core;
using Game.Tests.Base;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.UpdateSys;

namespace Game.Tests.Resources;

/// <summary>
/// The base fixture plus what resource tests need: every logged line recorded, a manual real-time clock, bundles
/// built in memory and the CRC tables released between tests.
/// </summary>
public abstract class ResFixture : BaseFixture
{
    protected readonly List<(string text, int level)> Logged = new();
    protected float Now;

    protected ResFixture()
    {
        Global.TestLevel = 1; // no duplicate filtering: repeated lines are part of several cases
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.RegisterLogMsgCallback((m, l) => Logged.Add((m, l)));
        MainThread.Bind();
        ResClock.source = () => Now;
        CrcResVerMgr.Release();
    }

    protected bool LoggedContains(string text) => Logged.Any(l => l.text.Contains(text, StringComparison.Ordinal));

    protected int LoggedCount(string text) => Logged.Count(l => l.text.Contains(text, StringComparison.Ordinal));

    /// <summary>A bundle holding text assets (name → text), in the order given.</summary>
    protected static Bundle MakeBundle(string path, params (string name, string text)[] assets) =>
        Bundle.LoadFromMemory(BundleBytes(path, assets)) ?? throw new InvalidOperationException("bundle did not open");

    protected static byte[] BundleBytes(string path, params (string name, string text)[] assets)
    {
        var w = new BundleWriter(path);
        foreach (var (name, text) in assets) w.AddText(name, text);
        return w.Build();
    }

    /// <summary>Runs posted main-thread work (asynchronous asset loads finish there).</summary>
    protected static void Pump(int rounds = 3)
    {
        for (var i = 0; i < rounds; i++)
        {
            Thread.Sleep(1);
            MainThread.Drain();
        }
    }

    public override void Dispose()
    {
        CrcResVerMgr.Release();
        ResClock.Reset();
        base.Dispose();
    }
}
