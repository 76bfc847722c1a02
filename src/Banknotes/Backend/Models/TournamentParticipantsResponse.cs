using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The top participants of a tournament, in the document's order.</summary>
public sealed class TournamentParticipantsResponse : IJsonModel<TournamentParticipantsResponse>
{
    public TournamentParticipantModel[] TournamentUsers { get; set; } = [];

    public TournamentParticipantsResponse FromJson(string text)
    {
        TournamentUsers = JsonApiReader.ReadResources<TournamentParticipantModel>(text);
        return this;
    }
}
