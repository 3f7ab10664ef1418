/*
 * Plays a scripted HTTP server on a loopback port that the system picks, so a test controls the
 * exact response bytes and can inspect the request as it was sent.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>A one-shot loopback HTTP peer: accepts one connection, captures the request head, sends a fixed answer.</summary>
internal sealed class RawHttpResponder : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public RawHttpResponder(string response)
    {
        _listener.Start();
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        head = Task.Run(async () =>
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buf = new byte[16384];
            var sb = new StringBuilder();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            // Reads may split the head anywhere, so the text gathered so far is searched again
            // after each one; a peer that closes early ends the loop.
            while (!sb.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buf, cts.Token);
                if (n == 0) break;
                sb.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response), cts.Token);
            // The head is handed out after the answer is written, so a client may finish before
            // this task does.
            return sb.ToString();
        });
    }

    public int port { get; }

    /// <summary>The request head as received (request line and headers).</summary>
    public Task<string> head { get; }

    public void Dispose() => _listener.Stop();
}
