/*
 * Compares a roundabout and a direct way of replacing a mesh's data and a texture's pixels. Setup
 * fills the mesh source arrays once, while the texture benchmarks compute their pixels on each
 * call. The two benchmarks of a category write to the same mesh or texture, and the category gives
 * each pair its own baseline. They return the target's version so that the call has a result.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks.RenderingSuite;

/// <summary>
/// Per-frame CPU updates: a 100 000-vertex dynamic mesh refilled from growable buffers (positions, colours,
/// indices, bounds) and a 256×256 texture rewritten and applied, each against a naive way of doing the same.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MeshAndTextureBenchmarks
{
    private const int Vertices = 100_000;
    private const int Side = 256;
    private Vector3[] _positions = null!;
    private Color[] _colors = null!;
    private int[] _indices = null!;
    private Mesh _mesh = null!;
    private Texture2D _texture = null!;
    private Color32[] _pixels = null!;
    /// <summary>
    /// Shared by both texture benchmarks; it sets the blue channel, so successive calls write
    /// different pictures.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        // Buffers a little larger than the data, as growable lists hand them over.
        _positions = new Vector3[Vertices + 1024];
        _colors = new Color[Vertices + 1024];
        for (var i = 0; i < Vertices; i++)
        {
            // Lays the vertices out in rows of 316 with a varying height: i = 1000 gives x = 52, y
            // = 7000 % 13 = 6 and z = 3.
            _positions[i] = new Vector3(i % 316, (i * 7) % 13, i / 316);
            // The remainder is taken before the division, so red cycles through 0, 0.5 and 1.
            _colors[i] = new Color(i % 3 / 2f, 0.5f, 1f, 1f);
        }
        var quads = Vertices / 4;
        // Holds 25,000 quads of 6 indices, 150,000 in all, plus 600 spare entries that stay zero.
        // Users of the array must therefore pass or cut to the real count.
        _indices = new int[quads * 6 + 600];
        for (var q = 0; q < quads; q++)
        {
            var b = q * 4;
            // Splits each quad into two triangles along the diagonal from b to b + 2: quad 1 gives
            // 4, 5, 6 and 6, 7, 4.
            _indices[q * 6] = b; _indices[q * 6 + 1] = b + 1; _indices[q * 6 + 2] = b + 2;
            _indices[q * 6 + 3] = b + 2; _indices[q * 6 + 4] = b + 3; _indices[q * 6 + 5] = b;
        }
        _mesh = new Mesh();
        _mesh.MarkDynamic();
        _texture = new Texture2D(Side, Side, TextureFormat.RGBA32, false);
        _pixels = new Color32[Side * Side];
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Mesh100k")]
    public int Naive_MeshUpdate()
    {
        // Copy through lists and whole-array properties, bounds over every position with LINQ.
        var n = Vertices;
        // Take cuts off the 1,024 spare entries, which would otherwise become extra vertices at
        // the origin.
        _mesh.vertices = _positions.Take(n).ToList().ToArray();
        _mesh.colors = _colors.Take(n).ToList().ToArray();
        _mesh.SetTriangles(_indices.Take(Vertices / 4 * 6).ToArray(), 0, false);
        // Reads the property once, so the six LINQ passes below run over one array.
        var xs = _mesh.vertices;
        var min = new Vector3(xs.Min(v => v.x), xs.Min(v => v.y), xs.Min(v => v.z));
        var max = new Vector3(xs.Max(v => v.x), xs.Max(v => v.y), xs.Max(v => v.z));
        var b = new Bounds();
        b.SetMinMax(min, max);
        _mesh.bounds = b;
        return _mesh.version;
    }

    [Benchmark, BenchmarkCategory("Mesh100k")]
    public int Engine_MeshUpdate()
    {
        // The start and count arguments limit each call to the filled part of its buffer, so no
        // trimmed copy is needed. Positions go in before the triangles because the last call
        // computes the bounds.
        _mesh.SetVertices(_positions, 0, Vertices);
        _mesh.SetColors(_colors, 0, Vertices);
        _mesh.SetTriangles(_indices, 0, Vertices / 4 * 6, 0, calculateBounds: true);
        return _mesh.version;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Texture256")]
    public int Naive_SetPixelLoopApply()
    {
        // The cast keeps the low 8 bits, so blue returns to 0 after 256 calls.
        var f = (byte)_frame++;
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
            _texture.SetPixel(x, y, new Color32((byte)x, (byte)y, f, 255));
        _texture.Apply();
        return _texture.version;
    }

    [Benchmark, BenchmarkCategory("Texture256")]
    public int Engine_SetPixels32Apply()
    {
        var f = (byte)_frame++;
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
            _pixels[y * Side + x] = new Color32((byte)x, (byte)y, f, 255);
        // Hands over all 65,536 pixels in one call; Apply comes after it so that it covers the
        // complete picture.
        _texture.SetPixels32(_pixels);
        _texture.Apply();
        return _texture.version;
    }
}
