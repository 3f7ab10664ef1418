using Engine.Core;
using GameEngine;
using GameEngine.Utils;
using Plugins;

namespace Player;

/// <summary>
/// Follows the start-up of the launch scene: the step it has reached (the driver's downloads, the launcher's
/// chain, Lua "Main") and the first error line, so a run that ends before "Main" can say where it stopped.
/// </summary>
public sealed class StartupWatch : IDisposable
{
    private readonly LogHandler _handler;
    private string? _firstError;

    public StartupWatch()
    {
        _handler = (condition, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert && _firstError == null)
                _firstError = FirstLine(condition);
        };
        EngineLog.MessageReceived += _handler;
    }

    /// <summary>True once the Lua global "Main" has been called (the frame dispatcher exists from then on).</summary>
    public bool reachedMain { get; private set; }

    /// <summary>The furthest start-up step seen, in words.</summary>
    public string step { get; private set; } = "the launch scene";

    /// <summary>The first error logged since the watch began, without its stack; null when none.</summary>
    public string? firstError => _firstError;

    /// <summary>Looks at the start-up once (after each frame).</summary>
    public void Observe()
    {
        if (reachedMain) return;
        if (UpdateBindMgr.instance != null)
        {
            reachedMain = true;
            step = "Lua Main";
            return;
        }
        if (SceneObject.Find(Global.MONO_OBJECT_NAME)?.GetComponent<Launcher>() is { } launcher)
            step = launcher.luaInited ? "the Lua environment, before Main" : "the launcher's loading chain (fonts, shaders, atlases, Lua bundles)";
        else if (SceneObject.Find("Driver") != null) step = "the driver's downloads (configs.json, CRC lists, loading screen)";
    }

    /// <summary>The one line a run that ended before "Main" prints.</summary>
    public string Report() =>
        $"Player: start-up stopped in {step} and never reached Lua Main" + (_firstError == null ? "" : $"; first error: {_firstError}");

    private static string FirstLine(string text)
    {
        var t = text.TrimStart();
        var nl = t.IndexOf('\n');
        t = (nl < 0 ? t : t[..nl]).TrimEnd();
        // The game's logger stamps its lines "#MM-dd HH:mm:ss.fff [E] "; the report keeps the message.
        return System.Text.RegularExpressions.Regex.Replace(t, @"^#\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\w\] ", "");
    }

    public void Dispose() => EngineLog.MessageReceived -= _handler;
}
