using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;

namespace Banknotes.Shell;

/// <summary>Shows the offline notice whenever the network checker reports anything but connected.</summary>
public sealed class NetworkCheckerManager : Behaviour
{
    internal Node notification = null!;

    private readonly INetworkReachability _network;

    public NetworkCheckerManager(INetworkReachability network) => _network = network;

    protected override void Start() => _network.StatusChanged += OnStatusChanged;

    protected override void OnDestroy() => _network.StatusChanged -= OnStatusChanged;

    private void OnStatusChanged(NetworkStatus status)
    {
        if (notification.IsAlive)
            notification.SetActive(status != NetworkStatus.Connected);
    }
}
