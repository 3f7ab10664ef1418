/*
 * Moves scroll content one cell at a time after a drag. Awake picks the axis from the layout group
 * on the content and stores its spacing. OnBeginDrag then fixes the position a drag is measured
 * from, OnEndDrag chooses the resting position and switches gliding on, and Update moves the
 * content there frame by frame. The methods share _lerp_target, the position of the current page
 * along the scroll axis, from which the next drag starts.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Pages a toolkit scroll view whose content is one horizontal or vertical row of equal cells: after a drag the
/// content glides to the next or previous cell when the drag passed a fraction of a cell, else back.
/// </summary>
public sealed class ScrollViewDrag : UIComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int STATUS_UNSUPPORTED = 0;
    public const int STATUS_VERTICAL = 1;
    public const int STATUS_HORIZONTAL = 2;

    public sealed class ScrollDragEvent : UIEvent<Vector2>
    {
    }

    private ScrollView? _scrollRect;
    private RectTransform? _content;
    private HorizontalLayoutGroup? _hGroup;
    private VerticalLayoutGroup? _vGroup;
    private float _spacing;
    /// <summary>
    /// Measured from the first child at the end of a drag and kept once positive, so the cells are
    /// expected to be equal and to keep their size. While it is zero no page change happens.
    /// </summary>
    private float _cellSize;
    private int _status;
    private int _swipeState;
    private float _initialPos;
    private float _finalPos;
    private float _lerp_target;
    /// <summary>
    /// Fraction of the cell size, without spacing, that a drag must exceed to turn the page: with
    /// 0.4 and a cell of 200 that is more than 80 units.
    /// </summary>
    [Serialized] public float _ratio = 0.4f;
    private bool _lerp;
    private Vector3 _lerpPos;

    public ScrollDragEvent m_OnBeginDrag = new();
    public ScrollDragEvent m_OnDrag = new();
    public ScrollDragEvent m_OnEndDrag = new();

    public ScrollDragEvent onBeginDrag { get => m_OnBeginDrag; set => m_OnBeginDrag = value; }

    public ScrollDragEvent onDrag { get => m_OnDrag; set => m_OnDrag = value; }

    public ScrollDragEvent onEndDrag { get => m_OnEndDrag; set => m_OnEndDrag = value; }

    /// <summary>0 unsupported content, 1 vertical, 2 horizontal.</summary>
    public int status => _status;

    /// <summary>Whether the content is gliding to a page.</summary>
    public bool isGliding => _lerp;

    protected override void Awake()
    {
        _scrollRect = GetComponent<ScrollView>();
        _content = _scrollRect?.content;
        if (_content != null)
        {
            _hGroup = _content.GetComponent<HorizontalLayoutGroup>();
            // The vertical group is looked up only when there is no horizontal one, so at most one
            // axis is set.
            if (_hGroup == null) _vGroup = _content.GetComponent<VerticalLayoutGroup>();
        }
        if (_hGroup != null)
        {
            _status = STATUS_HORIZONTAL;
            _spacing = _hGroup.spacing;
            _initialPos = _content!.localPosition.x;
        }
        else if (_vGroup != null)
        {
            _status = STATUS_VERTICAL;
            _spacing = _vGroup.spacing;
            _initialPos = _content!.localPosition.y;
        }
        else
        {
            _status = STATUS_UNSUPPORTED;
            EngineLog.Error("不支持GridLayoutGroup");
        }
    }

    /// <summary>
    /// Does not move the content: the value becomes the drag's starting point at the next
    /// OnBeginDrag. It is a local position along the scroll axis, not a page index.
    /// </summary>
    public void setInitialPosition(float pos) => _lerp_target = pos;

    protected override void Update()
    {
        if (!_lerp || _content == null || !_content.IsAlive()) return;
        var current = _content.localPosition;
        // Covers a share of the remaining distance, about 16% in a 0.016 s frame, so the glide
        // slows near its end. The clamp keeps a long frame from overshooting the target.
        var next = current + (_lerpPos - current) * Math.Clamp(Time.deltaTime * 10f, 0f, 1f);
        // The steps shrink without reaching the target exactly, so the last 5 units are snapped
        // and the glide ends.
        if ((_lerpPos - next).magnitude < 5f)
        {
            next = _lerpPos;
            _lerp = false;
            _initialPos = _lerp_target;
        }
        _content.localPosition = next;
    }

    public void OnBeginDrag(PointerEvent eventData) => _initialPos = _lerp_target;

    public void OnDrag(PointerEvent eventData)
    {
        // The scroll view moves the content itself.
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        if (_status == STATUS_UNSUPPORTED || _content == null || !_content.IsAlive())
        {
            m_OnEndDrag?.Invoke(new Vector2(_lerpPos.x, _lerpPos.y));
            return;
        }
        var horizontal = _status == STATUS_HORIZONTAL;
        var local = _content.localPosition;
        // An empty content has no cell to measure: no page change, the content glides back to the current page.
        if (_cellSize <= 0f && _content.childCount > 0 && _content.GetChild(0) is RectTransform first)
            _cellSize = horizontal ? first.rect.width : first.rect.height;
        var pos = horizontal ? local.x : local.y;
        _finalPos = pos;
        _swipeState = pos - _initialPos > 0 ? 1 : -1;
        // With cell 200, spacing 10 and ratio 0.4, a drag from 0 to -90 passes 80 and targets
        // -210; one to -70 returns to 0.
        if (_cellSize > 0f && MathF.Abs(pos - _initialPos) > _ratio * _cellSize)
        {
            _initialPos += (_cellSize + _spacing) * _swipeState;
            // A horizontal row rests at 0 on its first cell, so a swipe right from there, which
            // would give 210, is held at 0.
            if (horizontal && _initialPos > 0f) _initialPos = 0f;
        }
        _lerp_target = _initialPos;
        _lerp = true;
        _lerpPos = horizontal ? new Vector3(_lerp_target, local.y, local.z) : new Vector3(local.x, _lerp_target, local.z);
        m_OnEndDrag?.Invoke(new Vector2(_lerpPos.x, _lerpPos.y));
    }
}
