/*
 * Routes the gesture component's touches to callbacks supplied by whoever enables it. EnableTouch
 * stores the callbacks, narrows picking to the UI layer and installs the private handlers as
 * listeners; DisableTouch removes the listeners and puts the earlier layers back. The handlers
 * keep the two-finger flag and last finger distance up to date, then forward the gesture through
 * Call, which contains exceptions. SetTouch2State lets other code change the same flag, with or
 * without raising a callback.
 */
using DrelkNS;
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.UI;

/// <summary>
/// Gives the interface the basic one- and two-finger touches while enabled: the gesture component goes into
/// UI mode (the scene's touch listeners are parked) and picks the "UI" layer only.
/// </summary>
public sealed class TouchUIHelper
{
    private static TouchUIHelper? s_Instance;

    public static TouchUIHelper Instance => s_Instance ??= new TouchUIHelper();

    private TouchSceneHelper.TouchClickFunc? m_touchUpFunc;
    private TouchSceneHelper.Touch2StartFunc? m_touch2StartFunc;
    private TouchSceneHelper.Touch2UpdateFunc? m_touch2UpdateFunc;
    private TouchSceneHelper.Touch2UpFunc? m_touch2UpFunc;
    private TouchSceneHelper.TouchStartFunc? m_touchStartFunc;
    /// <summary>
    /// The layers that were pickable before the first enable; null means there is nothing to
    /// restore.
    /// </summary>
    private int? m_originalLayer;
    private bool m_isEnable;
    private bool m_isTouch2Down;
    private float m_lastTouch2Dist;
    private Vector2 m_down_pos;

    public bool isEnable => m_isEnable;

    public void EnableTouch(TouchSceneHelper.TouchClickFunc? touchUpFunc, TouchSceneHelper.Touch2StartFunc? touch2StartFunc,
        TouchSceneHelper.Touch2UpdateFunc? touch2UpdateFunc, TouchSceneHelper.Touch2UpFunc? touch2UpFunc, TouchSceneHelper.TouchStartFunc? touchStartFunc)
    {
        m_isEnable = true;
        var drelk = Drelk.instance;
        drelk?.SetUIMode(true);
        m_touchUpFunc = touchUpFunc;
        m_touch2StartFunc = touch2StartFunc;
        m_touch2UpdateFunc = touch2UpdateFunc;
        m_touch2UpFunc = touch2UpFunc;
        m_touchStartFunc = touchStartFunc;
        if (drelk != null)
        {
            // Saves only when nothing is saved yet. If EnableTouch ran twice in a row, a plain
            // assignment would store the UI mask itself and DisableTouch would restore that.
            m_originalLayer ??= drelk.pickableLayers;
            drelk.pickableLayers = Layers.GetMask("UI");
        }
        Drelk.SetEventListener(EventName.On_TouchStart, OnTouchStart);
        Drelk.SetEventListener(EventName.On_TouchUp, OnTouchUp);
        Drelk.SetEventListener(EventName.On_TouchStart2Fingers, OnTouch2Start);
        Drelk.SetEventListener(EventName.On_TouchDown2Fingers, OnTouch2Down);
        Drelk.SetEventListener(EventName.On_TouchUp2Fingers, OnTouch2Up);
    }

    public void DisableTouch()
    {
        m_isEnable = false;
        Drelk.SetEventListener(EventName.On_TouchStart, null);
        Drelk.SetEventListener(EventName.On_TouchUp, null);
        Drelk.SetEventListener(EventName.On_TouchStart2Fingers, null);
        Drelk.SetEventListener(EventName.On_TouchDown2Fingers, null);
        Drelk.SetEventListener(EventName.On_TouchUp2Fingers, null);
        var drelk = Drelk.instance;
        if (drelk != null && m_originalLayer.HasValue) drelk.pickableLayers = m_originalLayer.Value;
        m_originalLayer = null;
        drelk?.SetUIMode(false);
    }

    public void Update(float unscaledTime)
    {
    }

    public void SetTouch2State(bool down, Gesture? gesture, bool invokeCallback)
    {
        // The two-finger state can only be entered with two touches really on the screen; leaving
        // it is accepted at any touch count.
        if (down && Drelk.GetTouchCount() < 2) return;
        m_isTouch2Down = down;
        if (!invokeCallback || gesture == null) return;
        if (down) Call(() => m_touch2StartFunc?.Invoke(gesture));
        else Call(() => m_touch2UpFunc?.Invoke(gesture));
    }

    private void OnTouchStart(Gesture gesture)
    {
        // During a two-finger gesture another touch start is ignored while more than one finger is
        // down. With one finger left the flag is stale, so it is dropped and the touch counts as a
        // fresh single touch.
        if (m_isTouch2Down)
        {
            if (Drelk.GetTouchCount() > 1) return;
            m_isTouch2Down = false;
        }
        m_down_pos = gesture.position;
        Call(() => m_touchStartFunc?.Invoke(gesture));
    }

    private void OnTouchUp(Gesture gesture) => Call(() => m_touchUpFunc?.Invoke(gesture));

    private void OnTouch2Start(Gesture gesture)
    {
        m_isTouch2Down = true;
        m_lastTouch2Dist = gesture.twoFingerDistance;
        Call(() => m_touch2StartFunc?.Invoke(gesture));
    }

    private void OnTouch2Down(Gesture gesture)
    {
        if (!m_isTouch2Down) return;
        // The change is measured from the previous event, not from the start of the gesture:
        // distances 100, 130, 120 report +30 and then -10.
        var change = gesture.twoFingerDistance - m_lastTouch2Dist;
        m_lastTouch2Dist = gesture.twoFingerDistance;
        Call(() => m_touch2UpdateFunc?.Invoke(change, gesture));
    }

    private void OnTouch2Up(Gesture gesture)
    {
        Call(() => m_touch2UpFunc?.Invoke(gesture));
        m_isTouch2Down = false;
    }

    /// <summary>
    /// An exception in a callback is logged and goes no further, so the handlers still reach the
    /// state changes that follow the call.
    /// </summary>
    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    public static void Release()
    {
        // Disabling comes first, because dropping an enabled instance would leave its listeners
        // installed and lose the saved layers.
        if (s_Instance != null && s_Instance.m_isEnable) s_Instance.DisableTouch();
        s_Instance = null;
    }
}
