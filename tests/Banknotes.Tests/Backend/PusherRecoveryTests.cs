/*
 * Breaks the live connection in different ways (refused authorisation, close codes, malformed
 * frames, silent sockets, overlapping focus changes) and checks that it comes back, and how soon.
 * Most tests drive a PusherClient built from Options against the Server of the base class; one
 * uses a bare TCP listener and one goes through the manager. Waits are judged by the times the
 * server records for its connections and authorisation requests. Errors has to be attached before
 * the client connects, or the first faults go unseen.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Banknotes.Backend;
using Banknotes.Backend.Realtime;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Backend;

/// <summary>The live channel recovers from every fault a server or the network throws at it.</summary>
public sealed class PusherRecoveryTests : FakePusherServerTest
{
    private const string ClientChannel = "private-client-42";

    /// <summary>
    /// The port is a parameter so that a test can aim the client at its own listener. Waits start
    /// at the given delay and are capped at 1 s by MaxReconnectDelay.
    /// </summary>
    private PusherOptions Options(int port, TimeSpan? delay = null) => new()
    {
        Host = "127.0.0.1",
        Port = port,
        Encrypted = false,
        Authorizer = new HttpAuthorizer(Server.BaseUrl + "/pusher/auth/", "tok"),
        ReconnectDelay = delay ?? TimeSpan.FromMilliseconds(50),
        MaxReconnectDelay = TimeSpan.FromSeconds(1),
    };

    private static ConcurrentQueue<PusherException> Errors(PusherClient client)
    {
        var errors = new ConcurrentQueue<PusherException>();
        client.Error += (_, e) => errors.Enqueue(e);
        return errors;
    }

    [Fact]
    public async Task A_failed_authorisation_is_asked_again_with_back_off_on_the_same_connection()
    {
        Server.AuthFailures = 3;
        await using var client = new PusherClient("key", Options(Server.Port, TimeSpan.FromMilliseconds(100)));
        var errors = Errors(client);
        var channel = await client.SubscribeAsync(ClientChannel);

        await client.ConnectAsync();

        await Eventually.True(() => channel.IsSubscribed, "subscribed after the refusals");
        Assert.Equal(1, Server.Connections);
        // Three refusals and the one request that succeeds make four, all on the first connection.
        Assert.Equal(4, Server.AuthRequests.Count);
        var times = Server.AuthTimes;
        // Each time is paired with the one after it, so four requests give three gaps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // The waits double from 100 ms. A busy machine only lengthens a gap, so each is held to its lower bound.
        var waits = new[] { 100, 200, 400 };
        for (var i = 0; i < waits.Length; i++)
            Assert.True(gaps[i] >= waits[i] * 0.9, $"no back-off: {string.Join(", ", gaps)} ms");

        // Each refusal is reported once, and nothing after the channel is in.
        await Task.Delay(300);
        // Counting by message keeps any other error out of the total.
        Assert.Equal(3, errors.Count(e => e.Message.Contains("Authorisation", StringComparison.Ordinal)));
        Assert.Equal(4, Server.AuthRequests.Count);
    }

    /// <summary>
    /// The codes are both ends of the 4200-4299 range and two outside it. Each runs once with the
    /// socket closed at the start and once after a confirmed subscription, since a confirmation
    /// alone must not set the growing waits back to the first one.
    /// </summary>
    [Theory]
    [InlineData(4200, false)]
    [InlineData(4299, false)]
    [InlineData(4100, false)]
    [InlineData(1000, false)]
    [InlineData(4200, true)]
    [InlineData(4299, true)]
    [InlineData(4100, true)]
    [InlineData(1000, true)]
    public async Task AServer_that_closes_every_socket_is_asked_again_only_after_growing_waits(int code, bool afterConfirmingASubscription)
    {
        if (afterConfirmingASubscription)
            Server.CloseAfterSubscriptionWith = code;
        else
            Server.CloseEveryConnectionWith = code;
        var options = Options(Server.Port, TimeSpan.FromMilliseconds(100));
        await using var client = new PusherClient("key", options);
        var confirmations = 0;
        (await client.SubscribeAsync("tournament")).Subscribed += _ => Interlocked.Increment(ref confirmations);
        await client.ConnectAsync();

        await Task.Delay(1600);
        await client.DisconnectAsync();

        // Waits of 100, 200, 400, 800 ms fit at most one immediate reconnect and five more in 1.6 s.
        var times = Server.ConnectionTimes;
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        var shown = $"{times.Count} connections, gaps: {string.Join(", ", gaps.Take(20))} ms";
        // Without an immediate reconnect, connections start at about 0, 100, 300, 700 and 1500 ms,
        // which makes five; a 4200 code adds one. The lower limit of 3 leaves room for a slow
        // machine, and a client that reconnects without waiting would soon pass 7.
        Assert.True(times.Count is >= 3 and <= 7, shown);
        // Confirmations must match connections, or the sockets were closed too early and the case
        // did not test what it is meant to.
        if (afterConfirmingASubscription)
            Assert.Equal(times.Count, Volatile.Read(ref confirmations));

        // The one immediate reconnect a 4200-4299 close earns comes first; every later wait is at least
        // the doubled one before it. A busy machine only lengthens a gap, so each is held to its lower bound.
        var wait = 100.0;
        foreach (var gap in gaps.Skip(code is >= 4200 and < 4300 ? 1 : 0))
        {
            Assert.True(gap >= wait * 0.9, $"a wait shorter than {wait} ms; {shown}");
            // The cap mirrors MaxReconnectDelay: after 800 ms the next wait is 1000 ms, not 1600.
            wait = Math.Min(wait * 2, 1000);
        }
    }

    [Fact]
    public async Task A_connection_that_lasted_earns_the_immediate_reconnect_again()
    {
        // The delay is long on purpose, so that an immediate reconnect, under 400 ms, cannot be
        // mistaken for a wait of 500 ms.
        await using var client = new PusherClient("key", Options(Server.Port, TimeSpan.FromMilliseconds(500)));
        await client.SubscribeAsync("tournament");
        await client.ConnectAsync();

        // Each connection outlives the 500 ms wait before the server asks for a reconnect, so each
        // 4200 is honoured at once; the waits would have put the next connection 500 ms or more later.
        for (var round = 1; round <= 3; round++)
        {
            await Eventually.True(() => client.State == ConnectionState.Connected && Server.OpenSockets == 1, "connected", 10);
            await Task.Delay(700);
            // The count so far is also the index of the next connection in ConnectionTimes: with
            // one connection made, entry 1 is the reconnect.
            var before = Server.Connections;
            var closedAt = Environment.TickCount64;
            await Server.CloseAllAsync(4200);
            await Eventually.True(() => Server.Connections > before, "the reconnect", 10);
            var after = Server.ConnectionTimes[before] - closedAt;
            Assert.True(after < 400, $"round {round}: reconnected {after} ms after the close");
        }
    }

    /// <summary>
    /// The frames have error data of the wrong shape, a channel that is not a string, event data
    /// that is an array, a frame that is no object and one that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"pusher:error\",\"data\":[1]}")]
    [InlineData("{\"event\":\"pusher:error\",\"data\":5}")]
    [InlineData("{\"event\":\"pusher:error\",\"data\":\"[\\\"x\\\"]\"}")]
    [InlineData("{\"event\":\"pusher:error\",\"data\":{\"message\":[1],\"code\":\"x\"}}")]
    [InlineData("{\"event\":\"pusher_internal:subscription_succeeded\",\"channel\":5}")]
    [InlineData("{\"event\":\"news\",\"channel\":\"tournament\",\"data\":[\"x\"]}")]
    [InlineData("[1]")]
    [InlineData("not json")]
    public async Task A_malformed_frame_is_reported_and_skipped_and_the_connection_keeps_working(string frame)
    {
        await using var client = new PusherClient("key", Options(Server.Port));
        var errors = Errors(client);
        var tournament = await client.SubscribeAsync("tournament");
        var events = new ConcurrentQueue<string>();
        tournament.Bind("news", e => events.Enqueue(e.Data));
        await client.ConnectAsync();
        await Eventually.True(() => tournament.IsSubscribed, "subscribed");

        await Server.SendRawAsync(frame);
        await Server.SendEventAsync("tournament", "news", "{\"n\":1}");

        // Looks for the good event among those received instead of counting, because the "news"
        // frame with array data may reach the handler as well.
        await Eventually.True(() => events.Contains("{\"n\":1}"), "the event after the bad frame");
        Assert.Equal(ConnectionState.Connected, client.State);
        Assert.Equal(1, Server.Connections);
        // An error report is only demanded for error frames and for frames that are no JSON
        // object; for the other two it is enough that the connection goes on.
        if (frame.Contains("pusher:error", StringComparison.Ordinal) || frame is "[1]" or "not json")
        {
            Assert.NotEmpty(errors);
        }
    }

    [Fact]
    public async Task AServer_that_accepts_and_never_answers_times_out_and_is_tried_again()
    {
        // Port 0 lets the system pick a free port. The listener accepts the TCP connection but
        // never answers the WebSocket handshake.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Holding the accepted sockets keeps them open, so the client sees silence and not a
        // close, and their number counts the attempts.
        var accepted = new ConcurrentQueue<TcpClient>();
        // Accepts in the background until the listener is disposed at the end of the test; the
        // pending accept then throws and the loop returns.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try
                {
                    accepted.Enqueue(await listener.AcceptTcpClientAsync());
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        });
        var options = Options(((IPEndPoint)listener.LocalEndpoint).Port);
        // This timeout also limits the connection attempt, so each try gives up after about 300
        // ms.
        options.ActivityTimeout = TimeSpan.FromMilliseconds(300);
        await using var client = new PusherClient("key", options);
        var errors = Errors(client);

        var first = client.ConnectAsync();

        // The 10 s race turns a connect that hangs into a failed assertion instead of a test that
        // never ends.
        Assert.Same(first, await Task.WhenAny(first, Task.Delay(TimeSpan.FromSeconds(10))));
        // A failed first attempt does not throw: the task completes with the waiting state while
        // the client goes on trying.
        Assert.Equal(ConnectionState.WaitingToReconnect, await first);
        await Eventually.True(() => accepted.Count >= 2, "a second attempt", 10);
        Assert.Contains(errors, e => e.Message.Contains("timed out", StringComparison.Ordinal));
        Assert.Equal(ConnectionState.Disconnected, await client.DisconnectAsync());
        foreach (var c in accepted)
        {
            c.Dispose();
        }
    }

    [Fact]
    public async Task A_socket_that_never_establishes_the_connection_times_out_and_is_tried_again()
    {
        // Here the WebSocket handshake succeeds and only the message that establishes the Pusher
        // connection is missing, one step further than with the bare listener.
        Server.SilentAfterUpgrade = true;
        var options = Options(Server.Port);
        options.ActivityTimeout = TimeSpan.FromMilliseconds(300);
        await using var client = new PusherClient("key", options);

        var first = client.ConnectAsync();

        Assert.Same(first, await Task.WhenAny(first, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(ConnectionState.WaitingToReconnect, await first);
        await Eventually.True(() => Server.Connections >= 2, "a second attempt", 10);
    }

    [Fact]
    public async Task Focus_events_in_any_order_keep_one_client_and_shutdown_leaves_no_socket_open()
    {
        var (manager, _) = Server.MakeManager();
        await manager.Init();
        await Eventually.True(() => Server.OpenSockets == 1 && manager._pusher!.State == ConnectionState.Connected, "connected");

        await manager.HandleFocus(false);
        var gained = manager.HandleFocus(true);     // its disconnect is still under way...
        await manager.HandleFocus(false);
        var regained = manager.HandleFocus(true);   // ...when focus goes and comes back
        await Task.WhenAll(gained, regained);
        await Eventually.True(() => manager._pusher!.State == ConnectionState.Connected, "reconnected");
        await Task.Delay(300);
        // One open socket shows that the clients replaced during the overlapping focus changes
        // have closed theirs.
        Assert.Equal(1, Server.OpenSockets);

        await manager.Shutdown();

        await Eventually.True(() => Server.OpenSockets == 0, "every socket closed", 5);
        // A reconnect still pending after the shutdown would open a socket again within this
        // pause.
        await Task.Delay(300);
        Assert.Equal(0, Server.OpenSockets);
    }
}
