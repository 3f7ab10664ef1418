using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Lua's request for the diamond tile under one building; the callbacks run inside <see cref="StartLoad"/>.</summary>
public class GridTerrainLoadItem
{
    private int _main_type;
    private readonly int _terrain_type;
    private readonly int _sub_type;
    private readonly int _level;
    private long _irc_index;
    private readonly Vector2 _offset;
    private readonly Action<object?>? _success;
    private readonly Action? _fail;
    private bool _ok;

    public GridTerrainLoadItem(int main_type, int terrain_type, int sub_type, int level, long irc_index, Vector2 offset,
        Action<object?>? successCallback, Action? failCallBack)
    {
        _main_type = main_type;
        _terrain_type = terrain_type;
        _sub_type = sub_type;
        _level = level;
        _irc_index = irc_index;
        _offset = offset;
        _success = successCallback;
        _fail = failCallBack;
    }

    public void StartLoad()
    {
        _ok = GridTerrainDiamondMgr.instance.AddDiamond(_main_type, _terrain_type, _sub_type, _level, _irc_index, _offset);
        if (_ok) _success?.Invoke(null);
        else _fail?.Invoke();
    }

    /// <summary>Retargets the item and re-places its tile. The index is 64-bit: island ids from 21 up exceed 32 bits.</summary>
    public void ResetDiamond(int main_type, long irc_index)
    {
        _main_type = main_type;
        _irc_index = irc_index;
        GridTerrainDiamondMgr.instance.ResetDiamond(_main_type, _terrain_type, _irc_index);
    }

    public void DeleteDiamond() => GridTerrainDiamondMgr.instance.DelDiamond(_main_type, _terrain_type, _irc_index);
}
