/*
 * Recognises touch gestures once per frame and passes them to static listener lists. Update runs
 * Step on the one active instance; Step rebuilds the finger slots from the touch source, runs
 * TwoFinger when exactly two touches exist, then OneFinger for each filled slot. Both build a
 * Gesture record, ask Admit whether the event may go out and hand it to RaiseEvent. Admit also
 * keeps the hover result that later events depend on, so the order of the calls matters. The
 * listener lists are static and outlive the component until Release clears them.
 */
using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace DrelkNS;

/// <summary>
/// Turns the frame's touches into gestures: up to ten fingers, one- and two-finger recognisers, one listener
/// list per <see cref="EventName"/>. Touches that begin over the interface raise nothing (unless the interface
/// layer is ignored); the UI mode parks the six basic touch lists while the interface takes the touches.
/// </summary>
public sealed class Drelk : Behaviour
{
    private const int MaxFingers = 10;
    /// <summary>
    /// Size of the listener table. Valid accepts 1 to 35, so an event numbered 36 or higher would
    /// be dropped silently until this grows.
    /// </summary>
    private const int EventCount = 36;

    private static readonly DrelkHandler?[] s_Listeners = new DrelkHandler?[EventCount];
    /// <summary>
    /// SetUIMode parks the same six lists by name, so a change to this set has to be made there
    /// too.
    /// </summary>
    private static readonly EventName[] s_BasicEvents =
    [
        EventName.On_TouchStart, EventName.On_TouchDown, EventName.On_TouchUp,
        EventName.On_TouchStart2Fingers, EventName.On_TouchDown2Fingers, EventName.On_TouchUp2Fingers,
    ];

    /// <summary>The one component the frame runs; the first that wakes.</summary>
    public static Drelk? instance { get; set; }

    // settings
    public bool enable { get; set; } = true;
    public bool enableRemote { get; set; }
    public bool enableEditorGUI { get; set; } = true;
    public bool enable2FingersGesture { get; set; } = true;
    public bool enableTwist { get; set; } = true;
    public bool enablePinch { get; set; } = true;
    public Camera? drelkCamera { get; set; }
    public bool autoSelect { get; set; }
    /// <summary>
    /// A bit mask for the picking ray: bit n admits layer n.
    /// </summary>
    public int pickableLayers { get; set; }
    /// <summary>
    /// Farthest distance from the start point at which a finger still counts as resting. With 25, a
    /// finger 25 away can still tap, and one 26 away drags or swipes.
    /// </summary>
    public float StationnaryTolerance { get; set; } = 25f;
    public float longTapTime { get; set; } = 1f;
    /// <summary>
    /// The smallest share of the main axis in a unit direction vector. At 0.85 a movement has to
    /// lie within about 32 degrees of an axis to get a direction; anything more diagonal is Other.
    /// </summary>
    public float swipeTolerance { get; set; } = 0.85f;
    /// <summary>
    /// Change of the finger distance within one frame that begins a pinch; at 0 any change does.
    /// </summary>
    public float minPinchLength { get; set; }
    /// <summary>
    /// Degrees turned within one frame, which must be exceeded to begin a twist.
    /// </summary>
    public float minTwistAngle { get; set; } = 1f;
    public int twistKey { get; set; } = 308;
    public int swipeKey { get; set; } = 306;
    public bool showGeneral { get; set; } = true;
    public bool showSelect { get; set; } = true;
    public bool showGesture { get; set; } = true;
    public bool showTwoFinger { get; set; } = true;
    public bool showSecondFinger { get; set; } = true;
    public Texture? secondFingerTexture { get; set; }

    // UI mode
    private DrelkHandler? m_touchStartHandler, m_touchDownHandler, m_touchUpHandler;
    private DrelkHandler? m_touchStart2Handler, m_touchDown2Handler, m_touchUp2Handler;
    public bool enabledUIMode { get; private set; }
    /// <summary>
    /// Result of the latest hover test, one flag for all fingers. Admit sets it at a touch's start
    /// or end and reads it for the other events.
    /// </summary>
    public bool isStartHoverUI { get; private set; }
    /// <summary>
    /// A mask of layer bits. InitDrelk assigns it, so a value set before initialisation is
    /// replaced.
    /// </summary>
    private int ignorelayer;

    /// <summary>Interface layers that do not block the scene.</summary>
    public int IgnoreLayer { get => ignorelayer; set => ignorelayer = value; }

    // working state
    public DrelkInput input { get; } = new();
    /// <summary>
    /// State of the current pair. None makes TwoFinger choose a new pair; Tap is the undecided
    /// state from which a long tap, pinch or twist develops.
    /// </summary>
    private GestureType complexCurrentGesture = GestureType.None;
    private GestureType oldGesture = GestureType.None;
    /// <summary>
    /// One clock for both recognisers: a new finger, a new pair and a change to another two-finger
    /// gesture each restart it.
    /// </summary>
    private double startTimeAction;
    /// <summary>
    /// Slot i holds the touch the source lists at index i in this frame; identity lies in
    /// fingerIndex, and a record can move to another slot between frames.
    /// </summary>
    private readonly Finger?[] fingers = new Finger?[MaxFingers];
    private readonly Finger?[] tmpArray = new Finger?[MaxFingers];
    /// <summary>
    /// The object both fingers of the pair began on, or null. The old copy is taken in Step before
    /// TwoFinger runs, and the cancel event reports it.
    /// </summary>
    private SceneObject? pickObject2Finger, oldPickObject2Finger;
    /// <summary>
    /// Midpoints of the pair: where it began, for the total travel, and where it was last frame,
    /// for the movement per frame.
    /// </summary>
    private Vector2 startPosition2Finger, oldStartPosition2Finger;
    private int twoFinger0 = -1, twoFinger1 = -1;
    private float oldFingerDistance;
    /// <summary>
    /// Set once the start event of a two-finger drag or swipe is due; they decide which moving and
    /// end events follow.
    /// </summary>
    private bool twoFingerDragStart, twoFingerSwipeStart;
    private int oldTouchCount;
    private bool _initDone;
    private readonly List<RaycastResult> _uiHits = new();
    private PointerEvent? _probe;

