namespace Banknotes.Backend.Realtime;

/// <summary>An error the client reports: a server "pusher:error", a refused subscription, a failed handler.</summary>
public sealed class PusherException : Exception
{
    public PusherException(string message, int? code = null, Exception? inner = null)
        : base(message, inner)
    {
        Code = code;
    }

    /// <summary>The protocol's error code, when the server gave one.</summary>
    public int? Code { get; }
}
