using Engine.Core;
using GameEngine;
using GameEngine.ResNS;
using GameEngine.Utils;
using LuaHost;
using Plugins;
using Plugins.Base;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.SDK;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.Host;

/// <summary>
/// Puts the game's process-wide state back as a fresh process has it, after a run of the real start-up; shared by
/// the start-up tests and the lobby frame benchmark (which compiles this file too).
/// </summary>
internal static class GameStaticsReset
{
    public static void All()
    {
        BaseLogger.Release();
        UpdateBindMgr.Release();
        LuaScriptMgr.Release();
        LuaLoader.Release();
        EventDispatcher.ResetForTests();
        GameConfigs.ResetForTests();
        CrcResVerMgr.Release();
        ResManager.ResetForTests();
        NativeProxy.ResetForTests();
        SDKHelper.ResetForTests();
        AppSdkInitHelper.ResetForTests();
        ApmSystem.ResetForTests();
        TextMeshSettings.Reset();
        TimeHelper.Reset();
        WWWHelper.ResetForTests();
        YarvSDK.YarvCrashCatchAgent.ResetForTests();
        Global.StopLaunch = false;
    }
}