    /// <summary>Real time when the current action began.</summary>
    public float getTouchTime => (float)startTimeAction;

    // ---- listener lists -------------------------------------------------------------------------------------

    /// <summary>The list of <paramref name="name"/> becomes exactly <paramref name="handler"/> (null clears it).</summary>
    public static void SetEventListener(EventName name, DrelkHandler? handler)
    {
        if (!Valid(name)) return;
        s_Listeners[(int)name] = handler;
    }

    public static void AddEventListener(EventName name, DrelkHandler? handler)
    {
        if (!Valid(name) || handler == null) return;
        // A handler added twice runs twice per event and needs two removals.
        s_Listeners[(int)name] += handler;
    }

    /// <summary>Removes one occurrence of <paramref name="handler"/> from the list of <paramref name="name"/>.</summary>
    public static void RemoveEventListener(EventName name, DrelkHandler? handler)
    {
        if (!Valid(name) || handler == null) return;
        s_Listeners[(int)name] -= handler;
    }

    private static bool Valid(EventName name) => (int)name >= 1 && (int)name < EventCount;

    /// <summary>
    /// These events are another door to the same lists, so SetEventListener also drops handlers
    /// that were subscribed here.
    /// </summary>
    public static event DrelkHandler On_Cancel { add => Add(EventName.On_Cancel, value); remove => Remove(EventName.On_Cancel, value); }
    public static event DrelkHandler On_Cancel2Fingers { add => Add(EventName.On_Cancel2Fingers, value); remove => Remove(EventName.On_Cancel2Fingers, value); }
    public static event DrelkHandler On_TouchStart { add => Add(EventName.On_TouchStart, value); remove => Remove(EventName.On_TouchStart, value); }
    public static event DrelkHandler On_TouchDown { add => Add(EventName.On_TouchDown, value); remove => Remove(EventName.On_TouchDown, value); }
    public static event DrelkHandler On_TouchUp { add => Add(EventName.On_TouchUp, value); remove => Remove(EventName.On_TouchUp, value); }
    public static event DrelkHandler On_SimpleTap { add => Add(EventName.On_SimpleTap, value); remove => Remove(EventName.On_SimpleTap, value); }
    public static event DrelkHandler On_DoubleTap { add => Add(EventName.On_DoubleTap, value); remove => Remove(EventName.On_DoubleTap, value); }
    public static event DrelkHandler On_LongTapStart { add => Add(EventName.On_LongTapStart, value); remove => Remove(EventName.On_LongTapStart, value); }
    public static event DrelkHandler On_LongTap { add => Add(EventName.On_LongTap, value); remove => Remove(EventName.On_LongTap, value); }
    public static event DrelkHandler On_LongTapEnd { add => Add(EventName.On_LongTapEnd, value); remove => Remove(EventName.On_LongTapEnd, value); }
    public static event DrelkHandler On_DragStart { add => Add(EventName.On_DragStart, value); remove => Remove(EventName.On_DragStart, value); }
    public static event DrelkHandler On_Drag { add => Add(EventName.On_Drag, value); remove => Remove(EventName.On_Drag, value); }
    public static event DrelkHandler On_DragEnd { add => Add(EventName.On_DragEnd, value); remove => Remove(EventName.On_DragEnd, value); }
    public static event DrelkHandler On_SwipeStart { add => Add(EventName.On_SwipeStart, value); remove => Remove(EventName.On_SwipeStart, value); }
    public static event DrelkHandler On_Swipe { add => Add(EventName.On_Swipe, value); remove => Remove(EventName.On_Swipe, value); }
    public static event DrelkHandler On_SwipeEnd { add => Add(EventName.On_SwipeEnd, value); remove => Remove(EventName.On_SwipeEnd, value); }
    public static event DrelkHandler On_TouchStart2Fingers { add => Add(EventName.On_TouchStart2Fingers, value); remove => Remove(EventName.On_TouchStart2Fingers, value); }
    public static event DrelkHandler On_TouchDown2Fingers { add => Add(EventName.On_TouchDown2Fingers, value); remove => Remove(EventName.On_TouchDown2Fingers, value); }
    public static event DrelkHandler On_TouchUp2Fingers { add => Add(EventName.On_TouchUp2Fingers, value); remove => Remove(EventName.On_TouchUp2Fingers, value); }
    public static event DrelkHandler On_SimpleTap2Fingers { add => Add(EventName.On_SimpleTap2Fingers, value); remove => Remove(EventName.On_SimpleTap2Fingers, value); }
    public static event DrelkHandler On_DoubleTap2Fingers { add => Add(EventName.On_DoubleTap2Fingers, value); remove => Remove(EventName.On_DoubleTap2Fingers, value); }
    public static event DrelkHandler On_LongTapStart2Fingers { add => Add(EventName.On_LongTapStart2Fingers, value); remove => Remove(EventName.On_LongTapStart2Fingers, value); }
    public static event DrelkHandler On_LongTap2Fingers { add => Add(EventName.On_LongTap2Fingers, value); remove => Remove(EventName.On_LongTap2Fingers, value); }
    public static event DrelkHandler On_LongTapEnd2Fingers { add => Add(EventName.On_LongTapEnd2Fingers, value); remove => Remove(EventName.On_LongTapEnd2Fingers, value); }
    public static event DrelkHandler On_Twist { add => Add(EventName.On_Twist, value); remove => Remove(EventName.On_Twist, value); }
    public static event DrelkHandler On_TwistEnd { add => Add(EventName.On_TwistEnd, value); remove => Remove(EventName.On_TwistEnd, value); }
    public static event DrelkHandler On_PinchIn { add => Add(EventName.On_PinchIn, value); remove => Remove(EventName.On_PinchIn, value); }
    public static event DrelkHandler On_PinchOut { add => Add(EventName.On_PinchOut, value); remove => Remove(EventName.On_PinchOut, value); }
    public static event DrelkHandler On_PinchEnd { add => Add(EventName.On_PinchEnd, value); remove => Remove(EventName.On_PinchEnd, value); }
    public static event DrelkHandler On_DragStart2Fingers { add => Add(EventName.On_DragStart2Fingers, value); remove => Remove(EventName.On_DragStart2Fingers, value); }
    public static event DrelkHandler On_Drag2Fingers { add => Add(EventName.On_Drag2Fingers, value); remove => Remove(EventName.On_Drag2Fingers, value); }
    public static event DrelkHandler On_DragEnd2Fingers { add => Add(EventName.On_DragEnd2Fingers, value); remove => Remove(EventName.On_DragEnd2Fingers, value); }
    public static event DrelkHandler On_SwipeStart2Fingers { add => Add(EventName.On_SwipeStart2Fingers, value); remove => Remove(EventName.On_SwipeStart2Fingers, value); }
    public static event DrelkHandler On_Swipe2Fingers { add => Add(EventName.On_Swipe2Fingers, value); remove => Remove(EventName.On_Swipe2Fingers, value); }
    public static event DrelkHandler On_SwipeEnd2Fingers { add => Add(EventName.On_SwipeEnd2Fingers, value); remove => Remove(EventName.On_SwipeEnd2Fingers, value); }

