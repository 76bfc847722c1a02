/*
 * Checks how the Pusher client subscribes, pings and reconnects, and how the manager turns channel
 * events into signals on a bus. Client tests build a PusherClient from Options; manager tests take
 * a manager and its bus from the Server of the base class. The usual path is to connect, wait
 * until the server has counted the subscriptions, send events or drop the sockets, and wait for
 * the effect with Eventually. That wait comes before sending because an event that arrives earlier
 * finds no handler. Where a test claims that something happens only once, a short fixed delay
 * gives a late duplicate time to show.
 */
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Signals;
using Banknotes.Tests.Support;
using Microsoft.Extensions.Configuration;

namespace Banknotes.Tests.Backend;

/// <summary>The protocol client and the manager against a scriptable server: shapes the real backend never sends.</summary>
public sealed class PusherClientTests : FakePusherServerTest
{
    /// <summary>
    /// Manager tests look this name up on the manager's own client, so it has to match the private
    /// channel the manager subscribes to.
    /// </summary>
    private const string ClientChannel = "private-client-42";

    /// <summary>
    /// Builds a new object on each call, so a test can change PongTimeout without touching another
    /// test. The default authorizer sends the token "tok", which tests look for in the server's
    /// requests, and the 50 ms delay keeps reconnects quick.
    /// </summary>
    private PusherOptions Options(IAuthorizer? authorizer = null) => new()
    {
        Host = "127.0.0.1",
        Port = Server.Port,
        Encrypted = false,
        Authorizer = authorizer ?? new HttpAuthorizer(Server.BaseUrl + "/pusher/auth/", "tok"),
        ReconnectDelay = TimeSpan.FromMilliseconds(50),
    };

    private (PusherManager Manager, SignalBus Bus) MakeManager(Microsoft.Extensions.Logging.ILogger<PusherManager>? logger = null) =>
        Server.MakeManager(logger);

    [Fact]
    public async Task Private_channels_are_signed_and_binding_a_handler_twice_counts_once()
    {
        await using var client = new PusherClient("key", Options());
        // The channel is requested while the client is still offline, so connecting has to send
        // the subscription later.
        var channel = await client.SubscribeAsync(ClientChannel);
        var calls = 0;
        // Events may be raised on another thread than the test's, hence the interlocked count and
        // the volatile reads.
        void Handler(PusherEvent e) => Interlocked.Increment(ref calls);
        channel.Bind("ping_me", Handler);
        // Each conversion of the local function makes its own delegate object, equal to the first
        // by target and method. The duplicate can therefore only be recognised by equality, not by
        // reference.
        channel.Bind("ping_me", Handler);

        Assert.Equal(ConnectionState.Connected, await client.ConnectAsync());
        await Eventually.True(() => channel.IsSubscribed, "subscribed");
        // Two matching events with a foreign one between them must give 2 calls: a doubled binding
        // would give 4, and ignoring the event name would give 3.
        await Server.SendEventAsync(ClientChannel, "ping_me", "{}");
        await Server.SendEventAsync(ClientChannel, "other", "{}");
        await Server.SendEventAsync(ClientChannel, "ping_me", "{}");
        await Eventually.True(() => Volatile.Read(ref calls) >= 2, "two events");
        await Task.Delay(100);

        Assert.Equal(2, Volatile.Read(ref calls));
        Assert.Equal(1, channel.BindingCount("ping_me"));
        // One request carrying the token is expected, so the channel is signed once for this
        // connection.
        Assert.Equal(["tok"], Server.AuthRequests);
        Assert.Contains(Server.Received, r => r.Contains("\"auth\":\"key:signature\"", StringComparison.Ordinal));
        Assert.Equal(ConnectionState.Disconnected, await client.DisconnectAsync());
    }

