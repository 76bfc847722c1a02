/*
 * Builds the upgrades list from a row template and keeps the buy buttons in step with the wallet.
 * Start has Init run for each tournament value and from LoadAndBind's last callback. Init loads
 * the upgrades and the balance together, then clears the list, builds the rows and replaces the
 * balance subscription, whose values OnBalance passes to the label and to the rows in _items.
 * Apart from that, the loaded progress goes to TutorialCheck, which shows or hides the guide and
 * completes the "upgrades" scene.
 */
using System.Numerics;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Features;

/// <summary>
/// The upgrades popup: one row per income upgrade, the balance, the buy buttons in step with the
/// balance, and the tutorial's upgrades step.
/// </summary>
public sealed class UpgradesContoller : Behaviour
{
    public const string UpgradesTag = "upgrades";

    /// <summary>How far the frame moves up (canvas units) while the guide's head shows.</summary>
    public const float TutorialLift = 290f;

    public Node? upgradeItemsContainer;
    public UpgradeItemController? upgradeItemTemplate;
    public Node? spinner;
    public Node? content;
    public Label? balanceText;
    public Node? speakingHead;
    public Node? popupWrapper;
    public ScrollView? scrollRect;

    private readonly BalanceService _balanceService;
    private readonly UserProgressService _userProgressService;
    private readonly GameScenesService _gameScenesService;
    private readonly TournamentService _tournamentService;
    private readonly IncomeUpgradesService _incomeUpgradesService;
    private readonly BackendAnalytics _analytics;
    private readonly ILogger _logger;

    [NotCopied] private readonly List<UpgradeItemController> _items = new();
    // The balance watch of the list shown now; a reload replaces it rather than adding another.
    [NotCopied] private readonly SerialDisposable _balanceSubscription = new();
    // Loads may overlap; only the latest one builds the list.
    [NotCopied] private int _load;

    public UpgradesContoller(BalanceService balanceService, UserProgressService userProgressService,
        GameScenesService gameScenesService, TournamentService tournamentService,
        IncomeUpgradesService incomeUpgradesService, BackendAnalytics analytics, ILogger<UpgradesContoller> logger)
    {
        _balanceService = balanceService;
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _tournamentService = tournamentService;
        _incomeUpgradesService = incomeUpgradesService;
        _analytics = analytics;
        _logger = logger;
    }

    public IReadOnlyList<UpgradeItemController> Items => _items;

    protected override void Start()
    {
        // Tied to the component once here, so whichever balance subscription it holds at the end
        // is disposed with the component.
        _balanceSubscription.AddTo(this);
        // The tournament value itself is not used: it is only a signal to load the list again. The
        // last argument calls Init as well, so the list does not depend on the subscription alone.
        _ = LoadAndBind(() => _tournamentService.GetWithCache(),
            data => data.ObserveOnMainThread(World).Subscribe(_ => Init()),
            _ => Init());
        _ = LoadAndBind(() => _userProgressService.GetWithCache(), TutorialCheck);
    }

    private void TutorialCheck(UserProgressModel progress)
    {
        // No current scene is no upgrades scene.
        var tags = _gameScenesService.CurrentGameScene.Value?.Scene?.Tags;
        if (progress.TutorialPassed || tags != UpgradesTag)
        {
            speakingHead?.SetActive(false);
            return;
        }
        speakingHead?.SetActive(true);
        if (popupWrapper != null)
        {
            // The move is relative to the present position: a frame at y 100 goes to -190, and
            // each further run would lift it by another 290.
            var p = popupWrapper.Rect.LocalPosition;
            // Y grows downward on our canvas: up is minus.
            popupWrapper.Rect.LocalPosition = new Vector2(p.X, p.Y - TutorialLift);
        }
        _analytics.TutorialStep(7);
        _logger.LogInformation("tutorial step 7 button_education");
        _ = CompleteScene();
    }

    private async Task CompleteScene()
    {
        try
        {
            await _gameScenesService.CompleteCurrentScene();
        }
        catch (Exception)
        {
            // Ignored: the scene stays and the next opening tries again.
        }
    }

    private async void Init()
    {
        // Each call takes its own number and compares it with _load after the wait. If calls 1 and
        // 2 overlap, call 1 finds _load at 2 and stops, whichever of them finishes loading first.
        var load = ++_load;
        spinner?.SetActive(true);
        content?.SetActive(false);
        IncomeUpgradesResponse upgrades;
        BalanceResponse balance;
        try
        {
            // Both requests start before either is awaited, so they can run side by side. After
            // WhenAll both tasks are complete, and reading Result does not block.
            var upgradesTask = _incomeUpgradesService.GetIncomeUpgradesWithCache();
            var balanceTask = _balanceService.Get();
            await Task.WhenAll(upgradesTask, balanceTask);
            upgrades = upgradesTask.Result;
            balance = balanceTask.Result;
        }
        catch (Exception)
        {
            // The spinner stays on and the content hidden, as set above, until another Init call
            // gets through.
            return;
        }
        // The component may have been destroyed during the wait, so this check comes before any
        // node is touched.
        if (IsDestroyed || load != _load) return;

        spinner?.SetActive(false);
        content?.SetActive(true);
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0f;
        // Has to run before InitList: it removes the rows it finds among the children and would
        // take the new ones too.
        ClearList();
        var wallet = balance.Wallet;
        InitList(upgrades.Data ?? Array.Empty<IncomeUpgradeModel>(), wallet);
        // Subscribed after InitList, so that the first balance finds the new rows in _items. The
        // assignment disposes the previous subscription, and a null wallet assigns null, which
        // just ends the old watch.
        _balanceSubscription.Disposable = wallet?.ReactiveBalance.ObserveOnMainThread(World).Subscribe(OnBalance);
    }

    private void ClearList()
    {
        var rows = new List<UpgradeItemController>();
        Node.GetBehavioursInChildren(rows);
        foreach (var row in rows)
        {
            // The template may be among the rows found and has to survive, because InitList clones
            // it for each upgrade.
            if (row == upgradeItemTemplate) continue;
            // Out of the layout at once; gone at the end of the frame.
            row.Node.SetActive(false);
            Node.Destroy(row.Node);
        }
        _items.Clear();
    }

    private void InitList(IReadOnlyList<IncomeUpgradeModel?> upgrades, WalletModel? wallet)
    {
        if (upgradeItemTemplate == null || upgradeItemsContainer == null) return;
        foreach (var upgrade in upgrades)
        {
            // Null entries get no row, so _items can be shorter than the received list.
            if (upgrade == null) continue;
            var copy = Node.Instantiate(upgradeItemTemplate.Node, upgradeItemsContainer);
            // Init comes before the copy is activated, so the row already holds its item when its
            // Start draws it.
            var row = copy.GetBehaviour<UpgradeItemController>()!.Init(upgrade, wallet);
            copy.SetActive(true);
            _items.Add(row);
        }
    }

    private void OnBalance(decimal b)
    {
        // The label takes 0.2 s to reach the abbreviated text, while the buttons are judged at
        // once against the exact balance.
        balanceText?.DoText(NumberAbbreviator.AbbreviateNumber(b), 0.2f);
        foreach (var row in _items)
            row.ApplyBalance(b);
    }
}
