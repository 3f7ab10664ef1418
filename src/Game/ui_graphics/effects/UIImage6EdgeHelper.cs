using Engine.Mathematics;

namespace GameEngine.UI;

/// <summary>A polygon of 6 corners, each at its own fraction of the polygon's size, starting at <see cref="beginRotation"/> degrees.</summary>
public class UIImage6EdgeHelper : UIImagePolygon
{
    private float[] edgePer = [1f, 1f, 1f, 1f, 1f, 1f];
    private float _avEdge;
    public int beginRotation;

    /// <summary>Keeps the caller's array (not a copy); its length sets the number of corners.</summary>
    public void SetEdges(float[] edge)
    {
        ArgumentNullException.ThrowIfNull(edge);
        edgePer = edge;
        graphic?.SetVerticesDirty();
    }

    /// <summary>One radius for every corner when above 0 (view data).</summary>
    internal float avEdge { get => _avEdge; set => _avEdge = value; }

    protected override void GenPolygonPoints() => polygonPoints = UIImageEdgeCorners.Gen(edgePer, _avEdge, beginRotation);
}
