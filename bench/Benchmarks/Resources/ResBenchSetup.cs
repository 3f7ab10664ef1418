using System.Text;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.UpdateSys;

namespace Benchmarks.Resources;

/// <summary>
/// A headless engine and a fresh resource manager whose bundle download is answered at once from bundles
/// built in memory; every path given is in the server CRC list.
/// </summary>
internal sealed class ResBenchSetup : IDisposable
{
    private readonly Dictionary<string, byte[]> _bundles = new(StringComparer.Ordinal);
    private readonly Engine.Core.Engine _engine;
    private readonly Dictionary<string, string[]>? _dependencies;

    public ResBenchSetup(IEnumerable<string> paths, Dictionary<string, string[]>? dependencies)
    {
        EngineLog.consoleEnabled = false;
        _dependencies = dependencies;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var list = new StringBuilder();
        foreach (var path in paths)
        {
            var w = new BundleWriter(path);
            w.AddText(Path.GetFileName(path), path);
            _bundles[path] = w.Build();
            list.Append(path).Append(",0123456789abcdef0123456789abcdef,1\n");
        }
        CrcResVerMgr.Release();
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(list.ToString()));
        ABResLoad.fetchOverride = (path, done) => done(Bundle.LoadFromMemory(_bundles[path]), null);
        ResManager.ResetForTests();
        manager = ResManager.Instance;
        manager.resDepender.SetDependInfo(dependencies);
    }

    public ResManager manager { get; private set; }

    /// <summary>The built bundles, one per path.</summary>
    public IEnumerable<byte[]> bundles => _bundles.Values;

    /// <summary>A new, empty resource manager over the same bundles and dependency table.</summary>
    public void Renew()
    {
        manager.cachePool.ClearAll();
        ResManager.ResetForTests();
        manager = ResManager.Instance;
        manager.resDepender.SetDependInfo(_dependencies);
    }

    /// <summary>Pumps the manager and the engine until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 100_000)
    {
        for (var i = 0; !done(); i++)
        {
            if (i >= maxFrames) throw new InvalidOperationException("the loads did not finish");
            manager.Update();
            _engine.Step();
        }
    }

    public void Dispose()
    {
        manager.cachePool.ClearAll();
        ABResLoad.fetchOverride = null;
        ResManager.ResetForTests();
        CrcResVerMgr.Release();
        _engine.Dispose();
    }
}
