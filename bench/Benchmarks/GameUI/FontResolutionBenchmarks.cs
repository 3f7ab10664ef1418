/*
 * Both loops do the same null test and addition, so the gap between them is the cost of reading
 * the font property instead of a field. Setup resolves the font once through that property to fill
 * the field.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>A text's font read through the font hook on every access (as layout and glyph generation do) against a cached font field.</summary>
[MemoryDiagnoser]
public class FontResolutionBenchmarks
{
    private const int Reads = 10_000;
    private Engine.Core.Engine _engine = null!;
    private Font? _cached;
    private Text _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var loader = new ABFontFallbackLoader();
        // The loader is installed before the font is registered and before the text first asks for
        // it by name.
        FontFallbackLoader.Init(loader);
        FontFallbackLoader.Register("font_title", Font.CreateFixedMetric("font_title"));
        _text = new SceneObject("t", typeof(RectTransform)).AddComponent<Text>();
        _text.fontName = "font_title";
        _cached = _text.font;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FontFallbackLoader.Release();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public int CachedField()
    {
        var n = 0;
        for (var i = 0; i < Reads; i++) n += _cached != null ? 1 : 0;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int GetFont()
    {
        // Returning the count keeps the reads from being optimised away; it equals Reads when the
        // font resolves each time.
        var n = 0;
        for (var i = 0; i < Reads; i++) n += _text.font != null ? 1 : 0;
        return n;
    }
}
