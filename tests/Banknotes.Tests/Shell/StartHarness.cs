/*
 * Boots the game for tests of its start and records what it sends, logs and raises. The
 * constructor fills the container, then registers the scenes, loads the start scene and looks up
 * its AppStartup; each step needs the one before. Tests then drive the game through Tap, Until and
 * RunFor, and read the outcome from the nodes or the recorders. RequestCounter and LogRecorder sit
 * in the HTTP and logging pipelines and keep their entries in concurrent queues, so they can be
 * written from several threads.
 */
using System.Collections.Concurrent;
using Banknotes.Desktop.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Storage;
using Banknotes.Screens;
using Banknotes.Shell;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Tests.Shell;

/// <summary>
/// One start of the game, headless, against the fixture's local backend with the desktop stand-ins:
/// the start scene loaded, the main screen registered behind it.
/// </summary>
public sealed class StartHarness : IDisposable
{
    /// <summary>
    /// A null signingKey takes the backend's own key; any other value gives the desktop sign-in a
    /// key that differs from the server's.
    /// </summary>
    public StartHarness(BackendFixture fixture, ISettingsStore store, SignInOutcome outcome = SignInOutcome.Success, string? signingKey = null, bool developerLogin = false,
        Action<IServiceCollection>? configure = null)
    {
        Store = store;
        var configuration = fixture.Configuration();
        // Log, Requests, WebViews and Analytics are property initialisers, which run before this
        // body, so the callback can already use them.
        Game = new HeadlessGame(fixture, services =>
        {
            services.AddLogging(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Debug));
            services.AddSingleton(store);
            services.AddSingleton(new DesktopSignInOptions { SigningKey = signingKey ?? fixture.Options.SigningKey, Outcome = outcome });
            services.AddSingleton<IWebViewFactory>(WebViews);
            services.AddSingleton<IAnalytics>(Analytics);
            // Resolving a single service takes the last registration, so a test's own one wins
            // over those above. The HttpRequestHelper below is added later and wins over one added
            // here.
            configure?.Invoke(services);
            // Built on Requests so that calls through the helper are counted. The infinite timeout
            // turns off HttpClient's own time limit.
            services.AddSingleton(new Banknotes.Backend.Http.HttpRequestHelper(new HttpClient(Requests) { Timeout = Timeout.InfiniteTimeSpan }));
            services.AddDesktopStandIns(configuration, SoundFolder);
            services.AddShellScreens();
        });
        Options = Game.Get<StartOptions>();
        // Set before the scenes are registered and loaded, so the start scene's first code finds
        // the chosen value.
        Options.DeveloperLogin = developerLogin;
        GameScenes.Register(Game.Host.World.Scenes, Options);
        Game.Host.World.Scenes.LoadNow(GameScenes.Start);
        Startup = Game.Host.World.FindBehaviour<AppStartup>()!;
        Game.Host.World.Events.All.Subscribe(GameEvents.Add);
    }

    /// <summary>
    /// A fixed path, so harnesses in the same run share the folder.
    /// </summary>
    public static readonly string SoundFolder = Path.Combine(Path.GetTempPath(), "banknotes-test-sounds");

    public HeadlessGame Game { get; }
    public ISettingsStore Store { get; }
    public StartOptions Options { get; }
    public AppStartup Startup { get; }
    public LogRecorder Log { get; } = new();
    public FakeWebViewFactory WebViews { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>Every API request the game sent, as "METHOD /path/".</summary>
    public RequestCounter Requests { get; } = new();

    /// <summary>The game events raised, in order.</summary>
    public List<string> GameEvents { get; } = new();

    public string? ActiveScene => Game.Host.World.Scenes.ActiveName;

    /// <summary>
    /// Searches from the active scene's root. Tap, ScaleOf and Percent go through here, so a wrong
    /// path fails with its name.
    /// </summary>
    public Node Find(string path) => Game.Host.World.Scenes.Active!.Root.FindPath(path)
        ?? throw new InvalidOperationException("No node " + path);

    public float ScaleOf(string path) => Find(path).Rect.LocalScale.X;

    public string Percent => Find("Loader/Percent").GetBehaviour<Banknotes.Engine.Ui.Label>()!.Text;

    public void Tap(string path) => Game.Host.TapOn(Find(path));

    public void Until(Func<bool> condition, string what, float seconds = 15) => Game.Until(condition, what, seconds);

    /// <summary>Steps game time (the bar's animations) while letting network answers arrive.</summary>
    public void RunFor(float seconds)
    {
        // An absolute moment: at 2 s, RunFor(1.5) stops at the first check that sees 3.5 s or
        // more, so it may overshoot by part of a step.
        var end = Game.Host.World.Time.Time + seconds;
        Game.Host.RunUntil(() => Game.Host.World.Time.Time >= end, $"{seconds} s of game time", 15);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Passes requests on to the real backend, noting each one's method and path.</summary>
public sealed class RequestCounter : DelegatingHandler
{
    private readonly ConcurrentQueue<string> _sent = new();

    /// <summary>
    /// With redirects off, a 3xx answer returns to the caller instead of being followed inside the
    /// inner handler, where the extra request would go uncounted.
    /// </summary>
    public RequestCounter()
        : base(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
    }

    public int Count(string method, string path) => _sent.Count(r => r == method + " " + path);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Noted before sending, so a request that fails counts too. AbsolutePath drops the query:
        // "/a/?x=1" is counted as "/a/", and Count needs that exact text.
        _sent.Enqueue(request.Method.Method + " " + request.RequestUri!.AbsolutePath);
        return base.SendAsync(request, cancellationToken);
    }
}

public sealed class LogRecorder : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// A snapshot, so a test can go through it while the game is still logging.
    /// </summary>
    public IReadOnlyList<string> Lines => _lines.ToArray();

    public bool Has(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(LogRecorder owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Appends the exception's full text after the message, so Has can also find an exception
        /// by its type or message.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
