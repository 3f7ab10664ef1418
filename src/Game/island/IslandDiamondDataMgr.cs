/*
 * Reads the tile sets from their data bundle and names the frames inside them. The constructor
 * registers the instance and runs the base class's Init; ReadDataImpl then fills info_dic from the
 * binary data. GetFrameName only formats a name, whereas CheckAssetName also verifies that the
 * frame exists.
 */
using System.Globalization;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>The diamond tile table "DIAMON_DATA": tile sets by name with their polygon frames.</summary>
public class IslandDiamondDataMgr : BaseDataMgr
{
    public const string BinName = "Data/PieceScene/GridSceneParamData_Diamon.assetbundle";
    public const string HeadStr = "DIAMON_DATA";

    private static IslandDiamondDataMgr? s_Instance;

    public Dictionary<string, GridDiamondInfo> info_dic = new(StringComparer.Ordinal);

    public IslandDiamondDataMgr()
    {
        // Registered before Init, so code that asks for the instance during Init gets this one
        // instead of constructing another.
        s_Instance = this;
        Init();
    }

    /// <summary>
    /// No assignment is needed here, because the constructor stores the new object in s_Instance.
    /// </summary>
    public static IslandDiamondDataMgr instance => s_Instance ?? new IslandDiamondDataMgr();

    /// <summary>A load has returned, also a failed one.</summary>
    public new bool loadcomplete => base.loadcomplete;

    protected override void InitDataBase()
    {
        bin_name = BinName;
        DATA_HEAD_STR = HeadStr;
        DATA_VERSION = 1;
    }

    protected override void ResetDataImpl() => info_dic.Clear();

    protected override void ReadDataImpl(BinaryReader br, int version)
    {
        info_dic.Clear();
        // The smallest possible set takes 29 bytes: 1 for an empty string, 4 each for scale, tile
        // size and page count, 12 for the position and 4 for the frame count.
        var n = IslandDataReading.Count(br, 29);
        info_dic = new Dictionary<string, GridDiamondInfo>(n, StringComparer.Ordinal);
        for (var i = 0; i < n; i++)
        {
            var set = new GridDiamondInfo();
            set.readFile(br, version);
            info_dic[set.diamon_type] = set;
        }
    }

    public GridDiamondInfo? GetData(string diamon_type) => info_dic.GetValueOrDefault(diamon_type);

    /// <summary>
    /// Sub type 7 at level 3 of "terrain" gives "terrain_07_03", and sub type 120 gives
    /// "terrain_120_03".
    /// </summary>
    public string GetFrameName(string diamon_type, int sub_type, int level) =>
        string.Format(CultureInfo.InvariantCulture, sub_type <= 99 ? "{0}_{1:00}_{2:00}" : "{0}_{1}_{2:00}", diamon_type, sub_type, level);

    /// <summary>An existing frame for the sub type and level, else for level 1, else null.</summary>
    public string? CheckAssetName(string diamon_type, int sub_type, int level)
    {
        // Runs at most twice: a miss at level 5 retries with level 1, and a miss at level 1 ends
        // with null.
        while (true)
        {
            var set = GetData(diamon_type);
            if (set == null || !set.hasFrames) return null;
            var name = GetFrameName(diamon_type, sub_type, level);
            if (set.GetFrameInfo(name) != null) return name;
            if (level == 1) return null;
            level = 1;
        }
    }

    public static void Release() => s_Instance = null;
}
