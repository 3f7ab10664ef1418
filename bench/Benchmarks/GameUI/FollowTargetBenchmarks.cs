/*
 * Places 1,000 markers from world points, once through the manager's late step and once with two
 * camera calls per point. Setup builds a game camera and a UI camera with equal settings, then
 * binds alternately to an object and to a fixed position. Both benchmarks write to the same marker
 * transforms, and neither steps the engine, so rendering and other frame work stay out of the
 * figures.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.UI;
using GameEngine.Utils;

namespace Benchmarks.GameUI;

/// <summary>
/// The late step of <see cref="UIFollowTargetMgr"/> with 1,000 bindings (objects and positions, half of them
/// with a UI offset) against the bare projection maths for the same points (the lower bound).
/// </summary>
[MemoryDiagnoser]
public class FollowTargetBenchmarks
{
    private const int Bindings = 1000;
    private Engine.Core.Engine _engine = null!;
    private Camera _game = null!, _ui = null!;
    private readonly List<Transform> _targets = new();
    private readonly List<Transform> _markers = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _game = Cam(new SceneObject(CameraUtils.CAMERA_3D_NAME));
        var root = new SceneObject("UIRoot");
        var ui = new SceneObject("UICamera");
        ui.transform.SetParent(root.transform, false);
        _ui = Cam(ui);
        CameraUtils.InitCamera();
        var rnd = new Random(7);
        for (var i = 0; i < Bindings; i++)
        {
            var marker = new SceneObject("m" + i);
            _markers.Add(marker.transform);
            // Both coordinates lie in [-4, 4), so vertically each point is inside the 5 units the
            // cameras show above and below their centre.
            var x = (float)rnd.NextDouble() * 8 - 4;
            var y = (float)rnd.NextDouble() * 8 - 4;
            // Even indexes bind an object and odd ones a position, 500 of each; only the even ones
            // add to _targets, so that list is half as long as _markers.
            if (i % 2 == 0)
            {
                var t = new SceneObject("t" + i);
                t.transform.position = new Vector3(x, y, 0);
                _targets.Add(t.transform);
                UIFollowTargetMgr.instance.BindWorldObj(marker, t, 0, 0.5f, 0, false, 2, 3, 0, null, null);
            }
            else UIFollowTargetMgr.instance.BindWorldPos(marker, x, y, 0, 0, 0, 0, false, 0, 0, null, null);
        }
    }

    private static Camera Cam(SceneObject o)
    {
        o.transform.position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 5;
        return c;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The manager is reached through a static instance, so it is released explicitly, while
        // the engine its bindings belong to still exists.
        UIFollowTargetMgr.Release();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public Vector3 BareProjection()
    {
        var last = Vector3.zero;
        for (var i = 0; i < _targets.Count; i++)
        {
            // Adds the same 0.5 height given to BindWorldObj. A target at y = 2 becomes 2.5, which
            // is viewport height (2.5 + 5) / 10 = 0.75, and the UI camera turns that back into
            // 2.5.
            var vp = _game.WorldToViewportPoint(_targets[i].position + new Vector3(0, 0.5f, 0));
            last = _ui.ViewportToWorldPoint(vp);
            _markers[i].position = last;
        }
        // Makes up the count for the position bindings, indexes 500 to 999. The points are made
        // from the index, not the bound coordinates, since only the amount of maths matters here.
        for (var i = _targets.Count; i < Bindings; i++)
        {
            var vp = _game.WorldToViewportPoint(new Vector3(i, i, 0));
            last = _ui.ViewportToWorldPoint(vp);
            _markers[i].position = last;
        }
        return last;
    }

    [Benchmark]
    public int LateUpdate()
    {
        UIFollowTargetMgr.instance.LateUpdate();
        return UIFollowTargetMgr.instance.bindingCount;
    }
}
