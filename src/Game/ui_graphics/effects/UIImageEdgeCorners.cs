using Engine.Mathematics;

namespace GameEngine.UI;

/// <summary>Corner generation shared by the five- and six-edge polygons: one radius per corner from a start rotation.</summary>
internal static class UIImageEdgeCorners
{
    public static Vector2[] Gen(float[] edgePer, float avEdge, int beginRotation)
    {
        var n = edgePer.Length;
        var pts = new Vector2[n + 1];
        var angle = beginRotation / 57.29578f;
        var step = 6.2831855f / n;
        for (var i = 0; i < n; i++)
        {
            var r = avEdge > 0f ? avEdge : edgePer[i];
            pts[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            angle += step;
        }
        pts[n] = pts[0];
        return pts;
    }
}
