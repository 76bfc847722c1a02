using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Engine;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Storage;
using Banknotes.LocalBackend;
using Banknotes.Tests.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Features;

/// <summary>
/// One run of the game for a player of a shared local backend: the game's container and a headless
/// world with a scene root to build on. A second run with the same login and settings store is the
/// same player starting the app again.
/// </summary>
public sealed class FeatureGame : HeadlessGame, IAsyncDisposable
{
    private FeatureGame(LocalBackendServer server, ServiceProvider provider, ListLoggerProvider logs, Support.RecordingAnalytics analytics)
        : base(provider, 15f)
    {
        Logs = logs;
        Analytics = analytics;
        Server = server;
    }

    public LocalBackendServer Server { get; }
    public Support.RecordingAnalytics Analytics { get; }
    public ListLoggerProvider Logs { get; }
    public int UserId { get; private set; }

    public LocalBackendTestApi Testing => Server.Testing;

    /// <summary>Logs <paramref name="loginId"/> in (a new player the first time) and loads the scenes.</summary>
    public static FeatureGame Start(LocalBackendServer server, string loginId, ISettingsStore? settings = null,
        Action<LocalBackendTestApi, int>? arrange = null, Action<IServiceCollection>? configure = null)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Backend:BaseUrl"] = server.BaseUrl,
            // The local backend's real-time channel: plain ws on its own listener.
            ["Pusher:Host"] = server.Host,
            ["Pusher:Port"] = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Pusher:Encrypted"] = "false",
            ["Pusher:ReconnectDelaySeconds"] = "0.1",
        }).Build();
        var logs = new ListLoggerProvider();
        var analytics = new Support.RecordingAnalytics();
        var services = new ServiceCollection();
        services.AddSingleton(settings ?? new MemorySettingsStore());
        services.AddBanknotesEngine(o => o.World = new WorldOptions());
        services.AddSingleton(sp => new MainThread(sp.GetRequiredService<World>().MainThread));
        services.AddSingleton<ISceneReloader>(new CountingSceneReloader());
        services.AddSingleton<BackendAnalytics>(analytics);
        services.AddSingleton<Banknotes.Engine.Platform.IAnalytics, RecordingAnalytics>();
        services.AddLogging(b => b.AddProvider(logs));
        configure?.Invoke(services);
        new Installer(configuration).InstallBindings(services);
        Banknotes.Screens.Features.FeatureWidgets.AddTo(services);
        var game = new FeatureGame(server, services.BuildServiceProvider(), logs, analytics);
        game.RunInFrame(() => Installer.Start(game.Provider));

        var login = game.Await(() => game.Get<AuthService>().Login(new OrderedFormFields
        {
            ["id"] = loginId,
            ["social_net_id"] = "dummy",
            ["first_name"] = "Тест",
            ["last_name"] = "Игрок",
        }));
        game.UserId = int.Parse(login.Data!.Id!, System.Globalization.CultureInfo.InvariantCulture);
        arrange?.Invoke(server.Testing, game.UserId);
        game.Await(() => game.Get<GameScenesService>().InitScenes());
        return game;
    }

    public static string NewLoginId(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>Lets the network answer whatever is in flight while frames run.</summary>
    public void Settle(float seconds = 0.3f)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Provider.DisposeAsync();
    }
}

/// <summary>The local backend shared by the tests of one class.</summary>
public sealed class FeatureBackend : IAsyncLifetime
{
    private readonly Banknotes.Testing.TemporaryDatabase _database = new();

    public LocalBackendServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await LocalBackendServer.StartAsync(new LocalBackendOptions
    {
        Port = 0,
        AllowDeveloperLogin = true,
        PusherAppSecret = "feature-tests-secret",
        DatabasePath = _database.Path,
    });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        _database.Dispose();
    }
}
