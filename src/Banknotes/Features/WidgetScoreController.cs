using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;
using R3;

namespace Banknotes.Features;

/// <summary>Today's score and the record of the day, each counting up to every new value in 0.8 s.</summary>
public sealed class WidgetScoreController : Behaviour, IPointerClickHandler
{
    public const float CountDuration = 0.8f;

    public Label? _recordText;
    public Label? _todayScoreText;
    public CountToAnimator? _countToAnimator;
    public CountToAnimator? _scoreCountToAnimator;

    private readonly TournamentService _tournamentService;
    private readonly PopupSystem _popups;

    [NotCopied] private CompositeDisposable? subsriptions;

    public WidgetScoreController(TournamentService tournamentService, PopupSystem popups)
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
        var inner = new CompositeDisposable();
        // Each stream starts from 0, so a new tournament object counts up from 0.
        value.TournamentMeta.ReactiveTodaysScore.ObserveOnMainThread(World).Prepend(0UL).Pairwise()
            .Subscribe(p => SetTodaysScore(p.Previous, p.Current)).AddTo(inner);
        value.TournamentUser.ReactiveScore.ObserveOnMainThread(World).Prepend(0UL).Pairwise()
            .Subscribe(p => SetRecord(p.Previous, p.Current)).AddTo(inner);
        subsriptions = inner;
    }

    public void SetTodaysScore(ulong previous, ulong current) =>
        _scoreCountToAnimator?.GUICountTo(new CountToParams
        {
            from = previous,
            to = current,
            duration = CountDuration,
            onEachFrame = v =>
            {
                if (_todayScoreText != null) _todayScoreText.Text = NumberAbbreviator.AbbreviateNumber(v);
            },
        });

    public void SetRecord(ulong previous, ulong current) =>
        _countToAnimator?.GUICountTo(new CountToParams
        {
            from = previous,
            to = current,
            duration = CountDuration,
            onEachFrame = v =>
            {
                if (_recordText != null) _recordText.Text = TournamentTexts.RecordPrefix + NumberAbbreviator.AbbreviateNumber(v);
            },
        });

    public void ResetToDefaultValues()
    {
        _recordText?.DoText(TournamentTexts.None, 0.2f);
        _todayScoreText?.DoText(TournamentTexts.None, 0.2f);
    }

    protected override void OnDestroy() => subsriptions?.Dispose();

    public void OnPointerClick(PointerEventData e) => TournamentPopupOpener.Open(_popups);
}
