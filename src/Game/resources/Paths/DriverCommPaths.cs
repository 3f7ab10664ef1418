/*
 * Names the fixed resource files in lower case, the form AssetPathHelper.N gives to paths, so that
 * both compare equal. Each value passes through L once, when the class is initialised.
 */
namespace Plugins.Common;

/// <summary>Fixed resource paths, lower-cased.</summary>
public static class DriverCommPaths
{
    /// <summary>
    /// ABCrcResLoad matches this suffix with an ordinal comparison, so a path ending in upper-case
    /// letters would not count as a bundle there.
    /// </summary>
    public static readonly string ABFilePostfix = L(".assetbundle");
    public static readonly string ConfigsFilePath = L("configs.json");
    public static readonly string DriverAbHashFilePath = L("driver/assetbundlehashes.assetbundle");
    public static readonly string DriverAbCrcFilePath = L("driver/assetbundlecrcs.assetbundle");
    public static readonly string SAAbCrcFilePath = L("driver/saabcrcs.bytes");
    public static readonly string LocalAbCrcFilePath = L("saabcrcs_local.txt");
    public static readonly string DriverLoadingBGFilePath = L("Driver/LoadingBG.assetbundle");
    public static readonly string GameStartDataFilePath = L("Driver/GameStartData.assetbundle");
    public static readonly string ABDepListFileResPath = L("assetbundleDepList.assetbundle");
    public static readonly string ShaderListFileResPath = L("shader/ShaderList.assetbundle");
    public static readonly string ServerDriverResList = L("driverreslist.txt");
    public static readonly string LocalDriverResList = L("driverreslist_local.txt");
    public static readonly string ServerGameResList = L("gamereslist.assetbundle");
    public static readonly string LocalGameResList = L("gamereslist_local.txt");
    public static readonly string LoadingViewFilePath = L("UI/Module/LoadingView/LoadingView.assetbundle");
    public static readonly string FontFileResPath_Title = L("Font/font_title.assetbundle");
    public static readonly string FontFileResPath_Normal = L("Font/font_normal.assetbundle");

    /// <summary>
    /// Invariant lower-casing keeps the result independent of the device language: under Turkish
    /// rules the "I" in "UI/Module" would become a dotless i and the path would no longer match.
    /// </summary>
    private static string L(string s) => s.ToLowerInvariant();
}
