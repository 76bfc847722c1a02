using BenchmarkDotNet.Attributes;

namespace Banknotes.Benchmarks.LocalBackend;

/// <summary>
/// Swipe reports of 200 players at once on loopback. The time per operation is one report;
/// requests per second are its inverse.
/// </summary>
[MemoryDiagnoser]
public class SwipeReportBenchmark
{
    public const int Players = 200;

    private LocalBackendSession _session = null!;
    private string[] _tokens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = LocalBackendSession.StartAsync().GetAwaiter().GetResult();
        _tokens = Enumerable.Range(0, Players)
            .Select(i => _session.LoginAsync("bench" + i).GetAwaiter().GetResult().Token)
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Players)]
    public Task ReportsOf200ConcurrentPlayers() => Task.WhenAll(_tokens.Select(t => _session.ReportAsync(t, 3)));
}
