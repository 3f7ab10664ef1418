/*
 * Each public setter stores fixed ends or objects to follow, marks the line dirty and draws it;
 * while an end is bound, Update redraws it every frame so that it keeps up with moving objects.
 * Draw refreshes the followed ends, projects both through Local into the parent's plane, and turns
 * their distance and direction into the element's position, width and rotation. The ends last
 * drawn are kept, so that a call repeating them can return early. Awake has to run before the
 * first setter, because Draw relies on the transforms it stores.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.Utils;

namespace GameEngine.UI;

/// <summary>
/// Stretches its UI element into a straight line between two ends, each a fixed world position or a followed
/// object (of the world, seen by the game camera, or of the UI, seen by the UI camera), extended at its start.
/// </summary>
public sealed class UILine : UIComponent
{
    public Vector3 startPos, endPos;
    public bool startBind, endBind;
    public Transform? startBindObj, endBindObj;
    public Vector3 startBindObjOffset, endBindObjOffset;
    public bool startBindObjIsUI, endBindObjIsUI;
    public float startDestOffset;
    private Vector3 lastStartPos, lastEndPos;
    /// <summary>
    /// Starts true so that the first SetPos draws even when both ends equal the zero vectors held
    /// in lastStartPos and lastEndPos.
    /// </summary>
    private bool dirty = true;
    private bool isInited;
    private RectTransform _rt = null!, _parent = null!;
    private Camera? _game, _ui;

    /// <summary>Times the line was drawn (diagnostics and tests).</summary>
    public int drawCount { get; private set; }

    protected override void Awake()
    {
        _rt = rectTransform;
        _parent = transform.parent as RectTransform ?? _rt;
        _game = CameraUtils.GetCurCamera();
        _ui = CameraUtils.GetUICamera();
    }

    /// <summary>
    /// Compares the squared distance, so points less than 0.00001 units apart count as equal and
    /// rounding noise causes no redraw.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;

    public void SetPos(float startPos_x, float startPos_y, float startPos_z, float endPos_x, float endPos_y, float endPos_z)
    {
        var s = new Vector3(startPos_x, startPos_y, startPos_z);
        var e = new Vector3(endPos_x, endPos_y, endPos_z);
        if (Same(s, lastStartPos) && Same(e, lastEndPos) && !dirty) return;
        // Dropping both bindings stops the redraw in Update and keeps Draw from overwriting the
        // fixed ends with object positions.
        startBind = endBind = false;
        startBindObj = endBindObj = null;
        startPos = s;
        endPos = e;
        dirty = true;
        Draw(true);
    }

    public void BindStartPos(Transform startBindObj, float endPos_x, float endPos_y, float endPos_z, float startBindOffset_x, float startBindOffset_y,
        float startBindOffset_z, float startDestOffset)
    {
        var e = new Vector3(endPos_x, endPos_y, endPos_z);
        if (ReferenceEquals(this.startBindObj, startBindObj) && startBind && Same(e, lastEndPos)) return;
        startBind = true;
        this.startBindObj = startBindObj;
        // The transform's type decides which camera Draw projects this end with: the UI camera for
        // a RectTransform, else the game camera.
        startBindObjIsUI = startBindObj is RectTransform;
        startBindObjOffset = new Vector3(startBindOffset_x, startBindOffset_y, startBindOffset_z);
        endPos = e;
        this.startDestOffset = startDestOffset;
        endBind = false;
        endBindObj = null;
        isInited = true;
        dirty = true;
        Draw(true);
    }

    public void BindEndPos(float startPos_x, float startPos_y, float startPos_z, Transform endBindObj, float endBindOffset_x, float endBindOffset_y,
        float endBindOffset_z, float startDestOffset)
    {
        var s = new Vector3(startPos_x, startPos_y, startPos_z);
        if (ReferenceEquals(this.endBindObj, endBindObj) && endBind && Same(s, lastStartPos)) return;
        endBind = true;
        this.endBindObj = endBindObj;
        endBindObjIsUI = endBindObj is RectTransform;
        endBindObjOffset = new Vector3(endBindOffset_x, endBindOffset_y, endBindOffset_z);
        startPos = s;
        this.startDestOffset = startDestOffset;
        startBind = false;
        startBindObj = null;
        isInited = true;
        dirty = true;
        Draw(true);
    }

    public void BindStartEndPos(Transform startBindObj, Transform endBindObj, float startBindOffset_x, float startBindOffset_y, float startBindOffset_z,
        float endBindOffset_x, float endBindOffset_y, float endBindOffset_z, float startDestOffset)
    {
        if (startBind && endBind && ReferenceEquals(this.startBindObj, startBindObj) && ReferenceEquals(this.endBindObj, endBindObj)) return;
        startBind = endBind = true;
        this.startBindObj = startBindObj;
        this.endBindObj = endBindObj;
        startBindObjIsUI = startBindObj is RectTransform;
        endBindObjIsUI = endBindObj is RectTransform;
        startBindObjOffset = new Vector3(startBindOffset_x, startBindOffset_y, startBindOffset_z);
        endBindObjOffset = new Vector3(endBindOffset_x, endBindOffset_y, endBindOffset_z);
        this.startDestOffset = startDestOffset;
        isInited = true;
        dirty = true;
        Draw(true);
    }

    protected override void Update()
    {
        if (isInited && (startBind || endBind)) Draw(true);
    }

    private void Draw(bool force)
    {
        if (!force && !dirty) return;
        // An end whose object is null or no longer alive stays at the last position computed for
        // it.
        if (startBind && startBindObj != null && startBindObj.IsAlive()) startPos = startBindObj.position + startBindObjOffset;
        if (endBind && endBindObj != null && endBindObj.IsAlive()) endPos = endBindObj.position + endBindObjOffset;
        // Cameras can die while the line lives on, so a lost one is looked up again before
        // projecting.
        if (_game == null || !_game.IsAlive()) _game = CameraUtils.GetCurCamera();
        if (_ui == null || !_ui.IsAlive()) _ui = CameraUtils.GetUICamera();
        var s = Local(startPos, startBindObjIsUI);
        var e = Local(endPos, endBindObjIsUI);
        var v = e - s;
        var len = v.magnitude;
        // Ends that almost coincide have no usable direction; zero avoids dividing by a tiny
        // length and yields an angle of 0 below.
        var d = len > 1e-5f ? v / len : Vector2.zero;
        var mid = (s + e) * 0.5f;
        var f = startDestOffset;
        // Moving the centre back by half the extension leaves the far end in place. With a centred
        // pivot, ends at x 0 and 100 and an extension of 20 give centre 40 and width 120, so the
        // line spans -20 to 100.
        _rt.anchoredPosition = f == 0f ? mid : mid - d * f * 0.5f;
        // The rect's width minus sizeDelta.x is the share that comes from the anchors; subtracting
        // it makes the final width len + f under stretched anchors too. The thickness is kept.
        _rt.sizeDelta = new Vector2(len + f - (_rt.rect.width - _rt.sizeDelta.x), _rt.sizeDelta.y);
        _rt.rotation = Quaternion.Euler(0, 0, MathF.Atan2(d.y, d.x) * 180f / MathF.PI);
        lastStartPos = startPos;
        lastEndPos = endPos;
        dirty = false;
        drawCount++;
    }

    /// <summary>
    /// Goes from world to screen through the camera that sees the point, then from screen to the
    /// parent's local plane through the UI camera. Without a camera the world x and y are taken as
    /// screen coordinates.
    /// </summary>
    private Vector2 Local(Vector3 world, bool ui)
    {
        var cam = ui ? _ui : _game;
        var screen = cam != null ? (Vector2)cam.WorldToScreenPoint(world) : (Vector2)world;
        RectUtil.ScreenPointToLocalPointInRectangle(_parent, screen, _ui, out var local);
        return local;
    }
}
