using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Signals;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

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
    private readonly ConcurrentQueue<long> _authTimes = new();
    private readonly ConcurrentQueue<long> _connectionTimes = new();
    private readonly ConcurrentQueue<string> _appKeys = new();
    private int _next;
    private int _authFailuresLeft;

    private FakePusherServer(WebApplication app)
    {
        _app = app;
    }

    public int Port { get; private set; }

    /// <summary>The activity timeout the server announces, in seconds.</summary>
    public int ActivityTimeoutSeconds { get; set; } = 120;

    /// <summary>When false, pings go unanswered (a dead link).</summary>
    public bool AnswerPings { get; set; } = true;

    /// <summary>The next this many channel authorisations answer 500 with an error document.</summary>
    public int AuthFailures
    {
        get => Volatile.Read(ref _authFailuresLeft);
        set => Volatile.Write(ref _authFailuresLeft, value);
    }

    /// <summary>When set, every socket is closed with this code right after its connection is established.</summary>
    public int? CloseEveryConnectionWith { get; set; }

    /// <summary>When set, every socket is closed with this code right after the server confirms a subscription on it.</summary>
    public int? CloseAfterSubscriptionWith { get; set; }

    /// <summary>When true, sockets are accepted but the connection is never established (no first frame).</summary>
    public bool SilentAfterUpgrade { get; set; }

    public int Connections => Volatile.Read(ref _next);

    /// <summary>The app key of every socket, from its path.</summary>
    public IReadOnlyList<string> AppKeys => _appKeys.ToArray();

    /// <summary>Sockets open at the server now.</summary>
    public int OpenSockets => _sockets.Count;

    /// <summary>When each socket was accepted, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    public IReadOnlyList<long> ConnectionTimes => _connectionTimes.ToArray();

    /// <summary>When each channel authorisation was asked for, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    public IReadOnlyList<long> AuthTimes => _authTimes.ToArray();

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
            server._authTimes.Enqueue(Environment.TickCount64);
            if (Interlocked.Decrement(ref server._authFailuresLeft) >= 0)
            {
                http.Response.StatusCode = 500;
                await http.Response.WriteAsync("{\"errors\":[{\"status\":\"500\"}]}");
                return;
            }

            Interlocked.Exchange(ref server._authFailuresLeft, 0);
            await http.Response.WriteAsync("{\"auth\":\"key:signature\"}");
        }));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>A manager logged in as player 42, connecting here with short reconnect waits.</summary>
    public (PusherManager Manager, SignalBus Bus) MakeManager(ILogger<PusherManager>? logger = null, RealtimeConfiguration? realtime = null)
    {
        var bus = Installer.CreateSignalBus();
        var auth = new AuthService(new ApiClient(new Banknotes.Backend.Http.HttpRequestHelper(), new AppConstants(BaseUrl)))
        {
            Data = new AuthResponse { Data = new UserModel { Id = "42" }, Meta = new AuthMeta { Token = "tok", PusherAppKey = "key" } },
        };
        realtime ??= new RealtimeConfiguration { Host = "127.0.0.1", Port = Port, Encrypted = false, ReconnectDelay = TimeSpan.FromMilliseconds(50) };
        return (new PusherManager(bus, auth, new AppConstants(BaseUrl), realtime, logger), bus);
    }

    /// <summary>Sends an event frame whose "data" is <paramref name="dataJson"/> as raw JSON text (a string, an object, anything).</summary>
    public Task SendRawAsync(string frame) => Broadcast(frame);

    public Task SendEventAsync(string channel, string eventName, string data) =>
        Broadcast(JsonSerializer.Serialize(new { @event = eventName, channel, data }));

    /// <summary>Closes every open socket with <paramref name="code"/>.</summary>
    public async Task CloseAllAsync(int code)
    {
        foreach (var (id, socket) in _sockets)
            await CloseWith(id, socket, code);
    }

    // Forgets the socket and closes it with the code; one already gone is left as it is.
    private async Task CloseWith(int id, WebSocket socket, int code)
    {
        _sockets.TryRemove(id, out _);
        try
        {
            await socket.CloseOutputAsync((WebSocketCloseStatus)code, "go away", CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
    }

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
        _connectionTimes.Enqueue(Environment.TickCount64);
        _appKeys.Enqueue(http.Request.RouteValues["key"]?.ToString() ?? "");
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

        _sockets[id] = socket;
        if (!SilentAfterUpgrade)
        {
            var established = JsonSerializer.Serialize(new { socket_id = socketId, activity_timeout = ActivityTimeoutSeconds });
            await Send(JsonSerializer.Serialize(new { @event = "pusher:connection_established", data = established }));
        }

        if (CloseEveryConnectionWith is { } code)
        {
            await CloseWith(id, socket, code);
            return;
        }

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
                    if (CloseAfterSubscriptionWith is { } afterSubscription)
                    {
                        await CloseWith(id, socket, afterSubscription);
                        break;
                    }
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
