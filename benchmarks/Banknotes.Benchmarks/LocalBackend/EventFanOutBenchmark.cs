using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Banknotes.Benchmarks.LocalBackend;

/// <summary>
/// From a swipe report to its "scene_update" arriving at the player's subscribed socket, with 200 other
/// players subscribed meanwhile. The summary shows the median and the 99th percentile.
/// </summary>
[Config(typeof(LatencyConfig))]
public class EventFanOutBenchmark
{
    private const int Bystanders = 200;

    private LocalBackendSession _session = null!;
    private string _token = null!;
    private ClientWebSocket _socket = null!;
    private readonly List<ClientWebSocket> _others = new();
    private readonly byte[] _buffer = new byte[16 * 1024];

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _session = await LocalBackendSession.StartAsync();
        var (id, token) = await _session.LoginAsync("fanout");
        _token = token;
        _socket = await Subscribe(id, token);
        for (var i = 0; i < Bystanders; i++)
        {
            var (otherId, otherToken) = await _session.LoginAsync("bystander" + i);
            _others.Add(await Subscribe(otherId, otherToken));
        }
    }

    private async Task<ClientWebSocket> Subscribe(int userId, string token)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(_session.Server.BaseUrl.Replace("http://", "ws://") + "/app/" + _session.Server.PusherAppKey), CancellationToken.None);
        var established = await Receive(socket, "pusher:connection_established");
        var socketId = JsonNode.Parse(established["data"]!.GetValue<string>())!["socket_id"]!.GetValue<string>();
        var channel = "private-client-" + userId;
        using var request = new HttpRequestMessage(HttpMethod.Post, "/pusher/auth/")
        {
            Content = new FormUrlEncodedContent([new("channel_name", channel), new("socket_id", socketId)]),
        };
        request.Headers.Add("x-auth-token", token);
        using var response = await _session.Http.SendAsync(request);
        var auth = (await response.Content.ReadFromJsonAsync<JsonNode>())!["auth"]!.GetValue<string>();
        var subscribe = new JsonObject
        {
            ["event"] = "pusher:subscribe",
            ["data"] = new JsonObject { ["channel"] = channel, ["auth"] = auth },
        };
        await socket.SendAsync(Encoding.UTF8.GetBytes(subscribe.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        await Receive(socket, "pusher_internal:subscription_succeeded");
        return socket;
    }

    private async Task<JsonNode> Receive(ClientWebSocket socket, string eventName)
    {
        while (true)
        {
            var count = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await socket.ReceiveAsync(_buffer.AsMemory(count), CancellationToken.None);
                count += result.Count;
            } while (!result.EndOfMessage);
            var message = JsonNode.Parse(_buffer.AsSpan(0, count))!;
            if (message["event"]?.GetValue<string>() == eventName) return message;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var socket in _others.Append(_socket)) socket.Abort();
        _session.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public async Task ReportToSceneUpdate()
    {
        var arrived = Receive(_socket, "scene_update");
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
        public string ColumnName => "P" + percentile;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{percentile}th percentile of the measurements";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics is null) return "NA";
            var nanoseconds = statistics.Percentiles.Percentile(percentile);
            return $"{nanoseconds / 1000.0:N1} us";
        }
    }
}
