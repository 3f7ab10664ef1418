using Engine.Mathematics;

namespace GameEngine.Line;

/// <summary>A cubic curve over four points, sampled in Bernstein form.</summary>
public sealed class BezierCurve
{
    public Vector3[] Points;

    public BezierCurve() => Points = new Vector3[4];

    public BezierCurve(Vector3[] Points) => this.Points = Points;

    public Vector3 StartPosition => Points[0];

    public Vector3 EndPosition => Points[3];

    public Vector3 GetSegment(float Time)
    {
        var t = Math.Clamp(Time, 0f, 1f);
        var u = 1 - t;
        return u * u * u * Points[0] + 3 * u * u * t * Points[1] + 3 * u * t * t * Points[2] + t * t * t * Points[3];
    }

    /// <summary><paramref name="Subdivisions"/> points from t = 0 on, the end point itself excluded.</summary>
    public Vector3[] GetSegments(int Subdivisions)
    {
        var points = new Vector3[Math.Max(Subdivisions, 0)];
        for (var i = 0; i < points.Length; i++) points[i] = GetSegment((float)i / Subdivisions);
        return points;
    }
}
