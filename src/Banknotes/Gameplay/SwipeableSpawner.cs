using System.Numerics;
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

    // Notes, coins, their timers and the tweens of the coin effects are kept and reused, so swiping
    // allocates nothing once the pools hold what the swipe rate needs. They are made at start for the
    // fastest swiping there can be: a throw at most every 0.1 s and a frame (the next note's wait), each
    // thrown note kept 2 s, each swipe flying up to 3 coins for about 1.5 s, a burst lasting 0.21 s.
    const int NotesAhead = 20;
    const int CoinsAhead = 40;
    const int BurstsAhead = 4;
    NodePool<Swipeable>? _notes;
    NodePool<CoinsAnimation>? _coins;
    readonly List<ScheduledCall> _spawnCalls = new();
    readonly List<CoinBurst> _bursts = new();
    readonly List<CoinFlight> _flights = new();
    Action? _onThrow;
    Tween? _moneyIcoShake;
    Tween? _onlineIncomeShake;
    Tween? _widgetShake;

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
        _notes ??= new NodePool<Swipeable>(_swipeable);
        _notes.Prewarm(NotesAhead, _spawnContainer);
        _coins ??= new NodePool<CoinsAnimation>(_coinsAnimation);
        _coins.Prewarm(CoinsAhead, _actionIncomeIconContainer);
        var coinTarget = _coinsAnimation.FindTarget()?.GetBehaviour<Label>();
        while (_flights.Count < CoinsAhead)
        {
            var flight = new CoinFlight(this);
            flight.Prepare(coinTarget);
            _flights.Add(flight);
        }
        while (_bursts.Count < BurstsAhead) _bursts.Add(new CoinBurst(this));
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

    protected override void OnDestroy()
    {
        _notes?.Clear();
        _coins?.Clear();
    }

    /// <summary>Whether the note is a pooled one still in play.</summary>
    public bool IsInPlay(Swipeable note) => _notes is not null && _notes.IsInUse(note);

    void Spawn()
    {
        _notes ??= new NodePool<Swipeable>(_swipeable);
        var note = _notes.Get(_spawnContainer);
        var node = note.Node;
        CurrentSwipeable = note;
        // Drawn just behind the note thrown last, which is still flying away.
        node.SiblingIndex = Math.Max(0, node.SiblingIndex - 1);
        note.OnThrow += _onThrow ??= OnThrow;
    }

    /// <summary>Makes a note after <paramref name="time"/> seconds.</summary>
    void SpawnAfterTime(float time)
    {
        ScheduledCall? call = null;
        for (var i = 0; i < _spawnCalls.Count && call is null; i++)
            if (!_spawnCalls[i].IsPending) call = _spawnCalls[i];
        if (call is null) _spawnCalls.Add(call = new ScheduledCall(this, Spawn));
        call.Schedule(time);
    }

    public void OnThrow()
    {
        SpawnAfterTime(0.1f);
        _report.Count();
        _progressUpdater.UpdateScore();
        _progressUpdater.UpdateBonusProgress();
        _progressUpdater.UpdateSceneProgress();

        Tweens.Kill(_moneyIco.Node, complete: true);
        _moneyIcoShake = Tweens.Replay(_moneyIcoShake) ?? _moneyIco.Node.DoShakeScale(0.333f, 0.27f, 10, 90f, true).SetEase(Ease.OutSine);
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
        // Fire and forget: the service logs a lost report, which is not sent again.
        _balanceService.SendActionsCount(count);
    }

    protected override void OnApplicationFocus(bool hasFocus) => _report.OnFocus(hasFocus);

    public void SyncOnlineIncome() => _progressUpdater.UpdateOnlineIncome();

    public void SpawnTwo()
    {
        if (_balanceService._data?.Income is not { OnlineIncome: not 0 }) return;
        Tweens.Kill(_onlineIncome, complete: true);
        _onlineIncomeShake = Tweens.Replay(_onlineIncomeShake) ?? _onlineIncome.DoShakeScale(0.333f, 0.35f, 10, 90f, true).SetEase(Ease.OutExpo);
        SpawnOnlineIncome();
    }

    void SpawnActionIncome() => MoneyFlyAnimation(_actionIncomeIconContainer, 2, 4);

    void SpawnOnlineIncome() => MoneyFlyAnimation(_onlineIncomeIconContainer, 1, 1);

    /// <summary>Flies a whole number of coins from <paramref name="from"/> (included) to <paramref name="to"/> (excluded), 0.07 s apart, the first at once.</summary>
    void MoneyFlyAnimation(Node parentTransform, int from, int to)
    {
        var n = from >= to ? from : Random.Shared.Next(from, to);
        if (n <= 0) return;
        CoinBurst? burst = null;
        for (var i = 0; i < _bursts.Count && burst is null; i++)
            if (!_bursts[i].IsRunning) burst = _bursts[i];
        if (burst is null) _bursts.Add(burst = new CoinBurst(this));
        burst.Start(parentTransform, n);
    }

    void LaunchCoin(Node parentTransform)
    {
        _coins ??= new NodePool<CoinsAnimation>(_coinsAnimation);
        var coin = _coins.Get(parentTransform);
        CoinFlight? flight = null;
        for (var i = 0; i < _flights.Count && flight is null; i++)
            if (_flights[i].IsFree) flight = _flights[i];
        if (flight is null) _flights.Add(flight = new CoinFlight(this));
        flight.Launch(coin);
    }

    void ShakeScoreWidget()
    {
        if (_widgetScoreController is not { IsDestroyed: false }) return;
        Tweens.Kill(_widgetScoreController, complete: true);
        _widgetShake = Tweens.Replay(_widgetShake) ?? _widgetScoreController.DoShakeScale(0.12f, 0.065f, 10, 90f, true).SetEase(Ease.InOutElastic);
    }

    /// <summary>The coins of one swipe or one second of income: one coin now, the rest 0.07 s apart.</summary>
    sealed class CoinBurst
    {
        readonly SwipeableSpawner _owner;
        readonly ScheduledCall _next;
        Node _parent = null!;
        int _left;

        public CoinBurst(SwipeableSpawner owner)
        {
            _owner = owner;
            _next = new ScheduledCall(owner, Next);
        }

        public bool IsRunning => _next.IsPending;

        public void Start(Node parent, int count)
        {
            _parent = parent;
            _left = count;
            Next();
        }

        void Next()
        {
            if (_left <= 0) return;
            _left--;
            _owner.LaunchCoin(_parent);
            // The wait after the last coin ends the burst, as the routine's last wait did.
            _next.Schedule(0.07f);
        }
    }

    /// <summary>
    /// One coin's effect on the balance text: white and grown just before the coin lands, then back to
    /// the landing colour and size. Its tweens are made once per target text and replayed.
    /// </summary>
    sealed class CoinFlight
    {
        readonly SwipeableSpawner _owner;
        readonly Action _landed;
        CoinsAnimation? _coin;
        Label? _text;
        Tweener<Color>? _white;
        Tweener<Vector2>? _grow;
        Sequence? _landing;
        bool _flying;
        bool _landingPlayed;

        public CoinFlight(SwipeableSpawner owner)
        {
            _owner = owner;
            _landed = Landed;
        }

        /// <summary>Free once its coin has arrived and its landing has played out.</summary>
        public bool IsFree => !_flying && (!_landingPlayed || _landing is null || _landing.IsKilled);

        /// <summary>Makes the tweens for <paramref name="text"/> ahead, stopped, so the first flight to it makes none.</summary>
        public void Prepare(Label? text)
        {
            Target(text);
            if (_text is null) return;
            _white ??= Whiten(_text);
            _grow ??= Grow(_text);
            _landing ??= Land(_text);
            _white.Kill();
            _grow.Kill();
            _landing.Kill();
        }

        public void Launch(CoinsAnimation coin)
        {
            _coin = coin;
            _flying = true;
            _landingPlayed = false;
            Target(coin.Target?.GetBehaviour<Label>());
            if (_text is not null)
            {
                Tweens.Kill(_text, complete: true);
                _white = Tweens.Replay(_white) ?? Whiten(_text);
                _grow = Tweens.Replay(_grow) ?? Grow(_text);
            }
            coin.Animate();
            coin.onComplete += _landed;
        }

        void Target(Label? targetText)
        {
            if (targetText == _text) return;
            // Another target: its own tweens.
            _landing?.Kill();
            _white?.Kill();
            _grow?.Kill();
            _landing = null;
            _white = null;
            _grow = null;
            _text = targetText;
        }

        static Tweener<Color> Whiten(Label text) => text.DoColor(Color.White, 0.04f).SetDelay(0.87f);

        static Tweener<Vector2> Grow(Label text) => text.Node.DoScale(1.15f, 0.08f).SetDelay(0.87f);

        Sequence Land(Label text)
        {
            var landing = Tweens.Sequence(_owner.World).Paused();
            landing.Insert(0.04f, text.Node.DoScale(1f, 0.08f));
            landing.Insert(0.03f, text.DoColor(LandingColor, 0.07f));
            landing.Play();
            return landing;
        }

        void Landed()
        {
            _flying = false;
            _coin = null;
            _owner.ShakeScoreWidget();
            if (_text is null || _text.IsDestroyed) return;
            if (_landing is null) _landing = Land(_text);
            else _landing.Restart();
            _landingPlayed = true;
        }
    }
}