    private static void Add(EventName name, DrelkHandler value) => AddEventListener(name, value);

    private static void Remove(EventName name, DrelkHandler value) => RemoveEventListener(name, value);

    /// <summary>Clears the six basic touch lists (shut-down and the soft restart).</summary>
    public static void ClearBasicListeners()
    {
        foreach (var e in s_BasicEvents) s_Listeners[(int)e] = null;
    }

    /// <summary>
    /// Shut-down and the soft restart: clears every listener list, destroys the component and forgets it. All lists
    /// go, not only the six basic ones: a gesture listener left from before a soft restart would call into the
    /// script state that restart closed.
    /// </summary>
    public static void Release()
    {
        Array.Clear(s_Listeners);
        var self = instance;
        // The reference goes first: Update stops as soon as instance is null or another component,
        // should a frame still reach this one, and OnDestroy then has nothing to clear.
        instance = null;
        if (self != null) Destroy(self);
    }

    // ---- statics over the instance --------------------------------------------------------------------------

    public static int GetTouchCount() => instance != null ? instance.input.TouchCount() : 0;

    public static void SetEnabled(bool enabled)
    {
        if (instance == null) return;
        instance.enable = enabled;
        // Dropping the slots makes fingers already on the screen count as new, so each begins
        // again with its start event rather than resuming a stale gesture.
        if (enabled) instance.ResetTouches();
    }

    public static bool GetEnabled() => instance != null && instance.enable;

    /// <summary>
    /// Like the static setters below, it does nothing without an instance, so a setting made before
    /// the component wakes is lost.
    /// </summary>
    public static void SetCamera(Camera? cam)
    {
        if (instance != null) instance.drelkCamera = cam;
    }

    public static Camera? GetCamera() => instance?.drelkCamera;

    public static void SetEnable2FingersGesture(bool enabled)
    {
        if (instance != null) instance.enable2FingersGesture = enabled;
    }

    public static bool GetEnable2FingersGesture() => instance != null && instance.enable2FingersGesture;

    public static void SetEnableTwist(bool enabled)
    {
        if (instance != null) instance.enableTwist = enabled;
    }

    public static bool GetEnableTwist() => instance != null && instance.enableTwist;

    public static void SetEnablePinch(bool enabled)
    {
        if (instance != null) instance.enablePinch = enabled;
    }

    public static bool GetEnablePinch() => instance != null && instance.enablePinch;

    public static void SetEnableAutoSelect(bool enabled)
    {
        if (instance != null) instance.autoSelect = enabled;
    }

    public static bool GetEnableAutoSelect() => instance != null && instance.autoSelect;

    public static void SetStationnaryTolerance(float tolerance)
    {
        if (instance != null) instance.StationnaryTolerance = tolerance;
    }

    /// <summary>
    /// Zero also comes back when there is no instance, as with the numeric getters below.
    /// </summary>
    public static float GetStationnaryTolerance() => instance?.StationnaryTolerance ?? 0f;

    public static void SetlongTapTime(float seconds)
    {
        if (instance != null) instance.longTapTime = seconds;
    }

    public static float GetlongTapTime() => instance?.longTapTime ?? 0f;

    public static void SetSwipeTolerance(float tolerance)
    {
        if (instance != null) instance.swipeTolerance = tolerance;
    }

    public static float GetSwipeTolerance() => instance?.swipeTolerance ?? 0f;

    public static void SetMinPinchLength(float length)
    {
        if (instance != null) instance.minPinchLength = length;
    }

    public static float GetMinPinchLength() => instance?.minPinchLength ?? 0f;

    public static void SetMinTwistAngle(float degrees)
    {
        if (instance != null) instance.minTwistAngle = degrees;
    }

    public static float GetMinTwistAngle() => instance?.minTwistAngle ?? 0f;

    /// <summary>A fresh pick at the current position of the finger with platform id <paramref name="fingerIndex"/>.</summary>
    public static SceneObject? GetCurrentPickedObject(int fingerIndex)
    {
        var self = instance;
        var f = self?.FindFinger(fingerIndex);
        // Casts a new ray and ignores the object stored at touch start, so the answer can differ
        // from the pickObject of the finger's gestures.
        return f == null ? null : self!.GetPickedGameObject(f.position);
    }

    /// <summary>Whether any current finger lies inside <paramref name="rect"/> (y down from the top with <paramref name="guiRect"/>).</summary>
    public static bool IsRectUnderTouch(Rect rect, bool guiRect)
    {
        var self = instance;
        if (self == null) return false;
        foreach (var f in self.fingers)
            if (f != null && RectContains(rect, guiRect, f.position)) return true;
        return false;
    }

    internal static bool RectContains(Rect rect, bool guiRect, Vector2 point)
    {
        // Turns a rectangle measured from the top into one measured from the bottom. On a screen
        // 1000 high, y 100 and height 50 become y 850, covering 850 to 900.
        if (guiRect) rect = new Rect(rect.x, Screen.height - rect.y - rect.height, rect.width, rect.height);
        return rect.Contains(point);
    }

    /// <summary>The position of the finger whose platform id is <paramref name="fingerIndex"/>; zero when there is none.</summary>
    public static Vector2 GetFingerPosition(int fingerIndex)
    {
        // Looked up by platform id only: slots and ids fall out of step once an earlier finger lifts.
        var f = instance?.FindFinger(fingerIndex);
        return f?.position ?? Vector2.zero;
    }

