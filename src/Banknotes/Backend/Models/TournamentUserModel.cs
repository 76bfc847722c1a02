using System.Text.Json.Serialization;
using Banknotes.Backend.Json;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>The player's entry in a tournament: place, record of the day and when it was set.</summary>
public sealed class TournamentUserModel : ResourceModel, IJsonModel<TournamentUserModel>
{
    public ReactiveProperty<int> ReactivePlace { get; } = new(0);

    public ReactiveProperty<ulong> ReactiveScore { get; } = new(0UL);

    public ReactiveProperty<ServerDateModel?> ReactiveScoreDate { get; } = new(null);

    public int Place
    {
        get => ReactivePlace.Value;
        set => ReactivePlace.Value = value;
    }

    public string? Name { get; set; }

    /// <summary>The record of the day: the best day score in this tournament.</summary>
    public ulong Score
    {
        get => ReactiveScore.Value;
        set => ReactiveScore.Value = value;
    }

    [JsonPropertyName("score_date")]
    public ServerDateModel? ScoreDate
    {
        get => ReactiveScoreDate.Value;
        set => ReactiveScoreDate.Value = value;
    }

    [JsonPropertyName("user_id")]
    public int UserId { get; set; }

    public TournamentUserModel FromJson(string text) =>
        JsonApiReader.ReadResource<TournamentUserModel>(text) ?? throw new System.Text.Json.JsonException("No entry in the answer.");
}
