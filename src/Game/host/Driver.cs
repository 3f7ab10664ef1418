using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.Common;
using Plugins.LoadingView;
using Plugins.SDK;
using Plugins.UpdateSys;
using Plugins.Utils;
using YarvSDK;

namespace Plugins;

/// <summary>
/// The component of the start scene "Launch": prepares the process (persistent "MonoObject", stale caches,
/// base services, SDK facade and native proxy), fetches "configs.json", stops for a forced app update, loads
/// the CRC lists, opens the loading screen, arms the readiness check and the crash catcher, and hands over to
/// the launcher, which replaces it.
/// </summary>
public sealed class Driver : Behaviour
{
    public const string APP_VERSION_KEY = "__APP_VERSION";
    public const string FALLBACK_PATH = "UIRoot/Canvas/TopView/Fallback";
    public const string MESSAGE_PATH = "UIRoot/Canvas/TopView/DriverMsg";
    public const string LOADING_VIEW_PATH = "loading/loadingview.assetbundle";

    private static readonly int[] ManifestKeys =
    [
        GameLoadingView.PROGRESS_LAUNCHER, GameLoadingView.PROGRESS_RES_DEP_FILE, GameLoadingView.PROGRESS_SHADER_LIST,
        GameLoadingView.PROGRESS_ATLAS, GameLoadingView.PROGRESS_LUA, GameLoadingView.PROGRESS_INIT_GAME,
    ];
    private static readonly string[] ManifestDescs = ["", "初始化", "初始化", "初始化", "初始化", "初始化"];
    private static readonly int[] ManifestWeights = [1, 1, 1, 1, 2, 4];

    /// <summary>The answers of one download: success (text, real URL), failure (real URL, error, type), main and backup CDN failures.</summary>
    internal sealed record DownloadCallbacks(
        Action<object?, string> onSucceed, Action<string, string, int> onFailed, Action<string> onMainCdnFailed, Action<string> onBakCdnFailed);

    /// <summary>The download engine's fetch of one URL as text (a routine); tests install a fake engine.</summary>
    internal static Func<string, DownloadCallbacks, IEnumerator> s_Download = EngineDownload;

    /// <summary>The build's version text, three numbers separated by dots.</summary>
    public string versionName = "";

    public string themePackName = "slg";

    /// <summary>The CDN base URL.</summary>
    public string cdn = "";

    public SceneObject? m_MonoObject;

    protected override void Awake()
    {
        m_MonoObject = SceneObject.Find(Global.MONO_OBJECT_NAME);
        if (m_MonoObject == null)
        {
            m_MonoObject = new SceneObject(Global.MONO_OBJECT_NAME);
            Scenes.MarkPersistent(m_MonoObject);
        }
        AwakeImplement();
    }

    private void AwakeImplement()
    {
        TryClearPersistentCache();
        ThemePackManager.SetThemePackName(themePackName);
        Global.Init();
        Global.SetGameVersion(versionName);
        BaseLogger.Init();
        ScreenHelper.Init(false);
        LoadAssembly();
    }

