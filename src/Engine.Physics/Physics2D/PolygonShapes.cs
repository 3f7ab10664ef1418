using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Engine.Physics;

/// <summary>Polygon shapes from body-space outlines: convex ones as they are, concave ones split into convex pieces.</summary>
internal static class PolygonShapes
{
    private const float MinArea = 1e-8f;

    /// <summary>Adds the outline as one or more polygons (at most 8 vertices each); false when it has no area.</summary>
    public static bool AddConvex(Vertices pts, List<Shape> into)
    {
        if (pts.Count < 3 || !(Math.Abs(pts.GetSignedArea()) > MinArea)) return false;
        if (pts.GetSignedArea() < 0) pts.Reverse();
        if (pts.IsConvex() && pts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            into.Add(new PolygonShape(pts, 1f));
            return true;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(pts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            return false;
        }
        var added = false;
        foreach (var p in pieces)
        {
            if (p.Count < 3 || !(Math.Abs(p.GetSignedArea()) > MinArea)) continue;
            into.Add(new PolygonShape(p, 1f));
            added = true;
        }
        return added;
    }
}
