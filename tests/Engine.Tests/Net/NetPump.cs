using System.Diagnostics;
using Engine.Core;

namespace Engine.Tests.Net;

/// <summary>Frame stand-in for network tests: drains the main-thread queue until a condition holds.</summary>
internal static class NetPump
{
    /// <summary>Drains until <paramref name="done"/> holds; real sockets get a generous bound (never a timing assertion).</summary>
    public static bool Until(Func<bool> done, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            MainThread.Drain();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs <paramref name="frames"/> drains back to back.</summary>
    public static void Frames(int frames)
    {
        for (var i = 0; i < frames; i++) MainThread.Drain();
    }

    /// <summary>A loopback port with nothing listening on it (connections are refused).</summary>
    public static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static void Reset()
    {
        EngineLog.consoleEnabled = false;
        MainThread.Clear();
    }
}
