using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The running tournament, the player's entry and the meta; replaced whole on every answer.</summary>
public sealed class TournamentResponse : IJsonModel<TournamentResponse>
{
    /// <summary>None when no tournament runs.</summary>
    public TournamentModel? Tournament { get; set; }

    /// <summary>The same object as <c>Tournament.OwnRecord</c>.</summary>
    public TournamentUserModel? TournamentUser { get; set; }

    public TournamentMetaModel? TournamentMeta { get; set; }

    public TournamentResponse FromJson(string text)
    {
        var doc = JsonApiReader.ReadDocument<TournamentModel, TournamentMetaModel>(text);
        Tournament = doc.Data;
        TournamentUser = doc.Data?.OwnRecord;
        TournamentMeta = doc.Meta ?? new TournamentMetaModel();
        return this;
    }
}
