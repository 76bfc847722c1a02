namespace Banknotes.Engine.Platform;

/// <summary>Checks whether the backend can be reached and reports changes.</summary>
public interface INetworkReachability
{
    NetworkStatus Status { get; }
    /// <summary>Raised on the main thread when the status changes.</summary>
    event Action<NetworkStatus>? StatusChanged;
    void StartCheck();
}
