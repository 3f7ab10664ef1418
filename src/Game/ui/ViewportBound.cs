namespace GameEngine.UI;

/// <summary>Viewport bounds inside which a followed target counts as seen; the z bounds are kept but not tested.</summary>
public struct ViewportBound
{
    public float min_x, max_x, min_y, max_y, min_z, max_z;

    public ViewportBound(float minX, float maxX, float minY, float maxY, float minZ, float maxZ)
    {
        min_x = minX;
        max_x = maxX;
        min_y = minY;
        max_y = maxY;
        min_z = minZ;
        max_z = maxZ;
    }
}
