/*
 * Runs the later launch steps as one nested coroutine and undoes them at shutdown. Awake sets up
 * the screen, cameras and input components, then Start hands StartChain to the engine; each
 * yielded step must finish before the next begins. Global.StopLaunch is read between steps, so a
 * stop never cuts into a step that is already running. Most steps leave their results in shared
 * managers such as ResManager, EventDispatcher and LuaScriptMgr, and InitGame relies on the Lua
 * chunks that LoadLua fetched. Update runs alongside the chain, and OnDestroy walks the
 * ReleaseOrder table after the Lua host is down.
 */
using FlyTextUI;
using System.Collections;
using CsTween;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.CharaSLG;
using GameEngine.Net;
using GameEngine.ResNS;
using GameEngine.SceneNS;
using GameEngine.Sound;
using GameEngine.UI;
using GameEngine.Utils;
using LuaHost;
using LuaMon;
using Plugins;
using Plugins.Base;
using Plugins.Common;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.SDK;
using Plugins.Utils;
using Time = Engine.Core.Time;

namespace GameEngine;

/// <summary>
/// The second half of start-up, added to "MonoObject" by the driver: fonts, the dependency list, shaders, the
/// loading-bar effect, atlases, the Lua chunk bundles, the game settings, the Lua environment and finally the
/// Lua global "Main". Every frame it pumps the resource manager and the Lua event queue and sets
/// "_UnscaleTime". Its destruction shuts the host down in a fixed order.
/// </summary>
public class Launcher : LuaManager
{
    /// <summary>The loading-bar effect bundle.</summary>
    public const string LOADING_EFFECT_PATH = "Effect/ui/loading_progress_effect.assetbundle";

    /// <summary>The loading screen's skeletal model.</summary>
    public const string LOADING_SPINE_PATH = "spineres/loading/loading";

    public const string ATLAS_BASE_PATH = "UI/Atlas/asset/";
    public const string INDEPENDENT_ATLAS = "Icon_PreSprite";

    /// <summary>
    /// Resolved once, so that Update does not look the name up again every frame.
    /// </summary>
    private static readonly int UnscaleTimeId = Shader.PropertyToID("_UnscaleTime");

    /// <summary>Sees the name of every start-up and shut-down step just before it runs (tests).</summary>
    internal static Action<string>? s_Trace;


    /// <summary>
    /// Set in InitGame only after InitLua has returned, so an exception on the way there leaves it
    /// false. It also keeps InitGame from creating the environment twice.
    /// </summary>
    private bool m_LuaInited;

    /// <summary>True once the Lua environment was created and "Main" required.</summary>
    public bool luaInited => m_LuaInited;

    protected override void Awake()
    {
        m_LuaInited = false;
        EngineLog.Log("Launcher: Awake");
        Screen.sleepTimeout = -1;
        DisbaleCameraEventMasks();
        Lightmaps.mode = 0;
        TextExtensionManager.Init();
        ScreenHelper.Init(false);
        // Without this canvas the launch goes on, and ScreenHelper simply gets no scaler from
        // here.
        var canvas = SceneObject.Find("UIRoot/Canvas");
        if (canvas != null) ScreenHelper.SetCanvasScaler(canvas.GetComponent<CanvasScaler>());
        // The static instance points to a component on this launcher's own object, so it must not
        // be used past the launcher's life; the "touch gestures" entry of ReleaseOrder releases
        // it.
        DrelkNS.Drelk.instance = sceneObject.AddComponent<DrelkNS.Drelk>();
        // Developer keys become the Lua event "DevKeyDown"; shut-down destroys the component with the launcher.
        sceneObject.AddComponent<DevShortcutKeyHelper>();
        // The check makes a repeated Awake harmless here: a scene name that is already registered
        // is not registered again.
        if (!Scenes.IsRegistered(RestartLaunch.SCENE_NAME)) RestartLaunch.RegisterScene();
    }

    /// <summary>Sets the event mask of every camera to 0.</summary>
    public static void DisbaleCameraEventMasks()
    {
        // Covers only the cameras listed at the moment of the call; one that is created later
        // keeps its own mask until this is called again.
        foreach (var camera in Camera.allCameras)
            if (EngineObject.IsAlive(camera)) camera.eventMask = 0;
    }

    protected override IEnumerator? Start() => StartChain();

