namespace Banknotes.LocalBackend;

/// <summary>Settings of the local backend, bound from the configuration section "LocalBackend".</summary>
public sealed class LocalBackendOptions
{
    public const string SectionName = "LocalBackend";

    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Accepts the developer login ("social_net_id" "dummy"). Off by default.</summary>
    public bool AllowDeveloperLogin { get; set; }

    /// <summary>HS256 key that signs the ID tokens of the sign-in service (the game's SignIn:SigningKey).</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>Audience that an ID token must carry.</summary>
    public string GoogleWebClientId { get; set; } = "";

    /// <summary>Application key of the real-time server, handed out in the login meta.</summary>
    public string PusherAppKey { get; set; } = "banknotes-local";

    /// <summary>Secret that signs private-channel authorisations; empty: a random secret for this run.</summary>
    public string PusherAppSecret { get; set; } = "";

    /// <summary>Length of one tournament; the next starts when one ends.</summary>
    public TimeSpan TournamentPeriod { get; set; } = TimeSpan.FromDays(1);

    /// <summary>A gift code waiting for the players until its receive page has been served; none when empty.</summary>
    public string? GiftCode { get; set; }

    /// <summary>Upper bound of a request body in bytes.</summary>
    public int MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// HTTP connections open at once; one more is closed as soon as it is accepted. Null: derived from the
    /// process's open-file limit (<see cref="ConnectionBounds"/>).
    /// </summary>
    public int? MaxConnections { get; set; }

    /// <summary>
    /// Real-time sockets open at once; one more is closed with 4100 "Over capacity" (reconnect after backing
    /// off). Null: derived from the process's open-file limit (<see cref="ConnectionBounds"/>).
    /// </summary>
    public int? MaxRealtimeConnections { get; set; }

    /// <summary>
    /// The SQLite file that keeps every player; made with its folder when missing. Must be set:
    /// <see cref="FromConfiguration"/> fills in <see cref="DefaultDatabasePath"/>.
    /// </summary>
    public string DatabasePath { get; set; } = "";

    public FaultInjectionOptions Faults { get; set; } = new();

    /// <summary>"$XDG_DATA_HOME/banknotes/backend.db", else "~/.local/share/banknotes/backend.db".</summary>
    public static string DefaultDatabasePath()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG folder is invalid and ignored, as the base-directory rules say.
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "banknotes", "backend.db");
    }

    /// <summary>
    /// Binds the section "LocalBackend"; an empty SigningKey or GoogleWebClientId falls back to the game's
    /// own "SignIn:SigningKey" and "GoogleWebClientId", so that both sides check the same tokens, and an
    /// empty DatabasePath to the user's data folder.
    /// </summary>
    public static LocalBackendOptions FromConfiguration(IConfiguration configuration)
    {
        var options = configuration.GetSection(SectionName).Get<LocalBackendOptions>() ?? new LocalBackendOptions();
        if (string.IsNullOrEmpty(options.SigningKey)) options.SigningKey = configuration["SignIn:SigningKey"] ?? "";
        if (string.IsNullOrEmpty(options.GoogleWebClientId)) options.GoogleWebClientId = configuration["GoogleWebClientId"] ?? "";
        if (string.IsNullOrWhiteSpace(options.DatabasePath)) options.DatabasePath = DefaultDatabasePath();
        return options;
    }
}

/// <summary>Faults for reliability tests of the client; all off by default.</summary>
public sealed class FaultInjectionOptions
{
    /// <summary>Delay added before every HTTP answer.</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>Share (0 to 1) of API requests answered 500 before anything changes.</summary>
    public double ServerErrorShare { get; set; }

    /// <summary>Share (0 to 1) of API requests answered 200 with a body that is not valid JSON, before anything changes.</summary>
    public double MalformedJsonShare { get; set; }

    /// <summary>Share (0 to 1) of outgoing real-time events that drop the socket instead of being delivered.</summary>
    public double DroppedSocketShare { get; set; }

    /// <summary>Seed of the fault dice, for repeatable runs; random when absent.</summary>
    public int? Seed { get; set; }

    internal bool AnyHttpFault => Latency > TimeSpan.Zero || ServerErrorShare > 0 || MalformedJsonShare > 0;
}