    [Fact]
    public async Task A_dropped_connection_reconnects_and_raises_connected_again()
    {
        await using var client = new PusherClient("key", Options());
        var connected = 0;
        var states = new System.Collections.Concurrent.ConcurrentQueue<ConnectionState>();
        // The handlers are attached before connecting, so the first connection counts as 1 and the
        // one after the drop as 2.
        client.Connected += _ => Interlocked.Increment(ref connected);
        client.ConnectionStateChanged += (_, s) => states.Enqueue(s);
        var channel = await client.SubscribeAsync("tournament");
        await client.ConnectAsync();
        await Server.WaitForSubscriptionsAsync(1, TimeSpan.FromSeconds(30));

        Server.DropAll();

        await Eventually.True(() => Volatile.Read(ref connected) == 2, "second connection");
        // The server's count runs on across connections: one subscription before the drop and one
        // after it make 2.
        await Server.WaitForSubscriptionsAsync(2, TimeSpan.FromSeconds(30));
        await Eventually.True(() => channel.IsSubscribed, "subscribed again");
        // The state seen in between shows that the client went through its waiting phase instead
        // of jumping straight back to connected.
        Assert.Contains(ConnectionState.WaitingToReconnect, states);
        Assert.Equal(2, Server.Connections);
    }

    [Fact]
    public async Task Silence_after_the_activity_timeout_sends_a_ping_and_an_unanswered_ping_reconnects()
    {
        // The timeout is set on the server and not in the options, so the client has to adopt the
        // server's value.
        Server.ActivityTimeoutSeconds = 1;
        Server.AnswerPings = false;
        var options = Options();
        // With 1 s of silence and 300 ms of waiting for the pong, the dead link is given up after
        // roughly 1.3 s.
        options.PongTimeout = TimeSpan.FromMilliseconds(300);
        await using var client = new PusherClient("key", options);
        await client.ConnectAsync();

        await Eventually.True(() => Server.Received.Any(r => r.Contains("pusher:ping", StringComparison.Ordinal)), "a ping");
        await Eventually.True(() => Server.Connections >= 2, "a new connection after the dead link");
    }

    [Fact]
    public async Task Answered_pings_keep_the_connection()
    {
        Server.ActivityTimeoutSeconds = 1;
        var options = Options();
        options.PongTimeout = TimeSpan.FromMilliseconds(500);
        await using var client = new PusherClient("key", options);
        await client.ConnectAsync();

        // The second ping comes about a second after the first was answered, well past the 500 ms
        // pong limit. Still having one connection then shows that the answer was accepted.
        await Eventually.True(() => Server.Received.Count(r => r.Contains("pusher:ping", StringComparison.Ordinal)) >= 2, "two pings");

        Assert.Equal(1, Server.Connections);
        Assert.Equal(ConnectionState.Connected, client.State);
    }

    /// <summary>
    /// The cases cover text that does not parse, a JSON array, a missing field, a string, a
    /// fraction and a null. The empty object matters most: a missing progress must not be read as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("{\"progress\":\"many\"}")]
    [InlineData("{\"progress\":1.5}")]
    [InlineData("{\"progress\":null}")]
    public async Task Event_data_that_is_not_the_expected_json_fires_nothing_and_keeps_the_connection(string data)
    {
        var (manager, bus) = MakeManager();
        using var bonus = new SignalRecorder<BonusProgressSignal>(bus);
        await manager.Init();
        await Server.WaitForSubscriptionsAsync(2, TimeSpan.FromSeconds(30));
        // A confirmed subscription does not show that the handler is attached, so the binding
        // itself is awaited before anything is sent.
        await Eventually.True(() => manager._pusher!.GetChannel(ClientChannel)!.BindingCount("bonus_progress") == 1, "bound");

        await Server.SendEventAsync(ClientChannel, "bonus_progress", data);
        // The good event follows the bad one on the same channel and acts as a fence. Had the bad
        // one fired, it would show up as a signal with another value or as a second signal.
        await Server.SendEventAsync(ClientChannel, "bonus_progress", "{\"progress\":4}");

        await Eventually.True(() => bonus.Seen.Count == 1, "the good event");
        Assert.Equal(4, bonus.Seen.Single().progress);
        Assert.Equal(ConnectionState.Connected, manager._pusher!.State);
        await manager.Shutdown();
    }

