using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>The trimming and lookups the fog, plain and terrain area sets share on their working lists.</summary>
internal static class AreaSetOps
{
    public static T? ById<T>(List<T>? list, Func<T, int> id, int wanted) where T : class =>
        list?.Find(a => id(a) == wanted);

    /// <summary>Removes the cell from every other area holding it (first occurrence in each).</summary>
    public static void DeleteCell<T>(List<T> list, Func<T, int> id, Func<T, List<Vector2Int>> cells, int filter_area_id, Vector2Int checkItem)
    {
        foreach (var a in list)
            if (id(a) != filter_area_id) cells(a).Remove(checkItem);
    }

    /// <summary>Removes one area with the id, the last one in the list.</summary>
    public static void DeleteLast<T>(List<T> list, Func<T, int> id, int area_id)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (id(list[i]) == area_id)
            {
                list.RemoveAt(i);
                return;
            }
    }

    public static int MaxId<T>(List<T> list, Func<T, int> id)
    {
        var max = 0;
        foreach (var a in list) max = Math.Max(max, id(a));
        return max;
    }
}
