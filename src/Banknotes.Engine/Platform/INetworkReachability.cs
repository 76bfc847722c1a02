namespace Banknotes.Engine.Platform;

/// <summary>Statuses of the network checker, in this order.</summary>
public enum NetworkStatus
{
    PendingCheck,
    NoDnsConnection,
    WalledGarden,
    Connected,
}

/// <summary>Checks whether the backend can be reached and reports changes.</summary>
public interface INetworkReachability
{
    NetworkStatus Status { get; }
    /// <summary>Raised on the main thread when the status changes.</summary>
    event Action<NetworkStatus>? StatusChanged;
    void StartCheck();
}
