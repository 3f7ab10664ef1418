using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks.RenderingSuite;

/// <summary>
/// Building the strip of a 1 000-point wavy line facing a camera: square joints and ends against round corners
/// and caps (the per-joint arcs and the two half-discs). The baseline writes the finished strip's vertices,
/// colours, UVs and indices into a mesh: the part of the build that is not the strip's own geometry.
/// </summary>
[MemoryDiagnoser]
public class LineStripBenchmarks
{
    private const int Count = 1_000;
    private Engine.Core.Engine? _engine;
    private Mesh _mesh = null!;
    private Mesh _copy = null!;
    private readonly List<Vector3> _builtPositions = new();
    private readonly List<Color> _builtColors = new();
    private readonly List<Vector4> _builtUVs = new();
    private readonly List<int> _builtIndices = new();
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
        StripBuilder.Build(_mesh, _points, Rounding, Rounding);
        foreach (var v in _mesh.positionSpan) _builtPositions.Add(v);
        foreach (var c in _mesh.colorSpan) _builtColors.Add(c);
        _mesh.GetUVs(0, _builtUVs);
        foreach (var i in _mesh.IndexSpan(0)) _builtIndices.Add(i);
        _copy = new Mesh();
        _copy.MarkDynamic();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    [Benchmark(Baseline = true)]
    public int WriteFinishedStrip()
    {
        _copy.SetVertices(_builtPositions);
        _copy.SetColors(_builtColors);
        _copy.SetUVs(0, _builtUVs);
        _copy.SetTriangles(_builtIndices, 0);
        return _copy.vertexCount;
    }

    [Benchmark]
    public int Build()
    {
        StripBuilder.Build(_mesh, _points, Rounding, Rounding);
        return _mesh.vertexCount;
    }
}
