using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The ordered table of sorting layers. A layer's id is its index; an unknown name maps to "Default" with
/// one warning per name.
/// </summary>
public static class SortingLayers
{
    private static readonly string[] Defaults = ["Default", "PieceBase", "NormalView", "Top"];
    private static readonly List<string> Names = new(Defaults);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> names => Names;

    /// <summary>Replaces the table (project settings); "Default" is kept first when missing.</summary>
    public static void Set(IEnumerable<string> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Names.Clear();
        foreach (var l in layers)
            if (!string.IsNullOrEmpty(l) && !Names.Contains(l)) Names.Add(l);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
        Warned.Clear();
    }

    /// <summary>The id of a layer name; unknown names give the id of "Default" (warned once per name).</summary>
    public static int NameToID(string? name)
    {
        var i = string.IsNullOrEmpty(name) ? -1 : Names.IndexOf(name);
        if (i >= 0) return i;
        if (Warned.Add(name ?? "")) EngineLog.Warning($"unknown sorting layer '{name}'; using Default");
        return DefaultId;
    }

    public static string IDToName(int id) => (uint)id < (uint)Names.Count ? Names[id] : "Default";

    /// <summary>The draw order of a layer id (its position in the table).</summary>
    public static int GetLayerValueFromID(int id) => (uint)id < (uint)Names.Count ? id : DefaultId;

    public static int DefaultId => Math.Max(0, Names.IndexOf("Default"));

    internal static void Reset()
    {
        Names.Clear();
        Names.AddRange(Defaults);
        Warned.Clear();
    }
}
