namespace GameEngine.SceneNS;

/// <summary>What the editor knows of one grid cell; a cell is selected when its main colour type is not 0.</summary>
public struct HEX_RC_INFO
{
    public byte grid_type;
    public byte main_color_type;
    public byte sub_color_type;

    public static readonly HEX_RC_INFO nil = default;

    public HEX_RC_INFO(byte grid_type, byte main_color_type, byte sub_color_type)
    {
        this.grid_type = grid_type;
        this.main_color_type = main_color_type;
        this.sub_color_type = sub_color_type;
    }
}
