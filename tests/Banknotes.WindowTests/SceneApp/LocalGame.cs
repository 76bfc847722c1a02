using System.Globalization;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Scenes;
using Banknotes.LocalBackend;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.SceneApp;

/// <summary>
/// What the test scenes that play against the game's services share: a local backend of their own,
/// the game's container on it, the window, and a fresh player's login.
/// </summary>
internal static class LocalGame
{
    /// <summary>
    /// Starts a local backend, builds the container on it with the scene's own services, runs the window
    /// from <paramref name="rootScene"/> and stops both when the window closes.
    /// </summary>
    public static int Run(HostOptions options, string rootScene, Action<SceneManager> registerScenes,
        Action<IServiceCollection, IConfiguration, LocalBackendServer>? configure = null)
    {
        using var database = new Banknotes.Testing.TemporaryDatabase();
        var server = LocalBackendServer.StartAsync(new LocalBackendOptions
        {
            AllowDeveloperLogin = true,
            PusherAppSecret = "window-test-secret",
            DatabasePath = database.Path,
        }).GetAwaiter().GetResult();
        try
        {
            var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Backend:BaseUrl"] = server.BaseUrl,
            }).Build();
            var services = new ServiceCollection()
                .AddLogging(b => b.AddSimpleConsole(o => o.SingleLine = true))
                .AddRaylibHost(options)
                .AddBanknotesEngine();
            services.AddSingleton(server);
            configure?.Invoke(services, configuration, server);
            new Installer(configuration).InstallBindings(services);
            var provider = services.BuildServiceProvider();
            try
            {
                return new RaylibHost(provider, rootScene, registerScenes).Run();
            }
            finally
            {
                // Some services (the browser) only end asynchronously.
                provider.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Logs a new player in through the developer login and gives the user id.</summary>
    public static async Task<int> LoginFreshPlayer(AuthService auth, string firstName = "Тест", string lastName = "Игрок")
    {
        AuthResponse login = await auth.Login(new OrderedFormFields
        {
            ["id"] = "window-" + Guid.NewGuid().ToString("N")[..8],
            ["social_net_id"] = "dummy",
            ["first_name"] = firstName,
            ["last_name"] = lastName,
        });
        return int.Parse(login.Data!.Id!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The root scene of the main-screen scenes: starts the services, logs a fresh player in (past the
    /// tutorial when asked), loads the scenes and then the main screen.
    /// </summary>
    public sealed class MainScreenBooter(IServiceProvider services, SceneManager scenes, LocalBackendServer server,
        ILogger<MainScreenBooter> logger) : Behaviour
    {
        public const string SceneName = "boot";

        public bool PassTutorial;
        /// <summary>A tutorial tag to play up to before the screen shows ("bonus", "tournament", "upgrades").</summary>
        public string? TutorialScene;

        public static void Register(SceneManager scenes, bool passTutorial, string? tutorialScene = null)
        {
            scenes.Register(SceneName, scene =>
            {
                var booter = scene.Root.AddBehaviour<MainScreenBooter>();
                booter.PassTutorial = passTutorial;
                booter.TutorialScene = tutorialScene;
            });
            Screens.MainScreen.Register(scenes);
        }

        protected override async void Start()
        {
            Raylib_cs.Raylib.SetWindowPosition(0, 0);
            Installer.Start(services);
            try
            {
                var user = await LoginFreshPlayer(services.GetRequiredService<AuthService>());
                if (PassTutorial)
                    server.Testing.PassTutorial(user);
                var gameScenes = services.GetRequiredService<GameScenesService>();
                await gameScenes.InitScenes();
                if (TutorialScene is not null)
                {
                    // The earlier tutorial scenes completed as the server allows: the swiping one once full.
                    server.Testing.SetSceneProgress(user, 1000);
                    for (var i = 0; i < 4 && gameScenes.CurrentGameScene.Value?.Scene?.Tags != TutorialScene; i++)
                    {
                        await gameScenes.CompleteCurrentScene();
                        while (gameScenes.NextGameScene.Value is null && gameScenes.CurrentGameScene.Value?.Scene?.Tags != TutorialScene)
                            await Task.Delay(20);
                    }
                    server.Testing.SetBonusActionsCount(user, 12);
                    await gameScenes.InitScenes();
                }
                scenes.Load(Screens.MainScreen.SceneName);
            }
            catch (Exception e)
            {
                logger.LogError("boot failed: {Error}", e);
            }
        }
    }
}
