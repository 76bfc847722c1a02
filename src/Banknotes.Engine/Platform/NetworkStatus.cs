namespace Banknotes.Engine.Platform;

/// <summary>Statuses of the network checker, in this order.</summary>
public enum NetworkStatus
{
    PendingCheck,
    NoDnsConnection,
    WalledGarden,
    Connected,
}
