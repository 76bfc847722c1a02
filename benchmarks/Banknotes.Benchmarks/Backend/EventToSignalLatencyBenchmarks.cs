/*
 * Hosts a small Pusher-like server on loopback and connects the real client to it, so that one
 * benchmark call covers the path from a server send to the signal's receiver. Setup starts
 * Kestrel, answers the auth request with a fixed reply, lets Serve accept the web socket, and
 * returns only when the client has subscribed and bound its handler. After that each benchmark
 * call sends the same frame through the socket Serve stored and waits for the subscriber on the
 * bus to complete _received. Setup must therefore finish before the first call, and Serve must
 * still be running while calls are made.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Banknotes.Backend;
using Banknotes.Backend.Http;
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

namespace Banknotes.Benchmarks.Backend;

/// <summary>
/// One real-time event on loopback: the server writes the frame; the client reads it, parses the data
/// and fires the signal. Measured until the signal's receiver runs.
/// </summary>
[MemoryDiagnoser]
public class EventToSignalLatencyBenchmarks
{
    private const string Channel = "private-client-1";
    /// <summary>
    /// The data field is a JSON text inside a JSON string, so its quotes are escaped once for the
    /// outer JSON and once more for C#.
    /// </summary>
    private static readonly byte[] Frame = Encoding.UTF8.GetBytes(
        "{\"event\":\"scene_update\",\"channel\":\"" + Channel + "\",\"data\":\"{\\\"scene_progress\\\":3,\\\"scene_id\\\":\\\"101\\\",\\\"scene_completed\\\":false}\"}");

    private WebApplication _app = null!;
    /// <summary>
    /// Set by Serve after the handshake message. It stays usable only while Serve's loop runs,
    /// because Serve disposes the socket on leaving.
    /// </summary>
    private WebSocket? _serverSocket;
    private readonly TaskCompletionSource _subscribed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private PusherManager _manager = null!;
    private TaskCompletionSource _received = new(TaskCreationOptions.RunContinuationsAsynchronously);

    [GlobalSetup]
    public async Task Setup()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // StartAsync.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        _app = builder.Build();
        _app.UseWebSockets();
        _app.MapPost("/pusher/auth/", (Func<HttpContext, Task>)(http => http.Response.WriteAsync("{\"auth\":\"k:s\"}")));
        _app.Map("/app/{key}", (Func<HttpContext, Task>)Serve);
        await _app.StartAsync();
        var port = new Uri(_app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First()).Port;

        var bus = new SignalBus();
        foreach (var declare in new Action[]
        {
            bus.DeclareSignal<BonusProgressSignal>, bus.DeclareSignal<SceneUpdateSignal>, bus.DeclareSignal<UserTodaysScoreSignal>,
            bus.DeclareSignal<TournamentStartSignal>, bus.DeclareSignal<TournamentEndSignal>, bus.DeclareSignal<RequestBannersSignal>,
        })
        {
            declare();
        }

        // The lambda reads the field when the signal fires, so it completes the source of the
        // current call and not the one that existed here.
        bus.Subscribe<SceneUpdateSignal>(_ => _received.TrySetResult());
        var constants = new AppConstants($"http://127.0.0.1:{port}");
        var auth = new AuthService(new ApiClient(new HttpRequestHelper(), constants))
        {
            Data = new AuthResponse { Data = new UserModel { Id = "1" }, Meta = new AuthMeta { Token = "t", PusherAppKey = "k" } },
        };
        _manager = new PusherManager(bus, auth, constants, new RealtimeConfiguration { Host = "127.0.0.1", Port = port, Encrypted = false });
        await _manager.Init();
        await _subscribed.Task;
        // The server seeing the subscribe message does not prove that the client has bound its
        // event handler. A frame sent before that could reach no receiver, and the benchmark would
        // wait forever.
        while (_manager._pusher!.GetChannel(Channel)!.BindingCount("scene_update") == 0)
        {
            await Task.Delay(1);
        }
    }

    [Benchmark]
    public async Task SceneUpdateToSignal()
    {
        // Replaced before the send: a signal arriving first would complete the old source and
        // leave the new one waiting.
        _received = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _serverSocket!.SendAsync(Frame, WebSocketMessageType.Text, true, CancellationToken.None);
        await _received.Task;
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        await _manager.Shutdown();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task Serve(HttpContext http)
    {
        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"event\":\"pusher:connection_established\",\"data\":\"{\\\"socket_id\\\":\\\"1.1\\\",\\\"activity_timeout\\\":120}\"}"),
            WebSocketMessageType.Text, true, CancellationToken.None);
        _serverSocket = socket;
        var buffer = new byte[8192];
        var subscriptions = 0;
        while (socket.State == WebSocketState.Open)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                break;
            }

            // The count rises only for messages that hold the subscribe text, since && skips the
            // increment otherwise. The second one releases Setup.
            if (Encoding.UTF8.GetString(buffer, 0, result.Count).Contains("pusher:subscribe", StringComparison.Ordinal) && ++subscriptions == 2)
            {
                _subscribed.TrySetResult();
            }
        }
    }
}
