using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Engine.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.DevServer;

/// <summary>
/// A Kestrel host bound to 127.0.0.1 only, plain HTTP, with its log routed to the engine log.
/// Owned by the servers of this assembly.
/// </summary>
public sealed partial class LoopbackHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private int _handle;

    private LoopbackHost(WebApplication app, int port, int handle)
    {
        _app = app;
        this.port = port;
        _handle = handle;
    }

    public int port { get; }
    public IPEndPoint endPoint => new(IPAddress.Loopback, port);

    /// <summary>
    /// A socket bound to a free port of 127.0.0.1 and listening: its address is known at once, and connections
    /// made before a host started on it (<see cref="StartAsync"/> with <c>listening</c>) wait in its backlog.
    /// The caller keeps it and disposes it after the host.
    /// </summary>
    public static Socket Listen()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseHandle(int fd);

    /// <summary>Closes the server's own handle of a listening socket (the server does not close a handle it was given).</summary>
    private void ReleaseHandle()
    {
        var h = Interlocked.Exchange(ref _handle, -1);
        if (h >= 0) CloseHandle(h);
    }

    /// <summary>
    /// Builds, configures and starts a host; <paramref name="configure"/> adds the middleware. It binds
    /// <paramref name="port"/> (0: a free one), or serves on <paramref name="listening"/> (from <see cref="Listen"/>).
    /// </summary>
    public static async Task<LoopbackHost> StartAsync(string name, int port, Action<WebApplication> configure, Socket? listening = null)
    {
        // The server gets a handle of its own to the listening socket: each side closes its own.
        var handle = -1;
        if (listening != null)
        {
            handle = Dup((int)listening.Handle);
            if (handle < 0) throw new SocketException(Marshal.GetLastPInvokeError());
        }
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            if (handle >= 0) k.ListenHandle((ulong)handle);
            else k.Listen(IPAddress.Loopback, port);
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddProvider(new EngineLogProvider(name));
        WebApplication? app = null;
        try
        {
            app = builder.Build();
            configure(app);
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            if (app != null) await app.DisposeAsync().ConfigureAwait(false);
            if (handle >= 0) CloseHandle(handle);
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var bound = listening?.LocalEndPoint is IPEndPoint own ? own.Port : addresses?.Select(a => new Uri(a).Port).FirstOrDefault() ?? 0;
        if (bound == 0)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            if (handle >= 0) CloseHandle(handle);
            throw new InvalidOperationException($"{name}: the bound port could not be read");
        }
        EngineLog.Log($"{name} listening on http://127.0.0.1:{bound}/");
        return new LoopbackHost(app, bound, handle);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _app.StopAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
        ReleaseHandle();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private sealed class EngineLogProvider(string name) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(name);
        public void Dispose() { }

        private sealed class Logger(string name) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var text = $"[{name}] {formatter(state, exception)}";
                if (exception != null) text += $" ({exception.GetType().FullName}: {exception.Message})";
                if (logLevel == LogLevel.Warning) EngineLog.Warning(text);
                else EngineLog.Write(LogKind.Error, text, exception?.StackTrace ?? "");
            }
        }
    }
}