    [Fact]
    public async Task Events_become_signals_with_their_values_and_only_on_their_own_channel()
    {
        var (manager, bus) = MakeManager();
        using var scenes = new SignalRecorder<SceneUpdateSignal>(bus);
        using var scores = new SignalRecorder<UserTodaysScoreSignal>(bus);
        using var bonus = new SignalRecorder<BonusProgressSignal>(bus);
        using var starts = new SignalRecorder<TournamentStartSignal>(bus);
        using var ends = new SignalRecorder<TournamentEndSignal>(bus);
        using var banners = new SignalRecorder<RequestBannersSignal>(bus);
        await manager.Init();
        await Server.WaitForSubscriptionsAsync(2, TimeSpan.FromSeconds(30));
        await Eventually.True(() => manager._pusher!.GetChannel("tournament")!.BindingCount("tournament_end") == 1, "bound");

        await Server.SendEventAsync(ClientChannel, "scene_update", "{\"scene_progress\":3,\"scene_id\":12,\"scene_completed\":false}");
        // The score is the largest 64-bit unsigned number, which overflows a signed long, so it
        // only survives if it is read as ulong throughout.
        await Server.SendEventAsync(ClientChannel, "user_todays_score",
            "{\"user_score\":18446744073709551615,\"own_place\":2,\"total_participants_count\":9,\"tournament_id\":5,\"user_score_date\":{\"date\":\"2030-01-01 10:00:00\",\"timezone_type\":3,\"timezone\":\"UTC\"}}");
        // This event and the next are sent on the channel they do not belong to. The bonus must
        // stay silent, and the end signal may fire only for the copy sent on the tournament
        // channel.
        await Server.SendEventAsync("tournament", "bonus_progress", "{\"progress\":1}");
        await Server.SendEventAsync(ClientChannel, "tournament_end", "{}");
        await Server.SendEventAsync("tournament", "tournament_start", "{}");
        await Server.SendEventAsync("tournament", "tournament_end", "{}");
        await Server.SendEventAsync(ClientChannel, "request_banners", "{}");

        // The banner request was sent last, so once its signal is in, the earlier events on the
        // socket have had their turn and the empty and single checks below mean something.
        await Eventually.True(() => banners.Seen.Count == 1, "the last event");
        var scene = scenes.Seen.Single();
        // The scene id is sent as the number 12 but reaches the signal as the text "12".
        Assert.Equal(("12", 3, false), (scene.sceneId, scene.sceneProgress, scene.sceneCompleted));
        var score = scores.Seen.Single();
        Assert.Equal((ulong.MaxValue, 2, 9, 5), (score.userScore, score.ownPlace, score.totalParticipantsCount, score.tournamentId));
        Assert.Equal(new DateTime(2030, 1, 1, 10, 0, 0, DateTimeKind.Utc), score.userScoreDate!.ToUtc());
        Assert.Empty(bonus.Seen);
        Assert.Single(starts.Seen);
        Assert.Single(ends.Seen);
        await manager.Shutdown();
    }

    [Fact]
    public async Task After_an_automatic_reconnect_each_event_fires_its_signal_once()
    {
        var (manager, bus) = MakeManager();
        using var bonus = new SignalRecorder<BonusProgressSignal>(bus);
        await manager.Init();
        await Server.WaitForSubscriptionsAsync(2, TimeSpan.FromSeconds(30));

        Server.DropAll();
        // Two channels on each of two connections make four subscriptions in total.
        await Server.WaitForSubscriptionsAsync(4, TimeSpan.FromSeconds(30));
        await Eventually.True(() => manager._pusher!.GetChannel(ClientChannel)!.IsSubscribed, "subscribed again");
        await Server.SendEventAsync(ClientChannel, "bonus_progress", "{\"progress\":7}");
        await Eventually.True(() => bonus.Seen.Count >= 1, "the event");
        await Task.Delay(100);

        Assert.Single(bonus.Seen);
        // A count of 2 would mean that the handlers were bound again on top of the ones kept from
        // before the drop, and each event would then fire its signal twice.
        Assert.Equal(1, manager._pusher!.GetChannel(ClientChannel)!.BindingCount("bonus_progress"));
        await manager.Shutdown();
    }