    /// <summary>Starts a new action for the finger with that platform id on its next frame.</summary>
    public static void ResetTouch(int fingerIndex)
    {
        var f = instance?.FindFinger(fingerIndex);
        // OneFinger takes None as a new action: it stores a new start point and time and goes
        // through On_TouchStart again, although the finger never lifted.
        if (f != null) f.gesture = GestureType.None;
    }

    // ---- instance operations --------------------------------------------------------------------------------

    /// <summary>The first finger's id and position, or null with no touch.</summary>
    public Gesture? GetTouchGesture()
    {
        // The count is asked for now, while the slots date from the last Step, so the result is
        // still null if Step has seen none of the touches. Only the id and position are filled in.
        if (input.TouchCount() < 1) return null;
        foreach (var f in fingers)
            if (f != null) return new Gesture { fingerIndex = f.fingerIndex, position = f.position };
        return null;
    }

    /// <summary>
    /// UI mode: the six basic touch lists are parked while it is on and restored when it goes off (lists set in
    /// between are dropped); touches over the interface then reach the listeners.
    /// </summary>
    public void SetUIMode(bool enabled)
    {
        // Without this test a second switch to on would take the emptied lists and overwrite the
        // parked handlers, and a second switch to off would clear the live ones.
        if (enabled == enabledUIMode) return;
        enabledUIMode = enabled;
        if (enabled)
        {
            m_touchStartHandler = Take(EventName.On_TouchStart);
            m_touchDownHandler = Take(EventName.On_TouchDown);
            m_touchUpHandler = Take(EventName.On_TouchUp);
            m_touchStart2Handler = Take(EventName.On_TouchStart2Fingers);
            m_touchDown2Handler = Take(EventName.On_TouchDown2Fingers);
            m_touchUp2Handler = Take(EventName.On_TouchUp2Fingers);
        }
        else
        {
            s_Listeners[(int)EventName.On_TouchStart] = m_touchStartHandler;
            s_Listeners[(int)EventName.On_TouchDown] = m_touchDownHandler;
            s_Listeners[(int)EventName.On_TouchUp] = m_touchUpHandler;
            s_Listeners[(int)EventName.On_TouchStart2Fingers] = m_touchStart2Handler;
            s_Listeners[(int)EventName.On_TouchDown2Fingers] = m_touchDown2Handler;
            s_Listeners[(int)EventName.On_TouchUp2Fingers] = m_touchUp2Handler;
            m_touchStartHandler = m_touchDownHandler = m_touchUpHandler = null;
            m_touchStart2Handler = m_touchDown2Handler = m_touchUp2Handler = null;
        }
    }

    private static DrelkHandler? Take(EventName name)
    {
        var h = s_Listeners[(int)name];
        s_Listeners[(int)name] = null;
        return h;
    }

    /// <summary>
    /// Replaces the whole mask: layer 5 gives 32. The unsigned cast turns a negative layer into a
    /// huge number, so one test rejects both ends and gives an empty mask.
    /// </summary>
    public void SetPickableLayer(int layer) => pickableLayers = (uint)layer < 32u ? 1 << layer : 0;

    public void SetPickableLayers(string[]? names)
    {
        // Adds to the present mask, unlike SetPickableLayer.
        if (names != null) pickableLayers |= Layers.GetMask(names);
    }

