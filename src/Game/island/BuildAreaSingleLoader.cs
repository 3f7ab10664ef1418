using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>
/// Reads one area table for one scene. A loader is always made empty for one load, so its reset step does
/// nothing; the areas of a damaged body read before the fault stay.
/// </summary>
public abstract class BuildAreaSingleLoader<TArea, TTable> : BaseDataMgr
    where TArea : IGameData, new()
    where TTable : BuildAreaTable<TArea>, new()
{
    public readonly int map_id;
    public TTable data = new();

    protected BuildAreaSingleLoader(int map_id)
    {
        this.map_id = map_id;
        Init();
    }

    protected abstract string BinPath { get; }

    protected abstract string HeadStr { get; }

    protected abstract int MinAreaSize { get; }

    protected override void InitDataBase()
    {
        bin_name = BinPath;
        DATA_HEAD_STR = HeadStr;
        DATA_VERSION = 1;
    }

    protected override void ResetDataImpl()
    {
    }

    protected override void ReadDataImpl(BinaryReader br, int version)
    {
        var n = IslandDataReading.Count(br, MinAreaSize);
        for (var i = 0; i < n; i++)
        {
            var a = new TArea();
            a.readFile(br, version);
            data.buildAreaList.Add(a);
        }
    }

    public TTable GetData() => data;

    public bool IsExistData() => data.buildAreaList.Count > 0;

    public void SetDataList(List<TArea> list) => data.buildAreaList = list;
}
