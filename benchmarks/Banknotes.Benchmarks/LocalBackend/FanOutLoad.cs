using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Banknotes.Benchmarks.LocalBackend;

/// <summary>
/// Report to "scene_update" at the reporting player's socket, report by report, under a load like the
/// game's: every player holds a subscribed socket and reports every 3 seconds, the players spread evenly
/// over the period. Prints the percentiles of every report measured, for each count of players, with
/// those of the report's HTTP answer beside them, the collections meanwhile and the machine's load. The
/// players and the server share one process, so every collection's pause, whoever allocated, stops both.
/// Arguments: "fanout [seconds] [players ...]", by default 30 seconds for 200 and for 1,000 players.
/// </summary>
internal static class FanOutLoad
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(3);
    private static readonly long PeriodTicks = (long)(Period.TotalSeconds * Stopwatch.Frequency);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, inv, out var s) ? s : 30;
        var counts = args.Skip(1).Select(a => int.Parse(a, NumberStyles.None, inv)).ToArray();
        if (counts.Length == 0) counts = [200, 1000];
        Console.WriteLine($"Report to \"scene_update\" at the socket, each player reporting every {Period.TotalSeconds:0} s with a subscribed socket, {seconds} s measured after one report each and {Period.TotalSeconds:0} s of the load unmeasured");
        foreach (var players in counts) RunAsync(players, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync(int count, TimeSpan duration)
    {
        await using var session = await LocalBackendSession.StartAsync();
        var list = new List<Player>(count);
        for (var i = 0; i < count; i += 100)
        {
            var batch = Enumerable.Range(i, Math.Min(100, count - i)).Select(async n =>
            {
                var (id, token) = await session.LoginAsync("fanout" + n);
                var socket = await session.SubscribeAsync(id, token);
                return new Player(token, socket);
            });
            list.AddRange(await Task.WhenAll(batch));
        }
        var players = list.ToArray();
        var readers = players.Select(p => p.ReadAsync()).ToArray();
        // One report each first: code paths warmed up, every player in the tournament. Then a period of the
        // load itself unmeasured: the runtime compiles the hot methods again, optimised, in the second after
        // their first calls, and the load measured is the steady one.
        await Task.WhenAll(players.Select(p => p.ReportAsync(session, record: false)));
        var warm = Stopwatch.GetTimestamp();
        var warmEnd = warm + PeriodTicks;
        await Task.WhenAll(players.Select((p, i) => p.LoopAsync(session, warm + PeriodTicks * i / count, warmEnd, record: false)));

        var load = LoadAverage();
        var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var paused = GC.GetTotalPauseDuration();
        var start = Stopwatch.GetTimestamp();
        var end = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var loops = players.Select((p, i) => p.LoopAsync(session, start + PeriodTicks * i / count, end, record: true));
        await Task.WhenAll(loops);
        foreach (var p in players) p.Socket.Abort();
        await Task.WhenAll(readers);

        var gcs = (GC.CollectionCount(0) - collections.Item1, GC.CollectionCount(1) - collections.Item2, GC.CollectionCount(2) - collections.Item3);
        paused = GC.GetTotalPauseDuration() - paused;

        var latencies = players.SelectMany(p => p.Latencies).ToArray();
        var answers = players.SelectMany(p => p.Answers).ToArray();
        var missed = players.Sum(p => p.Missed);
        var inv = CultureInfo.InvariantCulture;
        if (latencies.Length == 0)
        {
            Console.WriteLine($"{count,5} players: no report measured, {missed} without a \"scene_update\" within {Timeout.TotalSeconds:0} s");
            return;
        }
        Console.WriteLine(string.Format(inv,
            "{0,5} players: {1} reports ({2:0} a second), report to \"scene_update\" {3}; {4} without one within {5:0} s",
            count, latencies.Length, latencies.Length / duration.TotalSeconds, Percentiles(latencies), missed, Timeout.TotalSeconds));
        Console.WriteLine(string.Format(inv,
            "               report to its answer {0}; gen0/1/2 collections {1}/{2}/{3}, {4:0} ms paused in all (players and server); load average {5} before, {6} after",
            Percentiles(answers), gcs.Item1, gcs.Item2, gcs.Item3, paused.TotalMilliseconds, load, LoadAverage()));
    }

    private static string Percentiles(double[] ms)
    {
        Array.Sort(ms);
        double At(double share) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(share * ms.Length) - 1)];
        return string.Format(CultureInfo.InvariantCulture, "p50 {0:0.000} ms, p99 {1:0.000} ms, max {2:0.000} ms", At(0.50), At(0.99), ms[^1]);
    }

    /// <summary>The machine's load over the last minute (Linux), to judge how quiet the run was.</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private sealed class Player(string token, ClientWebSocket socket)
    {
        private readonly byte[] _buffer = new byte[16 * 1024];
        private TaskCompletionSource<long> _arrived = NewArrival();

        public ClientWebSocket Socket { get; } = socket;
        public List<double> Latencies { get; } = new();
        public List<double> Answers { get; } = new();
        public int Missed { get; private set; }

        private static TaskCompletionSource<long> NewArrival() => new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Reads the socket until it is closed; each "scene_update" is stamped as it arrives.</summary>
        public async Task ReadAsync()
        {
            try
            {
                while (true)
                {
                    var (count, type) = await LocalBackendSession.ReceiveMessageAsync(Socket, _buffer);
                    var at = Stopwatch.GetTimestamp();
                    if (type == WebSocketMessageType.Close) return;
                    if (IsSceneUpdate(_buffer.AsSpan(0, count))) Volatile.Read(ref _arrived).TrySetResult(at);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                // Aborted at the end of the run.
            }
        }

        private static bool IsSceneUpdate(ReadOnlySpan<byte> message)
        {
            var reader = new Utf8JsonReader(message);
            reader.Read();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isEvent = reader.ValueTextEquals("event"u8);
                reader.Read();
                if (isEvent) return reader.ValueTextEquals("scene_update"u8);
                reader.Skip();
            }
            return false;
        }

        public async Task LoopAsync(LocalBackendSession session, long first, long end, bool record)
        {
            for (var next = first; next < end; next += PeriodTicks)
            {
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                await ReportAsync(session, record);
            }
        }

        /// <summary>One report, timed from its sending to the "scene_update" at the socket.</summary>
        public async Task ReportAsync(LocalBackendSession session, bool record)
        {
            var arrival = NewArrival();
            Volatile.Write(ref _arrived, arrival);
            var sent = Stopwatch.GetTimestamp();
            await session.ReportAsync(token, 1);
            var answered = Stopwatch.GetTimestamp();
            var arrived = await Task.WhenAny(arrival.Task, Task.Delay(Timeout));
            if (arrived != arrival.Task)
            {
                if (record) Missed++;
                return;
            }
            if (!record) return;
            Latencies.Add(Stopwatch.GetElapsedTime(sent, arrival.Task.Result).TotalMilliseconds);
            Answers.Add(Stopwatch.GetElapsedTime(sent, answered).TotalMilliseconds);
        }
    }
}
