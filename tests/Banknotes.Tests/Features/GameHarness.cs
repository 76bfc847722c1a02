using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Engine;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Storage;
using Banknotes.LocalBackend;
using Banknotes.Testing;
using Banknotes.Tests.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Features;

/// <summary>Records the addresses the system browser was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// One run of the game for a logged-in player of a local backend: the game's container and a headless
/// world with a scene root to build on, the web views, analytics and browser recorded.
/// <see cref="StartAsync"/> gives the player a backend of its own on one manual clock: the world's
/// frames, the device clock and the server's clock move together only when the test steps them.
/// <see cref="Start"/> logs a player into a backend that the tests of a class share, on the real clock,
/// with the main screen's feature widgets; a second run with the same login and settings store is the
/// same player starting the app again.
/// </summary>
public sealed class GameHarness : HeadlessGame, IAsyncDisposable
{
    private static int _users;
    // The database of a backend of the player's own; a shared backend keeps its own.
    private readonly TemporaryDatabase? _database;

    private GameHarness(LocalBackendServer server, TemporaryDatabase? database, ServiceProvider provider, ManualTimeProvider? clock,
        ListLoggerProvider logs, RecordingAnalytics analytics, FakeWebViewFactory webViews, RecordingUrlOpener browser)
        : base(provider, 30f)
    {
        Server = server;
        _database = database;
        Clock = clock;
        Logs = logs;
        Analytics = analytics;
        WebViews = webViews;
        Browser = browser;
    }

    public LocalBackendServer Server { get; }

    /// <summary>The tag of the scene being played, or null.</summary>
    public string? SceneTag => Get<GameScenesService>().CurrentGameScene.Value?.Scene?.Tags;

    /// <summary>The manual clock of a backend of the player's own; null on the real clock.</summary>
    public ManualTimeProvider? Clock { get; }

    public FakeWebViewFactory WebViews { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingUrlOpener Browser { get; }
    public ListLoggerProvider Logs { get; }
    public int UserId { get; private set; }

    public LocalBackendTestApi Testing => Server.Testing;

    /// <summary>A new player with a local backend of its own, on a manual clock.</summary>
    public static async Task<GameHarness> StartAsync(Action<LocalBackendServer, int>? arrange = null,
        Action<IServiceCollection>? configure = null)
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero));
        var database = new TemporaryDatabase();
        var server = await LocalBackendServer.StartAsync(new LocalBackendOptions
        {
            Port = 0,
            DatabasePath = database.Path,
            AllowDeveloperLogin = true,
            PusherAppSecret = "features-test-secret",
        }, clock);
        var id = "gifts-" + Interlocked.Increment(ref _users) + "-" + Guid.NewGuid().ToString("N")[..8];
        return Create(server, database, clock, id, null, withFeatureWidgets: false,
            arrange == null ? null : (_, user) => arrange(server, user), configure);
    }

    /// <summary>Logs <paramref name="loginId"/> into a shared backend (a new player the first time) and loads the scenes.</summary>
    public static GameHarness Start(LocalBackendServer server, string loginId, ISettingsStore? settings = null,
        Action<LocalBackendTestApi, int>? arrange = null, Action<IServiceCollection>? configure = null) =>
        Create(server, database: null, clock: null, loginId, settings, withFeatureWidgets: true, arrange, configure);

    private static GameHarness Create(LocalBackendServer server, TemporaryDatabase? database, ManualTimeProvider? clock, string loginId,
        ISettingsStore? settings, bool withFeatureWidgets, Action<LocalBackendTestApi, int>? arrange,
        Action<IServiceCollection>? configure)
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
        var analytics = new RecordingAnalytics();
        var webViews = new FakeWebViewFactory();
        var browser = new RecordingUrlOpener();
        var services = new ServiceCollection();
        services.AddSingleton(settings ?? new MemorySettingsStore());
        services.AddBanknotesEngine(o => o.World = new WorldOptions());
        services.AddSingleton(sp => new MainThread(sp.GetRequiredService<World>().MainThread));
        services.AddSingleton<ISceneReloader>(new CountingSceneReloader());
        if (clock != null) services.AddSingleton<TimeProvider>(clock);
        services.AddSingleton<IWebViewFactory>(webViews);
        services.AddSingleton<IAnalytics>(analytics);
        services.AddSingleton<IUrlOpener>(browser);
        services.AddLogging(b => b.AddProvider(logs));
        configure?.Invoke(services);
        new Installer(configuration).InstallBindings(services);
        if (withFeatureWidgets) Banknotes.Screens.Features.FeatureWidgets.AddTo(services);
        var game = new GameHarness(server, database, services.BuildServiceProvider(), clock, logs, analytics, webViews, browser);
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

    /// <summary>Moves every clock (world, device, server) by whole seconds, a frame per second.</summary>
    public void AdvanceSeconds(int seconds)
    {
        var clock = Clock ?? throw new InvalidOperationException("The game runs on the real clock");
        for (int i = 0; i < seconds; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            Host.Step(1f);
        }
    }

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
        if (_database == null) return;
        await Server.DisposeAsync();
        _database.Dispose();
    }
}

/// <summary>The local backend shared by the tests of one class.</summary>
public sealed class FeatureBackend : IAsyncLifetime
{
    private readonly TemporaryDatabase _database = new();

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
