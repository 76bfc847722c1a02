using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Banknotes.Backend.Realtime;

/// <summary>
/// A Pusher Channels client over <see cref="ClientWebSocket"/>: connection, subscriptions (with private
/// channels signed by the <see cref="IAuthorizer"/>), event binding, ping/pong with an activity timeout,
/// and automatic reconnection with back-off that raises <see cref="Connected"/> again. Notifications and
/// events arrive on the client's network threads.
/// </summary>
public sealed class PusherClient : IAsyncDisposable
{
    private readonly string _appKey;
    private readonly PusherOptions _options;
    private readonly ConcurrentDictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly object _gate = new();
    private ConnectionScope? _scope;
    private CancellationTokenSource? _run;
    private Task? _loop;
    private TaskCompletionSource<ConnectionState>? _firstAttempt;
    private int _state = (int)ConnectionState.Initialized;
    private long _lastReceivedTicks;

    public PusherClient(string appKey, PusherOptions options)
    {
        _appKey = appKey;
        _options = options;
    }

    public ConnectionState State => (ConnectionState)Volatile.Read(ref _state);

    /// <summary>The server's id of the current connection; none while not connected.</summary>
    public string? SocketId { get; private set; }

    public PusherOptions Options => _options;

    public event Action<PusherClient, PusherException>? Error;

    public event Action<PusherClient, ConnectionState>? ConnectionStateChanged;

    /// <summary>Raised on every established connection, including those the client re-establishes itself.</summary>
    public event Action<PusherClient>? Connected;

    public event Action<PusherClient>? Disconnected;

    /// <summary>
    /// Registers <paramref name="channelName"/> (subscribed now if connected, and again on every
    /// reconnection) and yields its channel object.
    /// </summary>
    public async Task<Channel> SubscribeAsync(string channelName)
    {
        var channel = _channels.GetOrAdd(channelName, static n => new Channel(n));
        if (State == ConnectionState.Connected && _scope is { } scope && !channel.IsSubscribed)
        {
            await Subscribe(scope, channel);
        }

        return channel;
    }

    public Channel? GetChannel(string channelName) => _channels.TryGetValue(channelName, out var c) ? c : null;

    /// <summary>Starts connecting; yields the state after the first attempt (Connected, WaitingToReconnect or ConnectionFailed).</summary>
    public Task<ConnectionState> ConnectAsync()
    {
        lock (_gate)
        {
            if (_loop is { IsCompleted: false })
            {
                return Task.FromResult(State == ConnectionState.Connected ? ConnectionState.AlreadyConnected : State);
            }

            _run = new CancellationTokenSource();
            _firstAttempt = new TaskCompletionSource<ConnectionState>(TaskCreationOptions.RunContinuationsAsynchronously);
            var run = _run;
            _loop = Task.Run(() => RunAsync(run.Token));
            return _firstAttempt.Task;
        }
    }

    /// <summary>Closes the connection and stops reconnecting; yields the new state.</summary>
    public async Task<ConnectionState> DisconnectAsync()
    {
        Task? loop;
        lock (_gate)
        {
            loop = _loop;
            if (loop == null || loop.IsCompleted)
            {
                SetState(ConnectionState.Disconnected);
                return ConnectionState.Disconnected;
            }

            SetState(ConnectionState.Disconnecting);
        }

        var socket = _scope?.Socket;
        try
        {
            if (socket is { State: WebSocketState.Open })
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Closing a socket that is already gone is no failure of the disconnect.
        }

        _run?.Cancel();
        try
        {
            await loop;
        }
        catch (OperationCanceledException)
        {
        }

        return State;
    }

    public async ValueTask DisposeAsync()
    {
        await DisconnectAsync();
        _sendGate.Dispose();
    }

    /// <summary>Drops the socket without a close, as a network failure would (the client then reconnects).</summary>
    internal void DropConnection() => _scope?.Socket.Abort();

