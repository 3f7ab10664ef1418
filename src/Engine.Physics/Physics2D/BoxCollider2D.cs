/*
 * Turns a size and offset into four corners, maps them through the caller's toBody into the body's
 * frame, and passes them to PolygonShapes.AddConvex, whose result becomes the return value.
 */
using Engine.Mathematics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Engine.Mathematics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    internal override bool BuildShapes(Func<Vector2, AVec> toBody, Vector2 scale, List<Shape> into)
    {
        float hx = size.x * 0.5f, hy = size.y * 0.5f;
        // Corners run counter-clockwise from bottom left in local space.
        var pts = new Vertices(4)
        {
            toBody(offset + new Vector2(-hx, -hy)), toBody(offset + new Vector2(hx, -hy)),
            toBody(offset + new Vector2(hx, hy)), toBody(offset + new Vector2(-hx, hy)),
        };
        return PolygonShapes.AddConvex(pts, into);
    }

    /// <summary>
    /// Changing either field changes the key, so the next sync rebuilds.
    /// </summary>
    internal override int ShapeHash() => HashCode.Combine(size, offset);
}