    /// <summary>
    /// On a version other than the stored one: the bundle cache and every folder under the persistent root
    /// except "log" are removed (root files stay); the version is then stored, also after a failed deletion.
    /// </summary>
    public void TryClearPersistentCache()
    {
        var stored = PlayerPrefs.GetString(APP_VERSION_KEY, "");
        if (stored == versionName) return;
        if (stored.Length > 0)
        {
            if (BundleCache.ClearAll()) EngineLog.Log("Caching.ClearCache succeed.");
            else EngineLog.Error("Caching.ClearCache failed.");
            var root = FileUtils.root;
            if (Directory.Exists(root))
            {
                foreach (var dir in Directory.GetDirectories(root))
                {
                    var name = dir.Replace('\\', '/')[(root.Length + 1)..];
                    if (name == "log") continue;
                    if (!FileUtils.DeleteDir(dir, true))
                        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "ClearPersistentCache folder {0} failed", name));
                }
            }
        }
        PlayerPrefs.SetString(APP_VERSION_KEY, versionName);
    }

    /// <summary>Records the game's own code, so components can be created from a full type name.</summary>
    public static void LoadAssembly() => Global.SetAssemblyCSharp(typeof(Driver).Assembly);

    protected override IEnumerator? Start() => Run();

    private IEnumerator Run()
    {
        BaseLogger.Info("[Driver] Start");
        SceneObject.Find(FALLBACK_PATH)?.SetActive(true);
        SDKHelper.Instance.InitYarvSDK(new SDKData(), static (_, _, _) => { });
        NativeProxy.Init();
        GameConfigs.SetCDN(cdn);
        GameConfigs.InitBaseCDNHost(cdn);
        yield return LoadAppConfig();
        if (CheckAppForceUpdate()) yield break;
        BaseLogger.Info("[Driver] Init CrcResVerMgr");
        yield return CrcResVerMgr.Instance.Init();
        yield return OpenGameLoadingView();
        AppSdkInitHelper.Init();
        InitYarvCrashCatch();
        yield return LaunchGame();
    }

    /// <summary>Fetches "configs.json"; a failed fetch or a rejected file is logged and start-up goes on with defaults.</summary>
    public IEnumerator LoadAppConfig()
    {
        BaseLogger.Info("[Driver] Load configs.json");
        var url = AssetPathHelper.GetWWWPath(DriverCommPaths.ConfigsFilePath, -1);
        var callbacks = new DownloadCallbacks(OnConfigsLoaded, OnConfigsFailed,
            static msg => ApmSystem.Send(9996, msg), static msg => ApmSystem.Send(9994, msg));
        yield return s_Download(url, callbacks);
    }

    private static void OnConfigsLoaded(object? result, string realUrl)
    {
        try
        {
            GameConfigs.LoadJsonData(result as string);
        }
        catch (Exception e)
        {
            // Already logged by the configuration; the defaults stay.
            BaseLogger.Warning("[Driver] configs.json not used, start-up goes on with defaults ({0})", e.Message);
        }
        GameLoadingView.TryRefreshVersionCode();
        if (realUrl.Contains("-bak", StringComparison.Ordinal) || realUrl.Contains("mesk", StringComparison.Ordinal))
            ApmSystem.Send(9900, "url: " + realUrl);
    }

    private static void OnConfigsFailed(string realUrl, string error, int errorType) =>
        BaseLogger.Error("[Driver] Download configs.json failed, errorType: {0}, error: {1}", errorType, error);

    /// <summary>
    /// True when the configured minimum version is above the build's: the native side is asked to show the
    /// upgrade. A minimum that is not three numbers asks nothing.
    /// </summary>
    public static bool CheckAppForceUpdate()
    {
        var min = GameConfigs.minGameVersion;
        if (string.IsNullOrEmpty(min)) return false;
        if (GameConfigs.GetVersionCode(min) <= GameConfigs.GetVersionCode(Global.GameVersion)) return false;
        var data = new SDKData();
        data.Set("version", min);
        data.Set("url", GameConfigs.forceUpdateUrl);
        NativeProxy.Instance?.CallByData("showAppUpgrade", data);
        return true;
    }

    public IEnumerator OpenGameLoadingView()
    {
        BaseLogger.Info("[Driver] OpenGameLoadingView");
        var done = false;
        ResManager.Instance.SimLoadRes(LOADING_VIEW_PATH, asset =>
        {
            done = true;
            if (asset != null) InitGameLoadingView(asset);
        }, false);
        while (!done) yield return null;
    }

    public static void InitGameLoadingView(EngineObject template)
    {
        BaseLogger.Info("[Driver] InitGameLoadingView");
        GameLoadingView.InitPrefab(ResObjects.AsSceneObject(template));
        GameLoadingView.Instance?.SetTaskprogressManifest(ManifestKeys, ManifestDescs, ManifestWeights);
    }

    /// <summary>Adds the crash catcher's arming component to "MonoObject" when it exists.</summary>
    public void InitYarvCrashCatch()
    {
        if (EngineObject.IsAlive(m_MonoObject)) m_MonoObject!.AddComponent<YarvCrashCatchInit>();
    }

    public IEnumerator LaunchGame()
    {
        BaseLogger.Info("[Driver] Launch Game");
        var type = Global.GetComponentType(Global.LAUNCHER_CLASS_NAME);
        if (type != null && EngineObject.IsAlive(m_MonoObject)) m_MonoObject!.AddComponent(type);
        ShowMessage(null);
        Destroy(sceneObject);
        yield return null;
    }

    /// <summary>Shows a text in the driver's message box; null or empty hides it; nothing without the box.</summary>
    public static void ShowMessage(string? message)
    {
        var box = SceneObject.Find(MESSAGE_PATH);
        if (box == null) return;
        if (string.IsNullOrEmpty(message))
        {
            box.SetActive(false);
            return;
        }
        var text = box.transform.Find("Text")?.sceneObject.GetComponent<Text>();
        if (text != null) text.text = message;
        box.SetActive(true);
    }

    /// <summary>"configs.json" through the download engine: text, one retry, 5 s time-out, 0.5 s between attempts.</summary>
    private static IEnumerator EngineDownload(string url, DownloadCallbacks callbacks) =>
        WWWHelper.DownloadURFile(url, null, WWWHelper.ResType.Text,
            (obj, realUrl) => callbacks.onSucceed(obj, realUrl),
            (realUrl, error, errorType) => callbacks.onFailed(realUrl, error, errorType),
            null, 1, 5.0f, 0.5f,
            msg => callbacks.onMainCdnFailed(msg),
            msg => callbacks.onBakCdnFailed(msg));
}
