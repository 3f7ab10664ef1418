/*
 * Times how three mesh effects rewrite the same four-vertex quad, with a hand-written edit of the
 * texture coordinates as the baseline. Setup puts the effects on one 400 by 300 object, and the
 * benchmarks then call ModifyMesh on them directly. They share a single vertex builder, so each
 * one calls Quad first to throw away what the previous call left in it. The returned vertex count
 * gives BenchmarkDotNet a result to consume.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.UIGraphics;

/// <summary>
/// One mesh rebuild of a raw image's quad through each raw-image effect, against the texture sub-rectangle edit
/// done by per-vertex reads and writes of the builder.
/// </summary>
[MemoryDiagnoser]
public class RawImageEffectBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private readonly VertexBuilder _vb = new();
    private UIRawImageAlphaGradient _gradient = null!;
    private UIRawImageSliced _sliced = null!;
    private UIRawImageUvAdjust _uvAdjust = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var go = new SceneObject("raw", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(400, 300);
        _gradient = go.AddComponent<UIRawImageAlphaGradient>();
        _gradient.SetDirection(2);
        _gradient.SetUIRawImageAlphaGradientProperty(0.2f, 0.5f, 0.8f, 1f, 1, 0.25f, 0.1f);
        _sliced = go.AddComponent<UIRawImageSliced>();
        _sliced.m_Left = _sliced.m_Right = _sliced.m_Bottom = _sliced.m_Top = 20;
        _uvAdjust = go.AddComponent<UIRawImageUvAdjust>();
        _uvAdjust.SetUvAdjust(0.25f, 0.75f, 0.1f, 0.9f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>
    /// Clears before adding, because an effect may have left more or other vertices behind. The
    /// corners run bottom left, top left, top right, bottom right, matching the size set in Setup,
    /// and both triangles share the diagonal from 0 to 2.
    /// </summary>
    private void Quad()
    {
        var vb = _vb;
        vb.Clear();
        vb.AddVert(new Vector3(-200, -150, 0), Color.white, new Vector4(0, 0, 0, 0));
        vb.AddVert(new Vector3(-200, 150, 0), Color.white, new Vector4(0, 1, 0, 0));
        vb.AddVert(new Vector3(200, 150, 0), Color.white, new Vector4(1, 1, 0, 0));
        vb.AddVert(new Vector3(200, -150, 0), Color.white, new Vector4(1, 0, 0, 0));
        vb.AddTriangle(0, 1, 2);
        vb.AddTriangle(2, 3, 0);
    }

    [Benchmark(Baseline = true)]
    public int UvEditPerVertex()
    {
        Quad();
        var v = new UIVertex();
        for (var i = 0; i < 4; i++)
        {
            _vb.PopulateUIVertex(ref v, i);
            // Maps 0..1 onto the bounds given to SetUvAdjust in Setup: u = 1 becomes 0.25 + 0.5 =
            // 0.75, and v = 1 becomes 0.1 + 0.8 = 0.9.
            v.uv0 = new Vector4(0.25f + v.uv0.x * 0.5f, 0.1f + v.uv0.y * 0.8f, 0, 0);
            _vb.SetUIVertex(v, i);
        }
        return _vb.currentVertCount;
    }

    [Benchmark]
    public int UvAdjust()
    {
        Quad();
        _uvAdjust.ModifyMesh(_vb);
        return _vb.currentVertCount;
    }

    [Benchmark]
    public int AlphaGradientWithBreaks()
    {
        Quad();
        _gradient.ModifyMesh(_vb);
        return _vb.currentVertCount;
    }

    [Benchmark]
    public int NineSlice()
    {
        Quad();
        _sliced.ModifyMesh(_vb);
        return _vb.currentVertCount;
    }
}
