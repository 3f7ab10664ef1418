/*
 * Polls the keyboard each frame and, on a frame where some key goes down, turns developer keys
 * into Lua events, except F10, which unloads unused assets and collects Lua and managed memory.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Input;
using LuaHost;
using Plugins.Event;

namespace GameEngine;

/// <summary>Developer keys raised as the Lua event "DevKeyDown"; F10 collects memory instead.</summary>
public sealed class DevShortcutKeyHelper : Behaviour
{
    public const string EVENT_NAME = "DevKeyDown";

    private static readonly Key[] FunctionKeys =
        [Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F11];

    protected override void Update()
    {
        if (Input.anyKeyDown) OnKeyDown();
    }

    private static void OnKeyDown()
    {
        // The lowest function key pressed in a frame wins, because the loop breaks after it. The
        // name comes from the index: i = 4 is F5 and sends "f5".
        for (var i = 0; i < FunctionKeys.Length; i++)
        {
            if (!Input.GetKeyDown(FunctionKeys[i])) continue;
            if (FunctionKeys[i] == Key.F10)
            {
                Assets.UnloadUnused();
                LuaScriptMgr.Instance.LuaGC(true);
                GC.Collect();
                EngineLog.Log("f10 gc");
            }
            else EventDispatcher.TriggerLuaEvent(EVENT_NAME, "f" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            break;
        }
        // Checked outside the loop, so this can fire in the same frame as a function key.
        if (Input.GetKeyDown(Key.Return) && Input.GetKey(Key.LeftControl)) EventDispatcher.TriggerLuaEvent(EVENT_NAME, "gm");
        if (Input.GetKeyDown(Key.Escape)) EventDispatcher.TriggerLuaEvent(EVENT_NAME, "Escape");
    }
}