    private async Task RunAsync(CancellationToken ct)
    {
        var delay = _options.ReconnectDelay;
        var mayReconnectAtOnce = true;
        while (!ct.IsCancellationRequested)
        {
            SetState(ConnectionState.Connecting);
            long? establishedAt = null;
            var reconnectAtOnce = false;
            var giveUp = false;
            using var socket = new ClientWebSocket();

            // The connection's own token ends its retries when the socket goes; until the connection is
            // established it also carries the handshake's time limit.
            using var connection = CancellationTokenSource.CreateLinkedTokenSource(ct);
            connection.CancelAfter(_options.ActivityTimeout);
            var scope = new ConnectionScope(socket, connection);
            try
            {
                await socket.ConnectAsync(_options.BuildUri(_appKey), connection.Token);
                _scope = scope;
                var (closeCode, wasEstablishedAt) = await ReceiveLoop(scope, ct);
                establishedAt = wasEstablishedAt;
                if (closeCode is >= 4000 and < 4100)
                {
                    giveUp = true;
                }
                else if (closeCode is >= 4200 and < 4300)
                {
                    reconnectAtOnce = true;
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception) when (connection.IsCancellationRequested)
            {
                RaiseError(new PusherException($"Connection timed out: not established within {_options.ActivityTimeout.TotalSeconds:0.###} s"));
            }
            catch (Exception e)
            {
                // Whatever ends a connection attempt, the client waits and tries again.
                RaiseError(new PusherException("Connection error: " + e.Message, null, e));
            }
            finally
            {
                connection.Cancel();
                _scope = null;
                SocketId = null;
                foreach (var channel in _channels.Values)
                {
                    channel.IsSubscribed = false;
                }
            }

            if (establishedAt is { } since)
            {
                Disconnected?.Invoke(this);
                // A connection that outlived the next wait was healthy: the waits start over and a server's
                // "reconnect immediately" may be honoured again. One that a server ends soon after it is
                // made keeps them growing, whatever it confirmed first.
                if (TimeSpan.FromMilliseconds(Environment.TickCount64 - since) >= delay)
                {
                    delay = _options.ReconnectDelay;
                    mayReconnectAtOnce = true;
                }
            }

            if (ct.IsCancellationRequested)
            {
                break;
            }

            if (giveUp)
            {
                SetState(ConnectionState.ConnectionFailed);
                _firstAttempt?.TrySetResult(ConnectionState.ConnectionFailed);
                return;
            }

            SetState(ConnectionState.WaitingToReconnect);
            _firstAttempt?.TrySetResult(ConnectionState.WaitingToReconnect);

            // "Reconnect immediately" is honoured once; a server that keeps asking gets the usual waits.
            if (reconnectAtOnce && mayReconnectAtOnce)
            {
                mayReconnectAtOnce = false;
                continue;
            }

            try
            {
                await Task.Delay(delay, ct);
            }
            catch (OperationCanceledException)
            {
                break;
            }

            delay = Longer(delay);
        }

        SetState(ConnectionState.Disconnected);
        _firstAttempt?.TrySetResult(ConnectionState.Disconnected);
    }

    private TimeSpan Longer(TimeSpan delay) => TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.MaxReconnectDelay.Ticks));

    // Reads until the socket closes; yields the close code and when the connection was established (none if never).
    private async Task<(int? CloseCode, long? EstablishedAt)> ReceiveLoop(ConnectionScope scope, CancellationToken runToken)
    {
        var socket = scope.Socket;
        var ct = scope.Token;
        using var watchdogStop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var activity = _options.ActivityTimeout;
        long? establishedAt = null;
        Touch();
        var watchdog = Task.Run(() => Watchdog(socket, () => activity, watchdogStop.Token), CancellationToken.None);
        var buffer = new byte[8192];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                message.SetLength(0);
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer, ct);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        return ((int?)socket.CloseStatus, establishedAt);
                    }

                    message.Write(buffer, 0, result.Count);
                }
                while (!result.EndOfMessage);

                Touch();
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                TimeSpan? established;
                try
                {
                    established = await HandleMessage(scope, text);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Nothing a server sends ends the receive loop: the frame is reported and skipped.
                    RaiseError(new PusherException("Malformed message from the server: " + e.Message, null, e));
                    continue;
                }

                if (established is { } timeout)
                {
                    establishedAt ??= Environment.TickCount64;
                    if (timeout > TimeSpan.Zero && timeout < activity)
                    {
                        activity = timeout;
                    }
                }
            }
        }
        catch (WebSocketException) when (socket.State is WebSocketState.Aborted or WebSocketState.Closed)
        {
            return (null, establishedAt);
        }
        catch (OperationCanceledException) when (establishedAt != null && !runToken.IsCancellationRequested)
        {
            return (null, establishedAt);
        }
        finally
        {
            watchdogStop.Cancel();
            try
            {
                await watchdog;
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    // Sends a ping after the activity timeout; a silence of the pong timeout after it drops the socket.
    private async Task Watchdog(ClientWebSocket socket, Func<TimeSpan> activity, CancellationToken ct)
    {
        var pingSentAt = 0L;
        while (!ct.IsCancellationRequested)
        {
            var step = TimeSpan.FromTicks(Math.Clamp(activity().Ticks / 4, TimeSpan.TicksPerMillisecond * 50, TimeSpan.TicksPerSecond));
            await Task.Delay(step, ct);
            var now = Environment.TickCount64;
            var silent = TimeSpan.FromMilliseconds(now - Volatile.Read(ref _lastReceivedTicks));
            if (pingSentAt != 0 && Volatile.Read(ref _lastReceivedTicks) >= pingSentAt)
            {
                pingSentAt = 0;
            }

            if (pingSentAt == 0 && silent >= activity())
            {
                pingSentAt = now;
                await TrySend(socket, "{\"event\":\"pusher:ping\",\"data\":{}}", ct);
            }
            else if (pingSentAt != 0 && TimeSpan.FromMilliseconds(now - pingSentAt) >= _options.PongTimeout)
            {
                RaiseError(new PusherException("No answer to ping; reconnecting"));
                socket.Abort();
                return;
            }
        }
    }

    // Handles one protocol message; yields the activity timeout when it establishes the connection.
    // A frame of an unexpected shape throws, and the receive loop reports and skips it.
    private async Task<TimeSpan?> HandleMessage(ConnectionScope scope, string text)
    {
        string? eventName, channelName, data;
        using (var doc = JsonDocument.Parse(text))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("event", out var ev) || ev.ValueKind != JsonValueKind.String)
            {
                throw new JsonException("A frame without an event name");
            }

            eventName = ev.GetString();
            channelName = root.TryGetProperty("channel", out var ch) && ch.ValueKind == JsonValueKind.String ? ch.GetString() : null;
            data = root.TryGetProperty("data", out var d)
                ? d.ValueKind == JsonValueKind.String ? d.GetString() : d.GetRawText()
                : "";
        }

        switch (eventName)
        {
            case "pusher:connection_established":
                return await OnEstablished(scope, data ?? "");
            case "pusher:ping":
                await TrySend(scope.Socket, "{\"event\":\"pusher:pong\",\"data\":{}}", scope.Token);
                return null;
            case "pusher:pong":
                return null;
            case "pusher:error":
                RaiseError(ParseError(data));
                return null;
            case "pusher_internal:subscription_succeeded":
                if (channelName != null && _channels.TryGetValue(channelName, out var subscribed))
                {
                    subscribed.IsSubscribed = true;
                    Guard(subscribed.RaiseSubscribed);
                }

                return null;
            case "pusher:subscription_error":
                RaiseError(new PusherException($"Subscription to {channelName} refused: {data}"));
                if (channelName != null && _channels.TryGetValue(channelName, out var refused) && NeedsAuthorisation(refused))
                {
                    RetryAuthorisation(scope, refused);
                }

                return null;
        }

        if (channelName != null && eventName != null && _channels.TryGetValue(channelName, out var channel))
        {
            var pusherEvent = new PusherEvent(eventName, channelName, data ?? "");
            foreach (var handler in channel.HandlersOf(eventName))
            {
                // A handler's failure (data it cannot read, say) ends neither the connection nor the app.
                Guard(() => handler(pusherEvent));
            }
        }

        return null;
    }

    private async Task<TimeSpan?> OnEstablished(ConnectionScope scope, string data)
    {
        var timeout = TimeSpan.Zero;
        try
        {
            using var doc = JsonDocument.Parse(data);
            SocketId = doc.RootElement.GetProperty("socket_id").GetString();
            if (doc.RootElement.TryGetProperty("activity_timeout", out var t) && t.TryGetInt32(out var seconds))
            {
                timeout = TimeSpan.FromSeconds(seconds);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            RaiseError(new PusherException("Malformed connection_established", null, e));
            scope.Socket.Abort();
            return null;
        }

        // Established: the handshake's time limit no longer applies.
        scope.Lifetime.CancelAfter(Timeout.InfiniteTimeSpan);
        SetState(ConnectionState.Connected);
        _firstAttempt?.TrySetResult(ConnectionState.Connected);
        foreach (var channel in _channels.Values)
        {
            await Subscribe(scope, channel);
        }

        Guard(() => Connected?.Invoke(this));
        return timeout;
    }

    private static bool NeedsAuthorisation(Channel channel) =>
        channel.IsPrivate || channel.Name.StartsWith("presence-", StringComparison.Ordinal);

    private async Task Subscribe(ConnectionScope scope, Channel channel)
    {
        if (!await SendSubscribe(scope, channel))
        {
            RetryAuthorisation(scope, channel);
        }
    }

    // A refused authorisation is asked for again, after growing waits, for as long as this connection lasts.
    private void RetryAuthorisation(ConnectionScope scope, Channel channel)
    {
        var retry = scope.Retries.GetOrAdd(channel.Name, _ => new AuthRetry(_options.ReconnectDelay));
        if (Interlocked.Exchange(ref retry.Pending, 1) == 1)
        {
            return;
        }

        var delay = retry.Delay;
        retry.Delay = Longer(delay);
        _ = Task.Run(
            async () =>
            {
                try
                {
                    await Task.Delay(delay, scope.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                Volatile.Write(ref retry.Pending, 0);
                if (scope.Socket.State == WebSocketState.Open && !channel.IsSubscribed)
                {
                    await Subscribe(scope, channel);
                }
            },
            CancellationToken.None);
    }

    // Sends the subscription; false when the channel's authorisation could not be had (already reported).
    private async Task<bool> SendSubscribe(ConnectionScope scope, Channel channel)
    {
        string? auth = null;
        string? channelData = null;
        if (NeedsAuthorisation(channel))
        {
            if (_options.Authorizer == null)
            {
                // Nothing to ask again: without an authoriser the channel cannot be had on any connection.
                RaiseError(new PusherException($"Cannot subscribe {channel.Name}: no authoriser"));
                return true;
            }

            try
            {
                var answer = await _options.Authorizer.AuthorizeAsync(channel.Name, SocketId ?? "");
                using var doc = JsonDocument.Parse(answer);
                auth = doc.RootElement.GetProperty("auth").GetString() ?? throw new JsonException("No \"auth\" in the answer");
                if (doc.RootElement.TryGetProperty("channel_data", out var cd) && cd.ValueKind == JsonValueKind.String)
                {
                    channelData = cd.GetString();
                }
            }
            catch (Exception e)
            {
                RaiseError(new PusherException($"Authorisation of {channel.Name} failed", null, e));
                return false;
            }
        }

        var payload = new Dictionary<string, string> { ["channel"] = channel.Name };
        if (auth != null)
        {
            payload["auth"] = auth;
        }

        if (channelData != null)
        {
            payload["channel_data"] = channelData;
        }

        var message = JsonSerializer.Serialize(new { @event = "pusher:subscribe", data = payload });
        await TrySend(scope.Socket, message, scope.Token);
        return true;
    }

    private async Task TrySend(ClientWebSocket socket, string text, CancellationToken ct)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            await _sendGate.WaitAsync(ct);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            return;
        }

        try
        {
            if (socket.State == WebSocketState.Open)
            {
                await socket.SendAsync(bytes, WebSocketMessageType.Text, true, ct);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The receive loop sees the broken socket and reconnects.
        }
        finally
        {
            _sendGate.Release();
        }
    }

    // The error's "data" is meant to be an object with "message" and "code"; anything else is reported as it came.
    private static PusherException ParseError(string? data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data ?? "{}");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return new PusherException(data ?? "error");
            }

            var message = root.TryGetProperty("message", out var m) ? m.ToString() : data;
            int? code = root.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var n) ? n : null;
            return new PusherException(message ?? "error", code);
        }
        catch (JsonException)
        {
            return new PusherException(data ?? "error");
        }
    }

    /// <summary>One connection's socket, its token (cancelled when the connection ends) and its authorisation retries.</summary>
    private sealed class ConnectionScope(ClientWebSocket socket, CancellationTokenSource lifetime)
    {
        public ClientWebSocket Socket { get; } = socket;

        public CancellationTokenSource Lifetime { get; } = lifetime;

        public CancellationToken Token { get; } = lifetime.Token;

        public ConcurrentDictionary<string, AuthRetry> Retries { get; } = new(StringComparer.Ordinal);
    }

    private sealed class AuthRetry(TimeSpan delay)
    {
        public int Pending;

        public TimeSpan Delay { get; set; } = delay;
    }

    private void Touch() => Volatile.Write(ref _lastReceivedTicks, Environment.TickCount64);

    private void SetState(ConnectionState state)
    {
        var previous = (ConnectionState)Interlocked.Exchange(ref _state, (int)state);
        if (previous != state)
        {
            Guard(() => ConnectionStateChanged?.Invoke(this, state));
        }
    }

    private void RaiseError(PusherException error)
    {
        try
        {
            Error?.Invoke(this, error);
        }
        catch
        {
            // An error handler that fails must not take the connection down.
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            RaiseError(new PusherException("A handler failed: " + e.Message, null, e));
        }
    }
}
