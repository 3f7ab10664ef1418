/*
 * Single entry point to the timeline data: creating the instance starts the load, and the lookups
 * are passed on to EasyTimeLineDataMgr.
 */
namespace GameEngine.UI.EasyTimeLine;

/// <summary>Loads the timeline data file when first used; saving is not offered.</summary>
public sealed class EasyTimeLineMgr
{
    public static bool is_editor;
    private static EasyTimeLineMgr? _inst;

    private EasyTimeLineMgr() => LoadEasyTimeLineData(null);

    public static EasyTimeLineMgr instance => _inst ??= new EasyTimeLineMgr();

    /// <summary>
    /// The callback is neither passed on nor called.
    /// </summary>
    public void LoadEasyTimeLineData(Action? callback) => EasyTimeLineDataMgr.instance.LoadFullData(null, false);

    public void SaveEasyTimeLineData() { }

    public int GetCurEasyTimeLineAnimCnt() => EasyTimeLineDataMgr.instance.GetCurEasyTimeLineAnimCnt();

    public EasyAnimationInfo? GetOneEasyTimeLineInfo(int index) => EasyTimeLineDataMgr.instance.GetOneEasyTimeLineInfo(index);

    public static void DestroyInstance()
    {
        // Both singletons go together, because the load runs from this class's constructor: a new
        // data manager behind an old instance would not be loaded by it.
        _inst = null;
        EasyTimeLineDataMgr.DestroyInstance();
    }
}
