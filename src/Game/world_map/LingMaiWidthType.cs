namespace GameEngine.SceneNS;

/// <summary>Line widths of the data vocabulary (not used by the program).</summary>
public enum LingMaiWidthType
{
    Width_5_8_5 = 0,
    Width_6_10_6 = 1,
    Width_7_12_7 = 2,
}
