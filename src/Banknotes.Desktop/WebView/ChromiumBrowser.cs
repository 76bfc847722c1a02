using Microsoft.Extensions.Logging;
using PuppeteerSharp;

namespace Banknotes.Desktop.WebView;

/// <summary>
/// The one headless Chromium shared by every web view. It starts on first use; a start that fails
/// is logged once and remembered, so every later view fails fast and the game goes on.
/// </summary>
public sealed class ChromiumBrowser : IAsyncDisposable, IDisposable
{
    private readonly ChromiumSettings _settings;
    private readonly ILogger _logger;
    private readonly object _gate = new();
    private Task<IBrowser>? _launch;
    private DirectoryInfo? _userDataDir;
    private bool _disposed;

    public ChromiumBrowser(ChromiumSettings settings, ILogger<ChromiumBrowser> logger)
    {
        _settings = settings;
        _logger = logger;
        // A crash or Ctrl+C must not leave a browser behind.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public ChromiumSettings Settings => _settings;

    /// <summary>True once a start has been asked for (whether or not it worked).</summary>
    public bool Started { get { lock (_gate) return _launch != null; } }

    /// <summary>The running browser; starts it on the first call. Faults when Chromium cannot run.</summary>
    public Task<IBrowser> GetAsync()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _launch ??= LaunchAsync();
        }
    }

    private async Task<IBrowser> LaunchAsync()
    {
        var path = ChromiumLocator.Find(_settings.ChromiumPath, Environment.GetEnvironmentVariable("PATH"));
        if (path == null)
        {
            var why = string.IsNullOrWhiteSpace(_settings.ChromiumPath)
                ? "no chromium found on PATH (install the Debian package chromium or set WebView:ChromiumPath)"
                : $"WebView:ChromiumPath \"{_settings.ChromiumPath}\" does not exist";
            _logger.LogWarning("Web views are off: {Reason}", why);
            throw new WebViewUnavailableException(why);
        }

        _userDataDir = Directory.CreateTempSubdirectory("banknotes-chromium-");
        var options = new LaunchOptions
        {
            ExecutablePath = path,
            Headless = true,
            UserDataDir = _userDataDir.FullName,
            Args = BuildArgs(IsRoot(), _settings.DeviceScaleFactor),
            Timeout = 20_000,
        };
        try
        {
            var browser = await Puppeteer.LaunchAsync(options).ConfigureAwait(false);
            _logger.LogInformation("Chromium started: {Path}", path);
            return browser;
        }
        catch (Exception e)
        {
            _logger.LogWarning("Web views are off: chromium at {Path} did not start: {Message}", path, e.Message);
            TryDelete(_userDataDir);
            throw new WebViewUnavailableException($"chromium did not start: {e.Message}", e);
        }
    }

    /// <summary>The command-line flags; the sandbox is turned off only where Chromium refuses it (as root).</summary>
    public static string[] BuildArgs(bool runningAsRoot, float deviceScaleFactor)
    {
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run",
            "--disable-background-networking", "--disable-component-update", "--disable-sync",
            // Screencast frames come at the browser's own scale, not the emulated one.
            FormattableString.Invariant($"--force-device-scale-factor={deviceScaleFactor}"),
        };
        if (runningAsRoot)
            args.Add("--no-sandbox");
        return args.ToArray();
    }

    /// <summary>The user name .NET reports on Unix is that of the effective user id.</summary>
    public static bool IsRoot() => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    public async ValueTask DisposeAsync()
    {
        Task<IBrowser>? launch;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            launch = _launch;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (launch != null)
        {
            try
            {
                var browser = await launch.ConfigureAwait(false);
                try
                {
                    using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                    await browser.CloseAsync().WaitAsync(cts.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    _logger.LogDebug("Chromium did not close cleanly ({Message}); killing it", e.Message);
                    Kill(browser);
                }
                browser.Dispose();
            }
            catch (WebViewUnavailableException) { }
            catch (Exception e) { _logger.LogDebug("Chromium start had failed: {Message}", e.Message); }
        }
        TryDelete(_userDataDir);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private void OnProcessExit(object? sender, EventArgs e)
    {
        Task<IBrowser>? launch;
        lock (_gate) launch = _launch;
        if (launch is { IsCompletedSuccessfully: true })
            Kill(launch.Result);
        TryDelete(_userDataDir);
    }

    private static void Kill(IBrowser browser)
    {
        try { browser.Process?.Kill(entireProcessTree: true); }
        catch (Exception) { /* already gone */ }
    }

    private static void TryDelete(DirectoryInfo? dir)
    {
        try { if (dir != null && Directory.Exists(dir.FullName)) dir.Delete(recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Chromium cannot run here; web views report failed loads instead.</summary>
public sealed class WebViewUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
