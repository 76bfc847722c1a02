/*
 * Two triggers drive this code: regaining focus only refreshes service data, while Start and the
 * tournament end signal also lead to a result check. ChechTournamentResultDisplayed lets one
 * RunChecks loop run at a time, and the loop repeats CheckOnce while requests came in meanwhile.
 * CheckOnce takes the first history entry, skips it if the settings already mark it as shown to
 * this user, then fetches the player's stats, fills and shows the popup, and stores the mark.
 */
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Threading;
using R3;

namespace Banknotes.Features;

/// <summary>
/// On the main screen: shows the result of the last finished tournament once per user (also across
/// restarts), and refreshes the backend data when the app regains focus and when a tournament ends.
/// </summary>
public sealed class TournamentManager : Behaviour
{
    private readonly AuthService _authService;
    private readonly BalanceService _balanceService;
    private readonly SignalBus _signalBus;
    private readonly TournamentService _tournamentService;
    private readonly IncomeUpgradesService _incomeUpgradesService;
    private readonly UserProgressService _userProgressService;
    private readonly BonusService _bonusService;
    private readonly ISettingsStore _settings;
    private readonly PopupSystem _popups;

    [NotCopied] private bool _focusLost;
    // One check at a time: a check asked for while one runs follows it, so a result is never shown twice.
    [NotCopied] private bool _checking;
    /// <summary>
    /// Holds one pending request, not a count: three calls during a running check lead to a single
    /// further round.
    /// </summary>
    [NotCopied] private bool _checkAgain;

    public TournamentManager(AuthService authService, BalanceService balanceService, SignalBus signalBus,
        TournamentService tournamentService, IncomeUpgradesService incomeUpgradesService,
        UserProgressService userProgressService, BonusService bonusService, ISettingsStore settings, PopupSystem popups)
    {
        _authService = authService;
        _balanceService = balanceService;
        _signalBus = signalBus;
        _tournamentService = tournamentService;
        _incomeUpgradesService = incomeUpgradesService;
        _userProgressService = userProgressService;
        _bonusService = bonusService;
        _settings = settings;
        _popups = popups;
    }

    /// <summary>The task of the check running now, for callers that wait for it.</summary>
    public Task Checking { get; private set; } = Task.CompletedTask;

    protected override void Start()
    {
        _signalBus.GetStream<TournamentEndSignal>().ObserveOnMainThread(World).Subscribe(_ =>
        {
            Forget(_incomeUpgradesService.GetIncomeUpgrades());
            Forget(_balanceService.Get());
            ChechTournamentResultDisplayed();
        }).AddTo(this);
        ChechTournamentResultDisplayed();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            _focusLost = true;
            return;
        }
        // Focus gained without an earlier loss refreshes nothing, so only a real return to the app
        // costs these five requests.
        if (!_focusLost) return;
        Forget(_tournamentService.Get());
        Forget(_incomeUpgradesService.GetIncomeUpgrades());
        Forget(_balanceService.Get());
        Forget(_userProgressService.Get());
        Forget(_bonusService.GetBonusItems());
        _focusLost = false;
    }

    public void ChechTournamentResultDisplayed()
    {
        if (_checking)
        {
            _checkAgain = true;
            return;
        }
        // RunChecks sets _checking before its first await, so no other call can slip in between.
        // The stored task covers the repeated rounds too, not just the first.
        Checking = RunChecks();
    }

    private async Task RunChecks()
    {
        _checking = true;
        try
        {
            do
            {
                // Cleared before the check, not after it: a request that arrives while CheckOnce
                // is awaiting then survives to the loop condition and gets its own round.
                _checkAgain = false;
                await CheckOnce();
            }
            while (_checkAgain && !IsDestroyed);
        }
        finally
        {
            _checking = false;
        }
    }

    private async Task CheckOnce()
    {
        TournamentHistoryResponse? history;
        try
        {
            history = await _tournamentService.GetTournamentHistory("3");
        }
        catch (Exception)
        {
            // A failed request ends this check quietly. Nothing has been marked yet, so a later
            // check tries the same result again.
            return;
        }
        var last = history?.Data is { Length: > 0 } data ? data[0] : null;
        if (IsDestroyed || last?.Id == null) return;

        var userId = _authService.Data?.Data?.Id ?? "";
        var key = TournamentResultKey.For(last.Id, userId);
        // A non-zero value under either key counts as shown. The legacy key is only read here; new
        // marks are written under the current key.
        if (_settings.GetInt(key) != 0 || _settings.GetInt(TournamentResultKey.Legacy(last.Id, userId)) != 0)
            return;

        TournamentUserModel? stats;
        try
        {
            stats = await _tournamentService.GetLastTournamentStats(last.Id);
        }
        catch (Exception)
        {
            return;
        }
        if (IsDestroyed || stats == null) return;

        // The player's place selects which popup is used. If there is none by that name, the
        // method returns without marking the result.
        var popup = _popups.Get(TournamentResultKey.PopupName(stats.Place));
        if (popup == null) return;
        popup.GetContent<TournamentResultController>()?.SetScoreText(NumberAbbreviator.AbbreviateNumber(stats.Score) + "$");
        popup.Show();
        // Written last, so that each early return above leaves the result unmarked and still due
        // to be shown.
        _settings.SetInt(key, 1);
    }

    /// <summary>
    /// Lets a refresh run without being awaited. Reading the exception of a failed task marks it as
    /// observed, so it isn't raised later as an unobserved task exception; the caller learns
    /// nothing of the failure.
    /// </summary>
    private static void Forget(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
}
