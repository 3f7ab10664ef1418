/*
 * Describes the timeline data file to the base loader and serves timelines by index. The
 * constructor registers the instance and runs Init, while InitDataBase supplies the path, header
 * text and version. ReadDataImpl leaves infoAry as it is.
 */
using GameEngine.GameData;

namespace GameEngine.UI.EasyTimeLine;

/// <summary>The "EasyTimeLine" design-data file: its header and version are read, its body holds no timelines.</summary>
public sealed class EasyTimeLineDataMgr : BaseDataMgr
{
    public const string BIN_NAME = "Data/EasyTimeLine/EasyTimeLine.assetbundle";
    public const string HEAD = "EasyTimeLine";
    private static EasyTimeLineDataMgr? s_Instance;
    public EasyAnimationInfo[] infoAry = [];

    private EasyTimeLineDataMgr()
    {
        // Registered before Init, so that anything Init reaches through instance finds this object
        // instead of constructing another.
        s_Instance = this;
        Init();
    }

    /// <summary>
    /// The constructor stores the new object in s_Instance itself, so no assignment is needed here.
    /// </summary>
    public static EasyTimeLineDataMgr instance => s_Instance ?? new EasyTimeLineDataMgr();

    public static void DestroyInstance() => s_Instance = null;

    protected override void InitDataBase()
    {
        bin_name = BIN_NAME;
        DATA_HEAD_STR = HEAD;
        DATA_VERSION = 1;
        bin_header_mode = false;
    }

    protected override void ResetDataImpl() { }

    protected override void ReadDataImpl(BinaryReader br, int version) { }

    public int GetCurEasyTimeLineAnimCnt() => infoAry.Length;

    public EasyAnimationInfo? GetOneEasyTimeLineInfo(int index) => (uint)index < (uint)infoAry.Length ? infoAry[index] : null;
}
