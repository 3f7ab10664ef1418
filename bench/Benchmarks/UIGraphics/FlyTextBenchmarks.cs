using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using FlyTextUI;

namespace Benchmarks.UIGraphics;

/// <summary>
/// One steady frame of 200 floating texts per second (a new one every frame and a third at 60 frames per
/// second, about 0.5 s each): through the manager (pooled tracks, placement, recycling) against the same
/// tweens on a fixed ring of tracks played without the manager.
/// </summary>
[MemoryDiagnoser]
public class FlyTextBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine.Core.Engine _engine = null!;
    private readonly List<FlyText> _active = new();
    private readonly List<FlyTrackTween> _scratch = new();
    private SceneObject[] _ring = [];
    private int _ringNext, _frame;
    private readonly List<FlyTrackTween[]> _ringTweens = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        TypeRegistry.RegisterAssembly(typeof(FlyTextMgr).Assembly);
        Screen.Reset(720, 1280);
        var uiRoot = new SceneObject("UIRoot");
        var fly = new SceneObject("fly", typeof(RectTransform));
        fly.transform.SetParent(uiRoot.transform, false);
        fly.AddComponent<Canvas>();
        var root = new SceneObject("root", typeof(RectTransform));
        root.transform.SetParent(fly.transform, false);
        new SceneObject("flyitempro", typeof(RectTransform)).transform.SetParent(root.transform, false);
        new SceneObject("flyskill", typeof(RectTransform)).transform.SetParent(root.transform, false);
        var track = MakeTrack("FlyNormal");
        track.transform.SetParent(root.transform, false);
        var cam = new SceneObject("cam").AddComponent<Engine.Rendering.Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        FlyTextMgr.Instance.InitRoot();
        FlyTextMgr.Instance.SetCamera(cam, null);
        // About 103 texts are on screen at a time (3.33 a frame, each ending on its 31st frame); a slot of the
        // ring is played again only after its tweens ended, as the manager's pooled tracks are.
        _ring = new SceneObject[120];
        for (var i = 0; i < _ring.Length; i++)
        {
            _ring[i] = MakeTrack("ring" + i);
            _ringTweens.Add(_ring[i].GetComponents<FlyTrackTween>());
        }
        for (var i = 0; i < 600; i++) ManagerFrame();    // warm the pools
    }

    private static SceneObject MakeTrack(string name)
    {
        var t = new SceneObject(name, typeof(RectTransform));
        t.AddComponent<CanvasGroup>();
        t.AddComponent<FlyTweenPosition>();
        t.AddComponent<FlyTweenAlpha>();
        t.AddComponent<FlyTweenScale>();
        new SceneObject("item", typeof(RectTransform)).transform.SetParent(t.transform, false);
        return t;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FlyTextMgr.Release();
        _engine.Dispose();
    }

    private int NewThisFrame() => ++_frame % 3 == 0 ? 4 : 3;

    [Benchmark(Baseline = true)]
    public int TweensWithoutManager()
    {
        for (var n = NewThisFrame(); n > 0; n--)
        {
            foreach (var t in _ringTweens[_ringNext]) t.Play();
            _ringNext = (_ringNext + 1) % _ring.Length;
        }
        foreach (var tweens in _ringTweens)
            foreach (var t in tweens) t.Step(Dt);
        return _ringNext;
    }

    [Benchmark]
    public int ManagerFrame()
    {
        var mgr = FlyTextMgr.Instance;
        for (var n = NewThisFrame(); n > 0; n--)
        {
            var f = mgr.CreateFly(1);
            if (f == null) continue;
            f.SetWorldPos(new Vector3(n, 0, 0));
            f.Play();
            _active.Add(f);
        }
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var f = _active[i];
            var track = f.GetTrackObject();
            if (track != null)
            {
                track.GetComponents(_scratch);
                foreach (var t in _scratch) t.Step(Dt);
            }
            if (f.IsPlayEnd())
            {
                f.Dispose();
                _active.RemoveAt(i);
                continue;
            }
            f.UpdatePos();
        }
        return _active.Count;
    }
}
