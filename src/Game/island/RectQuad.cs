using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// The cell quad every island overlay is made of: four vertices in the x-z plane at the cell's lower-left
/// corner (a layer turned 270° about x lays them in the island's x-y plane), one colour, two triangles.
/// </summary>
internal static class RectQuad
{
    public static readonly Quaternion LayerRotation = Quaternion.Euler(270, 0, 0);

    public static void Write(int k, int r, int c, float w, float h, Color color, Vector3[] v, Vector2[] uv, Color[] col, int[] tri)
    {
        var p = RectBase.RCToWorldPos(r, c);
        var i = 4 * k;
        v[i] = new Vector3(p.x, 0, p.y);
        v[i + 1] = new Vector3(p.x, 0, p.y + h);
        v[i + 2] = new Vector3(p.x + w, 0, p.y + h);
        v[i + 3] = new Vector3(p.x + w, 0, p.y);
        uv[i] = new Vector2(0, 0);
        uv[i + 1] = new Vector2(0, 1);
        uv[i + 2] = new Vector2(1, 1);
        uv[i + 3] = new Vector2(1, 0);
        col[i] = col[i + 1] = col[i + 2] = col[i + 3] = color;
        var t = 6 * k;
        tri[t] = i;
        tri[t + 1] = i + 1;
        tri[t + 2] = i + 2;
        tri[t + 3] = i;
        tri[t + 4] = i + 2;
        tri[t + 5] = i + 3;
    }

    public static void Alloc(int n, out Vector3[] v, out Vector2[] uv, out Color[] col, out int[] tri)
    {
        v = new Vector3[4 * n];
        uv = new Vector2[4 * n];
        col = new Color[4 * n];
        tri = new int[6 * n];
    }
}
