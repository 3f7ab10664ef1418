using Content.Build;
using Engine.Core;
using Game.Tests.Resources;
using GameEngine.CharaSLG;
using GameEngine.Utils;

namespace Game.Tests.Armies;

/// <summary>
/// Resource fixture for the armies: served bundles, a settable time snapshot, and the effect and force managers
/// released before and after each test through their own release paths.
/// </summary>
public abstract class ArmiesFixture : ResAssetsFixture
{
    protected float GameTime;
    protected float RealTime;
    protected float LevelTime;

    protected ArmiesFixture()
    {
        ReleaseManagers();
        SetTime(0, 0);
    }

    protected static void ReleaseManagers()
    {
        CharaSLGForceMgr.Release();
        EffectMgr.Release();
        EffectObjPool.Release();
        Effect.effectCount = 0;
        Effect.globalDetailLevel = 0;
        EffectMgr.name_filter_num = 20;
        EffectMgr.total_filter_num = 80;
    }

    /// <summary>Sets every clock of the snapshot: game and level time to <paramref name="t"/>, real time to <paramref name="real"/>.</summary>
    protected void SetTime(float t, float real, float dt = 1f / 60)
    {
        GameTime = LevelTime = t;
        RealTime = real;
        TimeHelper.Set(t, real, dt, t);
    }

    /// <summary>A bundle whose main asset is an object template built by <paramref name="build"/> (root node given).</summary>
    protected static byte[] TemplateBundle(string path, string rootName, Action<TemplateData, TemplateNode>? build = null)
    {
        var w = new BundleWriter(path);
        var data = new TemplateData();
        var root = data.AddObject(rootName);
        build?.Invoke(data, root);
        var file = path[(path.LastIndexOf('/') + 1)..];
        w.AddTemplate(file, data);
        return w.Build();
    }

    protected int Refs(string path) => Rm.cachePool.OnlyGetResItem(path.ToLowerInvariant())?.refCount ?? 0;

    /// <summary>Answers every pending fetch of served paths and lets the loads finish.</summary>
    protected void Settle(int frames = 4) => Frames(frames);

    public override void Dispose()
    {
        ReleaseManagers();
        TimeHelper.Set(0, 0, 0, 0);
        base.Dispose();
    }
}
