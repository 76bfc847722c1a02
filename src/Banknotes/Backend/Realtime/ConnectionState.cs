namespace Banknotes.Backend.Realtime;

/// <summary>The states of a <see cref="PusherClient"/>, logged by name.</summary>
public enum ConnectionState
{
    Uninitialized,
    Initialized,
    Connecting,
    Connected,
    Disconnecting,
    Disconnected,
    WaitingToReconnect,
    NotConnected,
    AlreadyConnected,
    ConnectionFailed,
    DisconnectionFailed,
}