    /// <summary>
    /// A stop ends the chain with yield break, and what earlier steps loaded stays loaded. Each
    /// progress report comes before the work it describes, so the screen shows the task while it
    /// runs.
    /// </summary>
    private IEnumerator StartChain()
    {
        EngineLog.Log("Launcher: Start LOAD_ASSETBUNDLE");
        if (Stopped("fonts")) yield break;
        yield return InitFontResources();
        if (Stopped("font refresh")) yield break;
        yield return AfterCheckUpdateResources();
        if (Stopped("dependency list")) yield break;
        Report(GameLoadingView.PROGRESS_RES_DEP_FILE, 0.95f, 2);
        yield return LoadResourceDependencyData();
        yield return null;
        if (Stopped("shaders")) yield break;
        Report(GameLoadingView.PROGRESS_SHADER_LIST, 0.95f, 2);
        yield return LoadShaders();
        if (Stopped("loading effect")) yield break;
        // Not yielded: it only starts the loads, so the atlas step may begin before the effect or
        // the model has arrived.
        LoadLoadingProgressEffect();
        if (Stopped("atlases")) yield break;
        Report(GameLoadingView.PROGRESS_ATLAS, 0.95f, 2);
        yield return LoadAtlas();
        if (Stopped("lua")) yield break;
        yield return LoadLua();
        if (Stopped("game")) yield break;
        yield return InitGame();
    }

    /// <summary>Reads the stop flag before a step; false lets the step run.</summary>
    private static bool Stopped(string step)
    {
        // The flag is tested before the trace, so s_Trace sees only the names of steps that really
        // go on to run.
        if (Global.StopLaunch) return true;
        s_Trace?.Invoke(step);
        return false;
    }

    /// <summary>
    /// For steps inside InitGame and OnDestroy, which are announced without reading the stop flag.
    /// </summary>
    private static void Trace(string step) => s_Trace?.Invoke(step);

    /// <summary>A task report to the loading screen; skipped when there is no screen.</summary>
    private static void Report(int key, float p, float duration) =>
        GameLoadingView.Instance?.SetManifestProgress(key, p, duration);

    private static IEnumerator InitFontResources()
    {
        FontFallbackLoader.Init(new ABFontFallbackLoader());
        yield return FontFallbackLoader.LoadBaseFonts();
    }

    private static IEnumerator AfterCheckUpdateResources()
    {
        GameLoadingView.TryRefreshFont();
        yield break;
    }

    /// <summary>
    /// Turns the callback load into a wait: the loop gives up one frame at a time until the
    /// callback sets the flag. A callback that runs before SimLoadRes returns means no wait at all.
    /// </summary>
    private static IEnumerator LoadResourceDependencyData()
    {
        EngineLog.Log("Launcher: Load Resource Dependency Data");
        var done = false;
        ResManager.Instance.SimLoadRes(ThemePackManager.GetTPPath(DriverCommPaths.ABDepListFileResPath), asset =>
        {
            // Set before the list is applied, so that an exception while parsing cannot leave the
            // loop waiting.
            done = true;
            ApplyDependencyList(asset);
        }, true);
        while (!done) yield return null;
    }

