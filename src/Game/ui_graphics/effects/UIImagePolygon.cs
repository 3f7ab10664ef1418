using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Replaces the image by a filled polygon fanned around the rect's pivot (radar charts). The corners are in units
/// of the polygon's size; the last one repeats the first to close the outline.
/// </summary>
public class UIImagePolygon : MeshEffect
{
    protected Vector2[]? polygonPoints;
    protected float outer;

    private readonly UIVertex[] _quad = new UIVertex[4];

    public void SetPolygonPoints(Vector2[] p)
    {
        polygonPoints = p;
        graphic?.SetVerticesDirty();
    }

    /// <summary>Fills <see cref="polygonPoints"/> before each build; the base keeps the points it was given.</summary>
    protected virtual void GenPolygonPoints() { }

    /// <summary>Rewrites the mesh whenever it is called: it has no enabled test of its own.</summary>
    public override void ModifyMesh(VertexBuilder vb)
    {
        ArgumentNullException.ThrowIfNull(vb);
        vb.Clear();
        var rt = graphic != null ? graphic.rectTransform : rectTransform;
        var r = rt.rect;
        var pivot = rt.pivot;
        outer = -MathF.Max(r.height * pivot.y, r.width * pivot.x);
        GenPolygonPoints();
        var pts = polygonPoints;
        if (pts == null || pts.Length <= 2) return;
        Color32 c = graphic != null ? graphic.color : Color.white;
        var zero = Vector2.zero;
        SetVbo(vb, c, zero, pts[0] * outer, zero, zero);
        for (var i = 0; i < pts.Length - 1; i++) SetVbo(vb, c, pts[i] * outer, pts[i + 1] * outer, zero, zero);
    }

    private void SetVbo(VertexBuilder vb, Color32 c, Vector2 a, Vector2 b, Vector2 d, Vector2 e)
    {
        Set(0, a, c, 0, 0);
        Set(1, b, c, 0, 1);
        Set(2, d, c, 1, 1);
        Set(3, e, c, 1, 0);
        vb.AddUIVertexQuad(_quad);
    }

    private void Set(int i, Vector2 p, Color32 c, float u, float v)
    {
        var x = UIVertex.simpleVert;
        x.position = new Vector3(p.x, p.y, 0f);
        x.color = c;
        x.uv0 = new Vector4(u, v, 0f, 0f);
        _quad[i] = x;
    }
}
