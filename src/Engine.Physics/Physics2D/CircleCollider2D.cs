using Engine.Mathematics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>A circle; its radius follows the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override bool BuildShapes(Func<Vector2, AVec> toBody, Vector2 scale, List<Shape> into)
    {
        var r = radius * Math.Max(Math.Abs(scale.x), Math.Abs(scale.y)) / Physics2D.unitsPerMeter;
        if (!(r > 1e-6f) || !float.IsFinite(r)) return false;
        into.Add(new CircleShape(r, 1f) { Position = toBody(offset) });
        return true;
    }

    internal override int ShapeHash() => HashCode.Combine(radius, offset);
}
