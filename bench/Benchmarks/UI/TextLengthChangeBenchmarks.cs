using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A 500-character text (a chat line, a counter) rebuilt into its canvas mesh while its length goes back and
/// forth between 500 and 490 characters, against the same text alternating two messages of one length. Once
/// warm, the mesh's channels hold the larger size and neither side allocates per rebuild.
/// </summary>
[MemoryDiagnoser]
public class TextLengthChangeBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private Text _sameLength = null!, _changingLength = null!;
    private string _longA = "", _longB = "", _shorter = "";
    private bool _flipSame, _flipChanging;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        FontFallbackLoader.Register("bench", Font.CreateFixedMetric("bench"));
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        _sameLength = NewText(canvas);
        _changingLength = NewText(canvas);
        // The messages differ in their words, so every rebuild generates its glyphs again on both sides.
        _longA = string.Concat(Enumerable.Repeat("word ", 100));
        _longB = string.Concat(Enumerable.Repeat("wore ", 100));
        _shorter = string.Concat(Enumerable.Repeat("wore ", 98));
        _engine.Step();
    }

    private static Text NewText(SceneObject canvas)
    {
        var o = new SceneObject("text", typeof(RectTransform));
        o.transform.SetParent(canvas.transform, false);
        ((RectTransform)o.transform).sizeDelta = new Vector2(600, 800);
        var t = o.AddComponent<Text>();
        t.fontName = "bench";
        t.fontSize = 20;
        return t;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FontFallbackLoader.Release();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int SameLength()
    {
        _flipSame = !_flipSame;
        _sameLength.text = _flipSame ? _longA : _longB;
        _sameLength.RebuildNow();
        return _sameLength.canvasItem.mesh.vertexCount;
    }

    [Benchmark]
    public int AlternatingLengths()
    {
        _flipChanging = !_flipChanging;
        _changingLength.text = _flipChanging ? _longA : _shorter;
        _changingLength.RebuildNow();
        return _changingLength.canvasItem.mesh.vertexCount;
    }
}
