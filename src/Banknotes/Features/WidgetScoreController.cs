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

    // One count of each number, handed to its animator again and again (it copies the values at once).
    private readonly CountToParams _scoreCount;
    private readonly CountToParams _recordCount;

    public WidgetScoreController(TournamentService tournamentService, PopupSystem popups)
        : base(tournamentService, popups)
    {
        _scoreCount = new CountToParams { duration = CountDuration, onEachFrame = ShowTodaysScore };
        _recordCount = new CountToParams { duration = CountDuration, onEachFrame = ShowRecord };
    }

    protected override void Bind(TournamentResponse value, TournamentUserModel user, TournamentMetaModel meta, CompositeDisposable bindings)
    {
        // Each stream starts from 0, so a new tournament object counts up from 0.
        meta.ReactiveTodaysScore.ObserveOnMainThread(World).Prepend(0UL).Pairwise()
            .Subscribe(p => SetTodaysScore(p.Previous, p.Current)).AddTo(bindings);
        user.ReactiveScore.ObserveOnMainThread(World).Prepend(0UL).Pairwise()
            .Subscribe(p => SetRecord(p.Previous, p.Current)).AddTo(bindings);
    }

    public void SetTodaysScore(ulong previous, ulong current) => CountTo(_scoreCountToAnimator, _scoreCount, previous, current);

    public void SetRecord(ulong previous, ulong current) => CountTo(_countToAnimator, _recordCount, previous, current);

    private static void CountTo(CountToAnimator? animator, CountToParams count, ulong previous, ulong current)
    {
        if (animator == null) return;
        count.from = previous;
        count.to = current;
        animator.GUICountTo(count);
    }

    private void ShowTodaysScore(ulong value)
    {
        if (_todayScoreText != null) _todayScoreText.SetAbbreviatedText(value);
    }

    private void ShowRecord(ulong value)
    {
        if (_recordText != null) _recordText.SetAbbreviatedText(value, TournamentTexts.RecordPrefix);
    }

    public override void ResetToDefaultValues()
    {
        // A count still running would write its numbers over the dashes.
        _countToAnimator?.Stop();
        _scoreCountToAnimator?.Stop();
        _recordText?.DoText(TournamentTexts.None, 0.2f);
        _todayScoreText?.DoText(TournamentTexts.None, 0.2f);
    }
}
