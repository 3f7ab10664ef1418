using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A transform that places itself in its parent's rect by anchors, pivot and offsets. The local position is
/// derived: anchorRef + anchoredPosition, where anchorRef is the pivot point of the anchor box. Changes to a
/// rect update the local positions of its children at once; components of an object whose size changed get
/// <see cref="UIComponent.OnRectTransformDimensionsChange"/> once per change.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _lastSize = new(float.NaN, float.NaN);
    private bool _applying;

    /// <summary>Properties a layout controller drives (recorded only).</summary>
    public DrivenProperties drivenProperties { get; set; }

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin.Equals(value)) return; _anchorMin = value; Apply(); } }

    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax.Equals(value)) return; _anchorMax = value; Apply(); } }

    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition.Equals(value)) return; _anchoredPosition = value; Apply(); } }

    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta.Equals(value)) return; _sizeDelta = value; Apply(); } }

    /// <summary>The pivot in normalised rect coordinates; changing it keeps anchoredPosition (the rect moves).</summary>
    public Vector2 pivot { get => _pivot; set { if (_pivot.Equals(value)) return; _pivot = value; Apply(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, base.localPosition.z);
        set
        {
            _anchoredPosition = new Vector2(value.x, value.y);
            SetLocal(new Vector3(0f, 0f, value.z));
            Apply();
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += Vector2.Scale(d, Vector2.one - _pivot);
            Apply();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += Vector2.Scale(d, _pivot);
            Apply();
        }
    }

    /// <summary>Sets anchoredPosition so that the derived local position is <paramref name="value"/> (z kept as given).</summary>
    public override Vector3 localPosition
    {
        get => base.localPosition;
        set
        {
            if (!Finite(value))
            {
                EngineLog.Warning($"rect '{name}': ignored a non-finite local position {value}");
                return;
            }
            var r = AnchorRef();
            _anchoredPosition = new Vector2(value.x - r.x, value.y - r.y);
            SetLocal(new Vector3(0f, 0f, value.z));
            Apply();
        }
    }

    /// <summary>The parent's rect (own local space of the parent) or a zero rect at the origin for a root.</summary>
    public Rect parentRect => parent is RectTransform p ? p.rect : default;

    /// <summary>The rect in own local space: (−pivot · size, size).</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.x * s.x, -_pivot.y * s.y, s.x, s.y);
        }
    }

    private Vector2 size
    {
        get
        {
            var p = parentRect.size;
            return Vector2.Scale(_anchorMax - _anchorMin, p) + _sizeDelta;
        }
    }

    /// <summary>The anchor box's pivot point in the parent's local space.</summary>
    private Vector2 AnchorRef()
    {
        var p = parentRect;
        var amin = p.min + Vector2.Scale(_anchorMin, p.size);
        var amax = p.min + Vector2.Scale(_anchorMax, p.size);
        return amin + Vector2.Scale(amax - amin, _pivot);
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float s)
    {
        var i = (int)axis;
        var d = _sizeDelta;
        d[i] = s - parentRect.size[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = d;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float s)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        _anchorMin[axis] = anchor;
        _anchorMax[axis] = anchor;
        _sizeDelta[axis] = s;
        _anchoredPosition[axis] = end ? -inset - s * (1f - _pivot[axis]) : inset + s * _pivot[axis];
        Apply();
    }

    /// <summary>Corners in own local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            EngineLog.Error("GetLocalCorners needs an array of 4");
            return;
        }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners == null || corners.Length < 4) return;
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Resolves this rect and its subtree now (positions are kept current eagerly; this re-applies them).</summary>
    public void ForceUpdateRectTransforms() => Apply();

    protected override void OnParentChanged() => Apply();

    protected override void OnChildrenChanged()
    {
        foreach (var c in this)
            if (c is RectTransform rt) rt.Apply();
    }

    private void SetLocal(Vector3 p) => base.localPosition = p;

    /// <summary>Writes the derived local position and re-applies the children when the size changed.</summary>
    internal void Apply()
    {
        if (_applying || IsDestroyed) return;
        _applying = true;
        try
        {
            var r = AnchorRef();
            var z = base.localPosition.z;
            var lp = new Vector3(r.x + _anchoredPosition.x, r.y + _anchoredPosition.y, z);
            if (!Finite(lp)) lp = new Vector3(0f, 0f, float.IsFinite(z) ? z : 0f);
            if (!base.localPosition.Equals(lp)) SetLocal(lp);
            var s = size;
            if (!s.Equals(_lastSize))
            {
                _lastSize = s;
                foreach (var c in this)
                    if (c is RectTransform rt) rt.Apply();
                NotifyDimensionsChanged();
            }
        }
        finally
        {
            _applying = false;
        }
    }

    private void NotifyDimensionsChanged()
    {
        if (!sceneObject.activeInHierarchy) return;
        var list = VertexBuilder.GetPooledList<Component>();
        sceneObject.GetComponents(list);
        foreach (var c in list)
            if (c is UIComponent u && !u.IsDestroyed) Guard.Run(u, static x => x.RaiseDimensionsChanged(), u);
        VertexBuilder.ReleasePooledList(list);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    public override void Write(FieldWriter w)
    {
        base.Write(w);
        w.Write("anchorMin", _anchorMin);
        w.Write("anchorMax", _anchorMax);
        w.Write("anchoredPosition", _anchoredPosition);
        w.Write("sizeDelta", _sizeDelta);
        w.Write("pivot", _pivot);
    }

    public override void Read(FieldReader r)
    {
        base.Read(r);
        _anchorMin = r.Read("anchorMin", _anchorMin);
        _anchorMax = r.Read("anchorMax", _anchorMax);
        _anchoredPosition = r.Read("anchoredPosition", _anchoredPosition);
        _sizeDelta = r.Read("sizeDelta", _sizeDelta);
        _pivot = r.Read("pivot", _pivot);
        Apply();
    }
}