    /// <summary>A text asset's bytes replace the dependency table; anything else is logged and the table stays.</summary>
    internal static void ApplyDependencyList(EngineObject? asset)
    {
        if (asset is BytesAsset text)
        {
            var table = ResDepender.ParseAssetBundleDepList(text.bytes);
            // Bytes that parse to null keep the table already in place.
            if (table != null) ResManager.Instance.resDepender.SetDependInfo(table);
            return;
        }
        // A load without any asset reads as the type name "null".
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "资源依赖文件数据获取错误 ({0})",
            asset == null ? "null" : asset.GetType().Name));
    }

    private static IEnumerator LoadShaders()
    {
        EngineLog.Log("Launcher: Load Shaders");
        yield return ShaderMgr.Instance.InitShaders(null);
    }

    private static void LoadLoadingProgressEffect()
    {
        ResManager.Instance.LoadRes(LOADING_EFFECT_PATH, result =>
        {
            // The effect is handed over before the reference is given back, and the reference is
            // given back even when the item holds no scene object.
            if (result.item?.res is SceneObject effect) GameLoadingView.InitLoadingProgressEffect(effect);
            result.item?.ReleaseRef();
        }, null, LoadPriority.Normal, false);
        GameLoadingView.InitLoadingProgressSpine(anchor =>
        {
            // Declared before the call because the callback captures the variable. A callback that
            // comes after CreateUISpine returns sees the model; during the call it is still null,
            // and the null check skips the animation.
            SpineObj? model = null;
            model = SpineMgr.instance.CreateUISpine(LOADING_SPINE_PATH, anchor, 1, (_, ok) =>
            {
                if (ok) model?.PlayAni("idle", true, 1, null);
            });
            return model;
        });
    }

    private static IEnumerator LoadAtlas()
    {
        EngineLog.Log("Launcher: Load Atlas");
        var sprites = USpriteMgr.Instance;
        sprites.SetAtlasBasePath(ATLAS_BASE_PATH);
        yield return sprites.PrepareAtlas(USpriteMgr.PreLoadedAtlases, [INDEPENDENT_ATLAS], null);
    }

    /// <summary>
    /// Only fetches the chunks; the environment that runs them is created in InitGame. The bar goes
    /// to 1 only after the load has finished.
    /// </summary>
    private static IEnumerator LoadLua()
    {
        EngineLog.Log("Launcher: Load Lua");
        EventDispatcher.SetController<LuaEventController>();
        Report(GameLoadingView.PROGRESS_LUA, 0.95f, 8);
        LuaLoader.Init();
        yield return LuaLoader.LoadAllResources();
        Report(GameLoadingView.PROGRESS_LUA, 1, 0.1f);
    }

    private IEnumerator InitGame()
    {
        Report(GameLoadingView.PROGRESS_INIT_GAME, 0.99f, 5);
        yield return CharaSLGSetting.LoadSetting();
        NormalAttackDataMgr.LoadSetting();
        yield return TextMeshSettings.Load();
        yield return LingMaiSettingsNew.LoadSetting();
        if (!m_LuaInited)
        {
            Trace("lua environment");
            yield return LuaScriptMgr.Instance.InitAsync();
            // Exports are registered before InitLua, so Lua code started from there finds them;
            // without an environment the registration is skipped.
            if (LuaScriptMgr.Instance.luaEnv is { } env) LuaExportList.Register(env);
            InitLua();
            m_LuaInited = true;
        }
        Trace("managers");
        // These managers are set up before CallLuaMain, because the Lua entry point may use them
        // at once.
        CsTweenManager.Instance.Init();
        CameraUtils.InitCamera();
        CharaSLGForceMgr.Instance.Init();
        UpdateBindMgr.initMgr(false);
        LuaMonForLua.SetOpen(true);
        Trace("main");
        CallLuaMain();
    }

    /// <summary>
    /// Runs from the first frames, while the chain may still be loading, so nothing here may assume
    /// that Lua is ready.
    /// </summary>
    protected override void Update()
    {
        ResManager.Instance.Update();
        EventDispatcher.UpdateLuaEvent();
        // At 10 seconds the vector is (0.5, 10, 20, 30). Unscaled time keeps it moving while game
        // time is slowed or paused.
        Shader.SetGlobalVector(UnscaleTimeId, UnscaleTime(Time.unscaledTime));
    }

    /// <summary>(t/20, t, 2t, 3t).</summary>
    internal static Vector4 UnscaleTime(float t) => new(t / 20, t, t * 2, t * 3);

    protected override void OnDestroy()
    {
        Trace("platform state delegates");
        WXSDKHelper.DisposeApplicationStateDelegates();
        Trace("lua host");
        base.OnDestroy();
        EngineLog.Log("Launcher: OnDestroy");
        var keys = sceneObject.GetComponent<DevShortcutKeyHelper>();
        if (keys != null) Destroy(keys);
        // Entries run strictly in table order, so the place of a new entry matters. Each release
        // has to return normally, since an exception would end the loop before the later ones.
        foreach (var (name, release) in ReleaseOrder)
        {
            Trace(name);
            release();
        }
    }

    /// <summary>What the shut-down releases after the Lua host, in this order.</summary>
    private static readonly (string Name, Action Release)[] ReleaseOrder =
    [
        ("request helper", RequestUrlHelper.Release),
        ("frame dispatcher", UpdateBindMgr.Release),
        ("screen fitting", ScreenHelper.Release),
        ("force manager", CharaSLGForceMgr.Release),
        ("websocket", WebSocketAdapter.Release),
        ("text extensions", TextExtensionManager.Release),
        ("sound", SoundManager.Release),
        ("effects", EffectMgr.Release),
        ("skill banners", AnimSkillMgr.Release),
        ("dress-up caches", GameEngine.DressUp.DressUpCommonTool.Release),
        ("text-mesh materials", TextMeshSettings.ReleaseMaterialReferences),
        ("shaders", ShaderMgr.Release),
        ("logger", BaseLogger.Release),
        ("world fog", FOWManager.InstanceDestroy),
        ("font fallback", FontFallbackLoader.Release),
        ("touch gestures", () => { TouchUIHelper.Release(); TouchSceneHelper.Release(); DrelkNS.Drelk.Release(); }),
        ("ui anchors", UIFollowTargetMgr.Release),
        ("lua listeners", EventDispatcher.RemoveAllEventLuaListener),
        ("sprites", () => { USpriteMgr.Release(); UIResLoadMgr.Release(); }),
        ("avatar images", UIImageAvatarLoader.Release),
        ("fly text", () => { FlyTextMgr.Release(); UITextureCameraMgr.Release(); }),
        ("routines", CoroutineHelper.DestroyInstance),
    ];
}
