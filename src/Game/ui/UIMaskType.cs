namespace GameEngine.UI;

/// <summary>The kinds of background mask, by index: "None", "Normal", "Blur", "Blur3d".</summary>
public static class UIMaskType
{
    public const int None = 0;
    public const int Normal = 1;
    public const int Blur = 2;
    public const int Blur3d = 3;

    /// <summary>Kind names by index.</summary>
    public static readonly string[] Names = ["None", "Normal", "Blur", "Blur3d"];

    /// <summary>The name of a kind; an index out of range has none.</summary>
    public static string? NameOf(int type) => type >= 0 && type < Names.Length ? Names[type] : null;
}
