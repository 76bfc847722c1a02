/*
 * Drives the scene bar from two sources, the current scene and the player's progress count, which
 * Start joins. A new scene resets the bar in OnSceneChanged and, if the scene has a wait, starts
 * the StartTimer countdown. While that runs, redraws are held back and ProgressUpdater ignores
 * swipes toward the scene; otherwise a change of either source leads to _renderSceneProgress,
 * which shows the count or the button. Pressing the button runs CompleteScene. The reset and the
 * countdown set _isTimerRunning and ProgressUpdater.sceneProgressEnabled as opposites, so the two
 * must change together.
 */
using System.Collections;
using System.Numerics;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Gameplay;

/// <summary>
/// The bar of the current story scene: the gift's picture and name, the swipes counted of those
/// required, an availability countdown, and the button that gives the gift once the count is full.
/// </summary>
public sealed class SceneProgressController : Behaviour
{
    public RawImage _icon = null!;
    public Label _giftName = null!;
    public Slider _slider = null!;
    public Label _timerText = null!;
    public Button _button = null!;
    public Label _buttonText = null!;
    public Texture? _defaultIconSprite;
    public Node _spinner = null!;

    readonly UserProgressService _userProgressService;
    readonly GameScenesService _gameScenesService;
    readonly ServerTimeService _serverTimeService;
    readonly ProgressUpdater _progressUpdater;
    readonly SoundBank _sounds;
    readonly ILogger _logger;
    bool _isCompleting;
    /// <summary>
    /// True from the start, before any countdown, so no redraw happens until OnSceneChanged has
    /// prepared the bar for a first scene.
    /// </summary>
    bool _isTimerRunning = true;
    Random _random = new();
    Coroutine? _timer;

    // The bar's tweens are made once and replayed, so a swipe's redraw makes none.
    readonly TweenRelay<float> _fill;
    readonly TweenRelay<Vector2> _show;
    /// <summary>
    /// These four stay null until first used; a new tween is made whenever Replay returns null.
    /// </summary>
    Tween? _iconShake;
    Tween? _collapse;
    Tween? _hide;
    Tween? _pulse;

    public SceneProgressController(
        UserProgressService userProgressService,
        GameScenesService gameScenesService,
        ServerTimeService serverTimeService,
        ProgressUpdater progressUpdater,
        SoundBank sounds,
        ILogger<SceneProgressController> logger)
    {
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _serverTimeService = serverTimeService;
        _progressUpdater = progressUpdater;
        _sounds = sounds;
        _logger = logger;
        // The public node fields are still unset while the constructor runs, so both lambdas read
        // them only when called, with the end value given to Play.
        _fill = new TweenRelay<float>(end => _slider.DoValue(end, 0.2f));
        _show = new TweenRelay<Vector2>(end => _button.Node.DoScale(end, 0.2f));
    }

    public bool IsCompleting => _isCompleting;
    public bool IsTimerRunning => _isTimerRunning;

    protected override void Start()
    {
        _button.OnClick.AddListener(CompleteScene);
        _random = new Random();
        _gameScenesService.CurrentGameScene
            .Where(s => s is not null)
            .Subscribe(s => OnSceneChanged(s!))
            .AddTo(this);
        // Fires once both a scene and a count exist, then on a change of either. The pair only
        // filters out a missing scene, since the redraw reads the current values itself.
        _ = LoadAndBind(() => _userProgressService.GetWithCache(), progress => _gameScenesService.CurrentGameScene
            .CombineLatest(progress.ReactiveSceneProgress, (scene, p) => (scene, p))
            .ObserveOnMainThread(World)
            .Where(pair => pair.scene is not null)
            .Subscribe(_ =>
            {
                if (!_isTimerRunning) _renderSceneProgress();
            }));
    }

    void ShakeIcon()
    {
        // A shake still running is completed first, so quick swipes do not stack shakes on the
        // same scale.
        Tweens.Kill(_icon.Node, complete: true);
        _iconShake = Tweens.Replay(_iconShake) ?? _icon.Node.DoShakeScale(0.333f, 0.3f, 10, 90f, true);
    }

    void OnSceneChanged(GameSceneMedia media)
    {
        var scene = media.Scene;
        ShakeIcon();
        // Clears what an earlier scene's countdown may have left set, so a scene without a wait
        // counts swipes at once; StartTimer reverses both flags if this scene has one.
        _isTimerRunning = false;
        _progressUpdater.sceneProgressEnabled = true;
        _icon.SetTexture(_defaultIconSprite, owns: false);
        _spinner.SetActive(true);
        Tweens.Kill(_button.Node, complete: true);
        _collapse = Tweens.Replay(_collapse) ?? _button.Node.DoScale(0f, 0.2f);
        _fill.Play(0f);
        var (caption, size) = SceneProgressView.ButtonCaption(scene?.IsLastScene == true);
        _buttonText.Text = caption;
        _buttonText.FontSize = size;
        LoadGift(media);
        _giftName.Text = scene?.PresentName ?? "";

        // A countdown of an earlier scene never runs on into this one, with or without a wait of its own.
        if (_timer is not null) StopCoroutine(_timer);
        _timer = null;
        _timerText.Text = "";
        if (scene?.AvailableIn?.TryToUtc() is { } toTime)
            _timer = StartCoroutine(StartTimer(toTime), nameof(StartTimer));
    }

