/*
 * Measures one swipe report until its event has been read from the socket. Setup starts one
 * backend session, subscribes the measured player, then logs in and subscribes the bystanders one
 * after another, so none of that counts in the measured time. Every operation uses the same
 * socket, token and buffer, so operations must not overlap. The nested config adds the median and
 * a percentile column to the summary.
 */
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Banknotes.Benchmarks.LocalBackend;

/// <summary>
/// From a swipe report to its "scene_update" arriving at the player's subscribed socket, one report at a
/// time, with 200 other players subscribed and idle. BenchmarkDotNet's statistics are over its iterations'
/// means, not single reports: the summary shows their median and 99th percentile. The percentiles of
/// single reports under a game's load are the "fanout" mode's (<see cref="FanOutLoad"/>).
/// </summary>
[Config(typeof(LatencyConfig))]
public class EventFanOutBenchmark
{
    private const int Bystanders = 200;

    private LocalBackendSession _session = null!;
    private string _token = null!;
    private ClientWebSocket _socket = null!;
    private readonly List<ClientWebSocket> _others = new();
    /// <summary>
    /// Shared by all operations, so no receive buffer is allocated inside the measured time.
    /// </summary>
    private readonly byte[] _buffer = new byte[16 * 1024];

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _session = await LocalBackendSession.StartAsync();
        var (id, token) = await _session.LoginAsync("fanout");
        _token = token;
        _socket = await _session.SubscribeAsync(id, token);
        for (var i = 0; i < Bystanders; i++)
        {
            var (otherId, otherToken) = await _session.LoginAsync("bystander" + i);
            _others.Add(await _session.SubscribeAsync(otherId, otherToken));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Abort drops the connections without a closing handshake, before the server behind them
        // is disposed.
        foreach (var socket in _others.Append(_socket)) socket.Abort();
        _session.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public async Task ReportToSceneUpdate()
    {
        // The receive is already pending when the report goes out, and it is awaited last. An
        // operation therefore lasts until both the HTTP answer and the event are in, whichever
        // comes later. Messages of other events are read and dropped on the way.
        var arrived = LocalBackendSession.ReceiveAsync(_socket, "scene_update", _buffer);
        await _session.ReportAsync(_token, 1);
        await arrived;
    }

    private sealed class LatencyConfig : ManualConfig
    {
        public LatencyConfig()
        {
            AddColumn(StatisticColumn.Median, new PercentileColumn(99));
        }
    }

    private sealed class PercentileColumn(int percentile) : IColumn
    {
        public string Id => "P" + percentile;
        public string ColumnName => $"P{percentile} of means";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{percentile}th percentile of the iterations' means (not of single reports)";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // A case that produced no results has no statistics, and its cell then reads "NA".
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics is null) return "NA";
            var nanoseconds = statistics.Percentiles.Percentile(percentile);
            // The statistics are in nanoseconds: 1,234,567 becomes 1,234.6 us.
            return $"{nanoseconds / 1000.0:N1} us";
        }
    }
}
