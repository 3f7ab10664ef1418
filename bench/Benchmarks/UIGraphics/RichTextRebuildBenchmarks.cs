using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.UIGraphics;

/// <summary>
/// A chat message of 500 characters rebuilt as a text: with 20 marks (links, underlines, strike-throughs,
/// inline images) through the rich-text conversion, extended mesh, link and line pieces and the late
/// placement, against the same length of plain text through the text's normal path.
/// </summary>
[MemoryDiagnoser]
public class RichTextRebuildBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private Text _plainText = null!, _richText = null!;
    private string _plainA = "", _plainB = "", _richA = "", _richB = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        FontFallbackLoader.Register("bench", Font.CreateFixedMetric("bench"));
        TextExtensionManager.Init();
        var icon = Sprite.Create(Texture2D.white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        icon.name = "gem";
        USpriteMgr.Instance.AddSprite("Global_RichText", icon);
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        _plainText = NewText(canvas, false);
        _richText = NewText(canvas, true);

        // Each side alternates two messages that differ in their words only, so that every rebuild generates
        // its glyphs again; both wrap at the same spaces.
        _richA = RichMessage("word ");
        _richB = RichMessage("wore ");
        _plainA = string.Concat(Enumerable.Repeat("word ", 100));
        _plainB = string.Concat(Enumerable.Repeat("wore ", 100));
        _engine.Step();
    }

    /// <summary>About 500 visible characters: filler words with 20 marks among them.</summary>
    private static string RichMessage(string filler)
    {
        var rich = new StringBuilder();
        var visible = 0;
        for (var i = 0; visible < 500; i++)
        {
            if (i % 4 == 0 && i / 4 < 20)
            {
                var tag = (i / 4) % 4;
                rich.Append(tag switch
                {
                    0 => "<l=item" + i + ">link</l>",
                    1 => "<u>line</u>",
                    2 => "<d=#FF0000>gone</d>",
                    _ => "<img=gem/>",
                });
                visible += tag == 3 ? 1 : 4;
            }
            else
            {
                rich.Append(filler);
                visible += filler.Length;
            }
        }
        return rich.ToString();
    }

    private static Text NewText(SceneObject canvas, bool extended)
    {
        var o = new SceneObject("text", typeof(RectTransform));
        o.transform.SetParent(canvas.transform, false);
        ((RectTransform)o.transform).sizeDelta = new Vector2(600, 800);
        var t = o.AddComponent<Text>();
        t.fontName = "bench";
        t.fontSize = 20;
        t.extendedRichText = extended;
        return t;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TextExtensionManager.Release();
        FontFallbackLoader.Release();
        USpriteMgr.Release();
        _engine.Dispose();
    }

    private bool _flip;

    [Benchmark(Baseline = true)]
    public int PlainText()
    {
        _flip = !_flip;
        _plainText.text = _flip ? _plainA : _plainB;
        _plainText.RebuildNow();
        return _plainText.canvasItem.mesh.vertexCount;
    }

    [Benchmark]
    public int RichTextWithTwentyMarks()
    {
        _flip = !_flip;
        _richText.text = _flip ? _richA : _richB;
        _richText.RebuildNow();
        TextImageRebuildMgr.LateUpdate();
        return _richText.canvasItem.mesh.vertexCount;
    }
}
