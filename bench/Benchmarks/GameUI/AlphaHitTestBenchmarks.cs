using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>
/// The alpha hit filter over a sprite of a 2048 × 2048 atlas: the one-time readable copy made by the first
/// refresh (against reading the atlas's own texels into an array), and 256 hit tests per invocation with the
/// bilinear sample (against the same point mapping with a nearest-texel read).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class AlphaHitTestBenchmarks
{
    private const int Size = 2048;
    private const int Points = 256;
    private Engine.Core.Engine _engine = null!;
    private Texture2D _atlas = null!;
    private UIRaycastHitAlphaThreshold _filter = null!;
    private readonly Vector2[] _points = new Vector2[Points];
    private Texture2D _copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        _atlas = new Texture2D(Size, Size) { name = "atlas" };
        var px = new Color32[Size * Size];
        for (var i = 0; i < px.Length; i++) px[i] = new Color32(255, 255, 255, (byte)(i % Size * 255 / Size));
        _atlas.SetPixels32(px);
        _atlas.Apply();
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("picture", typeof(RectTransform));
        o.transform.SetParent(canvas.transform, false);
        ((RectTransform)o.transform).sizeDelta = new Vector2(256, 256);
        o.AddComponent<Image>().sprite = Sprite.Create(_atlas, new Rect(512, 512, 256, 256), new Vector2(0.5f, 0.5f));
        _filter = o.AddComponent<UIRaycastHitAlphaThreshold>();
        _filter.m_Threshold = 0.5f;
        _filter.Refresh();
        _copy = UIRaycastHitAlphaThreshold.CachedCopy(_atlas.InstanceId)!;
        var rnd = new Random(3);
        for (var i = 0; i < Points; i++) _points[i] = new Vector2(232 + rnd.Next(256), 512 + rnd.Next(256));
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIRaycastHitAlphaThreshold.ClearAllCache();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("copy")]
    public int ReadAtlasTexels() => _atlas.GetPixels32().Length;

    [Benchmark, BenchmarkCategory("copy")]
    public int FirstRefreshCopy()
    {
        // Off the atlas and back: the copy is made again, as for a texture seen for the first time.
        var image = _filter.sceneObject.GetComponent<Image>()!;
        var sprite = image.sprite;
        image.sprite = null;
        _filter.Refresh();
        UIRaycastHitAlphaThreshold.ClearAllCache();
        image.sprite = sprite;
        _filter.Refresh();
        // The cleared copy is freed at the end of a frame.
        _engine.Step();
        return UIRaycastHitAlphaThreshold.cachedCopies;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Points), BenchmarkCategory("hit")]
    public int NearestTexel()
    {
        var hits = 0;
        foreach (var p in _points)
        {
            // The filter's mapping: local point from the lower-left corner, into the sprite's rectangle.
            var u = (512f + (p.x - 232f)) / Size;
            var v = (512f + (p.y - 512f)) / Size;
            if (_copy.GetPixel((int)(u * Size), (int)(v * Size)).a >= 0.5f) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Points), BenchmarkCategory("hit")]
    public int BilinearHitTest()
    {
        var hits = 0;
        foreach (var p in _points)
            if (_filter.IsRaycastLocationValid(p, null)) hits++;
        return hits;
    }
}
