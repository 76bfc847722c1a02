/*
 * Builds the real-time client in Init from the login data and the deployment overrides, then
 * translates channel messages into signals on the bus. Start opens the first connection, and a
 * focus gain after a loss disconnects the current client and runs Init again. Each time a client
 * connects, PusherOnConnected binds the event handlers to the stored channels, so Init must have
 * set both channels before it connects. Each handler reads what it needs from the event's JSON and
 * fires its signal last, so a payload that cannot be read fires none. The focus and shutdown paths
 * share a semaphore and the current client.
 */
using System.Globalization;
using System.Text.Json;
using Banknotes.Backend.Json;
using Banknotes.Backend.Models;
using Banknotes.Backend.Signals;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend.Realtime;

/// <summary>
/// The app's one real-time connection: connects with the login's app key, has the backend authorise the
/// player's private channel, subscribes "private-client-{id}" and "tournament", and turns six server
/// events into signals. Rebuilds the connection when the app regains focus after losing it.
/// </summary>
public sealed class PusherManager : Behaviour
{
    /// <summary>
    /// For the id "42" the channel is "private-client-42". The leading "private-" is what makes the
    /// client ask its Authorizer for a signature.
    /// </summary>
    public static readonly string ClientChannelPrefix = "private-client-";
    public static readonly string TournamentChannelName = "tournament";

    private const string Tag = "<color=#5e2feb>Pusher</color>";

    private readonly SignalBus _signalBus;
    private readonly AuthService _authService;
    private readonly AppConstants _constants;
    private readonly RealtimeConfiguration _realtime;
    private readonly ILogger _logger;

    // Focus reconnects and shutdowns run one at a time, so a second focus change during a disconnect
    // never makes a second client, and a shutdown always takes down the client that is current.
    private readonly SemaphoreSlim _lifecycle = new(1, 1);
    /// <summary>
    /// Both are set by Init before it connects and read by PusherOnConnected; a rebuild replaces
    /// them with the new client's channels.
    /// </summary>
    private Channel? _clientChannel;
    private Channel? _tournamentChannel;
    /// <summary>
    /// Set on a focus loss without taking the semaphore, and cleared only inside it, by the gain
    /// that handles the loss.
    /// </summary>
    private bool _focusLost;

    public PusherManager(
        SignalBus signalBus,
        AuthService authService,
        AppConstants constants,
        RealtimeConfiguration realtime,
        ILogger<PusherManager>? logger = null)
    {
        _signalBus = signalBus;
        _authService = authService;
        _constants = constants;
        _realtime = realtime;
        // The cast gives both sides of ?? the common type ILogger; NullLogger does not convert to
        // the generic logger type.
        _logger = (ILogger?)logger ?? NullLogger.Instance;
    }

    /// <summary>The client made by the last <see cref="Init"/>; none before the first.</summary>
    public PusherClient? _pusher { get; private set; }

    /// <summary>Builds a new client, subscribes both channels and connects. Must run after a successful login.</summary>
    public async Task Init()
    {
        // Read anew on each call, so a rebuilt connection carries the token, id and app key of the
        // login data held at that moment.
        var auth = _authService.Data ?? throw new InvalidOperationException("Not logged in.");
        var settings = new PusherSettings
        {
            AuthEndpoint = _constants.PusherAuthUrl,
            AuthHeader = auth.Meta?.Token,
            ClientChannelId = auth.Data?.Id,
        };
        var authorizer = new HttpAuthorizer(settings.AuthEndpoint, settings.AuthHeader);
        var options = new PusherOptions
        {
            Cluster = settings.Cluster,
            Authorizer = authorizer,
            Encrypted = _realtime.Encrypted ?? settings.Encrypted,
            Host = _realtime.Host,
            Port = _realtime.Port,
        };
        // Assigned only when configured, because the option is not nullable and otherwise keeps
        // its own default of one second.
        if (_realtime.ReconnectDelay is { } delay)
        {
            options.ReconnectDelay = delay;
        }

        // Checked before _pusher is assigned, so a login without a key throws and leaves the
        // earlier client in the property.
        var appKey = auth.Meta?.PusherAppKey ?? throw new InvalidOperationException("No real-time app key.");
        var pusher = new PusherClient(appKey, options);
        _pusher = pusher;
        // Attached before ConnectAsync, so the first connection already reaches PusherOnConnected
        // and has its handlers bound.
        pusher.Error += OnPusherOnError;
        pusher.ConnectionStateChanged += PusherOnConnectionStateChanged;
        pusher.Connected += PusherOnConnected;

        // Both channels are requested and stored ahead of ConnectAsync. Connecting first could
        // raise Connected while a channel field is still empty, and PusherOnConnected would then
        // bind nothing.
        _clientChannel = await pusher.SubscribeAsync(ClientChannelPrefix + settings.ClientChannelId);
        _clientChannel.Subscribed += OnClientChannelOnSubscribed;
        _tournamentChannel = await pusher.SubscribeAsync(TournamentChannelName);
        _tournamentChannel.Subscribed += OnTournamentChannelOnSubscribed;
        await pusher.ConnectAsync();
    }

