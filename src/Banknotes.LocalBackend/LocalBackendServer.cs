using System.Net;
using Banknotes.LocalBackend.Api;
using Banknotes.LocalBackend.Faults;
using Banknotes.LocalBackend.Game;
using Banknotes.LocalBackend.Pictures;
using Banknotes.LocalBackend.Realtime;
using Banknotes.LocalBackend.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Banknotes.LocalBackend;

/// <summary>The local backend hosted in-process: every request of the game and its real-time channel.</summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    /// <summary>How long a stop waits for requests still in progress before it aborts their connections.</summary>
    internal static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(2);

    private readonly WebApplication _app;

    private LocalBackendServer(WebApplication app, string baseUrl, LocalBackendOptions options)
    {
        _app = app;
        BaseUrl = baseUrl;
        PusherAppKey = options.PusherAppKey;
        _testing = new Lazy<LocalBackendTestApi>(() => new LocalBackendTestApi(app.Services.GetRequiredService<GameState>()));
    }

    private readonly Lazy<LocalBackendTestApi> _testing;

    /// <summary>Scheme, host and port, without a trailing "/", e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    /// <summary>Host and port of the real-time server (the same listener as the API).</summary>
    public string Host => new Uri(BaseUrl).Host;

    public int Port => new Uri(BaseUrl).Port;

    public string PusherAppKey { get; }

    /// <summary>Arranges server state for tests.</summary>
    public LocalBackendTestApi Testing => _testing.Value;

    internal GameState Game => _app.Services.GetRequiredService<GameState>();

    internal PusherHub Hub => _app.Services.GetRequiredService<PusherHub>();

    internal PictureRenderer Pictures => _app.Services.GetRequiredService<PictureRenderer>();

    internal IServiceProvider Services => _app.Services;

    public static Task<LocalBackendServer> StartAsync(LocalBackendOptions options, CancellationToken ct = default) =>
        StartAsync(options, TimeProvider.System, ct);

    /// <summary>Starts the server on <see cref="LocalBackendOptions.Host"/> and its port (0: a free one).</summary>
    public static async Task<LocalBackendServer> StartAsync(LocalBackendOptions options, TimeProvider clock, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Parse(options.Host), options.Port));
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        var store = AddServices(builder.Services, options, clock);
        WebApplication? app = null;
        try
        {
            app = builder.Build();
            MapEndpoints(app);
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
                .Addresses.First();
            return new LocalBackendServer(app, address.TrimEnd('/'), options);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync();
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A stand-in for a backend that could not start: it listens on a free loopback port and answers every
    /// request 503 with <paramref name="reason"/>, so that the game shows its start error rather than
    /// talking to whatever else may listen on its default address.
    /// </summary>
    public static Task<LocalBackendServer> StartUnavailableAsync(string reason, CancellationToken ct = default) =>
        StartUnavailableAsync(reason, null, ct);

    /// <param name="maxConnections">Bound of its connections; null: derived from the open-file limit.</param>
    internal static async Task<LocalBackendServer> StartUnavailableAsync(string reason, int? maxConnections, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        var bound = maxConnections ?? ConnectionBounds.Default(ConnectionBounds.OpenFileLimit()).Http;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.Limits.MaxConcurrentConnections = bound;
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.Run(http => JsonApi.Error(503, "Backend unavailable", reason).ExecuteAsync(http));
        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First();
        return new LocalBackendServer(app, address.TrimEnd('/'), new LocalBackendOptions());
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Registers the backend's services and opens its database at once, so that a refused file stops the
    /// start with a <see cref="DatabaseRefusedException"/> naming it.
    /// </summary>
    internal static SqliteGameStore AddServices(IServiceCollection services, LocalBackendOptions options, TimeProvider clock)
    {
        // Only this server signs and checks channel authorisations, so a secret of this run serves as well.
        if (string.IsNullOrEmpty(options.PusherAppSecret))
            options.PusherAppSecret = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        if (!IPAddress.TryParse(options.Host, out _))
            throw new InvalidOperationException($"LocalBackend:Host \"{options.Host}\" is not an IP address.");
        if (string.IsNullOrWhiteSpace(options.DatabasePath))
            throw new InvalidOperationException("LocalBackend:DatabasePath is not set.");
        ConnectionBounds.Resolve(options);
        var store = SqliteGameStore.Open(options.DatabasePath);

        services.AddSingleton(options);
        services.AddSingleton(clock);
        services.AddSingleton(new FaultDice(options.Faults));
        services.AddSingleton<PusherHub>();
        services.AddSingleton<IRealtimePublisher>(sp => sp.GetRequiredService<PusherHub>());
        services.AddSingleton<IGameEvents, RealtimeEvents>();
        // Made by a factory so that the container closes it when the server stops.
        services.AddSingleton(sp =>
        {
            store.Log = sp.GetRequiredService<ILogger<SqliteGameStore>>();
            return store;
        });
        services.AddSingleton<IGameStore>(sp => sp.GetRequiredService<SqliteGameStore>());
        services.AddSingleton<GameState>();
        services.AddSingleton<PictureRenderer>();
        services.AddHostedService<GameClock>();
        services.Configure<KestrelServerOptions>(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            // Over the bound a connection is closed as soon as it is accepted, so that it holds no descriptor.
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            // The hub counts its sockets itself and refuses one more with a close frame, which needs an upgrade.
            k.Limits.MaxConcurrentUpgradedConnections = options.MaxRealtimeConnections + ConnectionBounds.RefusalSlots;
        });
        services.Configure<FormOptions>(f => Form.Configure(f, options.MaxRequestBodyBytes));
        // A request that a peer never finishes would hold the stop, and with it the database, for 30 s.
        services.Configure<HostOptions>(h => h.ShutdownTimeout = StopTimeout);
        return store;
    }

    internal static void MapEndpoints(WebApplication app)
    {
        var options = app.Services.GetRequiredService<LocalBackendOptions>();
        app.UseMiddleware<UnexpectedErrorMiddleware>();
        if (options.Faults.AnyHttpFault) app.UseMiddleware<FaultInjectionMiddleware>();
        app.UseWebSockets(new WebSocketOptions
        {
            KeepAliveInterval = TimeSpan.FromSeconds(30),
            KeepAliveTimeout = TimeSpan.FromSeconds(60),
        });

        app.Map("/app/{key}", (string key, HttpContext http, PusherHub hub) => hub.RunAsync(http, key));
        // The sockets are closed before the server waits for its requests to end, or it would wait for them.
        var hub = app.Services.GetRequiredService<PusherHub>();
        app.Lifetime.ApplicationStopping.Register(hub.Stop);
        AuthEndpoints.Map(app);
        PageEndpoints.Map(app);

        var api = app.MapGroup("").RequireSession().RefuseBadInput();
        PlayerEndpoints.Map(api);
        SceneEndpoints.Map(api);
        BonusEndpoints.Map(api);
        UpgradeEndpoints.Map(api);
        TournamentEndpoints.Map(api);
        AccountEndpoints.Map(api);
    }
}
