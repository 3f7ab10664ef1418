using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>
/// The log calls of resource delivery. Asserts only log ("Assert {0} #" at error level) and never stop the
/// caller.
/// </summary>
internal static class ResLog
{
    public static void Info(string msg) => EngineLog.Log(msg);

    public static void Warning(string msg) => EngineLog.Warning(msg);

    public static void Error(string msg) => EngineLog.Error(msg);

    public static void Assert(bool condition, string msg)
    {
        if (!condition) EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Assert {0} #", msg));
    }
}
