/*
 * Connects to the server's WebSocket endpoint and lets a test send frames and wait for events by
 * name. ConnectAsync starts one background loop, ReadAsync, which puts each JSON object it
 * receives into the unbounded _inbox; the WaitFor methods take them out in order of arrival. When
 * the loop ends it completes _inbox, so a pending wait fails at once instead of running into its
 * timeout. DisposeAsync ends the loop before it frees the socket.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Banknotes.LocalBackend.Tests.Support;

/// <summary>A bare WebSocket peer of the real-time server that records every message it receives.</summary>
public sealed class SocketClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<JsonObject> _inbox = Channel.CreateUnbounded<JsonObject>();
    private readonly CancellationTokenSource _stop = new();
    private Task? _reader;

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public static async Task<SocketClient> ConnectAsync(string baseUrl, string appKey)
    {
        var client = new SocketClient();
        var uri = new Uri(baseUrl.Replace("http://", "ws://") + "/app/" + appKey + "?protocol=7&client=test&version=1");
        await client._socket.ConnectAsync(uri, CancellationToken.None);
        // Started only after the connect: the loop first tests for an open socket and would end at
        // once on an unconnected one.
        client._reader = client.ReadAsync();
        return client;
    }

    /// <summary>Connects and returns the socket id of "pusher:connection_established".</summary>
    public static async Task<(SocketClient Client, string SocketId)> EstablishAsync(string baseUrl, string appKey)
    {
        var client = await ConnectAsync(baseUrl, appKey);
        var established = await client.WaitFor("pusher:connection_established");
        // The data field is itself a string of JSON, so it is parsed a second time before
        // socket_id can be read.
        var data = JsonNode.Parse(established["data"]!.GetValue<string>())!;
        return (client, data["socket_id"]!.GetValue<string>());
    }

    public Task SendAsync(JsonObject message) => SendTextAsync(message.ToJsonString());

    /// <summary>A frame as written, for frames that no JSON object can hold.</summary>
    public Task SendTextAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task SubscribeAsync(string channel, string? auth = null)
    {
        var data = new JsonObject { ["channel"] = channel };
        if (auth is not null) data["auth"] = auth;
        return SendAsync(new JsonObject { ["event"] = "pusher:subscribe", ["data"] = data });
    }

    /// <summary>The next message with this event name; messages before it are skipped.</summary>
    public Task<JsonObject> WaitFor(string eventName, int timeoutMs = 30000) => WaitForAny([eventName], timeoutMs);

    /// <summary>The next message with one of these event names; messages before it are skipped.</summary>
    public async Task<JsonObject> WaitForAny(IReadOnlyCollection<string> eventNames, int timeoutMs = 30000)
    {
        // One timeout spans the whole wait, and skipped messages do not extend it. They are also
        // gone from the inbox, so wait for events in the order they arrive.
        using var timeout = new CancellationTokenSource(timeoutMs);
        try
        {
            while (true)
            {
                var message = await _inbox.Reader.ReadAsync(timeout.Token);
                if (message["event"]?.GetValue<string>() is { } name && eventNames.Contains(name)) return message;
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"No \"{string.Join("\" or \"", eventNames)}\" within {timeoutMs} ms.");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"The socket closed before \"{string.Join("\" or \"", eventNames)}\" ({CloseStatus}).");
        }
    }

    /// <summary>Waits until the server has closed the socket.</summary>
    public async Task WaitClosed(int timeoutMs = 30000)
    {
        if (_reader is not null) await _reader.WaitAsync(TimeSpan.FromMilliseconds(timeoutMs));
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                // A message may arrive in fragments; count is where the next one goes in the
                // buffer, so fragments of 100 and 50 bytes are parsed as 150.
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), _stop.Token);
                    count += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close) break;
                // JSON that is not an object, such as an array, is dropped.
                if (JsonNode.Parse(buffer.AsSpan(0, count)) is JsonObject message) _inbox.Writer.TryWrite(message);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            _inbox.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // CloseOutputAsync sends the close frame without receiving; CloseAsync would start a
            // second receive beside the one ReadAsync has pending.
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
        // Cancelling releases a receive that is still pending. The reader must finish before the
        // socket and the token source it uses are disposed.
        _stop.Cancel();
        if (_reader is not null) await _reader;
        _socket.Dispose();
        _stop.Dispose();
    }
}
