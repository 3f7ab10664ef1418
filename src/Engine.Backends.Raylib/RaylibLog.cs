using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>Routes raylib's own warnings and errors into the engine log, prefixed "[raylib]".</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "[raylib] " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level >= (int)TraceLogLevel.Error) EngineLog.Error(message);
            else if (level == (int)TraceLogLevel.Warning) EngineLog.Warning(message);
            else EngineLog.Log(message);
        }
        catch (Exception e)
        {
            // Never let an exception cross back into native code.
            EngineLog.Exception(e);
        }
    }
}
