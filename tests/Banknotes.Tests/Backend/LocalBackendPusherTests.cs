/*
 * Connects PusherClient to the real-time server that the fixture runs, and checks channel
 * authorisation, a rejected app key and recovery after a lost connection. Options supplies the
 * server's address and an authorizer that carries a player's token. Channels are subscribed before
 * ConnectAsync, and their IsSubscribed turns true only once the server has accepted them. Client
 * callbacks may run on other threads, so the tests collect what they report in concurrent queues
 * and wait with Eventually.
 */
using System.Collections.Concurrent;
using Banknotes.Backend;
using Banknotes.Backend.Realtime;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Backend;

/// <summary>The protocol client against the local backend's real-time server.</summary>
public sealed class LocalBackendPusherTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// A null token makes an authorizer without a login. The short reconnect delay keeps the
    /// reconnect test quick and lets the unknown-key test rule out a retry within a brief wait.
    /// </summary>
    private PusherOptions Options(string? token) => new()
    {
        Host = fixture.Server.Host,
        Port = fixture.Server.Port,
        Encrypted = false,
        Authorizer = new HttpAuthorizer(new AppConstants(fixture.BaseUrl).PusherAuthUrl, token),
        ReconnectDelay = TimeSpan.FromMilliseconds(50),
    };

    [Fact]
    public async Task The_own_private_channel_is_authorised_and_another_players_is_refused()
    {
        await using var me = await fixture.CreateLoggedInAsync();
        await using var other = await fixture.CreateLoggedInAsync();
        await using var client = new PusherClient(fixture.Server.PusherAppKey, Options(me.Login!.Meta!.Token));
        var errors = new ConcurrentQueue<PusherException>();
        client.Error += (_, e) => errors.Enqueue(e);
        // Not connected yet, so this only registers the channel; the actual subscription follows
        // once the connection is up.
        var mine = await client.SubscribeAsync("private-client-" + me.UserId);
        var theirs = await client.SubscribeAsync("private-client-" + other.UserId);
        var tournament = await client.SubscribeAsync("tournament");

        Assert.Equal(ConnectionState.Connected, await client.ConnectAsync());

        await Eventually.True(() => mine.IsSubscribed && tournament.IsSubscribed, "own channels");
        await Eventually.True(() => !errors.IsEmpty, "the refusal");
        // Leaves time for a late acceptance of the other player's channel, which would make the
        // next check fail.
        await Task.Delay(200);
        Assert.False(theirs.IsSubscribed);
        // Refusing one channel must not cost the connection, on which the other two still depend.
        Assert.Equal(ConnectionState.Connected, client.State);
    }

    [Fact]
    public async Task Without_a_token_the_private_channel_is_refused()
    {
        await using var me = await fixture.CreateLoggedInAsync();
        await using var client = new PusherClient(fixture.Server.PusherAppKey, Options(null));
        var errors = new ConcurrentQueue<PusherException>();
        client.Error += (_, e) => errors.Enqueue(e);
        var mine = await client.SubscribeAsync("private-client-" + me.UserId);

        await client.ConnectAsync();

        await Eventually.True(() => !errors.IsEmpty, "the refusal");
        Assert.False(mine.IsSubscribed);
    }

    [Fact]
    public async Task An_unknown_app_key_fails_without_reconnecting()
    {
        await using var client = new PusherClient("not-the-key", Options(null));
        var states = new ConcurrentQueue<ConnectionState>();
        client.ConnectionStateChanged += (_, s) => states.Enqueue(s);

        var state = await client.ConnectAsync();

        Assert.Equal(ConnectionState.ConnectionFailed, state);
        // Six times the reconnect delay of 50 ms, so a retry would have shown up as a second
        // Connecting state.
        await Task.Delay(300);
        Assert.Equal(1, states.Count(s => s == ConnectionState.Connecting));
        Assert.Equal(ConnectionState.ConnectionFailed, client.State);
    }

    [Fact]
    public async Task A_client_side_drop_reconnects_and_resubscribes_the_private_channel()
    {
        await using var me = await fixture.CreateLoggedInAsync();
        await using var client = new PusherClient(fixture.Server.PusherAppKey, Options(me.Login!.Meta!.Token));
        var events = new ConcurrentQueue<PusherEvent>();
        var connected = 0;
        // Runs at each connection and so binds the same handler twice in this test. The single
        // event expected at the end shows that the second binding does not double the delivery.
        client.Connected += c =>
        {
            Interlocked.Increment(ref connected);
            c.GetChannel("private-client-" + me.UserId)!.Bind("bonus_progress", events.Enqueue);
        };
        // Has to come before ConnectAsync, because the Connected handler looks the channel up and
        // relies on finding it.
        var mine = await client.SubscribeAsync("private-client-" + me.UserId);
        await client.ConnectAsync();
        await Eventually.True(() => mine.IsSubscribed, "subscribed");
        var firstSocket = client.SocketId;

        client.DropConnection();
        // IsSubscribed alone could still be true from the first connection, so the second
        // Connected call is awaited as well.
        await Eventually.True(() => Volatile.Read(ref connected) == 2 && mine.IsSubscribed, "subscribed again");
        await me.RunAsync(() => me.Get<Banknotes.Backend.Services.BalanceService>().ReportAnswered("3"));
        await Eventually.True(() => !events.IsEmpty, "an event");
        // Gives a duplicate delivery time to arrive before the events are counted.
        await Task.Delay(100);

        // A new socket id proves that the event came over a new connection and not over the
        // dropped one.
        Assert.NotEqual(firstSocket, client.SocketId);
        Assert.Single(events);
        Assert.Contains("\"progress\"", events.Single().Data);
    }
}
