using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using LuaHost;

namespace GameEngine.Utils;

/// <summary>
/// Short operations on UI rectangles for Lua and host code: anchors, offsets, pivots, the nine keypad corner
/// presets, edge strips and conversions between local and anchored positions. The setters do nothing for a
/// missing (null or destroyed) rectangle.
/// </summary>
public static class RectTransformHelper
{
    /// <summary>Anchor points of the corners 1..9, laid out like a numeric keypad (1 bottom left, 9 top right).</summary>
    private static readonly Dictionary<int, Vector2> s_CornerDict = new()
    {
        [1] = new Vector2(0f, 0f),
        [2] = new Vector2(0.5f, 0f),
        [3] = new Vector2(1f, 0f),
        [4] = new Vector2(0f, 0.5f),
        [5] = new Vector2(0.5f, 0.5f),
        [6] = new Vector2(1f, 0.5f),
        [7] = new Vector2(0f, 1f),
        [8] = new Vector2(0.5f, 1f),
        [9] = new Vector2(1f, 1f),
    };

    private static bool Missing(RectTransform? rtf) => !EngineObject.IsAlive(rtf);

    public static void SetAnchor(RectTransform rtf, float left, float right, float bottom, float top)
    {
        if (Missing(rtf)) return;
        rtf.anchorMin = new Vector2(left, bottom);
        rtf.anchorMax = new Vector2(right, top);
    }

    public static void SetSingleAnchor(RectTransform rtf, RectTransform.Edge edge, float value)
    {
        if (Missing(rtf)) return;
        SetEdge(edge, value, () => rtf.anchorMin, v => rtf.anchorMin = v, () => rtf.anchorMax, v => rtf.anchorMax = v);
    }

    public static void SetAxisAnchor(RectTransform rtf, RectTransform.Axis axis, float start, float end)
    {
        if (Missing(rtf)) return;
        SetAxis(axis, start, end, () => rtf.anchorMin, v => rtf.anchorMin = v, () => rtf.anchorMax, v => rtf.anchorMax = v);
    }

    /// <summary>Offset min := (left, bottom), offset max := (right, top), used as given (not negated).</summary>
    public static void SetOffset(RectTransform rtf, float left, float right, float bottom, float top)
    {
        if (Missing(rtf)) return;
        rtf.offsetMin = new Vector2(left, bottom);
        rtf.offsetMax = new Vector2(right, top);
    }

    public static void SetSingleOffset(RectTransform rtf, RectTransform.Edge edge, float value)
    {
        if (Missing(rtf)) return;
        SetEdge(edge, value, () => rtf.offsetMin, v => rtf.offsetMin = v, () => rtf.offsetMax, v => rtf.offsetMax = v);
    }

    public static void SetAxisOffset(RectTransform rtf, RectTransform.Axis axis, float start, float end)
    {
        if (Missing(rtf)) return;
        SetAxis(axis, start, end, () => rtf.offsetMin, v => rtf.offsetMin = v, () => rtf.offsetMax, v => rtf.offsetMax = v);
    }

    public static void SetAxisPivot(RectTransform rtf, RectTransform.Axis axis, float value)
    {
        if (Missing(rtf)) return;
        var p = rtf.pivot;
        switch (axis)
        {
            case RectTransform.Axis.Horizontal: p.x = value; break;
            case RectTransform.Axis.Vertical: p.y = value; break;
            default: return;
        }
        rtf.pivot = p;
    }

    /// <summary>Both anchors := the preset of <paramref name="corner"/> (1..9; others fail before anything is written).</summary>
    public static void SetCorner(RectTransform rtf, int corner)
    {
        if (Missing(rtf)) return;
        var anchor = s_CornerDict[corner];
        rtf.anchorMin = anchor;
        rtf.anchorMax = anchor;
    }

    public static void SetCornerAndPos(RectTransform rtf, int corner, float x, float y)
    {
        if (Missing(rtf)) return;
        SetCorner(rtf, corner);
        rtf.anchoredPosition = new Vector2(x, y);
    }

