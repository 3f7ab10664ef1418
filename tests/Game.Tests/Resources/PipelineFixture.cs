using System.Text;
using Engine.Assets;
using GameEngine.ResNS;
using Plugins.UpdateSys;

namespace Game.Tests.Resources;

/// <summary>A fresh resource manager over a fake download, with every test path in the server CRC list.</summary>
public abstract class PipelineFixture : ResFixture
{
    protected readonly FakeBundleFetch Fetch = new();
    protected readonly ResManager Rm;
    protected readonly List<(string who, LoadResult result)> Answers = new();

    protected PipelineFixture()
    {
        ResManager.ResetForTests();
        Rm = ResManager.Instance;
        var sb = new StringBuilder();
        foreach (var p in new[] { "p", "d1", "d2", "d3", "a", "b", "c", "x", "y", "z", "s1", "s2", "s3", "s4", "s5", "s6" })
            sb.Append(P(p)).Append(",0123456789abcdef0123456789abcdef,1\n");
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    protected static string P(string name) => "t/" + name + ".assetbundle";

    /// <summary>A bundle whose main asset (named after the file) holds the text <paramref name="name"/>.</summary>
    protected static Bundle B(string name) => MakeBundle(P(name), (name + ".assetbundle", name));

    protected ResManager.LoadFinished Record(string who) => r => Answers.Add((who, r));

    protected ResItem? Cached(string name) => Rm.cachePool.OnlyGetResItem(P(name));

    protected int Count(string name) => Cached(name)?.refCount ?? int.MinValue;

    /// <summary>One frame: start queued tasks, let asynchronous work finish.</summary>
    protected void Frame()
    {
        Rm.Update();
        Pump();
    }

    /// <summary>Answers a pending fetch with its bundle, then lets the content set finish.</summary>
    protected void Deliver(string name, Bundle? bundle = null)
    {
        Fetch.Succeed(P(name), bundle ?? B(name));
        Pump();
    }

    public override void Dispose()
    {
        Fetch.Dispose();
        ResManager.ResetForTests();
        base.Dispose();
    }
}
