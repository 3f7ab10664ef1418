using GameEngine.GameData;
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Counts and cell lists of the island tables, refused when damaged instead of sized from them.</summary>
internal static class IslandDataReading
{
    /// <summary>A count that is negative or more than the bytes left can hold ends the read as damaged.</summary>
    public static int Count(BinaryReader br, int minItemSize)
    {
        var n = br.ReadInt32();
        if (n < 0) throw new InvalidDataException($"negative count {n}");
        DataReading.CheckCount(br, n, minItemSize);
        return n;
    }

    public static List<Vector2Int> Cells(BinaryReader br)
    {
        var n = Count(br, 8);
        var list = new List<Vector2Int>(n);
        for (var i = 0; i < n; i++) list.Add(new Vector2Int(br.ReadInt32(), br.ReadInt32()));
        return list;
    }
}
