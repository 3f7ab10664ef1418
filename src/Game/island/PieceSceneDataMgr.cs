using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>The island scene table "PIECE_SCENE": scene records by id; a later record of an id replaces an earlier one.</summary>
public class PieceSceneDataMgr : BaseDataMgr
{
    public const string BinName = "Data/PieceScene/PieceSceneParamData.assetbundle";
    public const string HeadStr = "PIECE_SCENE";

    private static PieceSceneDataMgr? s_Instance;

    public readonly Dictionary<int, PieceSceneData> data_dic = new();

    public PieceSceneDataMgr() => Init();

    public static PieceSceneDataMgr instance => s_Instance ??= new PieceSceneDataMgr();

    protected override void InitDataBase()
    {
        bin_name = BinName;
        DATA_HEAD_STR = HeadStr;
        DATA_VERSION = 1;
    }

    protected override void ResetDataImpl() => data_dic.Clear();

    protected override void ReadDataImpl(BinaryReader br, int version)
    {
        var n = IslandDataReading.Count(br, 28);
        for (var i = 0; i < n; i++)
        {
            var d = new PieceSceneData();
            d.readFile(br, version);
            data_dic[d.scene_id] = d;
        }
    }

    public bool IsDataExsit(int scene_id) => data_dic.ContainsKey(scene_id);

    public PieceSceneData? GetData(int scene_id) => data_dic.GetValueOrDefault(scene_id);

    /// <summary>Forgets the table (soft restart and tests); the next <see cref="instance"/> starts empty.</summary>
    public static void Release() => s_Instance = null;
}
