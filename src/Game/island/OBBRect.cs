/*
 * Represents a rotated rectangle and tests two of them for overlap. Both constructors end in
 * Compute, which derives axes and corners once; Intersects then projects the corners of both
 * rectangles onto each axis in turn.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>An oriented rectangle: centre, size and rotation, with its two unit axes and four corners.</summary>
public class OBBRect
{
    private readonly float _center_x, _center_y, _width, _height, _rotation;
    private readonly Vector2[] _axis = new Vector2[2];
    private readonly Vector2[] _vertex = new Vector2[4];

    public OBBRect(float x, float y, float width, float height, float rot_angle)
    {
        _center_x = x;
        _center_y = y;
        _width = width;
        _height = height;
        // Degrees come in and radians are stored, so 90 becomes about 1.5708; GetBound returns the
        // radians.
        _rotation = rot_angle * 3.1415927f / 180;
        Compute();
    }

    public OBBRect(Quad quad, float rot_angle)
        : this(quad.MinX + (quad.MaxX - quad.MinX) / 2, quad.MinY + (quad.MaxY - quad.MinY) / 2, quad.MaxX - quad.MinX, quad.MaxY - quad.MinY, rot_angle)
    {
    }

    private void Compute()
    {
        var a0 = new Vector2(MathF.Cos(_rotation), MathF.Sin(_rotation));
        var a1 = new Vector2(-MathF.Sin(_rotation), MathF.Cos(_rotation));
        _axis[0] = a0;
        _axis[1] = a1;
        var c = new Vector2(_center_x, _center_y);
        // For centre (0, 0), width 4, height 2 and no rotation the corners are (2, 1), (2, -1),
        // (-2, -1) and (-2, 1), in that order.
        _vertex[0] = c + (a0 * _width + a1 * _height) / 2;
        _vertex[1] = c + (a0 * _width - a1 * _height) / 2;
        _vertex[2] = c + (-a0 * _width - a1 * _height) / 2;
        _vertex[3] = c + (a1 * _height - a0 * _width) / 2;
    }

    /// <summary>
    /// The corners are cloned, so a caller changing the array cannot alter the rectangle.
    /// </summary>
    public (Vector2[] corners, float rotation) GetBound() => ((Vector2[])_vertex.Clone(), _rotation);

    /// <summary>Separating-axis test on both rectangles' axes; touching projections overlap.</summary>
    public bool Intersects(OBBRect other)
    {
        for (var i = 0; i < 4; i++)
        {
            var axis = i < 2 ? _axis[i] : other._axis[i - 2];
            Project(axis, out var min0, out var max0);
            other.Project(axis, out var min1, out var max1);
            // One axis with a gap proves the rectangles apart. Unrotated squares of side 2 centred
            // at x = 0 and x = 2 project to -1..1 and 1..3 and count as overlapping; centred at x
            // = 3, the second gives 2..4 and the test fails.
            if (min0 > max1 || min1 > max0) return false;
        }
        return true;
    }

    private void Project(Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = -float.MaxValue;
        foreach (var v in _vertex)
        {
            var d = v.x * axis.x + v.y * axis.y;
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