    /// <summary>Binds the six handlers; runs on every connection, and binding twice keeps one binding.</summary>
    public void PusherOnConnected(PusherClient sender)
    {
        try
        {
            // Both channels are checked before the first Bind, so a missing one leaves no handler
            // bound instead of only some of them.
            var client = _clientChannel ?? throw new InvalidOperationException("No client channel.");
            var tournament = _tournamentChannel ?? throw new InvalidOperationException("No tournament channel.");
            client.Bind("bonus_progress", OnBonusProgress);
            client.Bind("scene_update", OnSceneUpdate);
            client.Bind("user_todays_score", OnUserTodaysScore);
            tournament.Bind("tournament_start", OnTournamentStart);
            tournament.Bind("tournament_end", OnTournamentEnd);
            client.Bind("request_banners", OnRequestBanners);
        }
        catch (Exception e)
        {
            // The exception ends here as a log entry, so a failed binding does not travel back
            // into the client that raised the event.
            _logger.LogError(e, "{Exception}", e);
        }
    }

    public void PusherOnConnectionStateChanged(PusherClient sender, ConnectionState state) =>
        _logger.LogInformation("{Tag}: Connection state changed: [<color=green>{State}</color>]", Tag, state);

    public void OnPusherOnError(PusherClient sender, PusherException error)
    {
        // The warning only says that an error happened; its text is written at Debug level, so it
        // shows only where that level is enabled.
        _logger.LogWarning("{Tag}: Errored", Tag);
        _logger.LogDebug("{Tag}: {Message}", Tag, error.Message);
    }

    public void OnClientChannelOnSubscribed(Channel sender) => _logger.LogInformation("{Tag}:client Subscribed", Tag);

    public void OnTournamentChannelOnSubscribed(Channel sender) => _logger.LogInformation("{Tag}:tournament Subscribed", Tag);

    /// <summary>Connects once the object starts (which must be after the login).</summary>
    protected override void Start() => _ = Init();

    protected override void OnApplicationFocus(bool hasFocus) => _ = HandleFocus(hasFocus);

    protected override void OnDisable() => _ = Shutdown();

    protected override void OnApplicationQuit() => _ = Shutdown();

