using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Benchmarks.Host;
using Banknotes.Engine;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Rendering;
using Banknotes.LocalBackend;
using Banknotes.Screens;
using Banknotes.WindowTests.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Benchmarks.MainScreen;

/// <summary>
/// The game's main screen in the real window (its own Xvfb when DISPLAY is unset) for a logged-in player
/// past the tutorial, against an in-process local backend, stepped by hand.
/// Disposing leaves the world's thread context first and shuts everything down, so the process can exit.
/// </summary>
internal sealed class MainScreenSession : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly XvfbServer _display;
    readonly Banknotes.Testing.TemporaryDatabase _database;
    readonly LocalBackendServer _server;
    readonly ServiceProvider _provider;

    MainScreenSession(XvfbServer display, Banknotes.Testing.TemporaryDatabase database, LocalBackendServer server, ServiceProvider provider, RaylibWindow window, World world, MainScreenPlaces places)
    {
        _display = display;
        _database = database;
        _server = server;
        _provider = provider;
        Window = window;
        World = world;
        Places = places;
        Renderer = new DrawListRenderer(window);
    }

    public RaylibWindow Window { get; }
    public World World { get; }
    public MainScreenPlaces Places { get; }
    public DrawListRenderer Renderer { get; }
    public DrawList List { get; } = new();
    public IServiceProvider Services => _provider;

    public static MainScreenSession Start()
    {
        var display = new XvfbServer();
        if (display.OwnsServer) NativeEnvironment.Set("DISPLAY", display.Display);

        var database = new Banknotes.Testing.TemporaryDatabase();
        var server = LocalBackendServer.StartAsync(new LocalBackendOptions
        {
            AllowDeveloperLogin = true, PusherAppSecret = "bench", DatabasePath = database.Path,
        }).GetAwaiter().GetResult();
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Backend:BaseUrl"] = server.BaseUrl,
        }).Build();
        var options = new HostOptions { VSync = false, TargetFps = 0, Title = "Banknotes main screen benchmark" };
        var services = new ServiceCollection()
            .AddLogging(b => b.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning))
            .AddRaylibHost(options)
            .AddBanknotesEngine()
            .AddSingleton<IAnalytics, QuietAnalytics>();
        new Installer(configuration).InstallBindings(services);
        var provider = services.BuildServiceProvider();
        var window = provider.GetRequiredService<RaylibWindow>();
        window.Open();
        var world = provider.GetRequiredService<World>();

        SynchronizationContext.SetSynchronizationContext(world.MainThread);
        Installer.Start(provider);
        StepUntil(world, provider.GetRequiredService<AuthService>().Login(new OrderedFormFields
        {
            ["id"] = "bench-" + Guid.NewGuid().ToString("N")[..8], ["social_net_id"] = "dummy",
            ["first_name"] = "Тест", ["last_name"] = "Игрок",
        }));
        // A player past the tutorial, so no tutorial dims the swipe area.
        server.Testing.PassTutorial(int.Parse(provider.GetRequiredService<AuthService>().Data!.Data!.Id!));
        StepUntil(world, provider.GetRequiredService<GameScenesService>().InitScenes());
        MainScreenPlaces? places = null;
        world.Scenes.Register(Screens.MainScreen.SceneName, scene => places = Screens.MainScreen.Build(scene.Root));
        world.Scenes.LoadNow(Screens.MainScreen.SceneName);
        var balance = provider.GetRequiredService<BalanceService>();
        for (var i = 0; i < 600 && (balance._data is null || places!.Scenes._currentScene is null); i++)
        {
            world.Step(Dt);
            Thread.Sleep(2);
        }
        var session = new MainScreenSession(display, database, server, provider, window, world, places!);
        return session;
    }

    /// <summary>One frame: a step of game time, the draw list, the renderer and the buffer swap.</summary>
    public void DrawFrame()
    {
        World.Draw(List);
        Window.BeginCanvas();
        Renderer.Execute(List, World.Time.Time);
        Window.EndCanvas();
        Window.Present(capture: false);
    }

    public void Dispose()
    {
        // The world's main-thread context only runs continuations when the world steps: leave it before
        // blocking on the server's shutdown, or its awaits wait for a step that never comes.
        SynchronizationContext.SetSynchronizationContext(null);
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _provider.Dispose();
        _database.Dispose();
        _display.Dispose();
    }

    static void StepUntil(World world, Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            world.Step(Dt);
            Thread.Sleep(2);
        }
        task.GetAwaiter().GetResult();
    }

    sealed class QuietAnalytics : IAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) { }
        public void TutorialStep(int step) { }
        public void LevelUp(int level) { }
    }
}
