/*
 * Turns consecutive points into separate two-sided edges in the body's frame, so n points give at
 * most n - 1 shapes.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Engine.Mathematics.Vector2;

namespace Engine.Physics;

/// <summary>An open chain of segments through <see cref="points"/> (local space, offset added).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    internal override bool BuildShapes(Func<Vector2, AVec> toBody, Vector2 scale, List<Shape> into)
    {
        if (points == null) return false;
        var added = false;
        for (var i = 1; i < points.Length; i++)
        {
            AVec a = toBody(points[i - 1] + offset), b = toBody(points[i] + offset);
            // Segments shorter than 1e-6 metres are skipped; if none remain, the collider counts
            // as having no size.
            if ((a - b).LengthSquared() < 1e-12f) continue;
            into.Add(new EdgeShape(a, b));
            added = true;
        }
        return added;
    }

    /// <summary>
    /// Hashing the point values lets edits inside the array trigger a rebuild.
    /// </summary>
    internal override int ShapeHash() => HashCode.Combine(PolygonCollider2D.PointsHash(points), offset);
}
