using System.Collections;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Gameplay;

/// <summary>
/// The heart of the main screen: keeps one banknote ready under the finger and, for each thrown note,
/// makes the next, counts the swipe for the server, applies it locally, flies coins to the balance and
/// lets the guide speak at fixed swipe counts. Reports the swipes every 3 s and applies the online income
/// every second.
/// </summary>
public sealed class SwipeableSpawner : Behaviour
{
    /// <summary>The landing colour of the balance text, between two coins.</summary>
    public static readonly Color LandingColor = new(253 / 255f, 218 / 255f, 185 / 255f, 1f);

    public Swipeable _swipeable = null!;
    public Image _moneyIco = null!;
    public Node _spawnContainer = null!;
    public Node _widgetScoreController = null!;
    public CoinsAnimation _coinsAnimation = null!;
    public GameScenesController _gameScenesController = null!;
    public Node _actionIncomeIconContainer = null!;
    public Node _onlineIncomeIconContainer = null!;
    public Node _onlineIncome = null!;

    readonly BalanceService _balanceService;
    readonly ProgressUpdater _progressUpdater;
    readonly GameScenesService _gameScenesService;
    readonly UserProgressService _userProgressService;
    readonly BackendAnalytics _analytics;
    readonly SoundBank _sounds;
    readonly ILogger _logger;
    readonly SwipeReport _report = new();
    int _phraseSwipeCounter;
    int _phraseSceneNumber;

    public SwipeableSpawner(
        BalanceService balanceService,
        ProgressUpdater progressUpdater,
        GameScenesService gameScenesService,
        UserProgressService userProgressService,
        BackendAnalytics analytics,
        SoundBank sounds,
        ILogger<SwipeableSpawner> logger)
    {
        _balanceService = balanceService;
        _progressUpdater = progressUpdater;
        _gameScenesService = gameScenesService;
        _userProgressService = userProgressService;
        _analytics = analytics;
        _sounds = sounds;
        _logger = logger;
    }

    /// <summary>The note created last: the one waiting to be swiped.</summary>
    public Swipeable? CurrentSwipeable { get; private set; }

    /// <summary>Swipes since the current scene was shown.</summary>
    public int PhraseSwipeCounter => _phraseSwipeCounter;

    /// <summary>Swipes counted and not yet reported.</summary>
    public int PendingActions => _report.Pending;

    protected override void Start()
    {
        Spawn();
        InvokeRepeating(UpdateBalance, 3f, 3f);
        InvokeRepeating(SyncOnlineIncome, 1f, 1f);
        InvokeRepeating(SpawnTwo, 1f, 1f);
        _gameScenesService.CurrentGameScene
            .Where(s => s is not null)
            .Subscribe(s =>
            {
                _phraseSwipeCounter = 0;
                _phraseSceneNumber = s!.Scene?.Number ?? 0;
            })
            .AddTo(this);
    }

    void Spawn()
    {
        var node = Node.Instantiate(_swipeable.Node, _spawnContainer);
        var note = node.GetBehaviour<Swipeable>()!;
        CurrentSwipeable = note;
        // Drawn just behind the note thrown last, which is still flying away.
        node.SiblingIndex = Math.Max(0, node.SiblingIndex - 1);
        note.OnThrow += OnThrow;
    }

    IEnumerator SpawnAfterTime(float time)
    {
        yield return new WaitForSeconds(time);
        Spawn();
    }

