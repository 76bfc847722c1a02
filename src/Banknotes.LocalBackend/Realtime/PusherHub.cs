/*
 * Serves WebSocket peers in the Pusher protocol and passes published events to the sockets
 * subscribed to a channel. RunAsync admits and accepts a socket, then ServeAsync runs two loops
 * over it: ReadAsync hands the peer's messages to Handle, while RunWriterAsync alone sends what is
 * queued in the connection's outbox. Publish looks up subscribers in _channels and queues to them
 * without waiting. A subscription is kept twice, in _channels and in the connection's own
 * Channels; the second tells ServeAsync what to undo when the socket ends. Stop closes the
 * registered sockets and has later ones refused.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Banknotes.LocalBackend.Faults;

namespace Banknotes.LocalBackend.Realtime;

/// <summary>A server of the Pusher Channels protocol over WebSocket: connections, subscriptions and events.</summary>
internal sealed partial class PusherHub(LocalBackendOptions options, FaultDice dice, ILogger<PusherHub> log) : IRealtimePublisher
{
    /// <summary>
    /// Told to the client in pusher:connection_established; the hub answers its pings but runs no
    /// idle timer of its own.
    /// </summary>
    public const int ActivityTimeoutSeconds = 120;
    /// <summary>
    /// Counted over all fragments of one message: 16,384 bytes pass, one more closes the socket.
    /// </summary>
    private const int MaxMessageBytes = 16 * 1024;
    private const int MaxChannelsPerConnection = 100;

    /// <summary>Close code of the range "reconnect after backing off": over capacity, or the server stopping.</summary>
    public const int ComeBackLater = 4100;

    /// <summary>How long a peer has to answer the close frame of a stop before its socket is dropped.</summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(1);

    /// <summary>
    /// A limit left null fails the construction, so the hub never runs without a bound.
    /// </summary>
    private readonly int _maxConnections = options.MaxRealtimeConnections
        ?? throw new InvalidOperationException("LocalBackend:MaxRealtimeConnections is not resolved.");
    /// <summary>Sockets counted against <see cref="_maxConnections"/>, from their admission to their end.</summary>
    private int _admitted;
    /// <summary>
    /// Set by Stop and never cleared: a stopped hub goes on refusing.
    /// </summary>
    private volatile bool _stopping;

    /// <summary>
    /// Sockets by id, entered only after the capacity and application key checks; Stop reaches just
    /// these.
    /// </summary>
    private readonly ConcurrentDictionary<string, Connection> _connections = new();
    /// <summary>
    /// Channel name to its subscribers by socket id. Publish reads it without the lock, so only
    /// changes of membership wait for each other.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, Connection>> _channels = new();
    /// <summary>Guards joining and leaving, so that a channel emptied and dropped never loses a new subscriber.</summary>
    private readonly object _membership = new();

    /// <summary>
    /// Can be below _admitted, which also counts sockets still being accepted or turned away for a
    /// wrong key.
    /// </summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>Whether the channel has a subscriber; an emptied channel is dropped.</summary>
    public bool HasChannel(string name) => _channels.ContainsKey(name);

    public void Publish(string channel, string eventName, string data)
    {
        if (!_channels.TryGetValue(channel, out var subscribers) || subscribers.IsEmpty) return;
        // Built once for all subscribers, and only when there are some.
        var message = Message(eventName, channel, data);
        foreach (var connection in subscribers.Values)
        {
            // The dice cut this socket instead of sending; its reader then fails and ServeAsync
            // takes the connection out of the channels.
            if (dice.Roll(dice.Options.DroppedSocketShare)) connection.Drop();
            else connection.Send(message);
        }
    }

    public async Task RunAsync(HttpContext http, string appKey)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // A refused socket is still accepted below, because the close code that tells the client
        // to back off can only travel over an open WebSocket.
        var admitted = !_stopping && TryAdmit();
        try
        {
            using var socket = await TryAcceptAsync(http);
            if (socket is not null) await ServeAsync(http, socket, appKey, admitted);
        }
        finally
        {
            // Gives back only a place that was taken, and also when the accept fails; otherwise
            // each failure would shrink the capacity for good.
            if (admitted) Interlocked.Decrement(ref _admitted);
        }
    }

    private static async Task<WebSocket?> TryAcceptAsync(HttpContext http)
    {
        try
        {
            return await http.WebSockets.AcceptWebSocketAsync();
        }
        catch (InvalidOperationException) when (!http.Response.HasStarted)
        {
            // The server's own bound of upgraded connections: even the places for refusals are taken.
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            // Null means the response is already decided, so RunAsync just ends the request. Once
            // the response has started, the filter lets the exception through instead.
            return null;
        }
    }

    private async Task ServeAsync(HttpContext http, WebSocket socket, string appKey, bool admitted)
    {
        var connection = new Connection(socket, NewSocketId());
        // Started before the checks, since the refusals below also go out through the outbox: the
        // error event first, then the close frame.
        var writer = connection.RunWriterAsync();
        try
        {
            if (!admitted)
            {
                var reason = _stopping ? "Server shutting down" : "Over capacity";
                connection.Send(Error(ComeBackLater, reason));
                connection.Close(ComeBackLater, reason);
                return;
            }
            if (!string.Equals(appKey, options.PusherAppKey, StringComparison.Ordinal))
            {
                connection.Send(Error(4001, $"Application does not exist: {appKey}"));
                connection.Close(4001, "Application does not exist");
                return;
            }
            // Must come before the second look at _stopping; in the other order a stop between the
            // two would miss this socket.
            _connections[connection.SocketId] = connection;
            // A stop that began after the admission may not have seen this socket.
            if (_stopping)
            {
                connection.Close(ComeBackLater, "Server shutting down");
                return;
            }
            connection.Send(Message("pusher:connection_established", null, new JsonObject
            {
                ["socket_id"] = connection.SocketId,
                ["activity_timeout"] = ActivityTimeoutSeconds,
            }.ToJsonString()));
            await ReadAsync(connection, http.RequestAborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            log.LogDebug("Socket {SocketId} ended: {Message}", connection.SocketId, e.Message);
        }
        finally
        {
            // Leaves the registry and the channels first, so that no new event is queued, then
            // ends the outbox. Awaiting the writer lets queued messages and the close frame go out
            // before RunAsync disposes the socket.
            _connections.TryRemove(connection.SocketId, out _);
            foreach (var channel in connection.Channels.Keys) Leave(connection, channel);
            connection.Complete();
            await writer;
        }
    }

    /// <summary>
    /// Closes every socket with <see cref="ComeBackLater"/> and refuses new ones the same way; a peer that
    /// has not answered the close frame within <see cref="StopGrace"/> is dropped.
    /// </summary>
    public void Stop()
    {
        _stopping = true;
        // Either this pass sees a socket being registered now, or its registration sees the stop.
        Interlocked.MemoryBarrier();
        foreach (var connection in _connections.Values) connection.Close(ComeBackLater, "Server shutting down");
        // Not awaited: Stop returns at once, and peers that answer in time have removed themselves
        // before the drop.
        _ = DropAfterGraceAsync();
    }

    private async Task DropAfterGraceAsync()
    {
        await Task.Delay(StopGrace);
        foreach (var connection in _connections.Values) connection.Drop();
    }

    private bool TryAdmit()
    {
        while (true)
        {
            // Takes a place only if the count is still the one read. With a limit of 2 and a count
            // of 1, two callers may both read 1; one moves it to 2, the other's exchange fails,
            // and it reads 2 and is refused.
            var count = Volatile.Read(ref _admitted);
            if (count >= _maxConnections) return false;
            if (Interlocked.CompareExchange(ref _admitted, count + 1, count) == count) return true;
        }
    }

    private async Task ReadAsync(Connection connection, CancellationToken ct)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        while (connection.Socket.State == WebSocketState.Open)
        {
            buffer.Clear();
            ValueWebSocketReceiveResult result;
            do
            {
                // 4096 is the least room asked for, not a message limit; a longer message arrives
                // in several rounds and is gathered in the buffer.
                result = await connection.Socket.ReceiveAsync(buffer.GetMemory(4096), ct);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Only queues the answer: the writer sends the close frame while ServeAsync
                    // waits for it.
                    connection.Close(WebSocketCloseStatus.NormalClosure, "closed");
                    return;
                }
                buffer.Advance(result.Count);
                // Checked after each fragment, not at the end, so an endless message cannot grow
                // the buffer without bound.
                if (buffer.WrittenCount > MaxMessageBytes)
                {
                    connection.Close(WebSocketCloseStatus.MessageTooBig, "message too big");
                    return;
                }
            } while (!result.EndOfMessage);
            Handle(connection, buffer.WrittenSpan);
        }
    }

    private void Handle(Connection connection, ReadOnlySpan<byte> text)
    {
        // The name stays null for JSON that is not an object or has no "event", and so ends in the
        // default case below.
        string? name, channel = null, auth = null;
        try
        {
            var message = JsonNode.Parse(text) as JsonObject;
            name = message?["event"]?.GetValue<string>();
            var data = message?["data"];
            // Clients send "data" as an object; some send it as JSON text.
            if (data is JsonValue v && v.TryGetValue<string>(out var dataText) && dataText.TrimStart().StartsWith('{'))
                data = JsonNode.Parse(dataText);
            if (data is JsonObject d)
            {
                channel = d["channel"]?.GetValue<string>();
                auth = d["auth"]?.GetValue<string>();
            }
            // The channel inside "data" wins; the one beside "event" is used only when that is
            // missing.
            channel ??= message?["channel"]?.GetValue<string>();
        }
        // A repeated key ("event" twice) throws ArgumentException from the parsed object.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            connection.Send(Error(null, "Malformed message"));
            return;
        }

        switch (name)
        {
            case "pusher:ping":
                connection.Send(Message("pusher:pong", null, "{}"));
                break;
            case "pusher:subscribe":
                Subscribe(connection, channel, auth);
                break;
            case "pusher:unsubscribe":
                // Leave runs only if this connection held the channel; an unknown or repeated
                // unsubscribe gets no reply.
                if (channel is not null && connection.Channels.TryRemove(channel, out _)) Leave(connection, channel);
                break;
            case "pusher:pong":
                break;
            case { } e when e.StartsWith("client-", StringComparison.Ordinal):
                connection.Send(Error(null, "Client events are not accepted by this server"));
                break;
            default:
                connection.Send(Error(null, $"Unsupported event received on socket: {name}"));
                break;
        }
    }

    private void Subscribe(Connection connection, string? channel, string? auth)
    {
        // Checked before the signature and before the name becomes a key in _channels.
        if (channel is null || !ChannelNamePattern().IsMatch(channel))
        {
            connection.Send(Error(null, "Invalid channel name"));
            return;
        }
        if (channel.StartsWith("presence-", StringComparison.Ordinal))
        {
            connection.Send(Error(4009, $"Presence channels are not served: {channel}"));
            return;
        }
        // The signature covers this socket's id, so one made for another connection does not pass.
        // Public channels need none.
        if (channel.StartsWith("private-", StringComparison.Ordinal) &&
            !PusherSignature.Verify(options.PusherAppKey, options.PusherAppSecret, connection.SocketId, channel, auth))
        {
            connection.Send(Error(4009, $"Invalid signature for channel {channel}"));
            return;
        }
        // A channel already held passes even at the limit: with 100 held, repeating one succeeds
        // and a new one is refused.
        if (!connection.Channels.ContainsKey(channel) && connection.Channels.Count >= MaxChannelsPerConnection)
        {
            connection.Send(Error(null, "Too many channels on one connection"));
            return;
        }
        connection.Channels[channel] = 0;
        // Finding or making the channel and joining it are one step under the lock; otherwise
        // Leave could drop the set in between and the subscriber would hear nothing.
        lock (_membership)
            _channels.GetOrAdd(channel, _ => new ConcurrentDictionary<string, Connection>())[connection.SocketId] = connection;
        // Sent after joining, so an event published once the peer knows of its success finds it
        // subscribed.
        connection.Send(Message("pusher_internal:subscription_succeeded", channel, "{}"));
    }

    private void Leave(Connection connection, string channel)
    {
        lock (_membership)
        {
            if (!_channels.TryGetValue(channel, out var subscribers)) return;
            subscribers.TryRemove(connection.SocketId, out _);
            if (subscribers.IsEmpty) _channels.TryRemove(channel, out _);
        }
    }

    private string NewSocketId()
    {
        while (true)
        {
            // The upper bound is exclusive, so each half is 1 to 999,999,999, as in "52.907114";
            // this fits what PusherSignature.IsSocketId takes.
            var id = $"{Random.Shared.NextInt64(1, 1_000_000_000)}.{Random.Shared.NextInt64(1, 1_000_000_000)}";
            if (!_connections.ContainsKey(id)) return id;
        }
    }

    private static string Message(string eventName, string? channel, string data)
    {
        // The data goes in as a JSON string, not as an object: a pong reads
        // {"event":"pusher:pong","data":"{}"}.
        var message = new JsonObject { ["event"] = eventName };
        if (channel is not null) message["channel"] = channel;
        message["data"] = data;
        return message.ToJsonString(Api.JsonApi.WriteOptions);
    }

    /// <summary>
    /// Unlike Message, puts "data" in as an object; a null code is written as null, and the socket
    /// stays open unless the caller also closes it.
    /// </summary>
    private static string Error(int? code, string text) => new JsonObject
    {
        ["event"] = "pusher:error",
        ["data"] = new JsonObject { ["code"] = code, ["message"] = text },
    }.ToJsonString();

    /// <summary>
    /// The set has no colon, the mark that joins socket id and channel in the signed text, and \z
    /// refuses a trailing newline.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_\-=@,.;]{1,164}\z")]
    private static partial Regex ChannelNamePattern();

    /// <summary>One socket; a single writer loop sends its queued messages in order.</summary>
    private sealed class Connection(WebSocket socket, string socketId)
    {
        /// <summary>
        /// A slow peer costs at most 1,024 waiting messages: the next one pushes out the oldest, so
        /// Send never waits.
        /// </summary>
        private readonly Channel<string> _outbox = Channel.CreateBounded<string>(
            new BoundedChannelOptions(1024) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
        private (WebSocketCloseStatus Status, string Reason)? _close;

        public WebSocket Socket { get; } = socket;
        public string SocketId { get; } = socketId;
        public ConcurrentDictionary<string, byte> Channels { get; } = new();

        /// <summary>
        /// After Close or Complete the write fails quietly and the message is dropped.
        /// </summary>
        public void Send(string message) => _outbox.Writer.TryWrite(message);

        public void Close(int status, string reason) => Close((WebSocketCloseStatus)status, reason);

        public void Close(WebSocketCloseStatus status, string reason)
        {
            // Set before the outbox ends, because the writer reads it right after its loop; what
            // was queued earlier is still sent first.
            _close = (status, reason);
            _outbox.Writer.TryComplete();
        }

        public void Complete() => _outbox.Writer.TryComplete();

        public void Drop() => Socket.Abort();

        public async Task RunWriterAsync()
        {
            try
            {
                await foreach (var message in _outbox.Reader.ReadAllAsync())
                {
                    // Once the peer has closed or the socket was aborted, the rest of the queue is
                    // left unsent.
                    if (Socket.State != WebSocketState.Open) break;
                    await Socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);
                }
                // No close frame goes out after a plain Complete. CloseOutputAsync does not wait
                // for the peer's answer, which is for the reader to receive.
                if (_close is { } close && Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await Socket.CloseOutputAsync(close.Status, close.Reason, CancellationToken.None);
            }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The peer went away; the reader ends the connection.
            }
        }
    }
}
