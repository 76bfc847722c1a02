using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>Today's score and the record of the day, each counting up to every new value in 0.8 s.</summary>
public sealed class WidgetScoreController : TournamentWidget
{
    public const float CountDuration = 0.8f;

    public Label? _recordText;
    public Label? _todayScoreText;
    public CountToAnimator? _countToAnimator;
    public CountToAnimator? _scoreCountToAnimator;

    public WidgetScoreController(TournamentService tournamentService, PopupSystem popups)
        : base(tournamentService, popups)
    {
    }

    protected override void Bind(TournamentResponse value, TournamentUserModel user, TournamentMetaModel meta, CompositeDisposable bindings)
    {
        // Each stream starts from 0, so a new tournament object counts up from 0.
        meta.ReactiveTodaysScore.ObserveOnMainThread(World).Prepend(0UL).Pairwise()
            .Subscribe(p => SetTodaysScore(p.Previous, p.Current)).AddTo(bindings);
        user.ReactiveScore.ObserveOnMainThread(World).Prepend(0UL).Pairwise()
            .Subscribe(p => SetRecord(p.Previous, p.Current)).AddTo(bindings);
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

    public override void ResetToDefaultValues()
    {
        // A count still running would write its numbers over the dashes.
        _countToAnimator?.Stop();
        _scoreCountToAnimator?.Stop();
        _recordText?.DoText(TournamentTexts.None, 0.2f);
        _todayScoreText?.DoText(TournamentTexts.None, 0.2f);
    }
}
