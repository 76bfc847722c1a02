/*
 * Runs a backend on a temporary database and plays the game's client against it. StartAsync is the
 * way to get an instance; LoginAsync then yields the id and token that SubscribeAsync needs, and
 * the token that ReportAsync sends. All HTTP calls share one client, while each subscription opens
 * a socket of its own, which the caller owns and must end. The static receive methods keep no
 * state and work on the caller's socket and buffer.
 */
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend;

namespace Banknotes.Benchmarks.LocalBackend;

/// <summary>A local backend on a free loopback port with logged-in players, for the benchmarks.</summary>
internal sealed class LocalBackendSession : IAsyncDisposable
{
    public const string Secret = "benchmark-secret";

    private readonly Banknotes.Testing.TemporaryDatabase _database;

    private LocalBackendSession(LocalBackendServer server, HttpClient http, Banknotes.Testing.TemporaryDatabase database)
    {
        Server = server;
        Http = http;
        _database = database;
    }

    public LocalBackendServer Server { get; }
    public HttpClient Http { get; }

    public static async Task<LocalBackendSession> StartAsync()
    {
        // A real file on the machine's disk: the reports are measured as durable writes.
        var database = new Banknotes.Testing.TemporaryDatabase();
        var server = await LocalBackendServer.StartAsync(new LocalBackendOptions
        {
            AllowDeveloperLogin = true,
            PusherAppSecret = Secret,
            DatabasePath = database.Path,
        });
        // Up to 512 requests run at once, each on its own connection. A batch of 200 players never
        // queues here, but of 1,000 simultaneous reports the rest wait for a connection to come
        // free.
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(server.BaseUrl),
        };
        return new LocalBackendSession(server, http, database);
    }

    /// <summary>
    /// The id also makes up the names: "bench7" logs in as "userbench7". A refused login throws
    /// instead of returning an empty token.
    /// </summary>
    public async Task<(int Id, string Token)> LoginAsync(string id)
    {
        using var form = new MultipartFormDataContent
        {
            { new StringContent(id), "id" },
            { new StringContent("dummy"), "social_net_id" },
            { new StringContent("user" + id), "first_name" },
            { new StringContent("user" + id), "last_name" },
        };
        using var response = await Http.PostAsync("/user/auth/", form);
        response.EnsureSuccessStatusCode();
        var body = (await response.Content.ReadFromJsonAsync<JsonNode>())!;
        // The answer carries the id as a JSON string, so it is read as text and then parsed.
        return (int.Parse(body["data"]!["id"]!.GetValue<string>()), body["meta"]!["token"]!.GetValue<string>());
    }

    /// <summary>One swipe report as the game sends it: a multipart form with the count and the clock reading.</summary>
    public async Task ReportAsync(string token, int count)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/user/self/balance/")
        {
            Content = new MultipartFormDataContent
            {
                { new StringContent(count.ToString()), "actions_count" },
                { new StringContent(DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString()), "timestamp" },
            },
        };
        request.Headers.Add("X-Auth-Token", token);
        using var response = await Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        // The whole answer is in memory before the method returns, so a caller's timing includes
        // the body.
        await response.Content.LoadIntoBufferAsync();
    }

    /// <summary>A real-time socket subscribed to the player's private channel.</summary>
    public async Task<ClientWebSocket> SubscribeAsync(int userId, string token)
    {
        var buffer = new byte[16 * 1024];
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(Server.BaseUrl.Replace("http://", "ws://") + "/app/" + Server.PusherAppKey), CancellationToken.None);
        var established = await ReceiveAsync(socket, "pusher:connection_established", buffer);
        // The event's "data" is itself JSON text inside a JSON string, hence the second parse.
        var socketId = JsonNode.Parse(established["data"]!.GetValue<string>())!["socket_id"]!.GetValue<string>();
        var channel = "private-client-" + userId;
        // The authorisation is asked for this socket id and this channel together, so it can only
        // follow the connection event and cannot be reused for another socket.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/pusher/auth/")
        {
            Content = new FormUrlEncodedContent([new("channel_name", channel), new("socket_id", socketId)]),
        };
        request.Headers.Add("x-auth-token", token);
        using var response = await Http.SendAsync(request);
        var auth = (await response.Content.ReadFromJsonAsync<JsonNode>())!["auth"]!.GetValue<string>();
        var subscribe = new JsonObject
        {
            ["event"] = "pusher:subscribe",
            ["data"] = new JsonObject { ["channel"] = channel, ["auth"] = auth },
        };
        await socket.SendAsync(Encoding.UTF8.GetBytes(subscribe.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        // Returning only after the confirmation means that a report sent next finds the socket
        // already subscribed.
        await ReceiveAsync(socket, "pusher_internal:subscription_succeeded", buffer);
        return socket;
    }

    /// <summary>Reads messages until one of the event arrives.</summary>
    public static async Task<JsonNode> ReceiveAsync(ClientWebSocket socket, string eventName, byte[] buffer)
    {
        while (true)
        {
            // The type is ignored here: a close message has no bytes, and parsing the empty span
            // throws, which ends the loop.
            var (count, _) = await ReceiveMessageAsync(socket, buffer);
            var message = JsonNode.Parse(buffer.AsSpan(0, count))!;
            // A message without an "event" is skipped like one of another event. Skipped messages
            // are gone for later calls.
            if (message["event"]?.GetValue<string>() == eventName) return message;
        }
    }

    /// <summary>Reads one whole message into the buffer: its length and type.</summary>
    public static async ValueTask<(int Count, WebSocketMessageType Type)> ReceiveMessageAsync(ClientWebSocket socket, byte[] buffer)
    {
        var count = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            // Each fragment lands behind the previous one: fragments of 10, 20 and 5 bytes give a
            // count of 35. The buffer must have room for the whole message, and only one receive
            // may be pending on a socket.
            result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
            count += result.Count;
        } while (!result.EndOfMessage);
        return (count, result.MessageType);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, and the database last, because the server works
        // on its file until it has stopped.
        Http.Dispose();
        await Server.DisposeAsync();
        _database.Dispose();
    }
}
