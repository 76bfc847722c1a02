using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;

namespace Banknotes.Features;

/// <summary>The tournament's own picture.</summary>
public sealed class TournamentImageContoller : TournamentPictureController
{
    [NotCopied] private IDisposable? _tournamentSubscription;

    public TournamentImageContoller(TournamentService tournamentService, PictureClient pictures)
        : base(tournamentService, pictures)
    {
    }

    protected override string? PathOf(TournamentModel tournament) => tournament.TournamentImage;

    // The spinner shows once the data is known, after the subscription has delivered the first value.
    protected override void Start() => _ = KeepWatch();

    private async Task KeepWatch() => _tournamentSubscription = await Watch(ShowSpinnerHideMessage);
}
