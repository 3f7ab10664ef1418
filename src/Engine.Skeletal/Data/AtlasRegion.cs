namespace Engine.Skeletal;

/// <summary>A rectangle of an atlas page; uvs are v-up with (u, v) the top-left and (u2, v2) the bottom-right corner.</summary>
public sealed class AtlasRegion
{
    public AtlasPage page = null!;
    public string name = "";
    public int x, y, width, height;
    public float u, v, u2, v2;
    public float offsetX, offsetY;
    public int originalWidth, originalHeight;
    public bool rotate;
    public int index = -1;

    public override string ToString() => name;
}
