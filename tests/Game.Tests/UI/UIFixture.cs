using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Base;

namespace Game.Tests.UI;

/// <summary>
/// A headless engine on a manual clock (frames of 1/64 s, exact in binary), a 720 × 1280 surface, an overlay
/// canvas with an event system, and pointer frames fed to the input module.
/// </summary>
public abstract class UIFixture : BaseFixture
{
    public const double FrameTime = 1.0 / 64;
    protected readonly ManualClock Clock = new();
    protected readonly Canvas Canvas;
    protected readonly PointerInputModule Input;
    private PointerFrame _pointer = new() { position = new Vector2(-1000, -1000) };

    protected UIFixture()
    {
        Screen.Reset(720, 1280);
        Time.clock = Clock;
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        Input = es.AddComponent<PointerInputModule>();
        PointerInputModule.source = () => _pointer;
        var o = new SceneObject("Canvas", typeof(RectTransform));
        Canvas = o.AddComponent<Canvas>();
        o.AddComponent<UIRaycaster>();
    }

    /// <summary>A child rectangle of the canvas (or of <paramref name="parent"/>), centred at <paramref name="pos"/>.</summary>
    protected RectTransform Rect(string name, Vector2 size, Vector2? pos = null, Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent ?? Canvas.transform, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos ?? Vector2.zero;
        return rt;
    }

    /// <summary>Runs <paramref name="n"/> frames of <see cref="FrameTime"/>.</summary>
    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Clock.Advance(FrameTime);
            Engine.Step();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> (rounded to whole frames).</summary>
    protected void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameTime));

    /// <summary>The mouse from the next frame on, at a surface position (origin lower left, canvas centre (360, 640)).</summary>
    protected void Pointer(float x, float y, bool down) =>
        _pointer = new PointerFrame { position = new Vector2(x, y), left = down };

    public override void Dispose()
    {
        PointerInputModule.source = null;
        base.Dispose();
    }
}
