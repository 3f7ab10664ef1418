namespace Engine.DevServer;

/// <summary>Settings of the embedded CDN server.</summary>
public sealed class CdnServerOptions
{
    /// <summary>Folder whose files are served.</summary>
    public required string contentRoot { get; init; }

    /// <summary>Host names treated as the main CDN line (for the "main" fault).</summary>
    public IReadOnlyList<string> mainHosts { get; init; } = ["cdn.demo.test", "in-cdn.demo.test"];

    /// <summary>Host names treated as the backup CDN line (for the "backup" fault).</summary>
    public IReadOnlyList<string> backupHosts { get; init; } = ["cdn-bak.demo.test", "in-cdn-bak.demo.test"];

    public CdnFaults faults { get; init; } = CdnFaults.None;

    /// <summary>When set, every monitoring post received is also appended to this file as one line.</summary>
    public string? apmLogFile { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int port { get; init; }

    /// <summary>
    /// When set, a socket from <see cref="LoopbackHost.Listen"/> to serve on instead of binding <see cref="port"/>:
    /// its address is known before the server has started, and early connections wait. The caller disposes it.
    /// </summary>
    public System.Net.Sockets.Socket? listening { get; init; }

    /// <summary>Every host name the server answers for: main names first, then backup names.</summary>
    public IEnumerable<string> allHosts => mainHosts.Concat(backupHosts);
}
