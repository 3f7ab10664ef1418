/*
 * Builds a canvas of image and text rows, runs a few frames, and then times whole engine steps
 * with or without one colour change. The baseline skips the engine and hands its backend an
 * overlay pass built once at the end of Setup. That pass has to be built after the frames have
 * run, so that it describes the same settled scene.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A whole frame of a list of UI items (an image and a text each) with a still pointer: nothing changed, or one
/// image's colour changed; beside the lower bound, handing the recording backend the same prepared pass.
/// </summary>
[MemoryDiagnoser]
public class UnchangedFrameBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private RecordingRenderBackend _backend = null!;
    private readonly CameraPass _prepared = new();
    /// <summary>
    /// The image of the middle row, picked in Setup; the only one whose colour changes.
    /// </summary>
    private Image _dirty = null!;
    private int _frame;

    [Params(500, 5000, 20000)]
    public int items;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        // Needs the engine created above, and the cast holds only while the headless platform
        // installs the recording backend; any other would throw here.
        _backend = (RecordingRenderBackend)RenderSystem.installed!.backend;
        FontFallbackLoader.Register("bench", Font.CreateFixedMetric("bench"));
        var sprite = Sprite.Create(new Texture2D(4, 4) { name = "icon" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100);
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<PointerInputModule>();
        var canvasObj = new SceneObject("Canvas", typeof(RectTransform));
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRaycaster>();
        var list = new SceneObject("List", typeof(RectTransform));
        list.transform.SetParent(canvasObj.transform, false);
        for (var i = 0; i < items; i++)
        {
            var row = new SceneObject("Row" + i, typeof(RectTransform));
            row.transform.SetParent(list.transform, false);
            var rt = (RectTransform)row.transform;
            rt.sizeDelta = new Vector2(300, 20);
            // Two columns at x -160 and 160, with y from 600 down to -580. The position repeats
            // every 60 rows, so row 60 lies exactly on row 0 and larger counts deepen the stacks
            // instead of spreading the list.
            rt.anchoredPosition = new Vector2(i % 2 * 320 - 160, 600 - i % 60 * 20);
            var img = row.AddComponent<Image>();
            img.sprite = sprite;
            if (i == items / 2) _dirty = img;
            var label = new SceneObject("Label", typeof(RectTransform));
            label.transform.SetParent(row.transform, false);
            ((RectTransform)label.transform).sizeDelta = new Vector2(280, 20);
            var text = label.AddComponent<Text>();
            text.fontName = "bench";
            text.fontSize = 14;
            text.text = "row " + i;
        }
        // Gets first-frame work out of the way before the pass is built and timing begins.
        for (var i = 0; i < 5; i++) _engine.Step();
        RenderPipeline.BuildOverlayPass(_prepared);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>The lower bound: the backend takes the prepared overlay pass of this scene.</summary>
    [Benchmark(Baseline = true)]
    public void SubmitPreparedPass()
    {
        // The pass is handed over inside a begin and end pair, so each call is a complete frame to
        // the backend.
        _backend.BeginFrame();
        _backend.ExecutePass(_prepared);
        _backend.EndFrame();
    }

    [Benchmark]
    public void NothingChangedFrame() => _engine.Step();

    [Benchmark]
    public void OneDirtyGraphicFrame()
    {
        // Odd calls set the tint and even calls set white, so the colour really differs from the
        // previous call's each time; setting an equal value might leave nothing to redraw.
        _dirty.color = (++_frame & 1) == 0 ? Color.white : new Color(1f, 0.5f, 0.5f, 1f);
        _engine.Step();
    }
}
