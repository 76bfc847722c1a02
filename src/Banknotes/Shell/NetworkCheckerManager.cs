using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;

namespace Banknotes.Shell;

/// <summary>
/// Shows the offline notice whenever the network checker reports anything but connected. The check runs
/// once per process, so a scene built after it has a result (a restart while offline) starts from the
/// present status rather than waiting for a change.
/// </summary>
public sealed class NetworkCheckerManager : Behaviour
{
    internal Node notification = null!;

    private readonly INetworkReachability _network;

    public NetworkCheckerManager(INetworkReachability network) => _network = network;

    protected override void Start()
    {
        _network.StatusChanged += OnStatusChanged;
        if (_network.Status != NetworkStatus.PendingCheck)
            OnStatusChanged(_network.Status);
    }

    protected override void OnDestroy() => _network.StatusChanged -= OnStatusChanged;

    private void OnStatusChanged(NetworkStatus status)
    {
        if (notification.IsAlive)
            notification.SetActive(status != NetworkStatus.Connected);
    }
}
