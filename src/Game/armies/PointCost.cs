using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>The distance rule of the square grid: 14 per diagonal step, 10 per straight step, over (y, z).</summary>
public static class PointCost
{
    public static int GetDistance(Vector3Int p1, Vector3Int p2)
    {
        var dy = Math.Abs(p1.y - p2.y);
        var dz = Math.Abs(p1.z - p2.z);
        var min = Math.Min(dy, dz);
        return 14 * min + 10 * (Math.Max(dy, dz) - min);
    }
}
