using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen points and rects, and layout flips.</summary>
public static class RectUtil
{
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>
    /// The point of the rect's plane under a screen point, in the rect's local space. Null camera: the screen
    /// point is an overlay position. False when the ray is parallel to the plane or the plane is behind.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, Camera? cam, out Vector2 local)
    {
        local = Vector2.zero;
        if (rt == null || !float.IsFinite(screen.x) || !float.IsFinite(screen.y)) return false;
        if (!ScreenPointToWorldPointInRectangle(rt, screen, cam, out var world)) return false;
        var p = rt.InverseTransformPoint(world);
        if (!float.IsFinite(p.x) || !float.IsFinite(p.y)) return false;
        local = new Vector2(p.x, p.y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rt, Vector2 screen, Camera? cam, out Vector3 world)
    {
        world = Vector3.zero;
        if (rt == null) return false;
        var ray = cam == null
            ? new Ray(new Vector3(screen.x, screen.y, -1000f), Vector3.forward)
            : cam.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        var normal = rt.rotation * Vector3.back;
        var origin = rt.position;
        var denom = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        var t = Vector3.Dot(origin - ray.origin, normal) / denom;
        if (!(t >= 0f) || !float.IsFinite(t)) return false;
        world = ray.origin + ray.direction * t;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rt, screen, cam, out var p)) return false;
        var r = rt.rect;
        return p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;
    }

    /// <summary>Screen position of a world point (null camera: overlay, the point itself).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world) =>
        cam == null ? new Vector2(world.x, world.y) : (Vector2)cam.WorldToScreenPoint(world);

    /// <summary>Snaps a local point of <paramref name="t"/> to the surface pixel grid of <paramref name="canvas"/>.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 p, Transform t, Canvas canvas)
    {
        var cam = canvas.eventCamera;
        var world = t.TransformPoint(p);
        var screen = WorldToScreenPoint(cam, world);
        var snapped = new Vector2(MathF.Round(screen.x), MathF.Round(screen.y));
        if (t is RectTransform rt && ScreenPointToLocalPointInRectangle(rt, snapped, cam, out var local)) return local;
        return p;
    }

    /// <summary>The rect of <paramref name="rt"/> with its corners snapped to whole surface pixels.</summary>
    public static Rect PixelAdjustRect(RectTransform rt, Canvas canvas)
    {
        var r = rt.rect;
        var a = PixelAdjustPoint(r.min, rt, canvas);
        var b = PixelAdjustPoint(r.max, rt, canvas);
        return Rect.MinMaxRect(a.x, a.y, b.x, b.y);
    }

    /// <summary>Mirrors the rect's pivot, anchors and position on an axis (and its children's when recursive).</summary>
    public static void FlipLayoutOnAxis(RectTransform rt, int axis, bool keepPositioning, bool recursive)
    {
        if (rt == null || axis is < 0 or > 1) return;
        if (recursive)
            foreach (var c in rt)
                if (c is RectTransform cr) FlipLayoutOnAxis(cr, axis, false, true);
        var pivot = rt.pivot;
        pivot[axis] = 1f - pivot[axis];
        rt.pivot = pivot;
        if (keepPositioning) return;
        var ap = rt.anchoredPosition;
        ap[axis] = -ap[axis];
        rt.anchoredPosition = ap;
        var amin = rt.anchorMin;
        var amax = rt.anchorMax;
        var t = amin[axis];
        amin[axis] = 1f - amax[axis];
        amax[axis] = 1f - t;
        rt.anchorMin = amin;
        rt.anchorMax = amax;
    }

    /// <summary>Swaps the x and y of pivot, anchors, position and size (and of the children when recursive).</summary>
    public static void FlipLayoutAxes(RectTransform rt, bool keepPositioning, bool recursive)
    {
        if (rt == null) return;
        if (recursive)
            foreach (var c in rt)
                if (c is RectTransform cr) FlipLayoutAxes(cr, false, true);
        rt.pivot = Swap(rt.pivot);
        rt.sizeDelta = Swap(rt.sizeDelta);
        if (keepPositioning) return;
        rt.anchoredPosition = Swap(rt.anchoredPosition);
        rt.anchorMin = Swap(rt.anchorMin);
        rt.anchorMax = Swap(rt.anchorMax);
    }

    private static Vector2 Swap(Vector2 v) => new(v.y, v.x);

    /// <summary>World corners of <paramref name="rt"/> projected to the screen (BL, TL, TR, BR).</summary>
    internal static Rect ScreenRect(RectTransform rt, Camera? cam)
    {
        rt.GetWorldCorners(Corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in Corners)
        {
            var s = WorldToScreenPoint(cam, c);
            x0 = MathF.Min(x0, s.x); y0 = MathF.Min(y0, s.y); x1 = MathF.Max(x1, s.x); y1 = MathF.Max(y1, s.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
