using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>Session values of the login answer.</summary>
public sealed class AuthMeta
{
    /// <summary>The session token. Never log it.</summary>
    public string? Token { get; set; }

    /// <summary>Application key of the real-time channel service.</summary>
    [JsonPropertyName("centrifugo")]
    public string? PusherAppKey { get; set; }

    public override string ToString() => $"AuthMeta {{ Token = ***, PusherAppKey = {PusherAppKey} }}";
}
