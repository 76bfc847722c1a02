/*
 * Drives the tutorial's view of the main screen as a reaction to the current scene. Start attaches
 * a fading group and a Disabler to the widgets and subscribes to the scene stream, so SetupScene
 * runs for each non-null scene: it clears what the previous scene left, then branches on the tag.
 * Two of the tags also load data in the background and watch a counter; once it reaches its goal,
 * the blinking and dimming change. The generation number and the two stored subscriptions tie such
 * a watch to the scene that asked for it. The banknote hint runs apart from this, through
 * AnimateMoneySwipe.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Gameplay;

/// <summary>
/// Leads a new player through the tutorial scenes: for every new scene it returns the main screen's
/// widgets to normal, then, by the scene's tag, blinks the widget to use and dims, hides and blocks
/// the others. In the swiping scenes it bobs the waiting banknote as a hint.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>
    /// These nodes must be assigned before Start, which uses them without null checks.
    /// </summary>
    public Node sceneProgress = null!;
    public Node giftsBtn = null!;
    public Node tournamentWidgets = null!;
    public Node bonusProgress = null!;
    public Node bonusButton = null!;
    public Node tournamentButton = null!;
    public Node upgradesButton = null!;
    public Node settingButton = null!;
    public SwipeableSpawner swipable = null!;

    readonly BonusService _bonusService;
    readonly UserProgressService _userProgressService;
    readonly GameScenesService _gameScenesService;
    readonly ILogger _logger;

    AlphaGroup _sceneProgressCanvas = null!, _giftsBtnCanvas = null!, _tournamentWidgetsCanvas = null!,
        _bonusProgressCanvas = null!, _bonusButtonCanvas = null!, _tournamentButtonCanvas = null!, _upgradesButtonCanvas = null!;
    /// <summary>
    /// The swipe area and the settings button have a Disabler but no AlphaGroup: they can be
    /// dimmed, but the blink helpers have nothing to act on.
    /// </summary>
    Disabler _sceneProgressDisabler = null!, _giftsBtnDisabler = null!, _tournamentWidgetsDisabler = null!,
        _bonusProgressDisabler = null!, _bonusButtonDisabler = null!, _tournamentButtonDisabler = null!,
        _upgradesButtonDisabler = null!, _swipableDisabler = null!, _settingButtonDisabler = null!;
    /// <summary>
    /// SetupScene resets exactly what these two arrays hold. A widget that a case blinks or
    /// disables but that is missing here would carry its state into the next scene.
    /// </summary>
    AlphaGroup[] _canvases = [];
    Disabler[] _disablers = [];
    /// <summary>
    /// Null while no watch runs. SetupScene disposes both, so a watch never outlives its scene.
    /// </summary>
    IDisposable? _sceneProgressSubscription;
    IDisposable? _bonusProgressSubscription;
    // Bumped by every scene setup: a watch whose data arrives after its scene was replaced is not made.
    int _setupGeneration;
    /// <summary>
    /// Note and life together identify the bobbed note, since the pool hands the same object out
    /// again with a higher Life.
    /// </summary>
    Swipeable? _bobbedNote;
    int _bobbedLife;

    public TutorialManager(BonusService bonusService, UserProgressService userProgressService,
        GameScenesService gameScenesService, ILogger<TutorialManager> logger)
    {
        _bonusService = bonusService;
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _logger = logger;
    }

    protected override void Start()
    {
        _sceneProgressCanvas = sceneProgress.AddBehaviour<AlphaGroup>();
        _giftsBtnCanvas = giftsBtn.AddBehaviour<AlphaGroup>();
        _tournamentWidgetsCanvas = tournamentWidgets.AddBehaviour<AlphaGroup>();
        _bonusProgressCanvas = bonusProgress.AddBehaviour<AlphaGroup>();
        _bonusButtonCanvas = bonusButton.AddBehaviour<AlphaGroup>();
        _tournamentButtonCanvas = tournamentButton.AddBehaviour<AlphaGroup>();
        _upgradesButtonCanvas = upgradesButton.AddBehaviour<AlphaGroup>();
        _canvases = [_sceneProgressCanvas, _giftsBtnCanvas, _tournamentWidgetsCanvas, _bonusProgressCanvas,
            _bonusButtonCanvas, _tournamentButtonCanvas, _upgradesButtonCanvas];

        _sceneProgressDisabler = DisablerOf(sceneProgress);
        _giftsBtnDisabler = DisablerOf(giftsBtn);
        _tournamentWidgetsDisabler = DisablerOf(tournamentWidgets);
        _bonusProgressDisabler = DisablerOf(bonusProgress);
        _bonusButtonDisabler = DisablerOf(bonusButton);
        _tournamentButtonDisabler = DisablerOf(tournamentButton);
        _upgradesButtonDisabler = DisablerOf(upgradesButton);
        _swipableDisabler = DisablerOf(swipable.Node);
        _settingButtonDisabler = DisablerOf(settingButton);
        _disablers = [_sceneProgressDisabler, _giftsBtnDisabler, _tournamentWidgetsDisabler, _bonusProgressDisabler,
            _bonusButtonDisabler, _tournamentButtonDisabler, _upgradesButtonDisabler, _swipableDisabler, _settingButtonDisabler];

        // Subscribing comes last because a reactive property emits its current value at once:
        // SetupScene may run inside this call and needs the groups, Disablers and arrays filled.
        _gameScenesService.CurrentGameScene
            .Where(s => s is not null)
            .Subscribe(s => SetupScene(s!))
            .AddTo(this);
    }

    static Disabler DisablerOf(Node node) => node.GetOrAddBehaviour<Disabler>();

    static void Dim(params Disabler[] widgets)
    {
        foreach (var w in widgets) w.Disable(0.5f);
    }

    static void HideWidgets(params Disabler[] widgets)
    {
        foreach (var w in widgets) w.Disable(0f);
    }

    /// <summary>
    /// Seven yoyo passes of 0.4 s, 2.8 s in all. The odd count makes the last pass end at alpha 1;
    /// an even one would end at the starting alpha.
    /// </summary>
    static void BlinkIn(AlphaGroup group) =>
        group.DoFade(1f, 0.4f).SetEase(Ease.InOutSine).SetLoops(7, LoopType.Yoyo);

    static void BlinkEndlessly(AlphaGroup group)
    {
        // A blink killed midway leaves the alpha anywhere between 0 and 1; starting from 1 gives
        // the endless blink its full range.
        group.Alpha = 1f;
        group.DoFade(0f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    void SetupScene(GameSceneMedia media)
    {
        // Raised before anything else, so a load still under way for the previous scene finds its
        // number outdated and binds nothing.
        _setupGeneration++;
        _sceneProgressSubscription?.Dispose();
        _sceneProgressSubscription = null;
        _bonusProgressSubscription?.Dispose();
        _bonusProgressSubscription = null;
        // Old blinks are stopped before a case starts new ones, so two tweens don't drive one
        // alpha. Enabling must also precede the switch, or it would undo the dimming chosen there.
        foreach (var group in _canvases) Tweens.Kill(group, complete: true);
        foreach (var disabler in _disablers) disabler.Enable();

        var scene = media.Scene;
        // A null scene or null tag goes to default and keeps the reset state, so the tagged cases
        // can use scene without a check.
        switch (scene?.Tags)
        {
            case "pre-bonus":
                HideWidgets(_tournamentWidgetsDisabler, _bonusProgressDisabler, _bonusButtonDisabler);
                Dim(_upgradesButtonDisabler);
                // The blink starts from the current alpha, so zero here makes the bar appear from
                // nothing.
                _sceneProgressCanvas.Alpha = 0f;
                BlinkIn(_sceneProgressCanvas);
                WatchSceneProgress(_setupGeneration);
                break;
            case "bonus":
                HideWidgets(_tournamentWidgetsDisabler, _bonusProgressDisabler);
                Dim(_upgradesButtonDisabler, _giftsBtnDisabler);
                HideWidgets(_sceneProgressDisabler);
                // Written to the scene object itself, so later readers of this scene's
                // ActionsRequired get 9999 too.
                scene.ActionsRequired = 9999;
                BlinkIn(_bonusProgressCanvas);
                BlinkIn(_bonusButtonCanvas);
                WatchBonusCount(_setupGeneration);
                break;
            case "tournament":
                scene.ActionsRequired = 9999;
                // No counter is watched for this tag: the endless blink starts at once and lasts
                // until the next setup.
                BlinkEndlessly(_tournamentWidgetsCanvas);
                BlinkEndlessly(_tournamentButtonCanvas);
                Dim(_swipableDisabler, _upgradesButtonDisabler, _settingButtonDisabler, _giftsBtnDisabler);
                HideWidgets(_sceneProgressDisabler, _bonusProgressDisabler);
                Dim(_bonusButtonDisabler);
                break;
            case "upgrades":
                scene.ActionsRequired = 9999;
                BlinkEndlessly(_upgradesButtonCanvas);
                Dim(_swipableDisabler, _settingButtonDisabler, _giftsBtnDisabler);
                HideWidgets(_sceneProgressDisabler, _bonusProgressDisabler);
                Dim(_tournamentButtonDisabler, _bonusButtonDisabler, _tournamentWidgetsDisabler);
                break;
            default:
                _logger.LogInformation("ELSE");
                break;
        }
    }

    void WatchSceneProgress(int generation) =>
        _ = LoadAndBind(() => _userProgressService.GetWithCache(), progress =>
        {
            // The number was captured when the load began; a mismatch means another scene was set
            // up meanwhile.
            if (generation != _setupGeneration) return null;
            return _sceneProgressSubscription = _gameScenesService.CurrentGameScene
                .CombineLatest(progress.ReactiveSceneProgress, (scene, p) => (scene, p))
                .ObserveOnMainThread(World)
                .Where(pair => pair.scene?.Scene is not null)
                .Subscribe(pair =>
                {
                    // Reaching the goal is enough: with 10 required, 9 returns and 10 goes on.
                    if (pair.p < pair.scene!.Scene!.ActionsRequired) return;
                    // Later values past the goal run this block again, so the running blinks are
                    // killed first instead of piling up.
                    Tweens.Kill(_sceneProgressCanvas);
                    Tweens.Kill(_giftsBtnCanvas);
                    BlinkEndlessly(_sceneProgressCanvas);
                    BlinkEndlessly(_giftsBtnCanvas);
                    Dim(_swipableDisabler, _tournamentButtonDisabler, _upgradesButtonDisabler, _settingButtonDisabler);
                });
        });

    void WatchBonusCount(int generation) =>
        _ = LoadAndBind(() => _bonusService.GetBonusItemsWithCache(), items =>
        {
            // Without Meta there is no counter to watch, and the scene keeps its first blink.
            if (generation != _setupGeneration || items.Meta is not { } meta) return null;
            return _bonusProgressSubscription = meta.ReactiveBonusActionsCount
                .ObserveOnMainThread(World)
                .Subscribe(count =>
                {
                    if (count < meta.BonusActionsRequired) return;
                    Tweens.Kill(_bonusProgressCanvas);
                    Tweens.Kill(_bonusButtonCanvas);
                    BlinkEndlessly(_bonusProgressCanvas);
                    BlinkEndlessly(_bonusButtonCanvas);
                    Dim(_swipableDisabler, _tournamentButtonDisabler, _upgradesButtonDisabler, _settingButtonDisabler, _giftsBtnDisabler);
                    HideWidgets(_sceneProgressDisabler);
                });
        });

    /// <summary>Asks for the banknote hint once the swiping scene's view has faded in; without the data no hint starts.</summary>
    public void AnimateMoneySwipe()
    {
        var scene = _gameScenesService.CurrentGameScene.Value?.Scene;
        if (scene?.Tags == "pre-bonus")
        {
            _ = LoadAndBind(() => _userProgressService.GetWithCache(), progress =>
            {
                // Read again because the scene may have changed during the load. The hint starts
                // only while the goal is unmet.
                var current = _gameScenesService.CurrentGameScene.Value?.Scene;
                if (current is not null && progress.SceneProgress < current.ActionsRequired) _animate();
            });
        }
        else if (scene?.Tags == "bonus")
        {
            _ = LoadAndBind(() => _bonusService.GetBonusItemsWithCache(), items =>
            {
                if (items.Meta is { } meta && meta.BonusAtionsCount < meta.BonusActionsRequired) _animate();
            });
        }
    }

    /// <summary>Bobs the waiting note 125 units up and back without end; a note is bobbed once.</summary>
    public Tween? _animate()
    {
        // The call can come from a finished load, after this behaviour was destroyed.
        if (IsDestroyed) return null;
        var note = swipable.CurrentSwipeable;
        if (note is null || note.IsDestroyed || IsBobbed(note)) return null;
        // Recorded before the tween starts, so another call during the same life returns null
        // rather than adding a second bob.
        _bobbedNote = note;
        _bobbedLife = note.Life;
        // Canvas y grows downward, so subtracting moves up: from 800 the note swings to 675 and
        // back.
        var y = note.Rect.LocalY;
        return note.Node.DoLocalMoveY(y - 125f, 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Stricter than IsBobbed, which stays true for that life even after the tween has been killed.
    /// </summary>
    public bool IsBobbing(Swipeable note) => IsBobbed(note) && Tweens.IsTweening(note.Node);

    // A pooled note comes back as a new note: the bob belongs to one life of it.
    bool IsBobbed(Swipeable note) => note == _bobbedNote && note.Life == _bobbedLife;
}
