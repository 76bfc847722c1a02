/*
 * Reads the history document into this same object: FromJson overwrites both properties and
 * returns the instance.
 */
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>Finished tournaments with the player's best placing.</summary>
public sealed class TournamentHistoryResponse : IJsonModel<TournamentHistoryResponse>
{
    public TournamentHistoryModel[] Data { get; set; } = [];

    public TournamentHistoryMeta? Meta { get; set; }

    public TournamentHistoryResponse FromJson(string text)
    {
        var doc = JsonApiReader.ReadDocument<TournamentHistoryModel[], TournamentHistoryMeta>(text);
        // Absent data becomes an empty array, so callers can loop without a null check after a
        // read.
        Data = doc.Data ?? [];
        Meta = doc.Meta ?? new TournamentHistoryMeta();
        return this;
    }
}
