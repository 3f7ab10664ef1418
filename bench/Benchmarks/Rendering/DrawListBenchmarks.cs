/*
 * Measures choosing and ordering what one camera draws. Setup fills a scene with renderers that
 * share one triangle and three materials but differ in position, sorting layer and order. The
 * naive benchmark rebuilds its list from the scene with LINQ, while the other has RenderPipeline
 * fill a pass kept in a field. Both work on live scene objects, so the engine must exist until
 * Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks.RenderingSuite;

/// <summary>
/// Draw-list build and sort of one camera over 10 000 mesh renderers (mixed queues, layers and orders, some
/// culled), per frame, against a naive build: find every renderer, filter, LINQ sort by the same keys.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private const int Count = 10_000;
    private Engine.Core.Engine? _engine;
    private Camera _camera = null!;
    private readonly CameraPass _pass = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var camObj = new SceneObject("camera");
        camObj.transform.position = new Vector3(0, 0, -50);
        _camera = camObj.AddComponent<Camera>();
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        var materials = new[]
        {
            new Material(BuiltinShaders.unlit), new Material(BuiltinShaders.sprite),
            new Material(BuiltinShaders.sprite) { renderQueue = 3500 },
        };
        var rnd = new RandomSource(7);
        var parent = new SceneObject("root").transform;
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("r" + i);
            // Indexes 0, 10, 20 and so on stay without a parent; the other nine in ten go under
            // one root object.
            if (i % 10 != 0) o.transform.SetParent(parent, false);
            o.transform.position = new Vector3(rnd.Range(-60f, 60f), rnd.Range(-60f, 60f), rnd.Range(-10f, 200f));
            o.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = o.AddComponent<MeshRenderer>();
            // The remainders by 3 and 4 pair every material with every sorting layer, repeating
            // after 12 renderers: i = 7 gets material 1 and layer 3.
            r.sharedMaterial = materials[i % 3];
            r.sortingLayerID = i % 4;
            r.sortingOrder = rnd.Range(-5, 5);
        }
    }

    /// <summary>
    /// Does nothing if no engine was created.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    [Benchmark(Baseline = true)]
    public int Naive_FindFilterLinqSort()
    {
        var view = _camera.worldToCameraMatrix;
        var culling = _camera.cullingMatrix;
        // Filters first, so depth is computed and sorted only for visible renderers. Each one
        // needs a material, which Setup assigns. Depth is the negated view-space z, so it grows
        // with distance. Queues up to 2500 sort near to far and later ones far to near, because
        // the sign flips: in queue 3500, depths 5 and 20 become -5 and -20, so 20 comes first.
        // ToList makes the lazy query run.
        var items = SceneObject.FindAll<MeshRenderer>(false)
            .Where(r => r.enabled && (_camera.cullingMask & (1 << r.sceneObject.layer)) != 0 && RenderPipeline.Intersects(culling, r.bounds))
            .Select(r => (r, q: r.sharedMaterial!.renderQueue, d: -view.MultiplyPoint3x4(r.bounds.center).z))
            .OrderBy(x => x.q).ThenBy(x => x.r.sortingLayerID).ThenBy(x => x.r.sortingOrder)
            .ThenBy(x => x.q <= 2500 ? x.d : -x.d)
            .ToList();
        return items.Count;
    }

    [Benchmark]
    public int Engine_BuildDrawList()
    {
        // The same pass object is handed over on each call, so creating one does not count towards
        // the measured allocations.
        RenderPipeline.BuildDrawList(_camera, _pass);
        return _pass.items.Count;
    }
}