    public void RegisterWechatTouchEvents()
    {
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected override void Awake() => instance ??= this;

    protected override IEnumerator? Start()
    {
        InitDrelk();
        return null;
    }

    protected override void OnDestroy()
    {
        // A surplus component that is destroyed must not unseat the active one.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Runs from Start, or from Update when a frame comes first; the hover test needs the ignore
    /// mask, and picking needs the camera.
    /// </summary>
    private void InitDrelk()
    {
        _initDone = true;
        instance ??= this;
        if (drelkCamera == null)
        {
            drelkCamera = Camera.main;
            if (drelkCamera == null && autoSelect)
                EngineLog.Warning("No camera with flag \"MainCam\" was found in the scene, please setup the camera");
        }
        ignorelayer = Layers.GetMask("MapObject", "MiddleUIP");
    }

    private void ResetTouches()
    {
        Array.Clear(fingers);
    }

    protected override void Update()
    {
        // Extra components stay idle here; with the listener lists shared, a touch would otherwise
        // be reported once per component.
        if (!enable || instance != this) return;
        if (!_initDone) InitDrelk();
        Step();
    }

    /// <summary>One frame of recognition over the touch source's current touches.</summary>
    internal void Step()
    {
        var n = input.TouchCount();
        // A pair broken by a changed count, such as 2 to 1 or 2 to 3, sends the cancel event; 2 to
        // 0 does not. It runs before the rebuild, so the record takes its frame time from the
        // slots of the previous frame.
        if (n >= 1 && n != 2 && oldTouchCount == 2)
            if (Admit(EventName.On_Cancel2Fingers)) RaiseEvent(EventName.On_Cancel2Fingers, Make2FingerRecord(Vector2.zero, Vector2.zero, 0f, 0f, oldPickObject2Finger, zeroed: true));

        // Rebuild the slots, reusing the previous frame's record of each finger id.
        Array.Copy(fingers, tmpArray, MaxFingers);
        Array.Clear(fingers);
        var count = Math.Min(n, MaxFingers);
        // Touches are matched by platform id because indices shift: when fingers 0 and 1 are down
        // and 0 lifts, 1 arrives at index 0 and its record, with start point and gesture, moves to
        // slot 0.
        for (var i = 0; i < count; i++)
        {
            var t = input.source.GetTouch(i);
            Finger? f = null;
            for (var j = 0; j < MaxFingers; j++)
            {
                var old = tmpArray[j];
                if (old != null && old.fingerIndex == t.fingerId)
                {
                    f = old;
                    // A claimed record leaves the scratch array, so two touches cannot share it.
                    tmpArray[j] = null;
                    break;
                }
            }
            // An unknown id begins as Began whatever phase the source reports, so a touch first
            // seen halfway still goes through the start.
            if (f == null) f = new Finger { fingerIndex = t.fingerId, phase = TouchPhase.Began, gesture = GestureType.None };
            else f.phase = t.phase;
            f.position = t.position;
            f.deltaPosition = t.deltaPosition;
            f.tapCount = t.tapCount;
            f.deltaTime = t.deltaTime;
            f.touchCount = n;
            fingers[i] = f;
        }
        Array.Clear(tmpArray);

        oldPickObject2Finger = pickObject2Finger;
        if (enable2FingersGesture)
        {
            // Must run before the OneFinger loop, which empties the slot of a lifted or cancelled
            // finger; TwoFinger needs to see that final phase to end the pair.
            if (n == 2) TwoFinger();
            else
            {
                // Any count but two forgets the pair, so the next pair begins fresh.
                complexCurrentGesture = GestureType.None;
                pickObject2Finger = null;
                twoFingerDragStart = twoFingerSwipeStart = false;
            }
        }
        for (var i = 0; i < MaxFingers; i++)
            if (fingers[i] != null) OneFinger(i);
        oldTouchCount = n;
    }

    // ---- one finger -----------------------------------------------------------------------------------------

    private void OneFinger(int slot)
    {
        var f = fingers[slot]!;
        // A finger with no gesture begins an action. It stays in Acquisition until time, movement
        // or lifting settles what it is. Without autoSelect no object is picked, and a new
        // finger's movement then becomes a swipe rather than a drag.
        if (f.gesture == GestureType.None)
        {
            startTimeAction = Time.realtimeSinceStartup;
            f.gesture = GestureType.Acquisition;
            f.startPosition = f.position;
            if (autoSelect) f.pickedObject = GetPickedGameObject(f.position);
            if (Admit(EventName.On_TouchStart)) RaiseEvent(EventName.On_TouchStart, Make1(f, 0f, SwipeType.None, 0f, Vector2.zero));
        }
        var t = (float)(Time.realtimeSinceStartup - startTimeAction);
        var within = (f.position - f.startPosition).magnitude <= StationnaryTolerance;

        // A cancelled finger goes through On_Cancel and On_TouchUp but gets no end event for a
        // running drag, swipe or long tap, so listeners that track those have to reset on
        // On_Cancel.
        if (f.phase == TouchPhase.Canceled)
        {
            f.gesture = GestureType.Cancel;
            if (Admit(EventName.On_Cancel)) RaiseEvent(EventName.On_Cancel, Make1(f, 0f, SwipeType.None, 0f, Vector2.zero));
            if (Admit(EventName.On_TouchUp)) RaiseEvent(EventName.On_TouchUp, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
            fingers[slot] = null;
            return;
        }
        if (f.phase == TouchPhase.Ended)
        {
            // End events carry the travel since the touch began; the moving events carry only the
            // frame's movement and a length of 0.
            var whole = f.position - f.startPosition;
            switch (f.gesture)
            {
                case GestureType.Acquisition when within:
                    // The source's tap count chooses the event, so a third quick tap with a count
                    // of 3 is again On_DoubleTap.
                    var tap = f.tapCount <= 1 ? EventName.On_SimpleTap : EventName.On_DoubleTap;
                    if (Admit(tap)) RaiseEvent(tap, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
                    break;
                // The finger passed the tolerance and lifted before an earlier frame could start
                // the drag or swipe, so start, one movement and end are sent together and
                // listeners still get the full sequence.
                case GestureType.Acquisition:
                    {
                        var dir = GetSwipe(f.startPosition, f.position);
                        if (f.pickedObject != null)
                        {
                            if (Admit(EventName.On_DragStart)) RaiseEvent(EventName.On_DragStart, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
                            if (Admit(EventName.On_Drag)) RaiseEvent(EventName.On_Drag, Make1(f, t, GetSwipe(Vector2.zero, f.deltaPosition), 0f, f.deltaPosition));
                            if (Admit(EventName.On_DragEnd)) RaiseEvent(EventName.On_DragEnd, Make1(f, t, dir, whole.magnitude, whole));
                        }
                        else
                        {
                            if (Admit(EventName.On_SwipeStart)) RaiseEvent(EventName.On_SwipeStart, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
                            if (Admit(EventName.On_Swipe)) RaiseEvent(EventName.On_Swipe, Make1(f, t, GetSwipe(Vector2.zero, f.deltaPosition), 0f, f.deltaPosition));
                            if (Admit(EventName.On_SwipeEnd)) RaiseEvent(EventName.On_SwipeEnd, Make1(f, t, dir, whole.magnitude, whole));
                        }
                        break;
                    }
                case GestureType.LongTap:
                    if (Admit(EventName.On_LongTapEnd)) RaiseEvent(EventName.On_LongTapEnd, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
                    break;
                case GestureType.Drag:
                    if (Admit(EventName.On_DragEnd)) RaiseEvent(EventName.On_DragEnd, Make1(f, t, GetSwipe(f.startPosition, f.position), whole.magnitude, whole));
                    break;
                case GestureType.Swipe:
                    if (Admit(EventName.On_SwipeEnd)) RaiseEvent(EventName.On_SwipeEnd, Make1(f, t, GetSwipe(f.startPosition, f.position), whole.magnitude, whole));
                    break;
                case GestureType.Cancel:
                    if (Admit(EventName.On_Cancel)) RaiseEvent(EventName.On_Cancel, Make1(f, 0f, SwipeType.None, 0f, Vector2.zero));
                    break;
            }
            // Comes last because Admit tests the hover again for On_TouchUp; the events above
            // still follow the earlier result.
            if (Admit(EventName.On_TouchUp)) RaiseEvent(EventName.On_TouchUp, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
            // Platforms reuse finger ids, so a record left here would pass its old start point and
            // gesture to the next touch with that id.
            fingers[slot] = null;
            return;
        }

        // A long tap can only begin in a frame where the finger is stationary; with jitter at the
        // exact moment it begins at the first still frame after longTapTime.
        if (f.phase == TouchPhase.Stationary && f.gesture == GestureType.Acquisition && t >= longTapTime)
        {
            f.gesture = GestureType.LongTap;
            if (Admit(EventName.On_LongTapStart)) RaiseEvent(EventName.On_LongTapStart, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
        }
        if ((f.gesture == GestureType.Acquisition || f.gesture == GestureType.LongTap) && !within)
        {
            if (f.gesture == GestureType.LongTap)
            {
                // None makes the next frame start a new action here: On_TouchStart is due again,
                // and a drag or swipe begins only after the finger leaves the tolerance around the
                // new start point.
                f.gesture = GestureType.None;
                if (Admit(EventName.On_LongTapEnd)) RaiseEvent(EventName.On_LongTapEnd, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
            }
            else if (f.pickedObject != null)
            {
                f.gesture = GestureType.Drag;
                if (Admit(EventName.On_DragStart)) RaiseEvent(EventName.On_DragStart, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
            }
            else
            {
                f.gesture = GestureType.Swipe;
                if (Admit(EventName.On_SwipeStart)) RaiseEvent(EventName.On_SwipeStart, Make1(f, t, SwipeType.None, 0f, Vector2.zero));
            }
        }
        // Reads the gesture after the changes above, so the first On_Drag, On_Swipe or On_LongTap
        // follows its start event in the same frame. An undecided finger gets only On_TouchDown.
        var continuous = f.gesture switch
        {
            GestureType.LongTap => EventName.On_LongTap,
            GestureType.Drag => EventName.On_Drag,
            GestureType.Swipe => EventName.On_Swipe,
            _ => EventName.None,
        };
        var frameDir = GetSwipe(Vector2.zero, f.deltaPosition);
        if (continuous != EventName.None && Admit(continuous)) RaiseEvent(continuous, Make1(f, t, frameDir, 0f, f.deltaPosition));
        if (Admit(EventName.On_TouchDown)) RaiseEvent(EventName.On_TouchDown, Make1(f, t, continuous != EventName.None ? frameDir : SwipeType.None, 0f, f.deltaPosition));
    }

    private static Gesture Make1(Finger f, float t, SwipeType swipe, float length, Vector2 vector) => new()
    {
        fingerIndex = f.fingerIndex,
        touchCount = f.touchCount,
        startPosition = f.startPosition,
        position = f.position,
        deltaPosition = f.deltaPosition,
        actionTime = t,
        deltaTime = f.deltaTime,
        swipe = swipe,
        swipeLength = length,
        swipeVector = vector,
        pickObject = f.pickedObject,
    };

    /// <summary>The direction from <paramref name="start"/> to <paramref name="end"/> by the swipe tolerance.</summary>
    public SwipeType GetSwipe(Vector2 start, Vector2 end)
    {
        // Only the direction counts, not the length. By default (0,0) to (30,10) has a main share
        // of 0.95 and is Right; (0,0) to (30,25) has 0.77 and is Other. Equal shares are judged as
        // horizontal.
        var v = (end - start).normalized;
        if (MathF.Abs(v.y) > MathF.Abs(v.x))
        {
            if (v.y >= swipeTolerance) return SwipeType.Up;
            if (-v.y >= swipeTolerance) return SwipeType.Down;
            return SwipeType.Other;
        }
        if (v.x >= swipeTolerance) return SwipeType.Right;
        if (-v.x >= swipeTolerance) return SwipeType.Left;
        return SwipeType.Other;
    }

    // ---- two fingers ----------------------------------------------------------------------------------------

    private void TwoFinger()
    {
        if (complexCurrentGesture == GestureType.None)
        {
            // The pair is the first two filled slots, remembered by slot number until the state
            // returns to None.
            twoFinger0 = NextSlot(0);
            twoFinger1 = twoFinger0 < 0 ? -1 : NextSlot(twoFinger0 + 1);
            if (twoFinger0 < 0 || twoFinger1 < 0) return;
            startTimeAction = Time.realtimeSinceStartup;
            complexCurrentGesture = GestureType.Tap;
            var a = fingers[twoFinger0]!;
            var b = fingers[twoFinger1]!;
            // Old positions and distance start at the present values, so the first frame shows no
            // twist and no pinch.
            a.complexStartPosition = a.oldPosition = a.position;
            b.complexStartPosition = b.oldPosition = b.position;
            oldFingerDistance = (a.position - b.position).magnitude;
            startPosition2Finger = (a.position + b.position) * 0.5f;
            // The first delta of a pair is measured from its own midpoint, not from the previous pair's.
            oldStartPosition2Finger = startPosition2Finger;
            if (autoSelect)
            {
                var pa = GetPickedGameObject(a.position);
                var pb = GetPickedGameObject(b.position);
                // The pair can drag only when both fingers hit the same object; otherwise common
                // movement is a swipe.
                pickObject2Finger = pa != null && ReferenceEquals(pa, pb) ? pa : null;
            }
            if (Admit(EventName.On_TouchStart2Fingers)) RaiseEvent(EventName.On_TouchStart2Fingers, Make2FingerRecord(startPosition2Finger, Vector2.zero, 0f, oldFingerDistance, pickObject2Finger, zeroed: false));
        }
        var f0 = fingers[twoFinger0];
        var f1 = fingers[twoFinger1];
        if (f0 == null || f1 == null)
        {
            // The pair's slots moved (a finger of another pair lifted): start over next frame.
            complexCurrentGesture = GestureType.None;
            pickObject2Finger = null;
            twoFingerDragStart = twoFingerSwipeStart = false;
            return;
        }
        var t = (float)(Time.realtimeSinceStartup - startTimeAction);
        var m = (f0.position + f1.position) * 0.5f;
        var d = m - oldStartPosition2Finger;
        var dist = (f0.position - f1.position).magnitude;
        if (f0.phase == TouchPhase.Canceled || f1.phase == TouchPhase.Canceled) complexCurrentGesture = GestureType.Cancel;

        // Lifting either finger ends the pair. Cancel has no case in CreateStateEnd2Fingers, so a
        // cancelled pair gets no tap or gesture end, only the drag or swipe end that is due and
        // On_TouchUp2Fingers.
        if (f0.phase == TouchPhase.Ended || f1.phase == TouchPhase.Ended || complexCurrentGesture == GestureType.Cancel)
        {
            CreateStateEnd2Fingers(complexCurrentGesture, m, d, t, dist, true);
            // Reset only after the end events, which read the picked object and the two flags.
            complexCurrentGesture = GestureType.None;
            pickObject2Finger = null;
            twoFingerDragStart = twoFingerSwipeStart = false;
            return;
        }

        // Each finger is checked against its own start; the midpoint alone could stay put while
        // both move apart.
        if (complexCurrentGesture == GestureType.Tap && t >= longTapTime
            && (f0.position - f0.complexStartPosition).magnitude <= StationnaryTolerance
            && (f1.position - f1.complexStartPosition).magnitude <= StationnaryTolerance)
        {
            complexCurrentGesture = GestureType.LongTap;
            if (Admit(EventName.On_LongTapStart2Fingers)) RaiseEvent(EventName.On_LongTapStart2Fingers, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
        }

        if (enablePinch && dist != oldFingerDistance)
        {
            var change = MathF.Abs(dist - oldFingerDistance);
            var before = complexCurrentGesture;
            // Only the entry needs the minimum: once in Pinch, smaller changes are sent as well.
            // With a minimum of 5, a change from 200 to 206 begins it, and 206 to 208 is still
            // sent as On_PinchOut with deltaPinch 2.
            if (change >= minPinchLength) complexCurrentGesture = GestureType.Pinch;
            if (complexCurrentGesture == GestureType.Pinch)
            {
                if (oldGesture != GestureType.Pinch && before != GestureType.Pinch)
                {
                    // Closes the former gesture while the pair stays down; the clock then restarts
                    // so the pinch's actionTime begins at 0.
                    CreateStateEnd2Fingers(before, m, d, t, dist, false);
                    startTimeAction = Time.realtimeSinceStartup;
                    t = 0f;
                }
                var pinch = dist < oldFingerDistance ? EventName.On_PinchIn : EventName.On_PinchOut;
                if (Admit(pinch))
                {
                    var g = Make2(m, d, t, dist, GetSwipe(f0.complexStartPosition, f0.position), 0f, Vector2.zero);
                    g.deltaPinch = change;
                    RaiseEvent(pinch, g);
                }
            }
        }

        if (enableTwist)
        {
            var a = TwistAngle(f0, f1);
            // Follows the pinch test, so when both occur in one frame the twist ends the pinch and
            // takes over the state. While the state stays Twist, On_Twist goes out even for angles
            // below the minimum.
            if (MathF.Abs(a) > minTwistAngle && complexCurrentGesture != GestureType.Twist)
            {
                CreateStateEnd2Fingers(complexCurrentGesture, m, d, t, dist, false);
                startTimeAction = Time.realtimeSinceStartup;
                t = 0f;
                complexCurrentGesture = GestureType.Twist;
            }
            if (complexCurrentGesture == GestureType.Twist)
            {
                if (Admit(EventName.On_Twist))
                {
                    var g = Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero);
                    g.twistAngle = a;
                    RaiseEvent(EventName.On_Twist, g);
                }
            }
            // Updated whether or not a twist was found, so the angle covers one frame only: a slow
            // turn of 0.6 degrees a frame does not add up past a minimum of 1.
            f0.oldPosition = f0.position;
            f1.oldPosition = f1.position;
        }

        var u0 = f0.deltaPosition.normalized;
        var u1 = f1.deltaPosition.normalized;
        // Above zero the fingers move less than 90 degrees apart, below zero they move against
        // each other. A resting finger has a zero vector and gives 0, which leaves the drag and
        // swipe flags as they are.
        var dot = Vector2.Dot(u0, u1);
        if (dot > 0f)
        {
            var picked = pickObject2Finger != null;
            if ((picked && !twoFingerDragStart) || (!picked && !twoFingerSwipeStart))
            {
                CreateStateEnd2Fingers(complexCurrentGesture, m, d, t, dist, false);
                // A pair still in Tap keeps its clock, so the drag or swipe counts its time from
                // the touch; another gesture restarts it.
                if (complexCurrentGesture != GestureType.Tap)
                {
                    startTimeAction = Time.realtimeSinceStartup;
                    t = 0f;
                }
                if (picked)
                {
                    if (Admit(EventName.On_DragStart2Fingers)) RaiseEvent(EventName.On_DragStart2Fingers, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
                    // Set even when Admit held the start event back, so the start is not tried
                    // again in the next frame.
                    twoFingerDragStart = true;
                }
                else
                {
                    if (Admit(EventName.On_SwipeStart2Fingers)) RaiseEvent(EventName.On_SwipeStart2Fingers, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
                    twoFingerSwipeStart = true;
                }
            }
        }
        else if (dot < 0f)
        {
            twoFingerDragStart = twoFingerSwipeStart = false;
        }

        var dir = GetSwipe(oldStartPosition2Finger, m);
        if (twoFingerDragStart && Admit(EventName.On_Drag2Fingers)) RaiseEvent(EventName.On_Drag2Fingers, Make2(m, d, t, dist, dir, 0f, d));
        if (twoFingerSwipeStart && Admit(EventName.On_Swipe2Fingers)) RaiseEvent(EventName.On_Swipe2Fingers, Make2(m, d, t, dist, dir, 0f, d));
        if (Admit(EventName.On_TouchDown2Fingers)) RaiseEvent(EventName.On_TouchDown2Fingers, Make2(m, d, t, dist, dir, 0f, d));

        // Stored last because the steps above compare with the previous frame.
        oldStartPosition2Finger = m;
        oldFingerDistance = dist;
        oldGesture = complexCurrentGesture;
    }

    private int NextSlot(int from)
    {
        for (var i = from; i < MaxFingers; i++)
            if (fingers[i] != null) return i;
        return -1;
    }

    /// <summary>Degrees the pair turned since the last frame, counter-clockwise positive with y up.</summary>
    private static float TwistAngle(Finger f0, Finger f1)
    {
        var v = f0.position - f1.position;
        var w = f0.oldPosition - f1.oldPosition;
        // Cross and dot product of the old and new line between the fingers give a signed angle
        // from -180 to 180. Old (1,0) and new (0,1) give atan2(1, 0), which is 90 degrees.
        return MathF.Atan2(w.x * v.y - w.y * v.x, w.x * v.x + w.y * v.y) * 57.29578f;
    }

    /// <summary>
    /// Sends the end of a two-finger gesture: with realEnd false only the gesture's own end, as
    /// another takes over; with true also the drag or swipe end and, last, On_TouchUp2Fingers. It
    /// resets no state; the caller does.
    /// </summary>
    private void CreateStateEnd2Fingers(GestureType state, Vector2 m, Vector2 d, float t, float dist, bool realEnd)
    {
        switch (state)
        {
            case GestureType.Tap:
                {
                    var f0 = fingers[twoFinger0];
                    var f1 = fingers[twoFinger1];
                    // One finger with a higher tap count is enough for a double tap; an empty slot
                    // counts as single.
                    var simple = (f0 == null || f0.tapCount <= 1) && (f1 == null || f1.tapCount <= 1);
                    var tap2 = simple ? EventName.On_SimpleTap2Fingers : EventName.On_DoubleTap2Fingers;
                    if (Admit(tap2)) RaiseEvent(tap2, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
                    break;
                }
            case GestureType.LongTap:
                if (Admit(EventName.On_LongTapEnd2Fingers)) RaiseEvent(EventName.On_LongTapEnd2Fingers, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
                break;
            case GestureType.Pinch:
                if (Admit(EventName.On_PinchEnd)) RaiseEvent(EventName.On_PinchEnd, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
                break;
            case GestureType.Twist:
                if (Admit(EventName.On_TwistEnd)) RaiseEvent(EventName.On_TwistEnd, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
                break;
        }
        if (!realEnd) return;
        var whole = m - startPosition2Finger;
        var dir = GetSwipe(startPosition2Finger, m);
        if (twoFingerDragStart && Admit(EventName.On_DragEnd2Fingers)) RaiseEvent(EventName.On_DragEnd2Fingers, Make2(m, d, t, dist, dir, whole.magnitude, whole));
        if (twoFingerSwipeStart && Admit(EventName.On_SwipeEnd2Fingers)) RaiseEvent(EventName.On_SwipeEnd2Fingers, Make2(m, d, t, dist, dir, whole.magnitude, whole));
        if (Admit(EventName.On_TouchUp2Fingers)) RaiseEvent(EventName.On_TouchUp2Fingers, Make2(m, d, t, dist, SwipeType.None, 0f, Vector2.zero));
    }

    private Gesture Make2(Vector2 m, Vector2 d, float t, float dist, SwipeType swipe, float length, Vector2 vector)
    {
        var g = Make2FingerRecord(m, d, t, dist, pickObject2Finger, zeroed: false);
        g.swipe = swipe;
        g.swipeLength = length;
        g.swipeVector = vector;
        return g;
    }

    private Gesture Make2FingerRecord(Vector2 m, Vector2 d, float t, float dist, SceneObject? picked, bool zeroed)
    {
        // A slot can be empty here when the cancel event follows a lifted finger, so the frame
        // time comes from whichever finger is left, or is 0. The index -1 marks a record that
        // belongs to no single finger.
        var slot0 = twoFinger0 >= 0 ? fingers[twoFinger0] : null;
        var slot1 = twoFinger1 >= 0 ? fingers[twoFinger1] : null;
        return new Gesture
        {
            fingerIndex = -1,
            touchCount = 2,
            startPosition = zeroed ? Vector2.zero : startPosition2Finger,
            position = m,
            deltaPosition = d,
            actionTime = t,
            deltaTime = (slot0 ?? slot1)?.deltaTime ?? 0f,
            swipe = SwipeType.None,
            twoFingerDistance = dist,
            pickObject = picked,
        };
    }

    // ---- picking, suppression and raising -------------------------------------------------------------------

    private Finger? FindFinger(int fingerId)
    {
        // Searches by platform id among the slots as the last Step left them; a finger that ended
        // there is no longer found.
        foreach (var f in fingers)
            if (f != null && f.fingerIndex == fingerId) return f;
        return null;
    }

    private SceneObject? GetPickedGameObject(Vector2 screen)
    {
        if (drelkCamera == null)
        {
            EngineLog.Warning("No camera is assigned to Drelk");
            return null;
        }
        // Only layers in pickableLayers are hit, at any distance.
        var ray = drelkCamera.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        return Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, pickableLayers) ? hit.sceneObject : null;
    }

    /// <summary>Whether the pointer is over an interface element on a layer that blocks the scene.</summary>
    private bool IsTouchHoverUI()
    {
        if (enabledUIMode) return false;
        var es = EventSystem.current;
        if (es == null) return false;
        var probe = _probe ??= new PointerEvent(es) { pointerId = -1 };
        probe.position = input.source.pointerPosition;
        es.RaycastAll(probe, _uiHits);
        var blocked = false;
        foreach (var hit in _uiHits)
        {
            if (hit.sceneObject == null) continue;
            // One hit on a layer outside the mask blocks the touch: layer 5 is bit value 32, and
            // the hit is passed over only if ignorelayer contains that bit.
            if ((ignorelayer & (1 << hit.sceneObject.layer)) == 0)
            {
                blocked = true;
                break;
            }
        }
        // The list is reused; emptying it drops the references to the hit objects.
        _uiHits.Clear();
        return blocked;
    }

    /// <summary>
    /// Whether an event goes out: the start and end of a touch first test the hover over the interface (which
    /// then holds back every event of that touch), and an event nobody listens to needs no record.
    /// </summary>
    private bool Admit(EventName name)
    {
        // The hover test has to run even when nobody listens, since its result governs the events
        // that follow. A check for listeners placed before it would leave the flag from an earlier
        // touch in force.
        if (name == EventName.On_TouchStart || name == EventName.On_TouchUp || name == EventName.On_TouchStart2Fingers)
        {
            isStartHoverUI = IsTouchHoverUI();
            if (isStartHoverUI) return false;
        }
        else if (isStartHoverUI) return false;
        return s_Listeners[(int)name] != null;
    }

    private static void RaiseEvent(EventName name, Gesture gesture)
    {
        // Delegates are immutable, so a listener that adds or removes handlers changes the next
        // event, not the list being run.
        var list = s_Listeners[(int)name];
        if (list == null) return;
        // A throwing listener is logged; the others still run.
        foreach (var d in list.GetInvocationList())
        {
            try { ((DrelkHandler)d)(gesture); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
