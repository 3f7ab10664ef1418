/*
 * Measures a whole engine step while a fling is under way, with one setup per benchmark so that
 * only one kind of list exists in the engine being stepped. Scene makes the engine and canvas,
 * View the clipped viewport with its grid content, and Cell one item; the setups differ in how
 * many cells they make and which scroll component drives them. Each frame method picks a direction
 * from the current position, sets the velocity and steps.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>
/// One frame of a fling through 10,000 items in 3-column cells with a text each: the recycling list (only the
/// covering cells exist, rebound from the pool as lines pass) against a plain scroll view holding all 10,000
/// cells. Each side has the scene to itself. The list reverses its fling at either end, so every frame moves; it
/// is flung through every item once before measuring, so that each cell name has been made (steady frames).
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBenchmarks
{
    private const int Items = 10_000;
    private Engine.Core.Engine _engine = null!;
    private VelkVerticalRect _list = null!;
    private ScrollView _plain = null!;
    private RectTransform _plainContent = null!;
    /// <summary>
    /// Kept between frames: 1 moves towards later items and -1 back. It changes only at the limits
    /// tested in the frame methods.
    /// </summary>
    private float _direction = 1;

    private SceneObject Scene()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        FontFallbackLoader.Register("font_normal", Font.CreateFixedMetric("font_normal"));
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    [GlobalSetup(Target = nameof(RecyclingListFrame))]
    public void SetupList()
    {
        // Scene runs first as an argument, so the engine and the registered font exist before any
        // object or text is made.
        var (view, content) = View(Scene(), "list", 0);
        // The only cell made by hand; further ones are left to the list component.
        Cell(content, "cell");
        _list = view.sceneObject.AddComponent<VelkVerticalRect>();
        _list.content = content;
        // Added before SetDataCount, so the first cells shown are already bound to a label.
        _list.OnUnitShow!.AddListener((cell, index) => cell.GetComponentInChildren<Text>()!.text = Labels[index % Labels.Length]);
        _list.SetDataCount(Items, REFILL_TYPE.START);
        // After this first step, the list is driven by the benchmark method itself, forward to the
        // end and then back to item 0. Its own end test flips the direction between the two loops,
        // so measuring starts from the top.
        _engine.Step();
        while (_list.itemIndexEnd < Items - 3) RecyclingListFrame();
        while (_list.itemIndexStart > 0) RecyclingListFrame();
    }

    [GlobalSetup(Target = nameof(PlainScrollViewFrame))]
    public void SetupPlain()
    {
        var (pview, pcontent) = View(Scene(), "plain", 0);
        for (var i = 0; i < Items; i++) Cell(pcontent, "cell" + i).GetComponentInChildren<Text>()!.text = Labels[i % Labels.Length];
        _plain = pview.sceneObject.AddComponent<ScrollView>();
        _plain.content = pcontent;
        _plain.horizontal = false;
        _plainContent = pcontent;
        _engine.Step();
    }

    /// <summary>
    /// Made once and shared by both sides, so binding a cell builds no string. Labels repeat after
    /// 64 items: index 64 shows "item 0" again.
    /// </summary>
    private static readonly string[] Labels = Enumerable.Range(0, 64).Select(i => "item " + i).ToArray();

    private static (RectTransform view, RectTransform content) View(SceneObject canvas, string name, float x)
    {
        var view = new SceneObject(name, typeof(RectTransform));
        view.transform.SetParent(canvas.transform, false);
        var vr = (RectTransform)view.transform;
        // Three 100-wide columns with two gaps of 10 need 320, which fits the width of 330. Lines
        // repeat every 110 units, so only a handful fit in the height of 600.
        vr.sizeDelta = new Vector2(330, 600);
        vr.anchoredPosition = new Vector2(x, 0);
        view.AddComponent<Image>();
        view.AddComponent<RectClip>();
        var c = new SceneObject("content", typeof(RectTransform));
        c.transform.SetParent(view.transform, false);
        var content = (RectTransform)c.transform;
        // Anchored along the top edge with a top pivot, the content takes the view's width and
        // grows downwards, so its anchored y rises as the list scrolls on.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.zero;
        var grid = c.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        // The height comes from the grid's lines: ten cells make four lines, 4 * 100 + 3 * 10 =
        // 430.
        c.AddComponent<SizeFitter>().verticalFit = SizeFitter.FitMode.PreferredSize;
        return (vr, content);
    }

    private static SceneObject Cell(RectTransform parent, string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.transform.SetParent(parent, false);
        o.AddComponent<Image>();
        var t = new SceneObject("text", typeof(RectTransform));
        t.transform.SetParent(o.transform, false);
        t.AddComponent<Text>().fontName = "font_normal";
        return o;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainScrollViewFrame()
    {
        var y = _plainContent.anchoredPosition.y;
        if (y > 1_000_000) _direction = -1;
        else if (y < 1000) _direction = 1;
        // Set again before each step, so slowing down in one frame does not carry into the next.
        _plain.velocity = new Vector2(0, 6000 * _direction);
        _engine.Step();
        return _plainContent.anchoredPosition.y;
    }

    [Benchmark]
    public int RecyclingListFrame()
    {
        // Turns back once the end index reaches 9,997, within the last few items, so it does not
        // depend on the final line, which holds item 9,999 alone.
        if (_list.itemIndexEnd >= Items - 3) _direction = -1;
        else if (_list.itemIndexStart <= 0) _direction = 1;
        _list.velocity = new Vector2(0, 6000 * _direction);
        _engine.Step();
        return _list.itemIndexStart;
    }
}
