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

/// <summary>Records the analytics reports the screens send.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, string? Type)> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Events.Add((name, parameters != null && parameters.TryGetValue("type", out var t) ? t.ToString() : null));

    public void TutorialStep(int step) { }
    public void LevelUp(int level) { }
}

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
/// A logged-in player against its own local backend, with the game's container and a headless world
/// on one manual clock: the world's frames, the device clock and the server's clock move together
/// only when the test steps them.
/// </summary>
public sealed class GameHarness : HeadlessGame, IAsyncDisposable
{
    private static int _users;

    private readonly TemporaryDatabase _database;

    private GameHarness(LocalBackendServer server, ServiceProvider provider, ManualTimeProvider clock, TemporaryDatabase database)
        : base(provider, 30f)
    {
        Server = server;
        Clock = clock;
        _database = database;
    }

    public LocalBackendServer Server { get; }
    public ManualTimeProvider Clock { get; }
    public FakeWebViewFactory WebViews { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingUrlOpener Browser { get; } = new();
    public int UserId { get; private set; }
    public ListLoggerProvider Logs { get; private init; } = null!;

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
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Backend:BaseUrl"] = server.BaseUrl,
        }).Build();

        GameHarness? harness = null;
        var services = new ServiceCollection();
        services.AddSingleton<ISettingsStore, MemorySettingsStore>();
        services.AddBanknotesEngine(o => o.World = new WorldOptions());
        services.AddSingleton(sp => new MainThread(sp.GetRequiredService<World>().MainThread));
        services.AddSingleton<ISceneReloader>(new CountingSceneReloader());
        services.AddSingleton<TimeProvider>(clock);
        services.AddSingleton<IWebViewFactory>(_ => harness!.WebViews);
        services.AddSingleton<IAnalytics>(_ => harness!.Analytics);
        services.AddSingleton<IUrlOpener>(_ => harness!.Browser);
        var logs = new ListLoggerProvider();
        services.AddLogging(b => b.AddProvider(logs));
        configure?.Invoke(services);
        new Installer(configuration).InstallBindings(services);
        var provider = services.BuildServiceProvider();
        harness = new GameHarness(server, provider, clock, database) { Logs = logs };

        harness.RunInFrame(() => Installer.Start(provider));

        var id = "gifts-" + Interlocked.Increment(ref _users) + "-" + Guid.NewGuid().ToString("N")[..8];
        var login = harness.Await(() => harness.Get<AuthService>().Login(new OrderedFormFields
        {
            ["id"] = id,
            ["social_net_id"] = "dummy",
            ["first_name"] = "Тест",
            ["last_name"] = "Игрок",
        }));
        harness.UserId = int.Parse(login.Data!.Id!, System.Globalization.CultureInfo.InvariantCulture);
        arrange?.Invoke(server, harness.UserId);
        harness.Await(() => harness.Get<GameScenesService>().InitScenes());
        return harness;
    }

    /// <summary>Moves every clock (world, device, server) by whole seconds, a frame per second.</summary>
    public void AdvanceSeconds(int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1));
            Host.Step(1f);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Provider.DisposeAsync();
        await Server.DisposeAsync();
        _database.Dispose();
    }
}
