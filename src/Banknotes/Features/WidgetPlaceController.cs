using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>The player's place among the participants, and the day's record date to beat.</summary>
public sealed class WidgetPlaceController : Behaviour, IPointerClickHandler
{
    public Label? _placeText;
    public Label? _recordText;

    private readonly TournamentService _tournamentService;
    private readonly PopupSystem _popups;

    [NotCopied] private CompositeDisposable? subsriptions;

    public WidgetPlaceController(TournamentService tournamentService, PopupSystem popups)
    {
        _tournamentService = tournamentService;
        _popups = popups;
    }

    protected override async void Start()
    {
        subsriptions = null;
        ReactiveProperty<TournamentResponse?> data;
        try
        {
            data = await _tournamentService.GetWithCache();
        }
        catch (Exception)
        {
            return;
        }
        if (IsDestroyed) return;
        data.ObserveOnMainThread(World).Subscribe(Show).AddTo(this);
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
        var user = value.TournamentUser;
        var meta = value.TournamentMeta;
        var inner = new CompositeDisposable();
        user.ReactivePlace.CombineLatest(meta.ReactiveParticipantsCount, (p, c) => (p, c))
            .ObserveOnMainThread(World)
            .Subscribe(pair =>
            {
                if (_placeText != null) _placeText.Text = TournamentTexts.Place(pair.p, pair.c);
            })
            .AddTo(inner);
        // The date is the one of the record; an entry without one shows "-".
        (value.Tournament?.OwnRecord ?? user).ReactiveScoreDate.ObserveOnMainThread(World)
            .Subscribe(date =>
            {
                if (_recordText != null) _recordText.Text = TournamentTexts.BeatRecord(date?.Date);
            })
            .AddTo(inner);
        subsriptions = inner;
    }

    protected override void OnDestroy() => subsriptions?.Dispose();

    public void ResetToDefaultValues()
    {
        if (_placeText != null) _placeText.Text = TournamentTexts.None;
        if (_recordText != null) _recordText.Text = TournamentTexts.None;
    }

    public void OnPointerClick(PointerEventData e) => TournamentPopupOpener.Open(_popups);
}
