using BenchmarkDotNet.Attributes;

namespace Banknotes.Benchmarks.LocalBackend;

/// <summary>
/// Swipe reports of 200 players at once on loopback, in a tournament of 200 participants and in one of
/// 20,000 (the other players have reported once before). The time per operation is one report; requests
/// per second are its inverse.
/// </summary>
[MemoryDiagnoser]
public class SwipeReportBenchmark
{
    public const int Players = 200;

    private LocalBackendSession _session = null!;
    private string[] _tokens = null!;

    /// <summary>Players in today's tournament, the reporting ones included.</summary>
    [Params(Players, 20_000)]
    public int Participants { get; set; }

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _session = await LocalBackendSession.StartAsync();
        var tokens = new List<string>(Participants);
        for (var i = 0; i < Participants; i += Players)
        {
            var batch = Enumerable.Range(i, Math.Min(Players, Participants - i)).Select(async n =>
            {
                var (_, token) = await _session.LoginAsync("bench" + n);
                // A report joins the tournament.
                await _session.ReportAsync(token, 1 + n % 50);
                return token;
            });
            tokens.AddRange(await Task.WhenAll(batch));
        }
        _tokens = tokens.Take(Players).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Players)]
    public Task ReportsOf200ConcurrentPlayers() => Task.WhenAll(_tokens.Select(t => _session.ReportAsync(t, 3)));
}
