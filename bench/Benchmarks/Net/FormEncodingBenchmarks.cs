/*
 * Times URL escaping of one long text by .NET and by the engine, and separately the encoding of a
 * form with twenty fields. Setup must run first, as it builds the text and the form.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Engine.Net;

namespace Benchmarks.Net;

/// <summary>Form-value escaping of a mixed Latin/CJK text against the .NET built-in URL encoder.</summary>
[MemoryDiagnoser]
public class FormEncodingBenchmarks
{
    private string _text = "";
    private WebForm _form = new();

    [GlobalSetup]
    public void Setup()
    {
        _text = string.Concat(Enumerable.Repeat("event=start up&uid=42 中文 ~-_. ä/?#", 32));
        _form = new WebForm();
        // The sample repeats every 34 characters, so a 64-character value contains spaces,
        // reserved characters and CJK text.
        for (var i = 0; i < 20; i++) _form.AddField("field" + i, _text[..64]);
    }

    [Benchmark(Baseline = true)]
    public string BuiltInUrlEncode() => WebUtility.UrlEncode(_text);

    [Benchmark]
    public string EscapeURL() => WebUtil.EscapeURL(_text);

    [Benchmark]
    public byte[] EncodeFormOfTwentyFields() => _form.Encode();
}
