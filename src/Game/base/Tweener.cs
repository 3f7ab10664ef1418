/*
 * Moves one property of an engine object in a straight line from its current value to a target
 * over time. The constructor reads the start value, the creator then stores the end value through
 * SetTarget or the internal fields, and each Update adds its delta to the clock and writes an
 * interpolated value through UpdateParams. Every way of finishing goes through End, which drops
 * the references and raises NeedDispose; after that Update does nothing. InitStartParams and
 * UpdateParams hold matching switches, so a new TweenType needs a case in both unless its start
 * fields are set from outside.
 */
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
    /// <summary>
    /// Components in the order x, y, z or r, g, b, a; kinds with a single number use the F1 pair
    /// and leave the others at 0.
    /// </summary>
    internal float m_StartF1, m_StartF2, m_StartF3, m_StartF4;
    internal float m_TargetF1, m_TargetF2, m_TargetF3, m_TargetF4;
    /// <summary>
    /// Read by TextCounter alone. Nothing in this class fills them, so the creator must set them
    /// before the first Update, or the counter runs from 0 to 0.
    /// </summary>
    internal long m_StartL1, m_TargetL1;
    /// <summary>
    /// The property name that MaterialFloat passes to SetFloat.
    /// </summary>
    internal string? m_StartS1;
    private bool m_IsPaused;
    /// <summary>
    /// Unpaused time since creation, in the unit of Duration. Paused deltas are not added, so
    /// Resume continues from where the tween stood.
    /// </summary>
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
    /// <summary>
    /// Raised by End and not lowered again: a finished tween cannot be restarted, and its holder
    /// can drop it.
    /// </summary>
    public bool NeedDispose { get; private set; }

    public void Dispose() => End();

    public void Pause() => m_IsPaused = true;

    public void Resume() => m_IsPaused = false;

    /// <summary>
    /// Repeating it changes nothing, which matters because a completion callback may call Dispose
    /// and Update still ends the tween afterwards. The animated property keeps the last value
    /// written.
    /// </summary>
    private void End()
    {
        TargetObj = null;
        Callback = null;
        NeedDispose = true;
    }

    /// <summary>
    /// Must be called before the first Update for the float kinds, since until then the target is 0
    /// in each component. It does not touch the start values or the clock.
    /// </summary>
    internal void SetTarget(float f1, float f2 = 0, float f3 = 0, float f4 = 0) =>
        (m_TargetF1, m_TargetF2, m_TargetF3, m_TargetF4) = (f1, f2, f3, f4);

    private void SetStart(Vector3 v) => (m_StartF1, m_StartF2, m_StartF3) = (v.x, v.y, v.z);

    private void SetStart(Vector2 v) => (m_StartF1, m_StartF2) = (v.x, v.y);

    private void SetStart(Color c) => (m_StartF1, m_StartF2, m_StartF3, m_StartF4) = (c.r, c.g, c.b, c.a);

    /// <summary>
    /// The liveness test comes first because a destroyed engine object can still be held by a
    /// non-null reference; the cast then gives null for another kind of object.
    /// </summary>
    private T? GetTargetObj<T>() where T : EngineObject => EngineObject.IsAlive(TargetObj) ? TargetObj as T : null;

    /// <summary>
    /// None, TextCounter and MaterialFloat have no case here: their start fields keep 0 or null,
    /// and a target that is dead or of another kind is noticed at the first UpdateParams instead.
    /// </summary>
    private void InitStartParams()
    {
        if (TargetObj == null)
        {
            End();
            return;
        }
        // Each case reads through a typed target or ends the tween when the target is gone or of another kind.
        switch (TweenType)
        {
            case TweenType.Position:
                if (Target<Transform>() is { } position) SetStart(position.position);
                break;
            case TweenType.LocalPosition:
                if (Target<Transform>() is { } localPosition) SetStart(localPosition.localPosition);
                break;
            case TweenType.Rotation:
                if (Target<Transform>() is { } rotation) SetStart(rotation.eulerAngles);
                break;
            case TweenType.LocalRotation:
                if (Target<Transform>() is { } localRotation) SetStart(localRotation.localEulerAngles);
                break;
            case TweenType.LocalScale:
                if (Target<Transform>() is { } localScale) SetStart(localScale.localScale);
                break;
            case TweenType.AnchoredPosition:
                if (Target<RectTransform>() is { } anchored) SetStart(anchored.anchoredPosition);
                break;
            case TweenType.AnchoredPositionX:
                if (Target<RectTransform>() is { } anchoredX) m_StartF1 = anchoredX.anchoredPosition.x;
                break;
            case TweenType.AnchoredPositionY:
                if (Target<RectTransform>() is { } anchoredY) m_StartF1 = anchoredY.anchoredPosition.y;
                break;
            case TweenType.SizeDelta:
                if (Target<RectTransform>() is { } size) SetStart(size.sizeDelta);
                break;
            case TweenType.CanvasGroupAlpha:
                if (Target<CanvasGroup>() is { } group) m_StartF1 = group.alpha;
                break;
            case TweenType.GraphicColor:
                if (Target<Graphic>() is { } graphic) SetStart(graphic.color);
                break;
            case TweenType.GraphicAlpha:
                if (Target<Graphic>() is { } faded) m_StartF1 = faded.color.a;
                break;
            case TweenType.ImageFillAmount:
                if (Target<Image>() is { } image) m_StartF1 = image.fillAmount;
                break;
            case TweenType.SliderValue:
                if (Target<Slider>() is { } slider) m_StartF1 = slider.value;
                break;
        }
    }

    /// <summary>The live target as <typeparamref name="T"/>; otherwise the tween ends and the answer is null.</summary>
    private T? Target<T>() where T : EngineObject
    {
        var t = GetTargetObj<T>();
        if (t == null) End();
        return t;
    }

    /// <summary>Advances the tween; at the end writes the target, runs the callback once (a failure is logged) and ends.</summary>
    internal void Update(float delta)
    {
        if (NeedDispose || m_IsPaused) return;
        m_Time += delta;
        // Testing Duration first avoids a division by zero, so a duration of 0 or less completes
        // on the first unpaused update. A ratio of exactly 1 still counts as running: with
        // Duration 0.5 and deltas of 0.25, the second update writes the target and the third one
        // completes.
        if (Duration > 0 && m_Time / Duration <= 1)
        {
            UpdateParams(m_Time / Duration);
            return;
        }
        // Rate 1 replaces the overshoot: at time 1.1 of 1.0 the value stops at the target instead
        // of passing it.
        UpdateParams(1);
        // Read after the final write on purpose: if that write finds the target gone, End has
        // already cleared Callback and nothing is invoked.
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
        // Checked ahead of the switch so that a None tween, which matches no case and merely waits
        // out its duration, also ends when its target dies.
        if (!EngineObject.IsAlive(TargetObj))
        {
            End();
            return;
        }
        var f1 = Lerp(m_StartF1, m_TargetF1, rate);
        switch (TweenType)
        {
            case TweenType.Position:
                if (Target<Transform>() is { } position) position.position = new Vector3(f1, F2(rate), F3(rate));
                break;
            case TweenType.LocalPosition:
                if (Target<Transform>() is { } localPosition) localPosition.localPosition = new Vector3(f1, F2(rate), F3(rate));
                break;
            case TweenType.Rotation:
                // Each Euler angle is interpolated as a plain number, not along the shortest turn:
                // 350 to 10 passes 180 at half time.
                if (Target<Transform>() is { } rotation) rotation.eulerAngles = new Vector3(f1, F2(rate), F3(rate));
                break;
            case TweenType.LocalRotation:
                if (Target<Transform>() is { } localRotation) localRotation.localEulerAngles = new Vector3(f1, F2(rate), F3(rate));
                break;
            case TweenType.LocalScale:
                if (Target<Transform>() is { } localScale) localScale.localScale = new Vector3(f1, F2(rate), F3(rate));
                break;
            case TweenType.AnchoredPosition:
                if (Target<RectTransform>() is { } anchored) anchored.anchoredPosition = new Vector2(f1, F2(rate));
                break;
            case TweenType.AnchoredPositionX:
                // The other coordinate is read afresh on each write, so an X tween and a Y tween
                // can run on the same rectangle together.
                if (Target<RectTransform>() is { } anchoredX) anchoredX.anchoredPosition = new Vector2(f1, anchoredX.anchoredPosition.y);
                break;
            case TweenType.AnchoredPositionY:
                if (Target<RectTransform>() is { } anchoredY) anchoredY.anchoredPosition = new Vector2(anchoredY.anchoredPosition.x, f1);
                break;
            case TweenType.SizeDelta:
                if (Target<RectTransform>() is { } size) size.sizeDelta = new Vector2(f1, F2(rate));
                break;
            case TweenType.CanvasGroupAlpha:
                if (Target<CanvasGroup>() is { } group) group.alpha = f1;
                break;
            case TweenType.GraphicColor:
                if (Target<Graphic>() is { } graphic) graphic.color = new Color(f1, F2(rate), F3(rate), Lerp(m_StartF4, m_TargetF4, rate));
                break;
            case TweenType.GraphicAlpha:
                if (Target<Graphic>() is { } faded)
                {
                    // Red, green and blue come from the current colour, so changes made to them
                    // during the fade survive.
                    var c = faded.color;
                    faded.color = new Color(c.r, c.g, c.b, f1);
                }
                break;
            case TweenType.ImageFillAmount:
                if (Target<Image>() is { } image) image.fillAmount = f1;
                break;
            case TweenType.SliderValue:
                if (Target<Slider>() is { } slider) slider.value = f1;
                break;
            case TweenType.TextCounter:
                if (Target<Text>() is { } counter)
                {
                    var start = (float)m_StartL1;
                    // The cast to long below cuts the fraction: from 0 to 10 at rate 0.25 the
                    // value is 2.5 and the text shows 2.
                    var v = ((float)m_TargetL1 - start) * rate + start;
                    counter.text = ((long)v).ToString(CultureInfo.InvariantCulture);
                }
                break;
            case TweenType.MaterialFloat:
                if (Target<Material>() is { } material) material.SetFloat(m_StartS1 ?? "", f1);
                break;
        }
    }

    private float F2(float rate) => Lerp(m_StartF2, m_TargetF2, rate);

    private float F3(float rate) => Lerp(m_StartF3, m_TargetF3, rate);
}
