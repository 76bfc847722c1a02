/*
 * Shows the picture at the tournament's RulesImage path: Start turns the spinner on and hides the
 * message first, then Watch subscribes the base class's download to the tournament values.
 */
using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;

namespace Banknotes.Features;

/// <summary>The picture of the tournament's rules.</summary>
public sealed class TournamentRulesImageController : TournamentPictureController
{
    public TournamentRulesImageController(TournamentService tournamentService, PictureClient pictures)
        : base(tournamentService, pictures)
    {
    }

    protected override string? PathOf(TournamentModel tournament) => tournament.RulesImage;

    protected override void Start()
    {
        ShowSpinnerHideMessage();
        _ = Watch(null);
    }
}
