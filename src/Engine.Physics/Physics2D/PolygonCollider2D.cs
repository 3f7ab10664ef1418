using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Engine.Mathematics.Vector2;

namespace Engine.Physics;

/// <summary>An outline in local space (the offset is not applied to the points); concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    internal override bool BuildShapes(Func<Vector2, AVec> toBody, Vector2 scale, List<Shape> into)
    {
        if (points == null) return false;
        var pts = new Vertices(points.Length);
        foreach (var p in points) pts.Add(toBody(p));
        return PolygonShapes.AddConvex(pts, into);
    }

    internal override int ShapeHash() => PointsHash(points);

    internal static int PointsHash(Vector2[]? points)
    {
        var h = new HashCode();
        if (points != null) foreach (var p in points) h.Add(p);
        return h.ToHashCode();
    }
}
