namespace Engine.Core;

/// <summary>The table of the 32 layer names. Content may replace entries at start-up.</summary>
public static class Layers
{
    private static readonly string[] Defaults =
    [
        "Default", "MainRole", "Hero", "Monster", "IgnoreRole", "UI", "Model", "ModelOnMask", "Ground", "Bound",
        "Walkable", "BlockWall", "T4M", "MapObject", "HexGrid", "CityBuild", "WayPoint", "LowUI", "MiddleUI", "TopUI",
        "MiddleUIP", "UICache", "", "", "", "", "", "", "", "", "", "",
    ];

    private static readonly string[] Names = (string[])Defaults.Clone();

    /// <summary>The layer index of a name, or −1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer; "" for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Renames one layer (content overrides of the default table).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        Names[layer] = name ?? "";
    }

    internal static void Reset() => Defaults.CopyTo(Names, 0);
}
