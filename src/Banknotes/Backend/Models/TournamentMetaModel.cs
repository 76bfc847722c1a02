/*
 * Binds the JSON numbers straight to observable values: each plain property reads and writes the
 * Value of its reactive twin, so deserializing also notifies subscribers.
 */
using System.Text.Json.Serialization;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>Today's score and the number of participants.</summary>
public sealed class TournamentMetaModel
{
    /// <summary>
    /// Subscriptions belong to this instance; TournamentResponse.FromJson assigns another meta
    /// object, so they must be made again.
    /// </summary>
    public ReactiveProperty<ulong> ReactiveTodaysScore { get; } = new(0UL);

    public ReactiveProperty<int> ReactiveParticipantsCount { get; } = new(0);

    [JsonPropertyName("todays_score")]
    public ulong TodaysScore
    {
        get => ReactiveTodaysScore.Value;
        set => ReactiveTodaysScore.Value = value;
    }

    [JsonPropertyName("participants_count")]
    public int ParticipantsCount
    {
        get => ReactiveParticipantsCount.Value;
        set => ReactiveParticipantsCount.Value = value;
    }
}
