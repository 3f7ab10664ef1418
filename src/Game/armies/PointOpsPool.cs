using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>The walk area of the square grid, given by Lua, and the entry for searches over it.</summary>
public sealed class PointOpsPool
{
    public const int R_FACTOR = 100000;
    public const int C_FACTOR = 100;

    private static PointOpsPool? s_Instance;
    private Dictionary<long, APoint>? _map_point_dic = new();
    private WalkGraph? _graph;

    public static PointOpsPool instance => s_Instance ??= new PointOpsPool();

    public int Count => _map_point_dic?.Count ?? 0;

    public void Init() => _map_point_dic ??= new Dictionary<long, APoint>();

    public void UpdateMapPoints(List<Vector3Int>? points)
    {
        Init();
        _map_point_dic!.Clear();
        _graph = null;
        if (points == null) return;
        foreach (var p in points)
        {
            var a = ConvertVectorToAPoint(p);
            _map_point_dic[a._uid] = a;
        }
    }

    /// <summary>A finished search over the walk area as it stands; the area is laid out once and shared by later searches.</summary>
    public FindTask FindPath(Vector3Int _start, Vector3Int _end)
    {
        var task = new FindTask(_start, _end);
        if (_map_point_dic != null) task.UseWalkGraph(_graph ??= new WalkGraph(_map_point_dic));
        task.Find();
        return task;
    }

    /// <summary>y × 100000 + z × 100, each product in 32-bit arithmetic, as the callers compute it.</summary>
    public static long CalculateUid(int y, int z) => (long)unchecked(y * R_FACTOR) + unchecked(z * C_FACTOR);

    public long CalculateUid(Vector3Int cell) => CalculateUid(cell.y, cell.z);

    public APoint ConvertVectorToAPoint(Vector3Int cell) => new(CalculateUid(cell.y, cell.z), cell);

    public bool IsPointInList(long uid, Dictionary<long, APoint>? dict) => dict != null && dict.ContainsKey(uid);

    public static void Release()
    {
        s_Instance?._map_point_dic?.Clear();
        if (s_Instance != null)
        {
            s_Instance._map_point_dic = null;
            s_Instance._graph = null;
        }
        s_Instance = null;
    }
}
