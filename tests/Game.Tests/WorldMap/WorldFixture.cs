using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Game.Tests.Resources;
using GameEngine.ResNS;
using GameEngine.SceneNS;
using GameEngine.GameData;
using Plugins.Event;

namespace Game.Tests.WorldMap;

/// <summary>
/// A headless engine with the world map's managers reset: world files handed over in memory, every bundle
/// request answered "not found" unless a test serves it, a fixed viewport and a test clock.
/// </summary>
public abstract class WorldFixture : ResFixture
{
    protected readonly Dictionary<string, byte[]> Served = new(StringComparer.Ordinal);
    protected float Clock;
    protected readonly List<string> Effects = new();

    private sealed class RecordingEffects : IWorldEffectHost
    {
        private readonly List<string> _log;

        public RecordingEffects(List<string> log) => _log = log;

        public object? AddSceneEffect(string name, float life_time, Vector3 pos, Quaternion rotation, Vector3 scale)
        {
            _log.Add("+" + name);
            return name;
        }

        public void RemoveSceneEffect(object effect) => _log.Add("-" + effect);
    }

    protected WorldFixture()
    {
        ResManager.ResetForTests();
        ABResLoad.fetchOverride = (path, done) =>
        {
            if (Served.TryGetValue(path, out var bytes)) done(Bundle.LoadFromMemory(bytes), null);
            else done(null, "HTTP 404");
        };
        WorldTime.source = () => Clock;
        WorldEffects.host = new RecordingEffects(Effects);
        ResetWorld();
        CKorvWorldMgr.s_ViewportCorner = v => new Vector3(v.x * 40f - 20f + CKorvWorldMgr.instance.GetPos().x, 0,
            CKorvWorldMgr.instance.GetPos().z + (v.y > 0 ? 30f : -10f));
    }

    protected static void ResetWorld()
    {
        FOWManager.InstanceDestroy();
        CKorvWorldMgr.InstanceDestroy();
        CKorvWorldSubMgr.InstanceDestroy();
        KorvWorldDataMgr.DestroyInstance();
        KorvWorldSubDataMgr.DestroyInstance();
        LingMaiTextureHelper.InstanceDestroy();
        HexShowHelper.InstanceDestroy();
        CurveWorldHelper.InstanceDestroy();
        BackGroundManager.InstanceDestroy();
        KorvWorldDataHelper.SetToUseData(null, null, null);
        WSD_LayerData.Destroy();
    }

    /// <summary>Serves a bundle whose main asset holds <paramref name="bytes"/> at the resource path (lower-cased as requests are).</summary>
    protected void Serve(string resPath, byte[] bytes)
    {
        var path = resPath.ToLowerInvariant();
        var w = new BundleWriter(path);
        w.AddBytes(Path.GetFileName(path), bytes);
        Served[path] = w.Build();
        var list = new System.Text.StringBuilder();
        foreach (var p in Served.Keys) list.Append(p).Append(",00000000000000000000000000000000,0\n");
        Plugins.UpdateSys.CrcResVerMgr.Instance.ApplyServerList(System.Text.Encoding.UTF8.GetBytes(list.ToString()));
    }

    /// <summary>Hands both world files to their readers, as their bundles would.</summary>
    protected static void LoadFiles(byte[] world, byte[] sub)
    {
        KorvWorldDataMgr.instance.Deliver(new BytesAsset(world));
        KorvWorldSubDataMgr.instance.main_start_load = true;
        KorvWorldSubDataMgr.instance.initBindataCallBack(new BytesAsset(sub));
    }

    /// <summary>A few frames of the resource pipeline (material requests answer "not found").</summary>
    protected void Frames(int n = 5)
    {
        for (var i = 0; i < n; i++)
        {
            ResManager.Instance.Update();
            Pump(2);
        }
    }

    /// <summary>Opens a layout and runs frames until it answers; returns the camera position handed back.</summary>
    protected Vector3? OpenAndWait(int world, int use, int r = 0, int c = 0)
    {
        Vector3? cam = null;
        var ready = 0;
        CKorvWorldMgr.instance.Open(world, use, r, c, p => cam = p, () => ready++);
        for (var i = 0; i < 40 && ready == 0; i++) Frames(1);
        Assert.Equal(1, ready);
        return cam;
    }

    public override void Dispose()
    {
        ResetWorld();
        ABResLoad.fetchOverride = null;
        WorldTime.Reset();
        WorldEffects.ResetHost();
        CKorvWorldMgr.s_ViewportCorner = v => GameEngine.Utils.CameraUtils.GetCameraInteractivePoint(v);
        ResManager.ResetForTests();
        EventDispatcher.ResetForTests();
        base.Dispose();
    }
}
