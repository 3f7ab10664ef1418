/*
 * Prepares a plain and a tagged string of equal length, then lays each out with one shared
 * generator. Each rebuild calls Invalidate before Populate, because text and settings are the same
 * every time and an earlier result could otherwise be reused.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Layout of a 2 000-character text (plain and with rich-text tags) by the text generator, against a baseline
/// that only sums the glyph advances of the same string.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private readonly TextGenerator _gen = new();
    private TextSettings _settings;
    private string _plain = "", _rich = "";
    private Font _font = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _font = Font.CreateFixedMetric("bench");
        var words = new System.Text.StringBuilder();
        var rich = new System.Text.StringBuilder();
        var i = 0;
        // Each round adds six characters, such as "word3 ", so the loop ends after 334 rounds at
        // 2004 and the string is cut to 2000.
        while (words.Length < 2000)
        {
            words.Append("word").Append(i % 10).Append(' ');
            // A tagged entry is 27 characters and a plain one 5, so 334 rounds give 2726, also cut
            // to 2000. Tags count towards that length.
            rich.Append(i % 7 == 0 ? "<color=#FF8800>tag</color> " : "word ");
            i++;
        }
        _plain = words.ToString(0, 2000);
        _rich = rich.ToString(0, Math.Min(2000, rich.Length));
        _settings = new TextSettings
        {
            font = _font, fontSize = 20, lineSpacing = 1, richText = true, generationExtents = new Vector2(600, 10000),
            pivot = new Vector2(0.5f, 0.5f), scaleFactor = 1, color = Color.white,
        };
    }

    [Benchmark(Baseline = true)]
    public float SumAdvances()
    {
        var sum = 0f;
        // Characters for which the font gives no advance add nothing to the sum.
        foreach (var c in _plain)
            if (_font.TryGetAdvance(c, 20, FontStyle.Normal, out var a)) sum += a;
        return sum;
    }

    [Benchmark]
    public int RebuildPlain2000()
    {
        _gen.Invalidate();
        _gen.Populate(_plain, _settings);
        return _gen.vertexCount;
    }

    [Benchmark]
    public int RebuildRich2000()
    {
        _gen.Invalidate();
        _gen.Populate(_rich, _settings);
        return _gen.vertexCount;
    }
}
