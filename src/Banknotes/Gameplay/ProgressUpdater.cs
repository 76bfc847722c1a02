using Banknotes.Backend.Services;

namespace Banknotes.Gameplay;

/// <summary>
/// Applies swipes and the per-second income to the shared models at once, for display only. The server
/// receives only the swipe count; its own answers and live events overwrite these local values. Each
/// count stops one step short of what would complete it, since the last step is the server's.
/// </summary>
public sealed class ProgressUpdater
{
    readonly BalanceService _balanceService;
    readonly BonusService _bonusService;
    readonly UserProgressService _userProgressService;
    readonly GameScenesService _gameScenesService;
    readonly TournamentService _tournamentService;

    public ProgressUpdater(
        BalanceService balanceService,
        BonusService bonusService,
        UserProgressService userProgressService,
        GameScenesService gameScenesService,
        TournamentService tournamentService)
    {
        _balanceService = balanceService;
        _bonusService = bonusService;
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _tournamentService = tournamentService;
    }

    /// <summary>Swipes count toward the scene only while this is set; the scene progress bar switches it.</summary>
    public bool sceneProgressEnabled { get; set; } = true;

    public void UpdateScore()
    {
        var income = _balanceService._data?.Wallet?.Income;
        if (income is null) return;
        RaiseBalance(income.ActionIncome);
        AddToScores(income.ActionIncome);
    }

    public void UpdateOnlineIncome()
    {
        var income = _balanceService._data?.Wallet?.Income;
        if (income is null) return;
        RaiseBalance(income.OnlineIncome);
        AddToScores(income.OnlineIncome);
    }

    // The wallet follows the incomes between loads too, so the balance on screen moves with each swipe
    // and each second; the next balance answer overwrites it with the server's value.
    void RaiseBalance(int income)
    {
        var wallet = _balanceService._data?.Wallet;
        if (wallet is null || income == 0) return;
        wallet.Balance += income;
    }

    void AddToScores(int income)
    {
        var data = _tournamentService._tournamentData.Value;
        // A tournament without its meta or the player's own entry moves no score; the rest of the
        // swipe's handling goes on regardless.
        if (data?.TournamentMeta is not { } meta || data.TournamentUser is not { } user) return;
        meta.TodaysScore = ProgressRules.AddIncome(meta.TodaysScore, income);
        user.Score = ProgressRules.Record(user.Score, meta.TodaysScore);
    }

    public void UpdateBonusProgress()
    {
        var meta = _bonusService._bonusItemsData?.Meta;
        if (meta is null) return;
        meta.BonusAtionsCount = ProgressRules.StepShortOf(meta.BonusAtionsCount, meta.BonusActionsRequired);
    }

    public void UpdateSceneProgress()
    {
        var progress = _userProgressService._data;
        if (progress is null) return;
        var scene = _gameScenesService.CurrentGameScene.Value?.Scene;
        if (scene is null || !sceneProgressEnabled) return;
        progress.SceneProgress = ProgressRules.StepShortOf(progress.SceneProgress, scene.ActionsRequired);
    }
}
