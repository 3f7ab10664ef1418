using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Plugins.Base;

namespace CsTween;

/// <summary>
/// One linear tween of one property from the value read at creation to a target, over a duration. It ends by
/// completing (the callback runs once, guarded), by <see cref="Dispose"/>, or by losing its target (no callback).
/// </summary>
public sealed class Tweener
{
    internal float m_StartF1, m_StartF2, m_StartF3, m_StartF4;
    internal float m_TargetF1, m_TargetF2, m_TargetF3, m_TargetF4;
    internal long m_StartL1, m_TargetL1;
    internal string? m_StartS1;
    private bool m_IsPaused;
    private float m_Time;

    public Tweener(TweenType type, EngineObject? target, float duration, Action? callback)
    {
        TweenType = type;
        TargetObj = target;
        Duration = duration;
        Callback = callback;
        InitStartParams();
    }

    public TweenType TweenType { get; private set; }
    public EngineObject? TargetObj { get; private set; }
    public float Duration { get; private set; }
    public Action? Callback { get; private set; }
    public bool NeedDispose { get; private set; }

    public void Dispose() => End();

    public void Pause() => m_IsPaused = true;

    public void Resume() => m_IsPaused = false;

    private void End()
    {
        TargetObj = null;
        Callback = null;
        NeedDispose = true;
    }

    internal void SetTarget(float f1, float f2 = 0, float f3 = 0, float f4 = 0) =>
        (m_TargetF1, m_TargetF2, m_TargetF3, m_TargetF4) = (f1, f2, f3, f4);

    private void SetStart(Vector3 v) => (m_StartF1, m_StartF2, m_StartF3) = (v.x, v.y, v.z);

    private void SetStart(Vector2 v) => (m_StartF1, m_StartF2) = (v.x, v.y);

    private void SetStart(Color c) => (m_StartF1, m_StartF2, m_StartF3, m_StartF4) = (c.r, c.g, c.b, c.a);

    private T? GetTargetObj<T>() where T : EngineObject => EngineObject.IsAlive(TargetObj) ? TargetObj as T : null;

    private void InitStartParams()
    {
        if (TargetObj == null)
        {
            End();
            return;
        }
        switch (TweenType)
        {
            case TweenType.Position: Read<Transform>(t => SetStart(t.position)); break;
            case TweenType.LocalPosition: Read<Transform>(t => SetStart(t.localPosition)); break;
            case TweenType.Rotation: Read<Transform>(t => SetStart(t.eulerAngles)); break;
            case TweenType.LocalRotation: Read<Transform>(t => SetStart(t.localEulerAngles)); break;
            case TweenType.LocalScale: Read<Transform>(t => SetStart(t.localScale)); break;
            case TweenType.AnchoredPosition: Read<RectTransform>(t => SetStart(t.anchoredPosition)); break;
            case TweenType.AnchoredPositionX: Read<RectTransform>(t => m_StartF1 = t.anchoredPosition.x); break;
            case TweenType.AnchoredPositionY: Read<RectTransform>(t => m_StartF1 = t.anchoredPosition.y); break;
            case TweenType.SizeDelta: Read<RectTransform>(t => SetStart(t.sizeDelta)); break;
            case TweenType.CanvasGroupAlpha: Read<CanvasGroup>(g => m_StartF1 = g.alpha); break;
            case TweenType.GraphicColor: Read<Graphic>(g => SetStart(g.color)); break;
            case TweenType.GraphicAlpha: Read<Graphic>(g => m_StartF1 = g.color.a); break;
            case TweenType.ImageFillAmount: Read<Image>(i => m_StartF1 = i.fillAmount); break;
            case TweenType.SliderValue: Read<Slider>(s => m_StartF1 = s.value); break;
        }
    }

    private void Read<T>(Action<T> read) where T : EngineObject
    {
        var t = GetTargetObj<T>();
        if (t == null) End();
        else read(t);
    }

    /// <summary>Advances the tween; at the end writes the target, runs the callback once (a failure is logged) and ends.</summary>
    internal void Update(float delta)
    {
        if (NeedDispose || m_IsPaused) return;
        m_Time += delta;
        if (Duration > 0 && m_Time / Duration <= 1)
        {
            UpdateParams(m_Time / Duration);
            return;
        }
        UpdateParams(1);
        var callback = Callback;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            BaseLogger.Error("CsTween: completion callback failed: {0}", e);
        }
        finally
        {
            End();
        }
    }

    private static float Lerp(float a, float b, float rate) => a + (b - a) * rate;

    internal void UpdateParams(float rate)
    {
        if (!EngineObject.IsAlive(TargetObj))
        {
            End();
            return;
        }
        float F1() => Lerp(m_StartF1, m_TargetF1, rate);
        float F2() => Lerp(m_StartF2, m_TargetF2, rate);
        float F3() => Lerp(m_StartF3, m_TargetF3, rate);
        float F4() => Lerp(m_StartF4, m_TargetF4, rate);
        switch (TweenType)
        {
            case TweenType.Position: Write<Transform>(t => t.position = new Vector3(F1(), F2(), F3())); break;
            case TweenType.LocalPosition: Write<Transform>(t => t.localPosition = new Vector3(F1(), F2(), F3())); break;
            case TweenType.Rotation: Write<Transform>(t => t.eulerAngles = new Vector3(F1(), F2(), F3())); break;
            case TweenType.LocalRotation: Write<Transform>(t => t.localEulerAngles = new Vector3(F1(), F2(), F3())); break;
            case TweenType.LocalScale: Write<Transform>(t => t.localScale = new Vector3(F1(), F2(), F3())); break;
            case TweenType.AnchoredPosition: Write<RectTransform>(t => t.anchoredPosition = new Vector2(F1(), F2())); break;
            case TweenType.AnchoredPositionX: Write<RectTransform>(t => t.anchoredPosition = new Vector2(F1(), t.anchoredPosition.y)); break;
            case TweenType.AnchoredPositionY: Write<RectTransform>(t => t.anchoredPosition = new Vector2(t.anchoredPosition.x, F1())); break;
            case TweenType.SizeDelta: Write<RectTransform>(t => t.sizeDelta = new Vector2(F1(), F2())); break;
            case TweenType.CanvasGroupAlpha: Write<CanvasGroup>(g => g.alpha = F1()); break;
            case TweenType.GraphicColor: Write<Graphic>(g => g.color = new Color(F1(), F2(), F3(), F4())); break;
            case TweenType.GraphicAlpha: Write<Graphic>(g => { var c = g.color; g.color = new Color(c.r, c.g, c.b, F1()); }); break;
            case TweenType.ImageFillAmount: Write<Image>(i => i.fillAmount = F1()); break;
            case TweenType.SliderValue: Write<Slider>(s => s.value = F1()); break;
            case TweenType.TextCounter:
                Write<Text>(t =>
                {
                    var start = (float)m_StartL1;
                    var v = ((float)m_TargetL1 - start) * rate + start;
                    t.text = ((long)v).ToString(CultureInfo.InvariantCulture);
                });
                break;
            case TweenType.MaterialFloat: Write<Material>(m => m.SetFloat(m_StartS1 ?? "", F1())); break;
        }
    }

    private void Write<T>(Action<T> write) where T : EngineObject
    {
        var t = GetTargetObj<T>();
        if (t == null) End();
        else write(t);
    }
}
