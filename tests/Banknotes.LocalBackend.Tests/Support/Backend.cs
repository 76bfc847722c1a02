/*
 * Runs the backend inside the test process and lets tests act on it as logged-in players.
 * StartAsync builds the options, starts the server on a manual clock and wraps both with an
 * HttpClient bound to the server's address. LoginAsync then yields a Player, whose requests go
 * back through Backend.Send with that player's token. A Player therefore works only until its
 * Backend is disposed. To restart on the same data, pass the earlier database path and clock to
 * the three-argument StartAsync.
 */
using System.Net;
using System.Text.Json.Nodes;
using Banknotes.Testing;

namespace Banknotes.LocalBackend.Tests.Support;

/// <summary>
/// A local backend on a free loopback port with a manual clock, and HTTP helpers to talk to it. Its
/// database is a fresh temporary file unless the test hands one over (to start again on it).
/// </summary>
public sealed class Backend : IAsyncDisposable
{
    public const string AppKey = "test-app-key";
    public const string AppSecret = "test-app-secret";
    public const string SigningKey = "test-signing-key-of-enough-length";
    public const string ClientId = "banknotes-test-client";

    /// <summary>
    /// Set only when StartAsync created the database itself; null means the caller owns the file,
    /// and DisposeAsync leaves it alone.
    /// </summary>
    private readonly TemporaryDatabase? _ownDatabase;

    private Backend(LocalBackendServer server, ManualClock clock, string databasePath, TemporaryDatabase? ownDatabase)
    {
        Server = server;
        Clock = clock;
        DatabasePath = databasePath;
        _ownDatabase = ownDatabase;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public string DatabasePath { get; }

    public LocalBackendServer Server { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }

    public static Task<Backend> StartAsync(Action<LocalBackendOptions>? configure = null) => StartAsync(configure, null, null);

    /// <param name="databasePath">A file of the test's own (it stays after dispose); null: a fresh temporary one.</param>
    /// <param name="clock">The clock to go on with, as after a restart; null: a new one.</param>
    public static async Task<Backend> StartAsync(Action<LocalBackendOptions>? configure, string? databasePath, ManualClock? clock)
    {
        var own = databasePath is null ? new TemporaryDatabase() : null;
        var options = Options(databasePath ?? own!.Path);
        // The callback runs after the defaults are filled in, so it can override any of them, and
        // before the server starts. DatabasePath is read back from the options below for the same
        // reason.
        configure?.Invoke(options);
        clock ??= new ManualClock();
        try
        {
            return new Backend(await LocalBackendServer.StartAsync(options, clock), clock, options.DatabasePath, own);
        }
        catch
        {
            // When the start fails no Backend exists to dispose, so the temporary database has to
            // be released here before the error goes on to the test.
            own?.Dispose();
            throw;
        }
    }

    public static LocalBackendOptions Options(string databasePath) => new()
    {
        AllowDeveloperLogin = true,
        PusherAppKey = AppKey,
        PusherAppSecret = AppSecret,
        SigningKey = SigningKey,
        GoogleWebClientId = ClientId,
        DatabasePath = databasePath,
    };

    /// <summary>Developer login of a new player.</summary>
    public async Task<Player> LoginAsync(string id = "tester")
    {
        // The token is null because this is the request that obtains one. The same id also forms
        // both names: "tester" becomes "usertester".
        var (status, body) = await Send(HttpMethod.Post, "/user/auth/", null,
            Multipart(("id", id), ("social_net_id", "dummy"), ("first_name", "user" + id), ("last_name", "user" + id)));
        Assert.Equal(HttpStatusCode.OK, status);
        // The id arrives as a JSON string, so it is read as text and then parsed; GetValue<int>
        // would throw on it.
        return new Player(this, int.Parse(body!["data"]!["id"]!.GetValue<string>()), body["meta"]!["token"]!.GetValue<string>());
    }

    public static MultipartFormDataContent Multipart(params (string Name, string Value)[] fields)
    {
        var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields) form.Add(new StringContent(value), name);
        return form;
    }

    public static FormUrlEncodedContent UrlEncoded(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    public async Task<(HttpStatusCode Status, JsonNode? Body)> Send(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        // Disposing the request disposes its content too, so a content object serves for one call
        // and a repeated request needs a new one.
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Add("X-Auth-Token", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives null, since JsonNode.Parse throws on empty text. Text that is not
        // JSON throws here, before the caller sees the status.
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the client goes first, then the server that works on the database,
        // and the temporary database only once the server has stopped.
        Http.Dispose();
        await Server.DisposeAsync();
        _ownDatabase?.Dispose();
    }
}

/// <summary>A logged-in player.</summary>
public sealed record Player(Backend Backend, int Id, string Token)
{
    public Task<(HttpStatusCode Status, JsonNode? Body)> Get(string path) => Backend.Send(HttpMethod.Get, path, Token);

    /// <summary>
    /// Post sends multipart form data while Patch sends a URL-encoded form; both return the status
    /// unchecked, for tests that expect a refusal.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonNode? Body)> Post(string path, params (string, string)[] fields) =>
        Backend.Send(HttpMethod.Post, path, Token, Backend.Multipart(fields));

    public Task<(HttpStatusCode Status, JsonNode? Body)> Patch(string path, params (string, string)[] fields) =>
        Backend.Send(HttpMethod.Patch, path, Token, Backend.UrlEncoded(fields));

    public async Task<JsonNode> GetOk(string path)
    {
        var (status, body) = await Get(path);
        // The body is put in the failure message so that a failed test shows the server's own
        // answer.
        Assert.True(status == HttpStatusCode.OK, $"GET {path} answered {(int)status}: {body?.ToJsonString()}");
        return body!;
    }

    public async Task<JsonNode> PostOk(string path, params (string, string)[] fields)
    {
        var (status, body) = await Post(path, fields);
        Assert.True(status == HttpStatusCode.OK, $"POST {path} answered {(int)status}: {body?.ToJsonString()}");
        return body!;
    }

    public async Task<JsonNode> PatchOk(string path, params (string, string)[] fields)
    {
        var (status, body) = await Patch(path, fields);
        Assert.True(status == HttpStatusCode.OK, $"PATCH {path} answered {(int)status}: {body?.ToJsonString()}");
        return body!;
    }

    /// <summary>Everything the player's screens read, as one text to compare.</summary>
    public async Task<string> Snapshot()
    {
        // The paths are read one after another in a fixed order, so two snapshots can be compared
        // as plain strings. Any answer other than 200 fails the test instead of ending up in the
        // text.
        var parts = new List<string>();
        foreach (var path in new[]
                 {
                     "/user/self/progress/", "/user/self/balance/", "/bonus-items/", "/bonus-items/owned/",
                     "/income-upgrades/", "/tournaments/", "/tutorial-scenes/?count=2", "/game-scenes/?count=2",
                     "/tournament-user/record-restore/",
                 })
            parts.Add((await GetOk(path)).ToJsonString());
        return string.Join("\n", parts);
    }

    /// <summary>
    /// The timestamp is 2026-03-14 10:00:00 UTC, the default start of ManualClock. It stays the
    /// same when the clock is advanced, so reports differ only in their count.
    /// </summary>
    public Task<JsonNode> Report(int count) =>
        PostOk("/user/self/balance/", ("actions_count", count.ToString()), ("timestamp", "1773482400"));
}
