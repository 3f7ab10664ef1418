/*
 * Measures what the event system's UI raycast costs beside testing each rectangle directly. Setup
 * builds the canvases once, collects the images' transforms in _rects and fixes the test points in
 * _points. Both benchmarks walk those same points and return their hit total, which also keeps the
 * work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>
/// One pointer event's UI raycast over 2,000 images on 20 overlay canvases (each with its raycaster), one of them
/// behind the alpha hit filter, against a plain scan of every image's rectangle at the same points.
/// </summary>
[MemoryDiagnoser]
public class UIRaycastBenchmarks
{
    private const int Canvases = 20;
    private const int PerCanvas = 100;
    /// <summary>
    /// Also the OperationsPerInvoke of both benchmarks, so the reported time and bytes are per
    /// pointer event, not per pass over the points.
    /// </summary>
    private const int Points = 16;
    private Engine.Core.Engine _engine = null!;
    private EventSystem _events = null!;
    private PointerEvent _probe = null!;
    /// <summary>
    /// Reused across events so that a new list per raycast does not show up in the allocation
    /// figure.
    /// </summary>
    private readonly List<RaycastResult> _results = new();
    private readonly List<RectTransform> _rects = new();
    private readonly Vector2[] _points = new Vector2[Points];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var tex = new Texture2D(64, 64) { name = "picture" };
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        for (var c = 0; c < Canvases; c++)
        {
            var root = new SceneObject("Canvas" + c, typeof(RectTransform));
            var canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = c;
            root.AddComponent<UIRaycaster>();
            for (var i = 0; i < PerCanvas; i++)
            {
                var o = new SceneObject("image" + i, typeof(RectTransform));
                var rt = (RectTransform)o.transform;
                rt.SetParent(root.transform, false);
                rt.sizeDelta = new Vector2(70, 120);
                // Ten columns of 70 and ten rows of 120 lay the images edge to edge. For i = 45,
                // column 5 and row 4 give x = -315 + 350 = 35 and y = -540 + 480 = -60.
                rt.anchoredPosition = new Vector2(-315 + i % 10 * 70, -540 + i / 10 * 120);
                o.AddComponent<Image>().sprite = sprite;
                if (c == Canvases - 1 && i == 45) o.AddComponent<UIRaycastHitAlphaThreshold>().m_Threshold = 0.5f;
                _rects.Add(rt);
            }
        }
        // The fixed seed gives both benchmarks the same points in each run. Next excludes its
        // bound, so x stays within 0..719 and y within 0..1279.
        var rnd = new Random(11);
        for (var i = 0; i < Points; i++) _points[i] = new Vector2(rnd.Next(720), rnd.Next(1280));
        _points[0] = new Vector2(360, 640);      // over the filtered image
        _probe = new PointerEvent(_events);
        // Runs the new objects' first frames here, outside the measured time.
        _engine.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIRaycastHitAlphaThreshold.ClearAllCache();
        _engine.Dispose();
    }

    /// <summary>
    /// Makes 16 × 2,000 = 32,000 rectangle tests per invocation. It looks at rectangles only and
    /// ignores the alpha threshold, so its total need not equal that of RaycastAll.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Points)]
    public int ScanEveryRectangle()
    {
        var hits = 0;
        foreach (var p in _points)
            foreach (var rt in _rects)
                if (RectUtil.RectangleContainsScreenPoint(rt, p, null)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public int RaycastAll()
    {
        var hits = 0;
        foreach (var p in _points)
        {
            _probe.position = p;
            _events.RaycastAll(_probe, _results);
            hits += _results.Count;
        }
        return hits;
    }
}
