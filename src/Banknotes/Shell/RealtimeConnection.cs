/*
 * Forwards start, focus changes and destruction to PusherManager as tasks that are not awaited, so
 * a later call can begin before an earlier one has finished.
 */
using Banknotes.Backend.Realtime;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>Starts the real-time channel when the main screen starts and follows the app's focus.</summary>
public sealed class RealtimeConnection : Behaviour
{
    private readonly PusherManager _pusherManager;
    private readonly ILogger _logger;

    public RealtimeConnection(PusherManager pusherManager, ILogger<RealtimeConnection> logger)
    {
        _pusherManager = pusherManager;
        _logger = logger;
    }

    protected override void Start() => Observe(_pusherManager.Init());

    protected override void OnApplicationFocus(bool hasFocus) => Observe(_pusherManager.OnApplicationFocus(hasFocus));

    protected override void OnDestroy() => Observe(_pusherManager.Shutdown());

    /// <summary>
    /// OnlyOnFaulted guarantees that t.Exception is set; successful and cancelled tasks log
    /// nothing. GetBaseException reaches the innermost cause inside the aggregate.
    /// </summary>
    private void Observe(Task task) => _ = task.ContinueWith(
        t => _logger.LogWarning("<color=#5e2feb>Pusher</color>: {Message}", t.Exception!.GetBaseException().Message),
        CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
