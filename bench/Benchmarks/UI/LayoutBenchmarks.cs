/*
 * Puts a 200-item and a 20-item list on one canvas and runs a frame before anything is timed. The
 * two layout benchmarks each rebuild one list, while the canvas rebuild and the raycast work on
 * the scene holding both.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A vertical list of 200 items (image and text each): a layout rebuild, a full canvas update with every
/// graphic dirty, and a pointer raycast over the list; the baseline rebuilds a list of 20 items.
/// </summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private RectTransform _list = null!, _small = null!;
    /// <summary>
    /// MakeList adds an image and a text per item for both lists, so this ends up with 440
    /// graphics.
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    private PointerEvent _pointer = null!;
    private readonly List<RaycastResult> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        // Registered before the lists are made, because their labels look the font up by this
        // name.
        FontFallbackLoader.Register("bench", Font.CreateFixedMetric("bench"));
        var canvasObj = new SceneObject("Canvas", typeof(RectTransform));
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRaycaster>();
        var es = new SceneObject("ES");
        es.AddComponent<EventSystem>();
        _list = MakeList(canvasObj.transform, 200);
        _small = MakeList(canvasObj.transform, 20);
        _engine.Step();
        // The centre of the 720 by 1280 screen set above.
        _pointer = new PointerEvent(EventSystem.current) { position = new Vector2(360, 640) };
    }

    private RectTransform MakeList(Transform parent, int n)
    {
        var o = new SceneObject("List", typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(600, 100);
        // With the fitter below, the height follows the items rather than the 100 set above: 200
        // items of 40 with 199 gaps of 4 come to 8796, and 20 items to 876.
        o.AddComponent<VerticalLayoutGroup>().spacing = 4;
        o.AddComponent<SizeFitter>().verticalFit = SizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < n; i++)
        {
            var item = new SceneObject("Item" + i, typeof(RectTransform));
            item.transform.SetParent(rt, false);
            var img = item.AddComponent<Image>();
            item.AddComponent<LayoutElement>().preferredHeight = 40;
            var label = new SceneObject("Label", typeof(RectTransform));
            label.transform.SetParent(item.transform, false);
            var lrt = (RectTransform)label.transform;
            // Anchors on opposite corners with a zero size delta make the label fill its item.
            lrt.anchorMin = Vector2.zero;
            lrt.anchorMax = Vector2.one;
            lrt.sizeDelta = Vector2.zero;
            var t = label.AddComponent<Text>();
            t.fontName = "bench";
            t.text = "Item number " + i;
            _graphics.Add(img);
            _graphics.Add(t);
        }
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void LayoutRebuild20() => Layout.RebuildImmediate(_small);

    [Benchmark]
    public void LayoutRebuild200() => Layout.RebuildImmediate(_list);

    [Benchmark]
    public void FullCanvasRebuild()
    {
        // Dirties everything on each call; without this, later calls would find the canvas already
        // up to date and measure little.
        foreach (var g in _graphics) g.SetAllDirty();
        Canvas.ForceUpdateCanvases();
    }

    [Benchmark]
    public int RaycastPointer()
    {
        // The hit list is reused between calls, so its growth is not charged to each raycast.
        EventSystem.current!.RaycastAll(_pointer, _hits);
        return _hits.Count;
    }
}
