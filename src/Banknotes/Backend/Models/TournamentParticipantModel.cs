/*
 * Holds one participant's place, score and user id, read alone through FromJson or as part of the
 * array in TournamentParticipantsResponse.
 */
using System.Text.Json.Serialization;
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>One row of the participants list.</summary>
public sealed class TournamentParticipantModel : ResourceModel, IJsonModel<TournamentParticipantModel>
{
    public int Place { get; set; }

    public string? Name { get; set; }

    public decimal Score { get; set; }

    [JsonPropertyName("score_date")]
    public ServerDateModel? ScoreDate { get; set; }

    [JsonPropertyName("user_id")]
    public int UserId { get; set; }

    /// <summary>
    /// Returns the object the reader yields and leaves this instance unchanged; a null result
    /// becomes a JsonException.
    /// </summary>
    public TournamentParticipantModel FromJson(string text) =>
        JsonApiReader.ReadResource<TournamentParticipantModel>(text) ?? throw new System.Text.Json.JsonException("No participant in the answer.");
}
