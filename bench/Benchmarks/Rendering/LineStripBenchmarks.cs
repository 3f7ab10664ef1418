using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks.RenderingSuite;

/// <summary>
/// Building the strip of a 1 000-point wavy line facing a camera: square joints and ends against round corners
/// and caps (the per-joint arcs and the two half-discs).
/// </summary>
[MemoryDiagnoser]
public class LineStripBenchmarks
{
    private const int Count = 1_000;
    private Engine.Core.Engine? _engine;
    private Mesh _mesh = null!;
    private StripPoint[] _points = [];

    [Params(0, 4)]
    public int Rounding { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _mesh = new Mesh();
        _mesh.MarkDynamic();
        var eye = new Vector3(0, 0, -50);
        _points = new StripPoint[Count];
        for (var i = 0; i < Count; i++)
        {
            var p = new Vector3(i * 0.05f - 25f, MathF.Sin(i * 0.3f) * 2f, 0f);
            _points[i] = new StripPoint(p, eye - p, 0.25f, i / (float)(Count - 1), Color.white);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    [Benchmark]
    public int Build()
    {
        StripBuilder.Build(_mesh, _points, Rounding, Rounding);
        return _mesh.vertexCount;
    }
}
