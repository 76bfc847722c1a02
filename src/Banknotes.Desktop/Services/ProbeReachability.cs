/*
 * Polls one backend address from a background loop and turns each answer into a network status.
 * StartCheck captures the main thread's context and launches the loop, which calls ProbeOnce,
 * compares the result with Status and raises StatusChanged only on a difference. Dispose cancels
 * the shared token, which ends the loop whether it is probing or waiting.
 */
using System.Net.Sockets;
using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.Services;

/// <summary>
/// Network checker: probes the backend's clock endpoint and reports connected, walled garden (an
/// answer that is not the backend's) or no connection; changes are raised on the main thread.
/// </summary>
public sealed class ProbeReachability : INetworkReachability, IDisposable
{
    private readonly Uri _probe;
    private readonly HttpClient _http;
    private readonly Func<SynchronizationContext?> _mainThread;
    private readonly TimeSpan _interval;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// 0 until the first StartCheck, then 1 for good; it is never reset, so a checker cannot be
    /// restarted.
    /// </summary>
    private int _started;

    public ProbeReachability(string baseUrl, Func<SynchronizationContext?> mainThread, ILogger<ProbeReachability> logger, TimeSpan? interval = null, HttpMessageHandler? handler = null)
    {
        // Trimming first keeps a single slash before the path whether or not the base address ends
        // with one.
        _probe = new Uri(baseUrl.TrimEnd('/') + "/common/time/");
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = TimeSpan.FromSeconds(5);
        _mainThread = mainThread;
        _interval = interval ?? TimeSpan.FromSeconds(10);
        _logger = logger;
    }

    public NetworkStatus Status { get; private set; } = NetworkStatus.PendingCheck;

    public event Action<NetworkStatus>? StatusChanged;

    public void StartCheck()
    {
        // The atomic exchange lets only the first caller through, even when two threads call
        // together, so there is one loop per instance.
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var context = _mainThread();
        _ = Task.Run(() => Loop(context));
    }

    /// <summary>One probe: what the backend's address answers now.</summary>
    public async Task<NetworkStatus> ProbeOnce(CancellationToken ct)
    {
        try
        {
            using var response = await _http.GetAsync(_probe, ct);
            // The body is read for error statuses too. A 200 starting with "{" after whitespace
            // means connected; a 200 with HTML, or a 500 with any body, means walled garden.
            var body = await response.Content.ReadAsStringAsync(ct);
            // The clock answers a JSON object; a captive portal answers its own page.
            return response.IsSuccessStatusCode && body.TrimStart().StartsWith('{') ? NetworkStatus.Connected : NetworkStatus.WalledGarden;
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.HostNotFound })
        {
            return NetworkStatus.NoDnsConnection;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            // The client's own five-second timeout also arrives as TaskCanceledException; the
            // token check tells it from a stop, which must escape so that Loop can end.
            return NetworkStatus.NoDnsConnection;
        }
    }

    private async Task Loop(SynchronizationContext? context)
    {
        while (!_stop.IsCancellationRequested)
        {
            NetworkStatus status;
            try
            {
                status = await ProbeOnce(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (status != Status)
            {
                // Set on the loop's thread before the event is posted, so a handler that runs late
                // may find Status already newer than its argument.
                Status = status;
                _logger.LogInformation("network: {Status}", status);
                if (context is null) StatusChanged?.Invoke(status);
                else context.Post(_ => StatusChanged?.Invoke(status), null);
            }

            try
            {
                // The pause follows the probe, so with the defaults rounds start between about 10
                // and 15 seconds apart.
                await Task.Delay(_interval, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        // Cancelling comes before disposing the client, so a probe cut short sees a cancelled
        // token and is not reported as a lost connection.
        _stop.Cancel();
        _http.Dispose();
    }
}
