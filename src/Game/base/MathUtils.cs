using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>
/// Small maths for Lua: chances, boxes and segments on the ground plane, two uint32 packed into one uint64,
/// colours as hexadecimal text and angle interpolation. A bound is (centre x, centre y, width, height).
/// </summary>
public static class MathUtils
{
    private static RandomSource Rng => RandomSource.Shared;

    /// <summary>A value <paramref name="percent"/> % of the way from the lower to the upper bound, truncated.</summary>
    public static int getChanceFix(int percent, int fixMinBound, int fixMaxBound) =>
        fixMinBound + (int)((float)((fixMaxBound - fixMinBound) * percent) / 100f);

    public static bool getChance(float percent) => Rng.value <= percent;

    /// <summary>A roll in [0, 100) at most <paramref name="percent"/>: 0 still succeeds once in a hundred.</summary>
    public static bool getChanceInt(int percent) => Rng.Range(0, 100) <= percent;

    public static Vector3 getRandomPos(float amount)
    {
        var x = Rng.Range(-amount, amount);
        var z = Rng.Range(-amount, amount);
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// Whether <paramref name="targetPos"/> lies in the box along <paramref name="dir"/> from
    /// <paramref name="center"/> on the ground plane: within half the width (plus the body) of the axis, and less
    /// than the range (plus the body) along it, and with <paramref name="cutBack"/> not behind the centre.
    /// </summary>
    public static bool isInBoxCheck(Vector3 targetPos, Vector3 center, Vector3 dir, float width, float range, float bodyRange, bool cutBack)
    {
        var n = new Vector3(dir.x, 0f, dir.z);
        n = n.magnitude <= 0.00001f ? Vector3.zero : n.normalized;
        var v = new Vector3(targetPos.x - center.x, 0f, targetPos.z - center.z);
        var side = Vector3.Cross(v, n).magnitude;
        var along = Vector3.Dot(v, n);
        return side <= width / 2f + bodyRange
               && (!cutBack || along > -bodyRange / 2f)
               && MathF.Abs(along) < range + bodyRange;
    }

    /// <summary>The box test with the forward axis turned <paramref name="angle"/> degrees about the vertical.</summary>
    public static bool isInBoxCheck(Vector3 targetPos, Vector3 center, float angle, float width, float range, float bodyRange, bool cutBack)
    {
        var rad = angle * Mathx.Deg2Rad;
        return isInBoxCheck(targetPos, center, new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)), width, range, bodyRange, cutBack);
    }

    public static ulong ConvertToULONG(uint front_value, uint back_value) => ((ulong)front_value << 32) + back_value;

    /// <summary>[high 32 bits, low 32 bits].</summary>
    public static uint[] SplitULONG(ulong org_value) => [(uint)(org_value >> 32), (uint)org_value];

    /// <summary>"RRGGBB", upper case; alpha dropped.</summary>
    public static string toHexEncoding(Color color)
    {
        static int Channel(float v) => Math.Clamp((int)Math.Round(v * 255f, MidpointRounding.ToEven), 0, 255);
        return $"{Channel(color.r):X2}{Channel(color.g):X2}{Channel(color.b):X2}";
    }

    /// <summary>A hexadecimal colour of 3, 4, 6 or 8 digits without the "#"; black when it is not one.</summary>
    public static Color parseToColor(string? c)
    {
        ColorText.TryParseHtml("#" + (string.IsNullOrEmpty(c) ? "0" : c), out var color);
        return color;
    }

    public static Vector4 Bound_LTRB_To_CWH(Vector4 ltrb_bound) =>
        new((ltrb_bound.x + ltrb_bound.z) / 2f, (ltrb_bound.y + ltrb_bound.w) / 2f, ltrb_bound.z - ltrb_bound.x, ltrb_bound.w - ltrb_bound.y);

    public static Vector4 Bound_CWH_To_LTRB(Vector4 cwh_bound)
    {
        var l = cwh_bound.x - cwh_bound.z / 2f;
        var t = cwh_bound.y - cwh_bound.w / 2f;
        return new Vector4(l, t, l + cwh_bound.z, t + cwh_bound.w);
    }

    /// <summary>True when the bounds overlap with area (touching edges do not count).</summary>
    public static bool BoundCross(Vector4 bound1, Vector4 bound2) =>
        MathF.Abs(bound1.x - bound2.x) < (bound1.z + bound2.z) / 2f &&
        MathF.Abs(bound1.y - bound2.y) < (bound1.w + bound2.w) / 2f;

    /// <summary>Edges count as inside.</summary>
    public static bool PointInBound(Vector2 point, Vector4 bound) => PointInBound(point.x, point.y, bound);

    public static bool PointInBound(float x, float z, Vector4 bound) =>
        bound.x - bound.z / 2f <= x && x <= bound.x + bound.z / 2f &&
        bound.y - bound.w / 2f <= z && z <= bound.y + bound.w / 2f;

    /// <summary>The point clamped into the bound, and how far outside it lay on each axis.</summary>
    public static bool PointInBound(Vector2 point, Vector4 bound, out Vector2 out_point, out float delta_x, out float delta_y)
    {
        static float Clamp(float v, float lo, float hi, out float delta)
        {
            delta = v < lo ? lo - v : v > hi ? v - hi : 0f;
            return Math.Clamp(v, lo, hi);
        }

        var x = Clamp(point.x, bound.x - bound.z / 2f, bound.x + bound.z / 2f, out delta_x);
        var y = Clamp(point.y, bound.y - bound.w / 2f, bound.y + bound.w / 2f, out delta_y);
        out_point = new Vector2(x, y);
        return delta_x == 0f && delta_y == 0f;
    }

    /// <summary>Kept for the callers; never true.</summary>
    public static bool PointInMatrix(Vector2 point, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4) => false;

    /// <summary>From angle a toward b the short way round, t not clamped.</summary>
    public static float LerpEuler(float a, float b, float t)
    {
        var d = Math.Clamp(b - a - MathF.Floor((b - a) / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * t;
    }

    /// <summary>
    /// Whether the segment (ax, ay)-(bx, by) crosses an edge of the bound; the first crossing found (bottom,
    /// left, right, top) goes to <paramref name="cross_pt"/>, else (0, 0).
    /// </summary>
    public static bool LineBoundCross(float ax, float ay, float bx, float by, Vector4 bound, out Vector2 cross_pt)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        float left = bound.x - bound.z / 2f, right = bound.x + bound.z / 2f;
        float bottom = bound.y - bound.w / 2f, top = bound.y + bound.w / 2f;
        return SegmentsCross(a, b, new Vector2(left, bottom), new Vector2(right, bottom), out cross_pt)
               || SegmentsCross(a, b, new Vector2(left, bottom), new Vector2(left, top), out cross_pt)
               || SegmentsCross(a, b, new Vector2(right, bottom), new Vector2(right, top), out cross_pt)
               || SegmentsCross(a, b, new Vector2(left, top), new Vector2(right, top), out cross_pt);
    }

    // Touching end points and collinear overlaps are no crossing.
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 crossPoint)
    {
        static float Cross(Vector2 p, Vector2 q) => p.x * q.y - p.y * q.x;

        crossPoint = Vector2.zero;
        var sc = Cross(a - c, b - c);
        var sd = Cross(a - d, b - d);
        if (sc * sd >= 0) return false;
        var sa = Cross(c - a, d - a);
        var sb = sa + sc - sd;
        if (sa * sb >= 0) return false;
        var t = sa / (sd - sc);
        crossPoint = a + t * (b - a);
        return true;
    }
}
