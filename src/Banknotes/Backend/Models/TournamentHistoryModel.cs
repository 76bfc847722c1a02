/*
 * Plain data for one finished tournament, an element of the array that TournamentHistoryResponse
 * reads. Properties without a JsonPropertyName attribute take their JSON names from the
 * serializer's options.
 */
using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>One finished tournament.</summary>
public sealed class TournamentHistoryModel : ResourceModel
{
    public string? Name { get; set; }

    public string? Prize { get; set; }

    public string? Winner { get; set; }

    [JsonPropertyName("winner_score")]
    public decimal WinnerScore { get; set; }

    [JsonPropertyName("end_date")]
    public ServerDateModel? EndDate { get; set; }
}
