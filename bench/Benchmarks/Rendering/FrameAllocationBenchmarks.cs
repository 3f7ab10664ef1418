using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.RenderingSuite;

/// <summary>
/// One steady-state frame of an unchanged scene through the render system: a screen canvas with 200 images
/// and a camera over 100 mesh renderers, with the recording backend (keeps the frame's items) or a backend
/// that drops them. Allocated bytes per frame are the figure to watch; the baseline is the backend taking the
/// camera and overlay passes of the same scene prepared once.
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private IRenderBackend _backend = null!;
    private readonly CameraPass _cameraPass = new();
    private readonly CameraPass _overlayPass = new();

    [Params("recording", "null")]
    public string backend { get; set; } = "recording";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        _backend = backend == "null" ? new NullRenderBackend() : new RecordingRenderBackend();
        RenderSystem.Install(_engine, _backend);

        var camObj = new SceneObject("camera");
        camObj.transform.position = new Vector3(0, 0, -30);
        var camera = camObj.AddComponent<Camera>();
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        var materials = new[] { new Material(BuiltinShaders.unlit), new Material(BuiltinShaders.sprite) };
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("mesh" + i);
            o.transform.position = new Vector3(i % 10 - 5, i / 10 - 5, i % 7);
            o.AddComponent<MeshFilter>().sharedMesh = mesh;
            o.AddComponent<MeshRenderer>().sharedMaterial = materials[i % 2];
        }

        var canvasObj = new SceneObject("Canvas", typeof(RectTransform));
        canvasObj.AddComponent<Canvas>();
        var list = new SceneObject("List", typeof(RectTransform));
        list.transform.SetParent(canvasObj.transform, false);
        for (var i = 0; i < 200; i++)
        {
            var item = new SceneObject("Item" + i, typeof(RectTransform));
            item.transform.SetParent(list.transform, false);
            var rt = (RectTransform)item.transform;
            rt.sizeDelta = new Vector2(600, 40);
            rt.anchoredPosition = new Vector2(0, -i * 44);
            var img = item.AddComponent<Image>();
            img.color = i % 3 == 0 ? Color.white : new Color(1f, 1f, 1f, 0.5f);
        }
        // Reach the steady state: meshes built, pools and caches grown.
        for (var i = 0; i < 5; i++) _engine.Step();
        RenderPipeline.BuildDrawList(camera, _cameraPass);
        RenderPipeline.BuildOverlayPass(_overlayPass);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void SubmitPreparedPasses()
    {
        _backend.BeginFrame();
        _backend.ExecutePass(_cameraPass);
        _backend.ExecutePass(_overlayPass);
        _backend.EndFrame();
    }

    [Benchmark]
    public void SteadyFrame() => _engine.Step();
}
