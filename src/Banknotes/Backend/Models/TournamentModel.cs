/*
 * Carries the running tournament's texts, images and dates as plain data, together with the
 * player's own entry. TournamentResponse.FromJson reads it as the document's data and exposes
 * OwnRecord a second time as TournamentUser, so both lead to one object.
 */
using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>The running tournament.</summary>
public sealed class TournamentModel : ResourceModel
{
    public bool Active { get; set; }

    public string? Name { get; set; }

    public string? Rules { get; set; }

    [JsonPropertyName("tournament_image")]
    public string? TournamentImage { get; set; }

    [JsonPropertyName("rules_image")]
    public string? RulesImage { get; set; }

    [JsonPropertyName("start_date")]
    public ServerDateModel? StartDate { get; set; }

    [JsonPropertyName("end_date")]
    public ServerDateModel? EndDate { get; set; }

    /// <summary>The player's own entry, resolved from "included".</summary>
    [JsonPropertyName("own-record")]
    public TournamentUserModel? OwnRecord { get; set; }
}
