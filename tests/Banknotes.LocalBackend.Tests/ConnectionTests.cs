/*
 * Fills a backend with raw TCP connections and WebSockets up to its bounds and checks that what
 * comes on top is turned away while the held ones stay served. Some tests start the server inside
 * the test process, others run it as a program under a file limit or stop it with a signal.
 * Connect opens a silent socket, KeptAlive adds one answered request, and ClosedByServer counts
 * the sockets that were ended. Places are freed by disposing the held sockets, which the server
 * notices only a little later, so checks after that go through Eventually, which repeats Time,
 * Established or KeptAlive.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Banknotes.LocalBackend.Tests.Support;
using Banknotes.Testing;

namespace Banknotes.LocalBackend.Tests;

/// <summary>Connections beyond what the server holds are refused, the server lives on, and it stops promptly.</summary>
public partial class ConnectionTests
{
    /// <summary>The real-time app key of the program's own settings file.</summary>
    private const string ProgramAppKey = "banknotes-local";

    [Fact]
    public async Task Idle_connections_beyond_the_bound_are_closed_at_once_and_the_server_answers_again_once_the_others_go()
    {
        // The bound of 4 is filled exactly by the held connections, so all six that follow must be
        // closed.
        await using var backend = await Backend.StartAsync(o => o.MaxConnections = 4);
        var endpoint = new IPEndPoint(IPAddress.Loopback, backend.Server.Port);

        // Each held connection has had one request answered, so the server counts it before the next comes.
        var held = new List<Socket>();
        for (var i = 0; i < 4; i++) held.Add(await KeptAlive(endpoint));
        var over = new List<Socket>();
        for (var i = 0; i < 6; i++) over.Add(await Connect(endpoint));
        try
        {
            // Returns as soon as the last of the six has ended; the five seconds are spent only if
            // one stays open.
            var closed = await ClosedByServer(over, TimeSpan.FromSeconds(5));
            Assert.Equal(over.Count, closed);
            // Here the full 300 ms pass, because a held connection is proved open only by nothing
            // arriving on it.
            Assert.Equal(0, await ClosedByServer(held, TimeSpan.FromMilliseconds(300)));
            // The held sockets still take every place, so a plain request fails at the connection
            // and gets no HTTP status.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => Time(backend.Server.BaseUrl));
        }
        finally
        {
            foreach (var socket in held.Concat(over)) socket.Dispose();
        }
        Assert.Equal(HttpStatusCode.OK, await Eventually(() => Time(backend.Server.BaseUrl)));
    }

    [Fact]
    public async Task The_stand_in_for_a_backend_that_cannot_start_bounds_its_connections_as_well()
    {
        await using var server = await LocalBackendServer.StartUnavailableAsync("refused for the test", maxConnections: 2);
        var endpoint = new IPEndPoint(IPAddress.Loopback, server.Port);
        var held = new List<Socket>();
        for (var i = 0; i < 2; i++) held.Add(await KeptAlive(endpoint, 503));
        using var over = await Connect(endpoint);
        try
        {
            Assert.Equal(1, await ClosedByServer([over], TimeSpan.FromSeconds(5)));
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
        using var again = await Eventually(() => KeptAlive(endpoint, 503));
    }

    [Fact]
    public async Task Sockets_beyond_the_real_time_bound_are_closed_with_come_back_later_and_a_freed_place_is_taken_again()
    {
        await using var backend = await Backend.StartAsync(o => o.MaxRealtimeConnections = 3);
        var url = backend.Server.BaseUrl;
        var held = new List<SocketClient>();
        try
        {
            for (var i = 0; i < 3; i++) held.Add((await SocketClient.EstablishAsync(url, Backend.AppKey)).Client);

            // ConnectAsync is used because the handshake itself succeeds; the refusal comes
            // afterwards, as an error event and then a close with the same code.
            await using (var over = await SocketClient.ConnectAsync(url, Backend.AppKey))
            {
                Assert.Equal(4100, (await over.WaitFor("pusher:error")).Int("data.code"));
                await over.WaitClosed(5000);
                // The cast is needed because the enum has no member for 4100, a code from the
                // range left to applications.
                Assert.Equal((WebSocketCloseStatus)4100, over.CloseStatus);
            }

            // The held sockets and HTTP are served as before.
            await held[0].SendAsync(new JsonObject { ["event"] = "pusher:ping", ["data"] = new JsonObject() });
            await held[0].WaitFor("pusher:pong");
            Assert.Equal(HttpStatusCode.OK, await Time(url));

            await held[2].DisposeAsync();
            // Taken out of the list once disposed, so that the cleanup below does not dispose it a
            // second time, even if no replacement is established.
            held.RemoveAt(2);
            held.Add(await Eventually(() => Established(url, Backend.AppKey)));
            // Two sockets kept and one replaced make three; the refused and the disposed one must
            // no longer be counted.
            Assert.Equal(3, backend.Server.Hub.ConnectionCount);
        }
        finally
        {
            foreach (var socket in held) await socket.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(256L)]
    [InlineData(1024L)]
    [InlineData(4096L)]
    [InlineData(20_000L)]
    [InlineData(1_048_576L)]
    public void Default_bounds_leave_the_process_descriptors_of_its_own(long limit)
    {
        var (http, realtime) = ConnectionBounds.Default(limit);
        Assert.InRange(http, ConnectionBounds.Floor, ConnectionBounds.Cap);
        Assert.InRange(realtime, ConnectionBounds.Floor, ConnectionBounds.Cap);
        // The sum is checked only above twice the reserve. With a smaller limit the floor of each
        // bound still holds, but no promise is made about what is left over.
        if (limit > 2 * ConnectionBounds.MinReserved)
            Assert.True(http + realtime + ConnectionBounds.RefusalSlots <= limit - ConnectionBounds.MinReserved,
                $"{http} + {realtime} connections under a limit of {limit}");
        // Without a known limit both bounds go to the cap.
        Assert.Equal((ConnectionBounds.Cap, ConnectionBounds.Cap), ConnectionBounds.Default(null));
    }

    [Fact]
    public void Bounds_that_are_set_are_kept_and_a_bound_below_one_is_refused()
    {
        var options = new LocalBackendOptions { MaxConnections = 7 };
        // Resolve writes into the options object it is given: the 7 stays, and the bound left
        // unset gets the default for the open file limit of the test process.
        ConnectionBounds.Resolve(options);
        Assert.Equal(7, options.MaxConnections);
        Assert.Equal(ConnectionBounds.Default(ConnectionBounds.OpenFileLimit()).Realtime, options.MaxRealtimeConnections);

        // Zero is refused as well as negative numbers, so a bound cannot be used to switch
        // connections off.
        Assert.Throws<InvalidOperationException>(() => ConnectionBounds.Resolve(new LocalBackendOptions { MaxConnections = 0 }));
        Assert.Throws<InvalidOperationException>(() => ConnectionBounds.Resolve(new LocalBackendOptions { MaxRealtimeConnections = -1 }));
    }

    [Fact]
    public async Task The_program_under_a_low_open_file_limit_refuses_what_it_cannot_hold_and_lives_on()
    {
        if (!OperatingSystem.IsLinux()) return; // the limit is set with a POSIX shell's ulimit
        const int limit = 1024;
        // More than the program held before it ran out of descriptors and aborted (1,313 under this limit).
        const int idle = 1500;
        // Must exceed the real-time bound for this limit, or the count of refused sockets expected
        // below would be zero or negative.
        const int sockets = 400;
        // Worked out from the same limit the program is started with, so the test expects the
        // defaults the program should choose for itself.
        var (httpBound, realtimeBound) = ConnectionBounds.Default(limit);
        using var database = new TemporaryDatabase();
        await using var program = await BackendProgram.StartAsync(database.Path, limit);
        var endpoint = new IPEndPoint(IPAddress.Loopback, new Uri(program.BaseUrl).Port);

        var open = new List<Socket>();
        try
        {
            // No request is sent on these. A refused one still connects here and shows its refusal
            // only as an end of stream or a reset when it is read.
            for (var i = 0; i < idle; i++) open.Add(await Connect(endpoint));
            var refused = await ClosedByServer(open, TimeSpan.FromSeconds(5));
            Assert.False(program.HasExited, "the program ended:\n" + program.Output);
            // At most httpBound connections can be held, so at least the rest must have been
            // closed: with a bound of 400, say, 1100 of the 1500. More closures are accepted.
            Assert.InRange(refused, idle - httpBound, idle);
        }
        finally
        {
            foreach (var socket in open) socket.Dispose();
        }
        // The program may still be clearing away the dropped connections, so the first requests
        // can fail.
        Assert.Equal(HttpStatusCode.OK, await Eventually(() => Time(program.BaseUrl)));

        var clients = new List<SocketClient>();
        try
        {
            // All sockets are opened before any is read, so they compete for the places at the
            // same time.
            for (var i = 0; i < sockets; i++) clients.Add(await SocketClient.ConnectAsync(program.BaseUrl, ProgramAppKey));
            var established = 0;
            var comeBackLater = 0;
            foreach (var client in clients)
            {
                var first = await client.WaitForAny(["pusher:connection_established", "pusher:error"]);
                // The first of the two events decides. An error with another code is counted on
                // neither side and makes the sums below fail.
                if (first.Text("event") == "pusher:connection_established") established++;
                else if (first.Int("data.code") == 4100) comeBackLater++;
            }
            Assert.False(program.HasExited, "the program ended:\n" + program.Output);
            // The count is exact, unlike for the idle connections: every place is given out and
            // every other socket is told 4100.
            Assert.Equal(realtimeBound, established);
            Assert.Equal(sockets - realtimeBound, comeBackLater);
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
        Assert.Equal(HttpStatusCode.OK, await Eventually(() => Time(program.BaseUrl)));
        await (await Eventually(() => Established(program.BaseUrl, ProgramAppKey))).DisposeAsync();
    }

    [Fact]
    public async Task Terminated_with_a_socket_open_the_program_closes_it_as_come_back_later_and_frees_its_file_promptly()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // SIGTERM
        using var database = new TemporaryDatabase();
        // The block ends the first program before the second start below, which needs the same
        // database file.
        await using (var program = await BackendProgram.StartAsync(database.Path))
        {
            var (socket, _) = await SocketClient.EstablishAsync(program.BaseUrl, ProgramAppKey);
            // Declared inside the block, so the socket is disposed before the program it is
            // connected to.
            await using var _ = socket;
            await socket.SubscribeAsync("tournament");
            await socket.WaitFor("pusher_internal:subscription_succeeded");
            // A peer that never finishes its request holds the stop no longer than a socket does.
            var endpoint = new IPEndPoint(IPAddress.Loopback, new Uri(program.BaseUrl).Port);
            using var unfinished = await Connect(endpoint);
            // The header announces 1000 bytes and only the three of "id=" are sent, so the server
            // is left waiting for the other 997.
            await unfinished.SendAsync(Encoding.ASCII.GetBytes("POST /user/auth/ HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 1000\r\n\r\nid="));
            using var halfHeaders = await Connect(endpoint);
            // The blank line that ends the headers is missing, so this request never gets as far
            // as being handled.
            await halfHeaders.SendAsync(Encoding.ASCII.GetBytes("GET /common/time/ HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
            // Gives the program time to take in both half requests, so that they are pending when
            // the signal comes.
            await Task.Delay(200);

            program.Terminate();
            await socket.WaitClosed(5000);
            Assert.Equal((WebSocketCloseStatus)4100, socket.CloseStatus);
            Assert.True(await program.WaitForExitAsync(TimeSpan.FromSeconds(5)), "still running 5 s after SIGTERM:\n" + program.Output);
            // Zero shows that the program handled the signal and ended by itself, not that the
            // signal killed it.
            Assert.Equal(0, program.ExitCode);
        }

        // The file is free again: a new start on it is taken.
        await using var again = await BackendProgram.StartAsync(database.Path);
        Assert.Equal(HttpStatusCode.OK, await Time(again.BaseUrl));
    }

    /// <summary>
    /// Sends nothing, and the caller owns the socket and must dispose it.
    /// </summary>
    private static async Task<Socket> Connect(IPEndPoint endpoint)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(endpoint);
        return socket;
    }

    /// <summary>A connection that has had one request answered with <paramref name="status"/> and stays open, idle.</summary>
    private static async Task<Socket> KeptAlive(IPEndPoint endpoint, int status = 200)
    {
        var socket = await Connect(endpoint);
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /common/time/ HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        var buffer = new byte[4096];
        var answer = "";
        // One limit for the whole answer, however many pieces it comes in. Running out raises a
        // cancellation, which Eventually does not retry.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            // The answer is read to its end because a byte left in the socket would make
            // ClosedByServer take the connection for open even after the server closed it.
            if (Complete(answer)) break;
            var count = await socket.ReceiveAsync(buffer, timeout.Token);
            if (count == 0) throw new InvalidOperationException("The server closed a connection it should hold: " + answer);
            answer += Encoding.ASCII.GetString(buffer, 0, count);
        }
        // A wrong status is an assertion failure, which Eventually passes on at once; only a
        // closed connection is worth another attempt.
        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        return socket;
    }

    /// <summary>Whether the text holds a whole answer, by its length or, in chunks, up to the last chunk.</summary>
    private static bool Complete(string answer)
    {
        // Until the blank line has arrived the headers may be cut short, so nothing is read from
        // them yet.
        var head = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (head < 0) return false;
        // With the blank line found at 100 and a length of 20, the answer is whole from 124
        // characters on. Characters can stand for bytes because ASCII decoding gives one for each.
        if (ContentLength().Match(answer[..head]) is { Success: true } length)
            return answer.Length - head - 4 >= int.Parse(length.Groups[1].Value);
        // Without a length the body comes in chunks, and the zero chunk ends it. The leading line
        // break keeps a chunk size such as 10 from matching.
        return answer.EndsWith("\r\n0\r\n\r\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// In multiline mode the dollar sign matches only before the line feed, so the carriage return
    /// has to be allowed for explicitly.
    /// </summary>
    [GeneratedRegex(@"(?im)^content-length: *(\d+)\r?$")]
    private static partial Regex ContentLength();

    /// <summary>How many of the sockets the server closes (end of stream or reset) within the wait.</summary>
    private static async Task<int> ClosedByServer(IReadOnlyList<Socket> sockets, TimeSpan wait)
    {
        // One timer serves all the sockets, so the wait does not grow with their number.
        using var stop = new CancellationTokenSource(wait);
        // The query is lazy: WhenAll below runs through it once, which starts all the reads side
        // by side.
        var reads = sockets.Select(async socket =>
        {
            try
            {
                // Zero bytes is the end of the stream. A byte that does arrive counts as open and
                // is used up by this read.
                return await socket.ReceiveAsync(new byte[1], stop.Token) == 0;
            }
            catch (OperationCanceledException)
            {
                return false; // still open
            }
            catch (SocketException)
            {
                // A reset is a closure too, one where the server did not end the stream in order.
                return true;
            }
        });
        return (await Task.WhenAll(reads)).Count(closed => closed);
    }

    /// <summary>A socket the server established; one it refused is closed and the refusal thrown.</summary>
    private static async Task<SocketClient> Established(string baseUrl, string appKey)
    {
        // An open socket does not yet mean a place: that is known only when the established event
        // arrives.
        var client = await SocketClient.ConnectAsync(baseUrl, appKey);
        try
        {
            await client.WaitFor("pusher:connection_established", 5000);
            return client;
        }
        catch
        {
            // Without this each refused attempt would leave a socket open while Eventually goes on
            // trying.
            await client.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Returns whatever status was answered; only a connection that fails throws, and that is what
    /// Eventually retries.
    /// </summary>
    private static async Task<HttpStatusCode> Time(string baseUrl)
    {
        // A client of its own, so that no kept-alive connection of an earlier call is reused.
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.GetAsync("/common/time/");
        return response.StatusCode;
    }

    /// <summary>The first answer of <paramref name="attempt"/> within 10 s; a refused attempt is tried again.</summary>
    private static async Task<T> Eventually<T>(Func<Task<T>> attempt)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                // The await has to be inside the try, or a failure would leave with the returned
                // task and pass the catch by.
                return await attempt();
            }
            catch (Exception e) when (e is HttpRequestException or WebSocketException or SocketException or InvalidOperationException && DateTime.UtcNow < until)
            {
                // Reached only for the listed exceptions before the deadline; later ones go to the
                // caller, so the last real failure is what the test reports.
                await Task.Delay(100);
            }
        }
    }
}
