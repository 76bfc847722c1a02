using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Support;

/// <summary>
/// A scriptable Pusher protocol server for client tests that the real backend cannot stage: frames of
/// any shape, silent pongs, dropped sockets. It accepts every subscription without checking auth.
/// </summary>
public sealed class FakePusherServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<int, WebSocket> _sockets = new();
    private readonly ConcurrentQueue<string> _received = new();
    private readonly ConcurrentQueue<string> _authRequests = new();
    private int _next;

    private FakePusherServer(WebApplication app)
    {
        _app = app;
    }

    public int Port { get; private set; }

    /// <summary>The activity timeout the server announces, in seconds.</summary>
    public int ActivityTimeoutSeconds { get; set; } = 120;

    /// <summary>When false, pings go unanswered (a dead link).</summary>
    public bool AnswerPings { get; set; } = true;

    public int Connections => Volatile.Read(ref _next);

    public IReadOnlyList<string> Received => _received.ToArray();

    /// <summary>The "x-auth-token" of every channel authorisation asked for.</summary>
    public IReadOnlyList<string> AuthRequests => _authRequests.ToArray();

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public static async Task<FakePusherServer> StartAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var server = new FakePusherServer(app);
        app.UseWebSockets();
        app.Map("/app/{key}", (Func<HttpContext, Task>)server.Run);
        app.MapPost("/pusher/auth/", (Func<HttpContext, Task>)(async http =>
        {
            server._authRequests.Enqueue(http.Request.Headers["x-auth-token"].ToString());
            await http.Response.WriteAsync("{\"auth\":\"key:signature\"}");
        }));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>Sends an event frame whose "data" is <paramref name="dataJson"/> as raw JSON text (a string, an object, anything).</summary>
    public Task SendRawAsync(string frame) => Broadcast(frame);

    public Task SendEventAsync(string channel, string eventName, string data) =>
        Broadcast(JsonSerializer.Serialize(new { @event = eventName, channel, data }));

    /// <summary>Closes every socket without a handshake.</summary>
    public void DropAll()
    {
        foreach (var socket in _sockets.Values)
        {
            socket.Abort();
        }
    }

    public async Task WaitForSubscriptionsAsync(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Received.Count(r => r.Contains("pusher:subscribe", StringComparison.Ordinal)) < count)
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"Only {Received.Count(r => r.Contains("pusher:subscribe"))} subscriptions.");
            }

            await Task.Delay(10);
        }
    }

    private async Task Broadcast(string frame)
    {
        var bytes = Encoding.UTF8.GetBytes(frame);
        foreach (var socket in _sockets.Values)
        {
            if (socket.State == WebSocketState.Open)
            {
                await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
            }
        }
    }

    private async Task Run(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = 400;
            return;
        }

        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        var id = Interlocked.Increment(ref _next);
        var socketId = $"{id}.{id}";
        var gate = new SemaphoreSlim(1, 1);
        async Task Send(string text)
        {
            await gate.WaitAsync();
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
            }
            finally
            {
                gate.Release();
            }
        }

        var established = JsonSerializer.Serialize(new { socket_id = socketId, activity_timeout = ActivityTimeoutSeconds });
        await Send(JsonSerializer.Serialize(new { @event = "pusher:connection_established", data = established }));
        _sockets[id] = socket;
        var buffer = new byte[16 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var result = await socket.ReceiveAsync(buffer, http.RequestAborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    break;
                }

                var text = Encoding.UTF8.GetString(buffer, 0, result.Count);
                _received.Enqueue(text);
                using var doc = JsonDocument.Parse(text);
                var ev = doc.RootElement.GetProperty("event").GetString();
                if (ev == "pusher:ping" && AnswerPings)
                {
                    await Send("{\"event\":\"pusher:pong\",\"data\":\"{}\"}");
                }
                else if (ev == "pusher:subscribe")
                {
                    var channel = doc.RootElement.GetProperty("data").GetProperty("channel").GetString();
                    await Send(JsonSerializer.Serialize(new { @event = "pusher_internal:subscription_succeeded", channel, data = "{}" }));
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            _sockets.TryRemove(id, out _);
        }
    }

    public async ValueTask DisposeAsync()
    {
        DropAll();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