    /// <summary>The app's focus changed: a loss is remembered; the next gain rebuilds the connection.</summary>
    public async Task HandleFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            _focusLost = true;
            return;
        }

        // A gain with no loss before it, such as one reported at startup, must not tear down a
        // working connection.
        if (!_focusLost)
        {
            return;
        }

        await _lifecycle.WaitAsync();
        try
        {
            // Read again inside: a gain queued behind another finds the loss already handled.
            if (!_focusLost)
            {
                return;
            }

            // Cleared before the disconnect is awaited: a loss that arrives during that wait sets
            // the flag again, and the next gain rebuilds once more.
            _focusLost = false;
            var pusher = _pusher;
            if (pusher == null)
            {
                return;
            }

            _logger.LogInformation("_pusher.State");
            _logger.LogInformation("{State}", pusher.State);
            // A client already down or on its way down is not told to disconnect again; either way
            // a new one is built below.
            if (pusher.State is not (ConnectionState.Disconnected or ConnectionState.Disconnecting))
            {
                await pusher.DisconnectAsync();
            }

            // Init replaces _pusher before its first wait, so the next reconnect or shutdown sees the new client.
            _ = Init();
        }
        finally
        {
            _lifecycle.Release();
        }
    }

    /// <summary>The object is switched off or destroyed, or the app quits: the connection is taken down.</summary>
    public async Task Shutdown()
    {
        _logger.LogInformation("<color=#5cc3ff>App</color>: Exit");
        // Waits for a focus reconnect in progress, so _pusher is read only after that reconnect
        // has put its new client there.
        await _lifecycle.WaitAsync();
        try
        {
            if (_pusher is { } pusher)
            {
                await pusher.DisconnectAsync();
            }
        }
        finally
        {
            _lifecycle.Release();
        }
    }

    private void LogEvent(PusherEvent e) =>
        _logger.LogInformation("{Tag}: EVENT <color=#32f7fa>{Name}</color> \n {Data}", Tag, e.EventName, e.Data);

    private void OnBonusProgress(PusherEvent e)
    {
        LogEvent(e);
        using var doc = JsonDocument.Parse(e.Data);
        var data = doc.RootElement;
        var signal = new BonusProgressSignal { progress = ReadInt(data, "progress") };
        _signalBus.Fire(signal);
    }

    private void OnSceneUpdate(PusherEvent e)
    {
        LogEvent(e);
        using var doc = JsonDocument.Parse(e.Data);
        var data = doc.RootElement;
        // Read first because Required also checks that the root is an object, which the
        // TryGetProperty call on the next line relies on.
        var progress = ReadInt(data, "scene_progress");
        // The id is optional, unlike the other two values: an absent or null one gives a null
        // sceneId. A number 12 and a string "12" both give "12".
        var sceneId = data.TryGetProperty("scene_id", out var id) && id.ValueKind != JsonValueKind.Null ? Text(id) : null;
        var completed = ReadBool(data, "scene_completed");
        _signalBus.Fire(new SceneUpdateSignal { sceneId = sceneId, sceneCompleted = completed, sceneProgress = progress });
    }

    private void OnUserTodaysScore(PusherEvent e)
    {
        using var doc = JsonDocument.Parse(e.Data);
        var data = doc.RootElement;
        // Raw JSON for the log only, so a string score keeps its quotes. A missing score is logged
        // as empty text, and ReadULong then throws before a signal is fired.
        var score = data.TryGetProperty("user_score", out var s) ? s.GetRawText() : "";
        _logger.LogInformation("{Tag}: EVENT <color=#32f7fa>user_todays_score</color> <color=white>{Score}</color>  \n {Data}", Tag, score, e.Data);

        var signal = new UserTodaysScoreSignal
        {
            userScore = ReadULong(data, "user_score"),
            ownPlace = ReadInt(data, "own_place"),
            totalParticipantsCount = ReadInt(data, "total_participants_count"),
            tournamentId = ReadInt(data, "tournament_id"),
            userScoreDate = (ServerDateModel?)JsonApiReader.ReadElement(Required(data, "user_score_date"), typeof(ServerDateModel)),
        };
        _signalBus.Fire(signal);
    }

    /// <summary>
    /// The payload is logged but not parsed, so its content cannot stop the signal.
    /// </summary>
    private void OnTournamentStart(PusherEvent e)
    {
        LogEvent(e);
        _signalBus.Fire(new TournamentStartSignal());
    }

    private void OnTournamentEnd(PusherEvent e)
    {
        LogEvent(e);
        _signalBus.Fire(new TournamentEndSignal());
    }

    private void OnRequestBanners(PusherEvent e)
    {
        LogEvent(e);
        _signalBus.Fire(new RequestBannersSignal());
    }

    /// <summary>
    /// Only absence is refused here: a key whose value is JSON null is returned, and the caller's
    /// conversion decides what happens to it.
    /// </summary>
    private static JsonElement Required(JsonElement data, string key) =>
        data.ValueKind == JsonValueKind.Object && data.TryGetProperty(key, out var value)
            ? value
            : throw new JsonException($"The event data has no \"{key}\".");

    private static string Text(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

    /// <summary>
    /// Accepts a number or a string holding one: 42 and "42" both give 42. A fraction such as 4.5,
    /// a value beyond the int range or a null throws.
    /// </summary>
    private static int ReadInt(JsonElement data, string key)
    {
        var v = Required(data, key);
        return v.ValueKind == JsonValueKind.String
            ? int.Parse(v.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture)
            : v.GetInt32();
    }

    /// <summary>
    /// Same two forms as ReadInt, but up to 18446744073709551615; a negative score throws in either
    /// form.
    /// </summary>
    private static ulong ReadULong(JsonElement data, string key)
    {
        var v = Required(data, key);
        return v.ValueKind == JsonValueKind.String
            ? ulong.Parse(v.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture)
            : v.GetUInt64();
    }

    private static bool ReadBool(JsonElement data, string key)
    {
        var v = Required(data, key);
        // 1 and any other nonzero integer give true, and 0 gives false. Strings must spell true or
        // false in any letter case, so "1" as a string throws, as does null.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String => bool.Parse(v.GetString()!),
            JsonValueKind.Number => v.GetInt32() != 0,
            _ => throw new JsonException($"\"{key}\" is not a boolean."),
        };
    }
}
