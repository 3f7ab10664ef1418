using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Plugins;
using Plugins.Base;
using Plugins.Utils;

/// <summary>
/// Process-wide state of the game shell: build flags, versions, the developer test level, the stop-launch
/// flag, class lookup by name in the game code, and the soft restart.
/// </summary>
public static class Global
{
    public const int TEST_LEVEL_NONE = 0;
    public const int TEST_LEVEL_LIMITED = 1;
    public const int TEST_LEVEL_ALL = 2;

    /// <summary>Stored setting holding the developer access code.</summary>
    public const string TEST_LEVEL_PASSWORD_KEY = "__TEST_LEVEL_PASSWORD";

    public const string LAUNCHER_CLASS_NAME = "GameEngine.Launcher";
    public const string MONO_OBJECT_NAME = "MonoObject";

    // Platform flags of the desktop build.
    public const bool LOAD_ASSETBUNDLE = true;
    public const bool PLATFORM_ANDROID = false;
    public const bool PLATFORM_EDITOR = false;
    public const bool PLATFORM_WEBGL = false;
    public const bool PLATFORM_IOS = false;
    public const bool PLATFORM_STANDALONE = true;
    public const bool LOCAL_DEVTOOLS = false;
    public const bool ANDROID_APP = false;
    public const bool IOS_APP = false;
    public const bool WX_MINIGAME = false;
    public const bool QQ_MINIGAME = false;
    public const bool DY_MINIGAME = false;
    public const bool HW_MINIGAME = false;
    public const bool OP_MINIGAME = false;
    public const bool VV_MINIGAME = false;

    private static int s_TestLevel;
    private static Assembly? s_AssemblyCSharp;

    /// <summary>Set by the loading screen's clear-cache button; the launcher's chain stops at its next step.</summary>
    public static bool StopLaunch;

    public static string GameVersion { get; internal set; } = "0.1.0";

    public static string FullVersion { get; internal set; } = "0.1.0.0";

    /// <summary>The developer test level; setting it refreshes the log levels and recomputes the active CDN.</summary>
    public static int TestLevel
    {
        get => s_TestLevel;
        set
        {
            s_TestLevel = value;
            BaseLogger.RefreshLogLevelsByTestLevel();
            GameConfigs.RefreshRealCDN();
        }
    }

    /// <summary>Reads the test level from the stored access code and refreshes the log levels.</summary>
    public static void Init()
    {
        var code = PlayerPrefs.GetString(TEST_LEVEL_PASSWORD_KEY, "");
        if (Matches(code, GameBuildSettings.TestLevelFullCode)) s_TestLevel = TEST_LEVEL_ALL;
        else if (Matches(code, GameBuildSettings.TestLevelLimitedCode)) s_TestLevel = TEST_LEVEL_LIMITED;
        BaseLogger.RefreshLogLevelsByTestLevel();
    }

    // An empty configured code disables that mode; it never matches the empty default of the store.
    private static bool Matches(string stored, string? configured) =>
        !string.IsNullOrEmpty(configured) && string.Equals(stored, configured, StringComparison.Ordinal);

    public static void SetGameVersion(string versionName)
    {
        GameVersion = versionName ?? "";
        FullVersion = GameVersion + "." + GameConfigs.resVersion;
    }

    public static void SetAssemblyCSharp(Assembly assembly) => s_AssemblyCSharp = assembly;

    /// <summary>The class of that full name in the recorded game code, or null (logged).</summary>
    public static Type? GetComponentType(string name)
    {
        if (s_AssemblyCSharp == null)
        {
            BaseLogger.Error("AssemblyCSharp is null!");
            return null;
        }
        var type = string.IsNullOrEmpty(name) ? null : s_AssemblyCSharp.GetType(name, false);
        if (type == null) BaseLogger.Info("Cannot find class " + name);
        return type;
    }

    public static void SetTLogParams(string key, string value)
    {
    }

    /// <summary>
    /// Soft restart: disables every camera, destroys the launcher component on "MonoObject" and adds the
    /// scene switch to "Restart" (once).
    /// </summary>
    public static void Restart()
    {
        foreach (var camera in Camera.allCameras)
            if (EngineObject.IsAlive(camera)) camera.enabled = false;

        var mono = SceneObject.Find(MONO_OBJECT_NAME);
        if (mono == null)
        {
            mono = new SceneObject(MONO_OBJECT_NAME);
            Scenes.MarkPersistent(mono);
        }
        var launcherType = GetComponentType(LAUNCHER_CLASS_NAME);
        if (launcherType != null && typeof(Component).IsAssignableFrom(launcherType))
        {
            var launcher = mono.GetComponent(launcherType);
            if (launcher != null) EngineObject.Destroy(launcher);
        }
        if (mono.GetComponent<ResetToScene>() == null) mono.AddComponent<ResetToScene>();
    }
}
