using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Banknotes.Backend.Realtime;

/// <summary>
/// Deployment overrides of the real-time connection, from the "Pusher" section: "Host", "Port" and
/// "Encrypted" (the local backend serves plain WebSocket on loopback), and "ReconnectDelaySeconds".
/// The app key always comes from the login answer and the cluster stays "eu".
/// </summary>
public sealed class RealtimeConfiguration
{
    public string? Host { get; init; }

    public int? Port { get; init; }

    public bool? Encrypted { get; init; }

    public TimeSpan? ReconnectDelay { get; init; }

    public static RealtimeConfiguration FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("Pusher");
        return new RealtimeConfiguration
        {
            Host = NullIfEmpty(section["Host"]),
            Port = int.TryParse(section["Port"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var port) ? port : null,
            Encrypted = bool.TryParse(section["Encrypted"], out var encrypted) ? encrypted : null,
            ReconnectDelay = double.TryParse(section["ReconnectDelaySeconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                ? TimeSpan.FromSeconds(s)
                : null,
        };
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
