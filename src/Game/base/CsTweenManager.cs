using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace CsTween;

/// <summary>
/// The live tweens, advanced once per frame with unscaled time in creation order. Tweens created during a
/// step first move at the next one; ended tweens leave the list after the walk. The DO operations answer
/// null while no manager exists.
/// </summary>
public sealed class CsTweenManager
{
    private static CsTweenManager? s_Instance;

    private readonly List<Tweener> m_Tweeners = new(40);
    private readonly List<int> m_DisposedTweeners = new(40);

    public static CsTweenManager Instance => s_Instance ??= new CsTweenManager();

    public static bool ExistsInstance => s_Instance != null;

    public int Count => m_Tweeners.Count;

    public static void Release()
    {
        var manager = s_Instance;
        if (manager == null) return;
        s_Instance = null;
        foreach (var t in manager.m_Tweeners) t.Dispose();
        manager.m_Tweeners.Clear();
        manager.m_DisposedTweeners.Clear();
    }

    public void Init()
    {
    }

    public void Update(float delta)
    {
        var n = m_Tweeners.Count;
        if (n == 0) return;
        m_DisposedTweeners.Clear();
        try
        {
            for (var i = 0; i < n; i++)
            {
                // A callback may release the manager; the emptied list is then left alone.
                if (s_Instance != this) return;
                var t = m_Tweeners[i];
                t.Update(delta);
                if (t.NeedDispose) m_DisposedTweeners.Add(i);
            }
        }
        finally
        {
            if (s_Instance == this)
                for (var k = m_DisposedTweeners.Count - 1; k >= 0; k--) m_Tweeners.RemoveAt(m_DisposedTweeners[k]);
            m_DisposedTweeners.Clear();
        }
    }

    public static void Kill(Tweener? tweener) => tweener?.Dispose();

    public static void Pause(Tweener? tweener) => tweener?.Pause();

    public static void Resume(Tweener? tweener) => tweener?.Resume();

    private static Tweener? Create(TweenType type, EngineObject target, float duration, Action? callback)
    {
        var manager = s_Instance;
        if (manager == null) return null;
        var t = new Tweener(type, target, duration, callback);
        manager.m_Tweeners.Add(t);
        return t;
    }

    private static Tweener? Create(TweenType type, EngineObject target, float duration, Action? callback, float f1, float f2 = 0, float f3 = 0, float f4 = 0)
    {
        var t = Create(type, target, duration, callback);
        t?.SetTarget(f1, f2, f3, f4);
        return t;
    }

    public static Tweener? DOMove(Transform comp, float duration, float x, float y, float z, Action? callback) =>
        Create(TweenType.Position, comp, duration, callback, x, y, z);

    public static Tweener? DOLocalMove(Transform comp, float duration, float x, float y, float z, Action? callback) =>
        Create(TweenType.LocalPosition, comp, duration, callback, x, y, z);

    public static Tweener? DORotate(Transform comp, float duration, float x, float y, float z, Action? callback) =>
        Create(TweenType.Rotation, comp, duration, callback, x, y, z);

    public static Tweener? DOLocalRotate(Transform comp, float duration, float x, float y, float z, Action? callback) =>
        Create(TweenType.LocalRotation, comp, duration, callback, x, y, z);

    public static Tweener? DOLocalScale(Transform comp, float duration, float x, float y, float z, Action? callback) =>
        Create(TweenType.LocalScale, comp, duration, callback, x, y, z);

    public static Tweener? DOAnchorPos(RectTransform comp, float duration, float x, float y, Action? callback) =>
        Create(TweenType.AnchoredPosition, comp, duration, callback, x, y);

    public static Tweener? DOAnchorPosX(RectTransform comp, float duration, float x, Action? callback) =>
        Create(TweenType.AnchoredPositionX, comp, duration, callback, x);

    public static Tweener? DOAnchorPosY(RectTransform comp, float duration, float y, Action? callback) =>
        Create(TweenType.AnchoredPositionY, comp, duration, callback, y);

    public static Tweener? DOSizeDelta(RectTransform comp, float duration, float x, float y, Action? callback) =>
        Create(TweenType.SizeDelta, comp, duration, callback, x, y);

    public static Tweener? DOCanvasGroupAlpha(CanvasGroup comp, float duration, float alpha, Action? callback) =>
        Create(TweenType.CanvasGroupAlpha, comp, duration, callback, alpha);

    public static Tweener? DOGraphicColor(Graphic comp, float duration, float r, float g, float b, float a, Action? callback) =>
        Create(TweenType.GraphicColor, comp, duration, callback, r, g, b, a);

    public static Tweener? DOGraphicAlpha(Graphic comp, float duration, float alpha, Action? callback) =>
        Create(TweenType.GraphicAlpha, comp, duration, callback, alpha);

    public static Tweener? DOImageFillAmount(Image comp, float duration, float value, Action? callback) =>
        Create(TweenType.ImageFillAmount, comp, duration, callback, value);

    public static Tweener? DOSliderValue(Slider comp, float duration, float value, Action? callback) =>
        Create(TweenType.SliderValue, comp, duration, callback, value);

    public static Tweener? DOTextCounter(Text comp, float duration, long startValue, long targetValue, Action? callback)
    {
        var t = Create(TweenType.TextCounter, comp, duration, callback);
        if (t != null) (t.m_StartL1, t.m_TargetL1) = (startValue, targetValue);
        return t;
    }

    public static Tweener? DOMaterialFloat(Material comp, float duration, string key, float startValue, float targetValue, Action? callback)
    {
        var t = Create(TweenType.MaterialFloat, comp, duration, callback);
        if (t == null) return null;
        t.m_StartS1 = key;
        t.m_StartF1 = startValue;
        t.SetTarget(targetValue);
        return t;
    }
}
