using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// The overlay pass of a canvas with 400 images: with one shared texture consecutive images join into one draw
/// whose mesh is rebuilt in canvas space each time; with alternating textures nothing joins (one draw each).
/// The baseline hands on the draws of a pass prepared once, the least an unchanged canvas can cost.
/// </summary>
[MemoryDiagnoser]
public class CanvasDrawBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private readonly CameraPass _pass = new();
    private readonly CameraPass _prepared = new();
    private readonly List<DrawItem> _handedOn = new();

    [Params(false, true)]
    public bool sharedTexture;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        var a = Sprite.Create(new Texture2D(4, 4) { name = "a" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100);
        var b = Sprite.Create(new Texture2D(4, 4) { name = "b" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100);
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 400; i++)
        {
            var o = new SceneObject("Image" + i, typeof(RectTransform));
            o.transform.SetParent(canvas.transform, false);
            var rt = (RectTransform)o.transform;
            rt.sizeDelta = new Vector2(20, 20);
            rt.anchoredPosition = new Vector2(i % 20 * 24 - 240, i / 20 * 24 - 240);
            o.AddComponent<Image>().sprite = sharedTexture || i % 2 == 0 ? a : b;
        }
        _engine.Step();
        RenderPipeline.BuildOverlayPass(_prepared);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int HandOnPreparedDraws()
    {
        _handedOn.Clear();
        var items = _prepared.items;
        for (var i = 0; i < items.Count; i++) _handedOn.Add(items[i]);
        return _handedOn.Count;
    }

    [Benchmark]
    public int OverlayPass()
    {
        RenderPipeline.BuildOverlayPass(_pass);
        return _pass.items.Count;
    }
}
