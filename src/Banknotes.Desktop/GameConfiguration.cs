using System.Globalization;
using Banknotes.Desktop.Services;
using Banknotes.LocalBackend;
using Banknotes.LocalBackend.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop;

/// <summary>
/// The program's configuration (appsettings.json, then the environment, then the command line) and
/// the embedded local backend it starts unless "Backend:BaseUrl" names another server.
/// </summary>
public static class GameConfiguration
{
    public static IConfigurationRoot Build(string[] args, string? baseDirectory = null) =>
        new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(HostArgumentsRemoved(args))
            .Build();

    /// <summary>
    /// Starts the local backend in-process when no backend address is configured, and points the
    /// configuration at it. Without a configured key one random key signs and checks the ID tokens
    /// of this run. A database the backend refuses is logged, and the game is pointed at a stand-in
    /// that answers every request with that refusal.
    /// </summary>
    public static async Task<LocalBackendServer?> StartEmbeddedBackendAsync(IConfigurationRoot configuration, ILogger logger, CancellationToken ct = default)
    {
        if (!string.IsNullOrWhiteSpace(configuration["Backend:BaseUrl"]))
            return null;

        var overrides = new Dictionary<string, string?>();
        if (string.IsNullOrEmpty(configuration["SignIn:SigningKey"]))
            overrides["SignIn:SigningKey"] = IdTokenSigner.NewRandomKey();
        if (string.IsNullOrEmpty(configuration["GoogleWebClientId"]))
            overrides["GoogleWebClientId"] = "banknotes-desktop.apps.local";
        Add(configuration, overrides);

        var options = LocalBackendOptions.FromConfiguration(configuration);
        options.Host = "127.0.0.1";
        options.AllowDeveloperLogin |= configuration.GetValue("SignIn:DeveloperLogin", false);
        if (string.IsNullOrEmpty(options.PusherAppSecret))
            options.PusherAppSecret = IdTokenSigner.NewRandomKey();

        LocalBackendServer server;
        try
        {
            server = await LocalBackendServer.StartAsync(options, ct);
        }
        catch (DatabaseRefusedException e)
        {
            // The game still opens, on a stand-in that refuses every request: the start scene shows its
            // error panel, and this line says why.
            logger.LogError("<color=#5cc3ff>App</color>: the local backend cannot start: {Reason}", e.Message);
            server = await LocalBackendServer.StartUnavailableAsync(e.Message, ct);
        }
        Add(configuration, new Dictionary<string, string?>
        {
            ["Backend:BaseUrl"] = server.BaseUrl,
            ["Pusher:Host"] = server.Host,
            ["Pusher:Port"] = server.Port.ToString(CultureInfo.InvariantCulture),
            ["Pusher:Encrypted"] = "false",
        });
        logger.LogInformation("<color=#5cc3ff>App</color>: local backend at {BaseUrl}", server.BaseUrl);
        return server;
    }

    private static void Add(IConfigurationRoot configuration, Dictionary<string, string?> values)
    {
        if (values.Count == 0) return;
        foreach (var (k, v) in values) configuration[k] = v;
    }

    // "--screenshot PATH --after SECONDS [--screenshot-when FILE]" belong to the window, not to the configuration.
    private static string[] HostArgumentsRemoved(string[] args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--screenshot" or "--after" or "--screenshot-when") { i++; continue; }
            if (a.StartsWith("--screenshot=", StringComparison.Ordinal) || a.StartsWith("--after=", StringComparison.Ordinal)
                || a.StartsWith("--screenshot-when=", StringComparison.Ordinal)) continue;
            kept.Add(a);
        }
        return kept.ToArray();
    }
}
