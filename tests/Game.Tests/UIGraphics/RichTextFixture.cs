using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Base;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>
/// A headless engine with an overlay canvas (scale 1), the fixed-metric font "fixed" (advance 0.5, ascent
/// 0.8, descent -0.2 of the size) and the text extender installed; log lines are collected.
/// </summary>
public abstract class RichTextFixture : BaseFixture
{
    protected readonly Canvas Canvas;
    protected readonly List<string> Errors = new();
    private readonly LogHandler _sink;

    protected RichTextFixture()
    {
        Screen.Reset(720, 1280);
        FontFallbackLoader.Register("fixed", Font.CreateFixedMetric("fixed"));
        var o = new SceneObject("Canvas", typeof(RectTransform));
        Canvas = o.AddComponent<Canvas>();
        TextExtensionManager.Init();
        USpriteMgr.Release();
        _sink = (msg, _, kind) => { if (kind is LogKind.Error or LogKind.Exception) lock (Errors) Errors.Add(msg); };
        EngineLog.MessageReceived += _sink;
    }

    public override void Dispose()
    {
        EngineLog.MessageReceived -= _sink;
        TextExtensionManager.Release();
        TextMaterialManager.Clear();
        USpriteMgr.Release();
        FontFallbackLoader.Release();
        base.Dispose();
    }

    /// <summary>A rich text of font size 20 (10 units per character, lines 20 high) in a rect of the given size, pivot at its top-left.</summary>
    protected Text NewText(float width = 400, float height = 100, bool extended = true, int fontSize = 20)
    {
        var o = new SceneObject("text", typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(Canvas.transform, false);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(width, height);
        var t = o.AddComponent<Text>();
        t.fontName = "fixed";
        t.fontSize = fontSize;
        t.extendedRichText = extended;
        t.color = Color.white;
        return t;
    }

    protected static Sprite NewSprite(string name)
    {
        var s = Sprite.Create(Texture2D.white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        s.name = name;
        return s;
    }

    /// <summary>The text's mesh after a rebuild now.</summary>
    protected static MeshData Rebuild(Graphic g)
    {
        g.RebuildNow();
        var m = g.canvasItem.mesh;
        var uv = new List<Vector4>[4];
        for (var c = 0; c < 4; c++) { uv[c] = new List<Vector4>(); m.GetUVs(c, uv[c]); }
        return new MeshData(m.vertices, m.colors, uv, m.GetTriangles(0));
    }

    protected sealed record MeshData(Vector3[] pos, Color[] colors, List<Vector4>[] uv, int[] indices);
}
