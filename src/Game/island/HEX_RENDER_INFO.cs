namespace GameEngine.SceneNS;

/// <summary>One entry of a grid layer's render list.</summary>
public struct HEX_RENDER_INFO
{
    public int r;
    public int c;
    public int uv_type;
    public int color_type;

    public HEX_RENDER_INFO(int r, int c, int uv_type, int color_type)
    {
        this.r = r;
        this.c = c;
        this.uv_type = uv_type;
        this.color_type = color_type;
    }
}
