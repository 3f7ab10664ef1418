using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>One cell of the square-grid search: its uid, its cell, the costs of the running search and the cell it came from.</summary>
public sealed class APoint
{
    public long _uid;
    public Vector3Int _coord;
    public float _g_cost;
    public float _h_cost;
    public float _cost;
    public APoint? _parent;

    public APoint(long uid, Vector3Int coord)
    {
        _uid = uid;
        _coord = coord;
    }
}
