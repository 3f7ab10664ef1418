namespace LuaMon;

/// <summary>
/// Build settings of the remote Lua console. The console stays dormant unless a developer build turns
/// <see cref="enabled"/> on; remote commands run Lua only at <see cref="remoteRunTestLevel"/> or above.
/// Addresses are stored as base64 text.
/// </summary>
public static class LuaMonSettings
{
    /// <summary>Developer builds only: lets Lua arm the console.</summary>
    public static bool enabled { get; set; }

    /// <summary>The lowest developer test level at which test chunks, hot reloads and the profiler switch run.</summary>
    public static int remoteRunTestLevel { get; set; } = Global.TEST_LEVEL_ALL;

    /// <summary>Base64 of the HTTP address probed before connecting (any answer below 400 = reachable).</summary>
    public static string reachabilityAddress { get; set; } = "aHR0cHM6Ly9sdWFtb24uZXhhbXBsZS50ZXN0L3Bpbmc=";

    /// <summary>Base64 of the debug server's WebSocket endpoint: wss://, or ws:// to this machine only.</summary>
    public static string debugEndpoint { get; set; } = "d3NzOi8vbHVhbW9uLmV4YW1wbGUudGVzdC9sdWFtb24=";

    /// <summary>Project code announced to the debug server.</summary>
    public static string projectName { get; set; } = "plov";

    /// <summary>Project key (11 characters) announced to the debug server; never logged.</summary>
    public static string projectKey { get; set; } = "5172kd6wnpa";

    /// <summary>Folder of the Lua sources under the application data folder, with leading and trailing "/".</summary>
    public static string luaSourceFolder { get; set; } = "/Scripts/Lua/";
}