    [Fact]
    public async Task Focus_regained_after_a_loss_rebuilds_the_connection_once()
    {
        var (manager, _) = MakeManager();
        // Before Init there is nothing to rebuild, so a loss and a gain of focus must not create a
        // client.
        await manager.HandleFocus(false);
        await manager.HandleFocus(true);
        Assert.Null(manager._pusher);

        await manager.Init();
        await Eventually.True(() => manager._pusher!.State == ConnectionState.Connected, "connected");
        var first = manager._pusher!;
        // A gain without a loss before it keeps the running client.
        await manager.HandleFocus(true);
        Assert.Same(first, manager._pusher);

        // The loss is reported twice and the two gains overlap, yet together they may cause one
        // rebuild: one connection from Init and one from here make 2.
        await manager.HandleFocus(false);
        await manager.HandleFocus(false);
        var a = manager.HandleFocus(true);
        var b = manager.HandleFocus(true);
        await Task.WhenAll(a, b);
        await Eventually.True(() => Server.Connections == 2 && manager._pusher!.State == ConnectionState.Connected, "reconnected");
        await Task.Delay(200);

        Assert.NotSame(first, manager._pusher);
        // The old client is replaced and left disconnected; it is not reconnected itself.
        Assert.Equal(ConnectionState.Disconnected, first.State);
        Assert.Equal(2, Server.Connections);
        await manager.Shutdown();
    }

    [Fact]
    public async Task The_app_key_comes_from_the_login_and_the_cluster_stays_eu_whatever_the_settings_say()
    {
        // Host, port and encryption have to be honoured for the manager to reach this server,
        // while the key and the cluster hold values that must not come through.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Pusher:Host"] = "127.0.0.1",
            ["Pusher:Port"] = Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Pusher:Encrypted"] = "false",
            ["Pusher:AppKey"] = "configured-key",
            ["Pusher:Cluster"] = "mt1",
        }).Build();
        var (manager, _) = Server.MakeManager(realtime: RealtimeConfiguration.FromConfiguration(configuration));

        await manager.Init();
        await Eventually.True(() => manager._pusher!.State == ConnectionState.Connected, "connected");

        Assert.Equal(["key"], Server.AppKeys);
        Assert.Equal("eu", manager._pusher!.Options.Cluster);
        Assert.False(manager._pusher.Options.Encrypted);
        await manager.Shutdown();
    }

    [Fact]
    public async Task The_manager_writes_its_log_lines_as_the_game_reads_them()
    {
        var log = new LineLogger();
        var (manager, _) = MakeManager(log);
        await manager.Init();
        await Server.WaitForSubscriptionsAsync(2, TimeSpan.FromSeconds(30));
        await Eventually.True(() => manager._pusher!.GetChannel("tournament")!.IsSubscribed, "subscribed");

        await Server.SendEventAsync(ClientChannel, "bonus_progress", "{\"progress\":4}");
        await Server.SendEventAsync(ClientChannel, "user_todays_score",
            "{\"user_score\":12,\"own_place\":1,\"total_participants_count\":2,\"tournament_id\":3,\"user_score_date\":{\"date\":\"2030-01-01 00:00:00\"}}");
        // The score line is awaited before the shutdown, so that the shutdown cannot cut off the
        // event still on its way.
        await Eventually.True(() => log.Lines.Any(l => l.Contains("user_todays_score", StringComparison.Ordinal)), "the score line");
        await manager.Shutdown();

        // These lines are compared character for character, so colour tags, double spaces and the
        // missing space before "client Subscribed" are part of what must be kept.
        Assert.Contains("<color=#5e2feb>Pusher</color>: Connection state changed: [<color=green>Connected</color>]", log.Lines);
        Assert.Contains("<color=#5e2feb>Pusher</color>:client Subscribed", log.Lines);
        Assert.Contains("<color=#5e2feb>Pusher</color>:tournament Subscribed", log.Lines);
        Assert.Contains("<color=#5e2feb>Pusher</color>: EVENT <color=#32f7fa>bonus_progress</color> \n {\"progress\":4}", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("<color=#5e2feb>Pusher</color>: EVENT <color=#32f7fa>user_todays_score</color> <color=white>12</color>  \n {", StringComparison.Ordinal));
        Assert.Contains("<color=#5cc3ff>App</color>: Exit", log.Lines);
        // The auth token must not reach the log. The check is for the bare letters, so a log line
        // with the word "token" would fail it too.
        Assert.DoesNotContain(log.Lines, l => l.Contains("tok", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the formatted text of each log call and drops level, event id and scope. The queue is
    /// concurrent because lines may be written from other threads while the test reads.
    /// </summary>
    private sealed class LineLogger : Microsoft.Extensions.Logging.ILogger<PusherManager>
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

        /// <summary>
        /// Each read copies the queue, so a test walks a fixed snapshot while new lines are still
        /// being added.
        /// </summary>
        public IReadOnlyList<string> Lines => _lines.ToArray();

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Enqueue(formatter(state, exception));
    }
}
