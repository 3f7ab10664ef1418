using Engine.Core;
using LuaHost;
using Plugins;
using Plugins.Base;

namespace LuaMon;

/// <summary>
/// What Lua sees of the debug console: arming it, forwarding log lines and replaying the log file.
/// Everything waits for the launcher to open the switch (<see cref="SetOpen"/>).
/// </summary>
public static class LuaMonForLua
{
    private const LogLevel ErrorLevels = LogLevel.ERROR | LogLevel.EXCEPT | LogLevel.CRITICAL;

    private static bool m_Open;

    [NoLuaExport]
    public static void SetOpen(bool open) => m_Open = open;

    /// <summary>Arms the console on the launcher's object (a developer build setting must allow it).</summary>
    public static void Init()
    {
        if (!m_Open) return;
        if (!LuaMonSettings.enabled)
        {
            EngineLog.Log("[LuaMon " + LuaMon.version + "] the console is disabled in this build");
            return;
        }
        var launcher = FindLauncher();
        if (launcher == null) return;
        LuaMon.deviceName = DeviceHelper.GetDeviceName();
        LuaMon.deviceModel = DeviceHelper.GetDeviceModel();
        LuaMon.deviceType = DeviceHelper.GetDeviceType();
        LuaMon.platform = DeviceHelper.GetDevicePlatType();
        LuaMon.localIp = DeviceHelper.GetIPAddress();
        LuaMon.InitLuaMon(launcher.sceneObject);
    }

    /// <summary>Forwards one Lua line: errors and warnings only while the logger's levels hold them; unknown types as "12@".</summary>
    public static void RunLuaMonLogFunc(string log_type, string message)
    {
        var log = LuaMon.LuaMonLogFun;
        if (!m_Open || log == null) return;
        var levels = BaseLogger.currentLogLevels;
        string type;
        switch (log_type)
        {
            case "10@":
                if ((levels & ErrorLevels) == 0) return;
                type = "10@";
                break;
            case "11@":
                if ((levels & LogLevel.WARNING) == 0) return;
                type = "11@";
                break;
            case "--@":
                type = "--@";
                break;
            default:
                type = "12@";
                break;
        }
        log(type, message ?? "");
    }

    public static void ShowCacheLog()
    {
        if (m_Open) LuaMon.ShowCacheLog();
    }

    /// <summary>The game's Lua host component (the launcher), or null when none is alive.</summary>
    private static LuaManager? FindLauncher()
    {
        foreach (var host in SceneObject.FindAll<LuaManager>(true))
            if (EngineObject.IsAlive(host)) return host;
        return null;
    }
}
