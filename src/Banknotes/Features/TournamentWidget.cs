using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Threading;
using R3;

namespace Banknotes.Features;

/// <summary>
/// A main-screen widget that follows the running tournament: it binds to every new tournament value,
/// drops the bindings of the previous one, shows defaults when there is no entry, and opens the
/// tournament popup when tapped.
/// </summary>
public abstract class TournamentWidget : Behaviour, IPointerClickHandler
{
    private readonly TournamentService _tournamentService;
    private readonly PopupSystem _popups;

    [NotCopied] private CompositeDisposable? subsriptions;

    protected TournamentWidget(TournamentService tournamentService, PopupSystem popups)
    {
        _tournamentService = tournamentService;
        _popups = popups;
    }

    protected override void Start()
    {
        subsriptions = null;
        _ = LoadAndBind(() => _tournamentService.GetWithCache(), data => data.ObserveOnMainThread(World).Subscribe(Show));
    }

    private void Show(TournamentResponse? value)
    {
        if (subsriptions is { Count: > 0 })
        {
            subsriptions.Dispose();
            subsriptions = null;
        }
        if (value?.TournamentUser == null || value.TournamentMeta == null)
        {
            ResetToDefaultValues();
            return;
        }
        var inner = new CompositeDisposable();
        Bind(value, value.TournamentUser, value.TournamentMeta, inner);
        subsriptions = inner;
    }

    /// <summary>Subscribes the widget's texts to one tournament value; the subscriptions go into <paramref name="bindings"/>.</summary>
    protected abstract void Bind(TournamentResponse value, TournamentUserModel user, TournamentMetaModel meta, CompositeDisposable bindings);

    public abstract void ResetToDefaultValues();

    protected override void OnDestroy() => subsriptions?.Dispose();

    public void OnPointerClick(PointerEventData e) => TournamentPopupOpener.Open(_popups);
}
