using System.Net;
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
public sealed class LoopbackHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private LoopbackHost(WebApplication app, int port)
    {
        _app = app;
        this.port = port;
    }

    public int port { get; }
    public IPEndPoint endPoint => new(IPAddress.Loopback, port);

    /// <summary>Builds, configures and starts a host; <paramref name="configure"/> adds the middleware.</summary>
    public static async Task<LoopbackHost> StartAsync(string name, int port, Action<WebApplication> configure)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, port);
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddProvider(new EngineLogProvider(name));
        var app = builder.Build();
        configure(app);
        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var bound = addresses?.Select(a => new Uri(a).Port).FirstOrDefault() ?? 0;
        if (bound == 0)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new InvalidOperationException($"{name}: the bound port could not be read");
        }
        EngineLog.Log($"{name} listening on http://127.0.0.1:{bound}/");
        return new LoopbackHost(app, bound);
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
