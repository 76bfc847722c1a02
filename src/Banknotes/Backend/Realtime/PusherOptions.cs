namespace Banknotes.Backend.Realtime;

/// <summary>How a <see cref="PusherClient"/> reaches its server.</summary>
public sealed class PusherOptions
{
    /// <summary>The cluster; gives the public host "ws-{cluster}.pusher.com" unless <see cref="Host"/> is set.</summary>
    public string Cluster { get; set; } = "mt1";

    /// <summary>wss when true, ws when false.</summary>
    public bool Encrypted { get; set; } = true;

    /// <summary>Overrides the host from the cluster (a local server, say).</summary>
    public string? Host { get; set; }

    /// <summary>Overrides the port (443 encrypted, 80 plain).</summary>
    public int? Port { get; set; }

    /// <summary>Signs "private-" channels; without it they cannot be subscribed.</summary>
    public IAuthorizer? Authorizer { get; set; }

    /// <summary>
    /// Silence after which a ping is sent, unless the server asks for less; also the longest a new
    /// connection may take to be established before the attempt counts as failed.
    /// </summary>
    public TimeSpan ActivityTimeout { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>How long to wait for any message after a ping before the connection counts as lost.</summary>
    public TimeSpan PongTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// First wait before reconnecting, and before asking again for a refused channel authorisation;
    /// doubled after each failure up to <see cref="MaxReconnectDelay"/>.
    /// </summary>
    public TimeSpan ReconnectDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The longest wait. A healthy connection (one that lasted longer than the next wait, whatever it
    /// confirmed) starts the waits over and lets a server's "reconnect immediately" be honoured once more.
    /// </summary>
    public TimeSpan MaxReconnectDelay { get; set; } = TimeSpan.FromSeconds(30);


    public Uri BuildUri(string appKey)
    {
        var host = string.IsNullOrEmpty(Host) ? $"ws-{Cluster}.pusher.com" : Host;
        var port = Port ?? (Encrypted ? 443 : 80);
        var scheme = Encrypted ? "wss" : "ws";
        return new Uri($"{scheme}://{host}:{port}/app/{Uri.EscapeDataString(appKey)}?protocol=7&client=banknotes&version=1.0&flash=false");
    }
}
