using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Engine.Net;

/// <summary>Network helpers that keep blocking work off the main thread.</summary>
public static class NetUtil
{
    /// <summary>
    /// Resolves <paramref name="host"/> off the main thread to its first IPv4 address; null when it has none or
    /// the lookup fails (logged as a warning). IP literals are returned without a lookup.
    /// </summary>
    public static async Task<IPAddress?> ResolveFirstIPv4Async(string host)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        if (IPAddress.TryParse(host, out var literal))
            return literal.AddressFamily == AddressFamily.InterNetwork ? literal : null;
        try
        {
            var all = await Task.Run(() => Dns.GetHostAddressesAsync(host)).ConfigureAwait(false);
            return all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            EngineLog.Warning($"Cannot resolve '{host}': {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="ResolveFirstIPv4Async"/>, with the result delivered to <paramref name="callback"/> at a main-thread drain.</summary>
    public static void ResolveFirstIPv4(string host, Action<IPAddress?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ResolveFirstIPv4Async(host).ContinueWith(t =>
        {
            var ip = t.IsCompletedSuccessfully ? t.Result : null;
            MainThread.Post(() => callback(ip));
        }, TaskScheduler.Default);
    }
}
