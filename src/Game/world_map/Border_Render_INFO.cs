namespace GameEngine.SceneNS;

/// <summary>
/// The borders of one overlay cell: its territory colour, which sides carry a strip, each side's direction, and
/// which ends of each strip are free (the neighbouring side of the same cell has no strip).
/// </summary>
public struct Border_Render_INFO
{
    public byte color_type;
    public byte border_list;
    public byte border_dir;
    public byte border_mode_list;
    public byte border_mode_second_list;
}
