using System.Collections.Concurrent;
using System.Net;

namespace Engine.Net;

/// <summary>
/// Host names that connect to a fixed endpoint instead of their DNS address (the embedded CDN's names),
/// and a fault switch that makes a host refuse connections. Thread-safe; read at connect time.
/// </summary>
public sealed class HostOverrides
{
    private readonly ConcurrentDictionary<string, IPEndPoint> _map = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<string, bool> _refused = new(StringComparer.OrdinalIgnoreCase);

    public void Set(string host, IPEndPoint endPoint)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(endPoint);
        _map[host] = endPoint;
    }

    /// <summary>Points every name in <paramref name="hosts"/> at <paramref name="endPoint"/>.</summary>
    public void SetAll(IEnumerable<string> hosts, IPEndPoint endPoint)
    {
        foreach (var h in hosts) Set(h, endPoint);
    }

    public bool Remove(string host) => _map.TryRemove(host, out _);

    public bool TryGet(string host, out IPEndPoint endPoint) => _map.TryGetValue(host, out endPoint!);

    /// <summary>While on, connections to <paramref name="host"/> fail as refused.</summary>
    public void SetRefused(string host, bool refused)
    {
        if (refused) _refused[host] = true;
        else _refused.TryRemove(host, out _);
    }

    public bool IsRefused(string host) => _refused.ContainsKey(host);

    public void Clear()
    {
        _map.Clear();
        _refused.Clear();
    }
}
