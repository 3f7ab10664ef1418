using System.Text;
using Engine.Core;
using GameEngine.Net;
using GameEngine.Sound;
using GameEngine.Utils;
using GameEngine.WordFilter;
using LuaHost;
using Plugins;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.SDK;
using LuaEnv = Engine.Lua.LuaHost;

namespace GameEngine;

/// <summary>The host classes Lua may reach, each under its full name and its short name.</summary>
internal static class LuaExportList
{
    // Rooted for the life of the process: Lua keeps a raw pointer to it.
    private static readonly KeraLua.LuaFunction PrintFunction = Print;

    internal static void Register(LuaEnv env)
    {
        env.State.PushCFunction(PrintFunction);
        env.State.SetGlobal("print");
        env.State.NewTable();
        env.State.PushString(GameBuildSettings.WordListSecret);
        env.State.SetField(-2, "wordListSecret");
        env.State.SetGlobal("BuildSettings");
        var exports = env.Exports;
        exports.RegisterValueTypes();
        exports.Register<GameLoadingView>();
        exports.Register(typeof(CsEnumHelper));
        exports.Register(typeof(LuaLoader));
        exports.Register<UpdateBindMgr>();
        exports.Register(typeof(EventDispatcher));
        exports.Register<LuaEventController>();
        exports.Register<SDKHelper>();
        exports.Register(typeof(FWFilterAdapter));
        exports.Register(typeof(AssetPathHelper));
        exports.Register<WebSocketAdapter>();
        SoundManager.RegisterLua(exports);
    }

    /// <summary>Lua's print, written to the engine log: the arguments through tostring, joined by tabs.</summary>
    private static int Print(IntPtr state)
    {
        var L = KeraLua.Lua.FromIntPtr(state);
        var n = L.GetTop();
        var sb = new StringBuilder();
        for (var i = 1; i <= n; i++)
        {
            if (i > 1) sb.Append('\t');
            sb.Append(L.ToString(i, true));
        }
        EngineLog.Log(sb.ToString());
        return 0;
    }
}
