using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// Routes raylib's own warnings and errors into the engine log, prefixed "[raylib]". A fatal message ends the
/// process at once with exit code 2 and the message on stderr: raylib only stops by itself when no callback is
/// installed, and going on after a fatal error (a window or GL context that does not exist) ends in a crash.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Exit code after a fatal message of the window library.</summary>
    public const int FatalExitCode = 2;

    /// <summary>The last warning or error raylib reported, for the message of a failed window creation.</summary>
    public static string? lastProblem { get; private set; }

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
            if (level >= (int)TraceLogLevel.Warning) lastProblem = message;
            if (level >= (int)TraceLogLevel.Fatal)
            {
                Console.Error.WriteLine("fatal window library error, stopping: " + message);
                Environment.Exit(FatalExitCode);
            }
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
