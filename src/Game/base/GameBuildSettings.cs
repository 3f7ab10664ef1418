namespace Plugins;

/// <summary>
/// Values that belong to the build rather than to the code: the developer access codes, the monitoring
/// endpoint and the two HTTP API bases. The defaults are the demo build's; a build or the player may replace
/// them before start-up.
/// </summary>
public static class GameBuildSettings
{
    /// <summary>Stored access code that gives full developer mode (test level 2); empty disables it.</summary>
    public static string TestLevelFullCode { get; set; } = "zmk_804";

    /// <summary>Stored access code that gives limited developer mode (test level 1); empty disables it.</summary>
    public static string TestLevelLimitedCode { get; set; } = "zmk_804_partial";

    /// <summary>Host of the monitoring endpoint.</summary>
    public static string ApmHost { get; set; } = "apm.example.test";

    /// <summary>Key of the monitoring endpoint (public by nature: it ships in every client).</summary>
    public static string ApmKey { get; set; } = "3f0e27d6b1a48c5e2";

    /// <summary>Base address of the game API, ending in "/".</summary>
    public static string GameApiBaseUrl { get; set; } = "https://api.example.test/";

    /// <summary>Base address of the backend service that game-API retries move to; its path is "/meskweb/api/".</summary>
    public static string BackendServiceBaseUrl { get; set; } = "https://backend.example.test/meskweb/api/";

    /// <summary>Secret the word lists are enciphered with; the content build's "wordListSecret" setting.</summary>
    public static string WordListSecret { get; set; } = "demo-word-filter-secret";

    /// <summary>A screen of the game the lobby opens at once (empty: none); the player's start option sets it.</summary>
    public static string StartScreen { get; set; } = "";
}
