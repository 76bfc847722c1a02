/*
 * Tests the backend's WebSocket side, which speaks the Pusher protocol, and the HTTP endpoint that
 * signs private channels. A client connects and learns its socket id, has Authorise fetch a
 * signature for that id and a channel, then subscribes and waits for the confirmation;
 * SubscribedToOwnChannel bundles these steps. Events are set off by swipe reports or through
 * Server.Testing and read from the socket with WaitFor. The hub is looked at directly only to see
 * when channels are dropped.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Realtime;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

public class RealtimeTests
{
    [Fact]
    public void Channel_signature_matches_the_public_worked_example()
    {
        // Fixed strings check the signature against a known result, and not against the function
        // that makes it, as a later test does. The protocol joins socket id and channel with a
        // colon, signs them with HMAC-SHA256 under the secret, and puts the app key in front of
        // the hex digest.
        Assert.Equal(
            "278d425bdf160c739803:58df8b0c36d6982b82c3ecf6b4662e34fe8c25bba48f5369f135bf843651c3a4",
            PusherSignature.Auth("278d425bdf160c739803", "7ada5a610fc98c20e325", "1234.1234", "private-foobar"));
    }

    /// <summary>
    /// A null token leaves the header out altogether, which is another case than a wrong token. An
    /// empty answer gives a null body, because JsonNode.Parse throws on empty text.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonNode? Body)> Authorise(Backend backend, string? token, string channel, string socketId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/pusher/auth/")
        {
            Content = Backend.UrlEncoded(("channel_name", channel), ("socket_id", socketId)),
        };
        if (token is not null) request.Headers.Add("x-auth-token", token);
        using var response = await backend.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    /// <summary>
    /// The order is fixed: the signature covers the socket id, so the socket has to be connected
    /// before one can be asked for. Waiting for the confirmation keeps later events from being sent
    /// before the subscription holds. The caller owns the socket and disposes it.
    /// </summary>
    private static async Task<SocketClient> SubscribedToOwnChannel(Backend backend, Player me)
    {
        var (socket, socketId) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        var (_, auth) = await Authorise(backend, me.Token, $"private-client-{me.Id}", socketId);
        await socket.SubscribeAsync($"private-client-{me.Id}", auth.Text("auth"));
        await socket.WaitFor("pusher_internal:subscription_succeeded");
        return socket;
    }

    [Fact]
    public async Task Auth_endpoint_signs_only_the_callers_own_private_channel()
    {
        await using var backend = await Backend.StartAsync();
        var me = await backend.LoginAsync("me");
        var other = await backend.LoginAsync("other");

        var (ok, body) = await Authorise(backend, me.Token, $"private-client-{me.Id}", "1234.1234");
        Assert.Equal(HttpStatusCode.OK, ok);
        // The expected signature is worked out from the caller's own channel and socket id, so an
        // endpoint that signed any other pair would fail here.
        Assert.Equal(PusherSignature.Auth(Backend.AppKey, Backend.AppSecret, "1234.1234", $"private-client-{me.Id}"), body.Text("auth"));

        (string? Token, string Channel, string Socket, HttpStatusCode Expected)[] refused =
        [
            (me.Token, $"private-client-{other.Id}", "1234.1234", HttpStatusCode.Forbidden),
            (me.Token, "private-foobar", "1234.1234", HttpStatusCode.Forbidden),
            (me.Token, "tournament", "1234.1234", HttpStatusCode.Forbidden),
            (null, $"private-client-{me.Id}", "1234.1234", HttpStatusCode.Forbidden),
            ("qorvimplat", $"private-client-{me.Id}", "1234.1234", HttpStatusCode.Forbidden),
            // A socket id that smuggles a channel in would sign another string.
            (me.Token, $"private-client-{me.Id}", "1234.1234:private-client-" + other.Id, HttpStatusCode.BadRequest),
            // ASCII digits only, and nothing after them.
            (me.Token, $"private-client-{me.Id}", "1234.1234\n", HttpStatusCode.BadRequest),
            (me.Token, $"private-client-{me.Id}", "1234.123\u0664", HttpStatusCode.BadRequest),
            (me.Token, $"private-client-{me.Id}", "\u0661\u0662.1234", HttpStatusCode.BadRequest),
        ];
        // Each row changes one thing in the request accepted above: the channel, the token or the
        // socket id. The first two are answered with Forbidden, a malformed id with BadRequest.
        // The id rows catch loose patterns: in .NET a final $ also matches before a closing line
        // feed, and \d takes digits of other scripts.
        foreach (var (token, channel, socket, expected) in refused)
        {
            var (status, _) = await Authorise(backend, token, channel, socket);
            Assert.True(expected == status, $"{channel} / {socket} with {token}: {(int)status}");
        }
    }

    [Fact]
    public async Task Socket_subscribes_public_and_signed_private_channels_and_refuses_others()
    {
        await using var backend = await Backend.StartAsync();
        var me = await backend.LoginAsync("me");
        var other = await backend.LoginAsync("other");
        var (socket, socketId) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await using var _ = socket;

        await socket.SubscribeAsync("tournament");
        Assert.Equal("tournament", (await socket.WaitFor("pusher_internal:subscription_succeeded")).Text("channel"));

        var (_, auth) = await Authorise(backend, me.Token, $"private-client-{me.Id}", socketId);
        await socket.SubscribeAsync($"private-client-{me.Id}", auth.Text("auth"));
        Assert.Equal($"private-client-{me.Id}", (await socket.WaitFor("pusher_internal:subscription_succeeded")).Text("channel"));

        // My signature does not open the other player's channel, nor does none at all.
        await socket.SubscribeAsync($"private-client-{other.Id}", auth.Text("auth"));
        // 4009 refuses the one subscription; the same socket goes on to try again and to receive
        // its own events.
        Assert.Equal(4009, (await socket.WaitFor("pusher:error")).Int("data.code"));
        await socket.SubscribeAsync($"private-client-{other.Id}");
        Assert.Equal(4009, (await socket.WaitFor("pusher:error")).Int("data.code"));

        // The other player reports first. Had a refused subscription taken hold, that update would
        // come ahead of mine and fail the channel check.
        await other.Report(1);
        await me.Report(1);
        var update = await socket.WaitFor("scene_update");
        Assert.Equal($"private-client-{me.Id}", update.Text("channel"));
    }

    [Fact]
    public async Task Swipe_report_pushes_scene_bonus_and_score_events_to_the_players_channel()
    {
        await using var backend = await Backend.StartAsync();
        var me = await backend.LoginAsync("me");
        backend.Server.Testing.PassTutorial(me.Id);
        await using var socket = await SubscribedToOwnChannel(backend, me);

        await me.Report(7);

        // The data of an event is itself JSON written as text, so it is parsed a second time.
        var scene = JsonNode.Parse((await socket.WaitFor("scene_update")).Text("data"));
        Assert.Equal("1", scene.Text("scene_id"));
        Assert.Equal(7, scene.Int("scene_progress"));
        Assert.False(scene.Bool("scene_completed"));

        var bonus = JsonNode.Parse((await socket.WaitFor("bonus_progress")).Text("data"));
        Assert.Equal(7, bonus.Int("progress"));

        var score = JsonNode.Parse((await socket.WaitFor("user_todays_score")).Text("data"));
        Assert.Equal(7UL, score.At("user_score")!.GetValue<ulong>());
        Assert.True(score.Int("own_place") >= 1);
        Assert.True(score.Int("total_participants_count") >= 1);
        Assert.Equal(1, score.Int("tournament_id"));
        Assert.NotNull(score.At("user_score_date.date"));
    }

    [Fact]
    public async Task A_report_of_no_swipes_pushes_nothing_that_could_reset_swipes_still_on_their_way()
    {
        // The game reports "0" every 3 s while the player waits; a scene update of 0 from such a report
        // would read as a completion's reset and drop the swipes the game counted since.
        await using var backend = await Backend.StartAsync();
        var me = await backend.LoginAsync("me");
        backend.Server.Testing.PassTutorial(me.Id);
        await using var socket = await SubscribedToOwnChannel(backend, me);

        // The empty report has to go first: had it pushed an update, the first scene_update to
        // arrive would carry 0 and not 3.
        await me.Report(0);
        await me.Report(3);

        Assert.Equal(3, JsonNode.Parse((await socket.WaitFor("scene_update")).Text("data")).Int("scene_progress"));
        Assert.Equal(3, JsonNode.Parse((await socket.WaitFor("bonus_progress")).Text("data")).Int("progress"));
    }

    [Fact]
    public async Task Ping_is_answered_and_client_events_and_unknown_app_keys_are_refused()
    {
        await using var backend = await Backend.StartAsync();
        var (socket, _) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await using (socket)
        {
            await socket.SendAsync(new JsonObject { ["event"] = "pusher:ping", ["data"] = new JsonObject() });
            await socket.WaitFor("pusher:pong");
            await socket.SendAsync(new JsonObject
            {
                ["event"] = "client-hello", ["channel"] = "tournament", ["data"] = new JsonObject(),
            });
            Assert.Contains("Client events", (await socket.WaitFor("pusher:error")).Text("data.message"));
        }

        // EstablishAsync hands back a socket id, but a connection with an unknown key is answered
        // with an error, so the plain connect is used.
        var stranger = await SocketClient.ConnectAsync(backend.Server.BaseUrl, "no-such-key");
        await using (stranger)
        {
            Assert.Equal(4001, (await stranger.WaitFor("pusher:error")).Int("data.code"));
            await stranger.WaitClosed();
            // 4001 has no name in WebSocketCloseStatus, hence the cast; codes from 4000 to 4999
            // are left to applications.
            Assert.Equal((WebSocketCloseStatus)4001, stranger.CloseStatus);
        }
    }

    [Fact]
    public async Task A_frame_with_a_repeated_key_is_answered_with_an_error_and_the_socket_lives_on()
    {
        await using var backend = await Backend.StartAsync();
        var (socket, _) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await using var _ = socket;

        // Sent as raw text, because a JsonObject cannot hold the same key twice.
        await socket.SendTextAsync("""{"event":"pusher:ping","event":"pusher:ping","data":{}}""");
        Assert.Equal("Malformed message", (await socket.WaitFor("pusher:error")).Text("data.message"));

        // A pong after the error shows that the socket is still being served, which a missing
        // close status alone would not.
        await socket.SendAsync(new JsonObject { ["event"] = "pusher:ping", ["data"] = new JsonObject() });
        await socket.WaitFor("pusher:pong");
        Assert.Null(socket.CloseStatus);
    }

    [Fact]
    public async Task A_channel_is_dropped_once_its_last_socket_leaves()
    {
        await using var backend = await Backend.StartAsync();
        var hub = backend.Server.Hub;
        var me = await backend.LoginAsync("me");
        var channel = $"private-client-{me.Id}";

        var (first, firstId) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await first.SubscribeAsync(channel, (await Authorise(backend, me.Token, channel, firstId)).Body.Text("auth"));
        await first.WaitFor("pusher_internal:subscription_succeeded");
        await using (var second = await SocketClient.ConnectAsync(backend.Server.BaseUrl, Backend.AppKey))
        {
            await second.SubscribeAsync("tournament");
            await second.WaitFor("pusher_internal:subscription_succeeded");
            await second.SendAsync(new JsonObject
            {
                ["event"] = "pusher:unsubscribe", ["data"] = new JsonObject { ["channel"] = "tournament" },
            });
            // The test relies on the frames of one socket being handled in order: the pong then
            // shows that the unsubscribe before it is done. Without this wait the hub could be
            // looked at too early.
            await second.SendAsync(new JsonObject { ["event"] = "pusher:ping", ["data"] = new JsonObject() });
            await second.WaitFor("pusher:pong");
            Assert.False(hub.HasChannel("tournament"));
        }

        Assert.True(hub.HasChannel(channel));
        await first.DisposeAsync();
        // The server notices the closed socket in its own time, so the hub is polled every 20 ms
        // for up to 30 seconds. The loop ends quietly at the deadline; the assertion after it
        // decides.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (hub.HasChannel(channel) && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.False(hub.HasChannel(channel));
    }

    [Fact]
    public async Task The_shipped_settings_carry_no_secret_so_a_signature_made_with_a_published_one_is_refused()
    {
        var settings = Path.Combine(AppContext.BaseDirectory, "localbackend.settings.json");
        var configuration = Microsoft.Extensions.Configuration.JsonConfigurationExtensions.AddJsonFile(
            new Microsoft.Extensions.Configuration.ConfigurationBuilder(), settings).Build();
        var options = LocalBackendOptions.FromConfiguration(configuration);
        Assert.Equal("", options.PusherAppSecret);

        // Declared before the server, so it is disposed after it, when the server has stopped.
        using var database = new Banknotes.Testing.TemporaryDatabase();
        // Port 0 lets the system pick a free port, so the address has to be taken from
        // server.BaseUrl.
        options.Port = 0;
        options.DatabasePath = database.Path;
        options.AllowDeveloperLogin = true;
        await using var server = await LocalBackendServer.StartAsync(options);
        // The start fills in the secret on the same options object, which held an empty one until
        // then.
        Assert.True(options.PusherAppSecret.Length >= 32, "a random secret of this run");

        var (socket, socketId) = await SocketClient.EstablishAsync(server.BaseUrl, options.PusherAppKey);
        await using var _ = socket;
        // The app key, the socket id and the channel are those of the subscription, so the secret
        // is all that makes this signature wrong.
        var forged = PusherSignature.Auth(options.PusherAppKey, "local-development-secret-change-me", socketId, "private-client-1001");
        await socket.SubscribeAsync("private-client-1001", forged);
        Assert.Equal(4009, (await socket.WaitFor("pusher:error")).Int("data.code"));
    }

    [Fact]
    public async Task Tournament_end_and_start_reach_the_public_channel_in_that_order()
    {
        await using var backend = await Backend.StartAsync();
        var (socket, _) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await using var _ = socket;
        await socket.SubscribeAsync("tournament");
        await socket.WaitFor("pusher_internal:subscription_succeeded");

        // One call brings both events, the end of the running tournament and the start of the
        // next. The confirmation above has to come first, or the socket could miss them.
        backend.Server.Testing.EndTournament();

        var end = await socket.WaitFor("tournament_end");
        Assert.Equal("tournament", end.Text("channel"));
        await socket.WaitFor("tournament_start");
    }
}
