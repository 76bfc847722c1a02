using System.Diagnostics;
using System.Numerics;
using Banknotes.Desktop.Services;
using Banknotes.Desktop.WebView;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Storage;
using Banknotes.LocalBackend;
using Banknotes.Screens;
using Banknotes.Shell;
using Banknotes.Backend;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Benchmarks.Shell;

/// <summary>
/// From the start scene to the main screen against the in-process local backend, headless, with the
/// desktop stand-ins: a returning player whose greeting is no longer due (consent stored, sign-in at
/// once). Reports the wall time and the game time the player waits (the bar's last fill included),
/// median and worst of N starts. Usage: start [--runs N]
/// </summary>
public static class StartToMainBenchmark
{
    public static int Run(string[] args)
    {
        var runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        const string key = "benchmark-signing-key-benchmark";
        using var database = new Banknotes.Testing.TemporaryDatabase();
        var server = LocalBackendServer.StartAsync(new LocalBackendOptions
        {
            PusherAppSecret = "bench", SigningKey = key, GoogleWebClientId = "bench-client", DatabasePath = database.Path,
        }).GetAwaiter().GetResult();
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Backend:BaseUrl"] = server.BaseUrl,
            ["GoogleWebClientId"] = "bench-client",
            ["Pusher:Host"] = server.Host,
            ["Pusher:Port"] = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Pusher:Encrypted"] = "false",
            ["SignIn:SigningKey"] = key,
        }).Build();
        var sounds = Path.Combine(Path.GetTempPath(), "banknotes-bench-sounds");

        var wall = new List<double>();
        var game = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            // A fresh install per run: the first start makes the player, the second is measured.
            var store = new MemorySettingsStore();
            Start(configuration, store, sounds, firstRun: true);
            var (w, g) = Start(configuration, store, sounds, firstRun: false);
            if (i > 0) { wall.Add(w); game.Add(g); } // the first round warms up
        }
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();

        wall.Sort();
        game.Sort();
        Console.WriteLine($"start to main screen, returning player, {runs} runs:");
        Console.WriteLine($"  wall  median {wall[wall.Count / 2] * 1000:F0} ms, worst {wall[^1] * 1000:F0} ms");
        Console.WriteLine($"  game  median {game[game.Count / 2] * 1000:F0} ms, worst {game[^1] * 1000:F0} ms (what the player waits at 60 fps)");
        return 0;
    }

    private static (double Wall, double Game) Start(IConfiguration configuration, ISettingsStore store, string sounds, bool firstRun)
    {
        using var host = new HeadlessHost(services =>
        {
            // The referrer's "no referrer" error lines are expected here: a desktop has none.
            services.AddLogging(b => b.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning).AddFilter("Banknotes.Shell.AppStartup", LogLevel.Critical));
            services.AddSingleton(store);
            services.AddSingleton<IAnalytics, QuietStartAnalytics>();
            services.AddDesktopStandIns(configuration, sounds);
            services.AddShellScreens();
            services.AddChromiumWebViews(configuration); // made only for a gift page, which this start has none of
            new Installer(configuration).InstallBindings(services);
        });
        host.World.InstallGlobals();
        Installer.Start(host.Services);
        GameScenes.Register(host.World.Scenes, host.Services.GetRequiredService<StartOptions>());
        var clock = Stopwatch.StartNew();
        var startTime = host.World.Time.TimeAsDouble;
        host.World.Scenes.LoadNow(GameScenes.Start);

        if (firstRun)
        {
            host.Step();
            var accept = host.World.FindNode("PrivacyPolicy")!.Find("Accept")!.Rect.WorldBounds;
            host.Tap(new Vector2(accept.X + accept.Width / 2, accept.Y + accept.Height / 2));
            Wait(host, () => host.World.FindNode("HelpBrolo") is { ActiveSelf: true });
            // Greeted enough: the measured start goes straight to the main screen.
            var id = host.Services.GetRequiredService<AuthService>().Data!.Data!.Id!;
            store.SetInt("GREETINGS_COUNT" + id, store.GetInt("GREETINGS_COUNT_REQUIRED" + id));
            return (0, 0);
        }

        Wait(host, () => host.World.Scenes.ActiveName == GameScenes.Main);
        return (clock.Elapsed.TotalSeconds, host.World.Time.TimeAsDouble - startTime);
    }

    private static void Wait(HeadlessHost host, Func<bool> condition)
    {
        if (!host.RunUntil(condition, 30))
            throw new TimeoutException("the start did not finish");
    }

    private sealed class QuietStartAnalytics : IAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) { }
        public void TutorialStep(int step) { }
        public void LevelUp(int level) { }
    }
}
