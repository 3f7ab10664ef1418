using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>
/// Keeps one loader of an area table per scene id asked for. Loading a scene again replaces its loader; the
/// replaced load still calls its own callback, but its table is no longer reachable here.
/// </summary>
public abstract class BuildAreaRegistry<TArea, TTable, TLoader>
    where TArea : IGameData, new()
    where TTable : BuildAreaTable<TArea>, new()
    where TLoader : BuildAreaSingleLoader<TArea, TTable>
{
    public Dictionary<int, TLoader> dataMgr_dic = new();
    public bool is_load_complete;

    protected abstract TLoader Create(int scene_id);

    public void LoadData(int scene_id, Action? loadcallback)
    {
        dataMgr_dic.Remove(scene_id);
        var loader = Create(scene_id);
        dataMgr_dic[scene_id] = loader;
        loader.LoadFullData(() =>
        {
            is_load_complete = true;
            loadcallback?.Invoke();
        }, false);
    }

    public bool IsDataExist(int scene_id) => dataMgr_dic.TryGetValue(scene_id, out var l) && l.IsExistData();

    public TTable? GetData(int scene_id) => dataMgr_dic.TryGetValue(scene_id, out var l) ? l.GetData() : null;

    protected List<TArea>? All(int scene_id) => GetData(scene_id)?.buildAreaList;

    protected TArea? First(int scene_id, Func<TArea, bool> match)
    {
        var list = All(scene_id);
        if (list == null) return default;
        foreach (var a in list)
            if (match(a)) return a;
        return default;
    }
}