    public void OnThrow()
    {
        StartCoroutine(SpawnAfterTime(0.1f));
        _report.Count();
        _progressUpdater.UpdateScore();
        _progressUpdater.UpdateBonusProgress();
        _progressUpdater.UpdateSceneProgress();

        Tweens.Kill(_moneyIco.Node, complete: true);
        _moneyIco.Node.DoShakeScale(0.333f, 0.27f, 10, 90f, true).SetEase(Ease.OutSine);
        SpawnActionIncome();
        _playPhrase();

        var scene = _gameScenesService.CurrentGameScene.Value?.Scene;
        var progress = _userProgressService._data?.SceneProgress;
        if (scene is null || progress is null) return;
        if (scene.Tags == "pre-bonus" && progress == 1)
        {
            _analytics.CustomEvent("first_tutorial_swipe");
            _analytics.TutorialStep(2);
            _logger.LogInformation("tutorial step 2 first_tutorial_swipe");
        }
        if (scene.Tags is null && scene.Number == 1 && progress == 50)
        {
            _analytics.CustomEvent("swipe50_firstlevel");
            _analytics.TutorialStep(8);
            _logger.LogInformation("tutorial step 8 swipe50_firstlevel");
            _analytics.TutorialStep(-2);
            _logger.LogInformation("tutorial finish");
        }
    }

    void _playPhrase()
    {
        _phraseSwipeCounter++;
        var scene = _gameScenesService.CurrentGameScene.Value?.Scene;
        if (scene is null) return;
        var bubble = _gameScenesController._currentScene?.Dialog;
        var action = GuidePhrases.ForSwipe(_phraseSwipeCounter, _phraseSceneNumber, scene.Type, scene.Phrase);
        switch (action.Kind)
        {
            case PhraseActionKind.ScenePhrase:
                if (bubble is null) return;
                bubble.Text = action.Text;
                bubble.Animate();
                break;
            case PhraseActionKind.GuidePhrase:
                _sounds.Play("Voice", action.VoiceName!);
                if (bubble is null) return;
                bubble.Hide();
                bubble.Text = action.Text;
                bubble.Animate();
                break;
        }
    }

    public void UpdateBalance()
    {
        var count = _report.Take();
        if (count is null) return;
        // Fire and forget: a lost report is not sent again.
        _balanceService.SendActionsCount(count).ContinueWith(
            t => _logger.LogWarning("Swipe report failed: {Error}", t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    protected override void OnApplicationFocus(bool hasFocus) => _report.OnFocus(hasFocus);

    public void SyncOnlineIncome() => _progressUpdater.UpdateOnlineIncome();

    public void SpawnTwo()
    {
        if (_balanceService._data?.Income is not { OnlineIncome: not 0 }) return;
        Tweens.Kill(_onlineIncome, complete: true);
        _onlineIncome.DoShakeScale(0.333f, 0.35f, 10, 90f, true).SetEase(Ease.OutExpo);
        SpawnOnlineIncome();
    }

    void SpawnActionIncome() => StartCoroutine(MoneyFlyAnimation(_actionIncomeIconContainer, 2, 4));

    void SpawnOnlineIncome() => StartCoroutine(MoneyFlyAnimation(_onlineIncomeIconContainer, 1, 1));

    IEnumerator MoneyFlyAnimation(Node parentTransform, int from, int to)
    {
        var n = new Random().Next(from, to);
        for (var i = 0; i < n; i++)
        {
            var coin = Node.Instantiate(_coinsAnimation.Node, parentTransform).GetBehaviour<CoinsAnimation>()!;
            var targetText = coin.Target?.GetBehaviour<Label>();
            var landing = Tweens.Sequence(World).Paused();
            if (targetText is not null)
            {
                Tweens.Kill(targetText, complete: true);
                targetText.DoColor(Color.White, 0.04f).SetDelay(0.87f);
                targetText.Node.DoScale(1.15f, 0.08f).SetDelay(0.87f);
            }
            coin.Animate();
            coin.onComplete += () =>
            {
                if (_widgetScoreController is { IsDestroyed: false })
                {
                    Tweens.Kill(_widgetScoreController, complete: true);
                    _widgetScoreController.DoShakeScale(0.12f, 0.065f, 10, 90f, true).SetEase(Ease.InOutElastic);
                }
                if (targetText is null || targetText.IsDestroyed) return;
                landing.Insert(0.04f, targetText.Node.DoScale(1f, 0.08f));
                landing.Insert(0.03f, targetText.DoColor(LandingColor, 0.07f));
                landing.Play();
            };
            yield return new WaitForSeconds(0.07f);
        }
    }
}
