namespace Engine.Mathematics;

/// <summary>Plane of points p with <c>Dot(normal, p) + distance = 0</c>; the normal is unit length.</summary>
public struct Plane : IFormattable
{
    private Vector3 _normal;

    public float distance;

    /// <summary>Plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/> (normalised here).</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = inNormal.normalized;
        distance = -Vector3.Dot(_normal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        _normal = inNormal.normalized;
        distance = d;
    }

    /// <summary>Plane through three points; the normal follows Cross(b − a, c − a).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = Vector3.Cross(b - a, c - a).normalized;
        distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 normal
    {
        readonly get => _normal;
        set => _normal = value.normalized;
    }

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + distance;

    /// <summary>True when the point is strictly on the side the normal points to.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>
    /// Distance along the ray to the plane. False when the ray is parallel to the plane (enter = 0) or the plane is
    /// behind the origin (enter is then the negative distance).
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, _normal);
        float toPlane = -Vector3.Dot(ray.origin, _normal) - distance;
        if (Mathx.Approximately(along, 0f))
        {
            enter = 0f;
            return false;
        }
        enter = toPlane / along;
        return enter > 0f;
    }

    public override readonly string ToString() => ToString(null);

    public readonly string ToString(string? format) => $"({_normal.ToString(format)}, {MathText.F(distance, format)})";

    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