    public static void SetCornerAndPivot(RectTransform rtf, int corner, float x, float y)
    {
        if (Missing(rtf)) return;
        SetCorner(rtf, corner);
        rtf.pivot = new Vector2(x, y);
    }

    public static void SetCornerAll(RectTransform rtf, int corner, float pivotX, float pivotY, float x, float y)
    {
        if (Missing(rtf)) return;
        SetCorner(rtf, corner);
        rtf.pivot = new Vector2(pivotX, pivotY);
        rtf.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// Places the rectangle as a strip along the edge or centre line named by two keypad corners (13 bottom,
    /// 79 top, 17 left, 39 right, 46 horizontal centre, 28 vertical centre): <paramref name="pos"/> is the
    /// distance from that edge (unused for a centre line), <paramref name="size"/> the thickness, the insets are
    /// measured from the strip's ends. Any other side stretches the rectangle over the parent with zero offsets.
    /// </summary>
    public static void SetSingleStrench(RectTransform rtf, int side, float startInset, float endInset, float pos, float size)
    {
        if (Missing(rtf)) return;
        var (amin, amax, pivot, omin, omax) = side switch
        {
            13 => (new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(startInset, pos), new Vector2(-endInset, pos + size)),
            79 => (new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(startInset, -pos - size), new Vector2(-endInset, -pos)),
            17 => (new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(pos, startInset), new Vector2(pos + size, -endInset)),
            39 => (new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-pos - size, startInset), new Vector2(-pos, -endInset)),
            46 => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(startInset, -size / 2f), new Vector2(-endInset, size / 2f)),
            28 => (new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-size / 2f, startInset), new Vector2(size / 2f, -endInset)),
            _ => (new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero),
        };
        rtf.anchorMin = amin;
        rtf.anchorMax = amax;
        rtf.pivot = pivot;
        rtf.offsetMin = omin;
        rtf.offsetMax = omax;
    }

    /// <summary>Stretches over the parent; the arguments are insets from the parent's edges.</summary>
    public static void SetFullStrench(RectTransform rtf, float left, float right, float bottom, float top)
    {
        if (Missing(rtf)) return;
        rtf.anchorMin = Vector2.zero;
        rtf.anchorMax = Vector2.one;
        rtf.offsetMin = new Vector2(left, bottom);
        rtf.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>The anchored position at which the pivot would sit at <paramref name="localPosition2D"/> in the parent's space; zero without a rect parent.</summary>
    public static Vector2 LocalToAnchoredPosition(RectTransform rtf, Vector2 localPosition2D)
    {
        if (!TryAnchorReference(rtf, out var r)) return Vector2.zero;
        return localPosition2D - r;
    }

    /// <summary>As the two-float form for x and y; z is ignored.</summary>
    public static Vector2 LocalToAnchoredPosition(RectTransform rtf, Vector3 localPosition) =>
        LocalToAnchoredPosition(rtf, new Vector2(localPosition.x, localPosition.y));

    /// <summary>The local position (z = 0) in the parent's space of the pivot at <paramref name="anchoredPosition"/>; zero without a rect parent.</summary>
    public static Vector3 AnchoredToLocalPosition(RectTransform rtf, Vector2 anchoredPosition)
    {
        if (!TryAnchorReference(rtf, out var r)) return Vector3.zero;
        return new Vector3(anchoredPosition.x + r.x, anchoredPosition.y + r.y, 0f);
    }

    /// <summary>The pivot point of the anchor box in the parent's local space.</summary>
    private static bool TryAnchorReference(RectTransform? rtf, out Vector2 reference)
    {
        reference = Vector2.zero;
        if (Missing(rtf)) return false;
        var parent = ParentRect(rtf!);
        if (parent == null) return false;
        var R = parent.rect;
        var amin = rtf!.anchorMin;
        var amax = rtf.anchorMax;
        var pv = rtf.pivot;
        var minX = R.xMin + amin.x * R.width;
        var maxX = R.xMin + amax.x * R.width;
        var minY = R.yMin + amin.y * R.height;
        var maxY = R.yMin + amax.y * R.height;
        reference = new Vector2(minX + pv.x * (maxX - minX), minY + pv.y * (maxY - minY));
        return true;
    }

    /// <summary>The rectangle transform of the parent object, or null.</summary>
    private static RectTransform? ParentRect(RectTransform rtf)
    {
        var p = rtf.parent;
        if (!EngineObject.IsAlive(p)) return null;
        var r = p!.sceneObject.GetComponent<RectTransform>();
        return EngineObject.IsAlive(r) ? r : null;
    }

    /// <summary>
    /// The rectangle's lower-left corner relative to the parent's lower-left corner (<paramref name="corner_offset_min"/>)
    /// and its upper-right corner relative to the parent's upper-right corner (<paramref name="corner_offset_max"/>),
    /// as the offsets of a rectangle stretched over the whole parent would read.
    /// </summary>
    /// <exception cref="ArgumentNullException">The rectangle is missing.</exception>
    /// <exception cref="InvalidOperationException">The rectangle is not stretched and its parent has no rectangle transform.</exception>
    [NoLuaExport]
    public static void GetCornerOffset(RectTransform rtf, out Vector2 corner_offset_min, out Vector2 corner_offset_max)
    {
        if (Missing(rtf)) throw new ArgumentNullException(nameof(rtf), "GetCornerOffset needs a live rectangle transform");
        var amin = rtf.anchorMin;
        var amax = rtf.anchorMax;
        if (amin == Vector2.zero && amax == Vector2.one)
        {
            corner_offset_min = rtf.offsetMin;
            corner_offset_max = rtf.offsetMax;
            return;
        }
        var parent = ParentRect(rtf)
                     ?? throw new InvalidOperationException($"GetCornerOffset: the parent of '{rtf.name}' has no rectangle transform");
        var P = parent.rect.size;
        if (amin == amax)
        {
            var ap = rtf.anchoredPosition;
            var S = rtf.rect.size;
            var pv = rtf.pivot;
            corner_offset_min = Vector2.Scale(amin, P) + ap - Vector2.Scale(S, pv);
            corner_offset_max = -(Vector2.Scale(P, Vector2.one - amin) - ap - Vector2.Scale(S, Vector2.one - pv));
            return;
        }
        corner_offset_min = Vector2.Scale(amin, P) + rtf.offsetMin;
        corner_offset_max = rtf.offsetMax - Vector2.Scale(Vector2.one - amax, P);
    }

    /// <summary>(min x, min y, max x, max y) of <see cref="GetCornerOffset"/>.</summary>
    public static Vector4 GetCornerOffset4Lua(RectTransform rtf)
    {
        GetCornerOffset(rtf, out var min, out var max);
        return new Vector4(min.x, min.y, max.x, max.y);
    }

    // ---- edge and axis selection shared by anchors and offsets ----

    private static void SetEdge(RectTransform.Edge edge, float value,
        Func<Vector2> getMin, Action<Vector2> setMin, Func<Vector2> getMax, Action<Vector2> setMax)
    {
        switch (edge)
        {
            case RectTransform.Edge.Left: { var v = getMin(); v.x = value; setMin(v); break; }
            case RectTransform.Edge.Right: { var v = getMax(); v.x = value; setMax(v); break; }
            case RectTransform.Edge.Top: { var v = getMax(); v.y = value; setMax(v); break; }
            case RectTransform.Edge.Bottom: { var v = getMin(); v.y = value; setMin(v); break; }
        }
    }

    private static void SetAxis(RectTransform.Axis axis, float start, float end,
        Func<Vector2> getMin, Action<Vector2> setMin, Func<Vector2> getMax, Action<Vector2> setMax)
    {
        if (axis is not (RectTransform.Axis.Horizontal or RectTransform.Axis.Vertical)) return;
        var i = (int)axis;
        var min = getMin();
        min[i] = start;
        setMin(min);
        var max = getMax();
        max[i] = end;
        setMax(max);
    }
}
