namespace Banknotes.Backend.Realtime;

/// <summary>The values of one connection attempt of <see cref="PusherManager"/>, made fresh each time.</summary>
public sealed class PusherSettings
{
    public bool Encrypted { get; set; } = true;

    public string Cluster { get; set; } = "eu";

    /// <summary>The backend's channel authorisation URL.</summary>
    public string? AuthEndpoint { get; set; }

    /// <summary>The session token. Never log it.</summary>
    public string? AuthHeader { get; set; }

    /// <summary>The user id: the private channel is "private-client-" followed by it.</summary>
    public string? ClientChannelId { get; set; }
}