    // Pictures that fail to load leave the default icon and the spinner.
    void LoadGift(GameSceneMedia media) =>
        _ = LoadAndBind(() => media.LoadImages(), images =>
        {
            // Loads can finish out of order, so pictures of a scene no longer current are dropped.
            // The gift is the last picture; if its bytes are empty, the default icon stays but the
            // spinner still goes.
            if (images.Length == 0 || _gameScenesService.CurrentGameScene.Value != media) return;
            var gift = images[^1];
            if (gift.Length > 0) _icon.SetBytes(gift);
            _spinner.SetActive(false);
        });

    /// <summary>
    /// Asks for the time left anew each round, about a second apart, instead of counting down
    /// locally. At zero or below it lifts the hold on swipes, redraws the bar and lets the loop end
    /// after one last wait.
    /// </summary>
    public IEnumerator StartTimer(DateTime toTime)
    {
        _isTimerRunning = true;
        _progressUpdater.sceneProgressEnabled = false;
        var second = new WaitForSeconds(1f);
        while (_isTimerRunning)
        {
            var left = _serverTimeService.GetTimeLeft(toTime);
            yield return left;
            // A failed request changes nothing on screen and is simply repeated in the next round.
            if (left.IsCompletedSuccessfully)
            {
                if (left.Result.TotalMilliseconds <= 0)
                {
                    _isTimerRunning = false;
                    _progressUpdater.sceneProgressEnabled = true;
                    _timerText.Text = "";
                    _renderSceneProgress();
                }
                else
                {
                    _isTimerRunning = true;
                    _progressUpdater.sceneProgressEnabled = false;
                    ShowTimeLeft(left.Result);
                    _giftName.Text = _gameScenesService.CurrentGameScene.Value?.Scene?.PresentName ?? "";
                }
            }
            yield return second;
        }
    }

    void _renderSceneProgress()
    {
        var progress = _userProgressService._data;
        var scene = _gameScenesService.CurrentGameScene.Value?.Scene;
        if (progress is null || scene is null) return;
        // Local swipes stop one short: with 100 required they reach 99, a fill of 0.99 with the
        // button hidden, and only a count of 100 from the server makes the scene ready. A
        // requirement of 0 is ready at once with a full bar.
        int count = progress.SceneProgress, required = scene.ActionsRequired;
        var ready = SceneProgressView.IsReady(count, required);
        _fill.Play(SceneProgressView.FillOf(count, required));
        ShowGiftName(count, required, scene.PresentName, ready);
        if (!ready)
        {
            Tweens.Kill(_button.Node, complete: true);
            _hide = Tweens.Replay(_hide) ?? _button.Node.DoScale(0f, 0.2f).OnComplete(() => _button.Node.SetActive(false));
        }
        else
        {
            // A hide still running from a short count must not switch the button off after this (killing
            // one that has ended does nothing); the pulse of a completion on its way goes on.
            _hide?.Kill();
            _button.Node.SetActive(true);
            _show.Play(Vector2.One);
            Tweens.Kill(_giftName, complete: true);
            _giftName.Text = "";
        }
        ShakeIcon();
    }

    void ShowTimeLeft(TimeSpan left)
    {
        Span<char> buffer = stackalloc char[TimeLeftText.MaxLength];
        _timerText.SetText(buffer[..TimeLeftText.Write(buffer, left)]);
    }

    // Written through the label's own buffer: a swipe's new count makes no string.
    void ShowGiftName(int count, int required, string? presentName, bool ready)
    {
        if (ready) { _giftName.Text = ""; return; }
        var most = SceneProgressView.GiftNameMaxLength(presentName);
        // The 24 extra characters cover two counts of up to 11 each, a space and a slash, so names
        // up to 232 characters fit the stack buffer and longer ones take an array.
        Span<char> buffer = most <= 256 ? stackalloc char[256] : new char[most];
        _giftName.SetText(buffer[..SceneProgressView.WriteGiftName(buffer, count, required, presentName)]);
    }

    public async void CompleteScene()
    {
        // A second press while the request is under way is ignored; every path out below clears
        // the flag again.
        if (_isCompleting) return;
        _isCompleting = true;
        // Loops without end, so both the failure and the success path have to kill it.
        _pulse = Tweens.Replay(_pulse) ?? _button.Node.DoScale(1.1f, 0.3f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
        try
        {
            await _gameScenesService.CompleteCurrentScene();
        }
        catch (Exception e)
        {
            // The button comes back instead of pulsing for ever, so the player can try again.
            _logger.LogWarning("Scene completion failed: {Error}", e.Message);
            _pulse.Kill();
            // The screen may have been destroyed during the await, so the button is touched only
            // if it still exists.
            if (!IsDestroyed) _show.Play(Vector2.One);
            _isCompleting = false;
            return;
        }
        _pulse.Kill();
        // Reads whichever scene is current after the await. Next excludes its upper bound, so the
        // name is thx1, thx2 or thx3, matching GuideVoiceLines.ThankYouLines.
        if (_gameScenesService.CurrentGameScene.Value?.Scene?.Type == GameSceneModel.GameSceneType)
            _sounds.Play("Voice", "thx" + _random.Next(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _isCompleting = false;
    }
}
