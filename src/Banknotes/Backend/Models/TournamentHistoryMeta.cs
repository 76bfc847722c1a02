using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>The player's best placing over all tournaments.</summary>
public sealed class TournamentHistoryMeta
{
    /// <summary>0 means the player never took part.</summary>
    [JsonPropertyName("own_record_place")]
    public int OwnRecordPlace { get; set; }

    [JsonPropertyName("own_record_tournament_name")]
    public string? OwnRecordTournamentName { get; set; }
}
