/*
 * Takes one gift from countdown, through swipe counting, to a button that gives it. Init only
 * stores the scene in a reactive property; the subscription made in Start runs SetUp, which resets
 * the view, starts the picture load and either starts the countdown or goes straight to
 * _renderItem. When the time is up, TickAsync calls the same _renderItem if the scene is active.
 * The button leads to CompleteScene, which asks the service to complete the scene and then hides
 * the gift popup.
 */
using System.Collections;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Features;

/// <summary>
/// One gift of the gifts list: the gift's picture and name, and under it the swipes counted, the
/// countdown to the scene's availability, or the button that gives the gift (completes the scene).
/// </summary>
public sealed class GiftItemController : Behaviour
{
    public const string GiftPopupName = "Gift";
    public const string GiveText = "Подарить";
    public const string RestartText = "Начать заново";
    public const string WaitingText = "---";

    private readonly UserProgressService _userProgressService;
    private readonly GameScenesService _gameScenesService;
    private readonly ServerTimeService _serverTimeService;
    private readonly SoundBank _soundBank;
    private readonly ILogger _logger;

    public Label? _text;
    public RawImage? _icon;
    public Label? _displayText;
    public Button? _button;
    public Label? _buttonTxt;
    public Node? _spinner;
    public Texture? _defaultIconTexture;

    /// <summary>
    /// Holds the latest scene, so Init works before or after Start: a new subscriber receives the
    /// current value at once. Setting an equal value again does not rerun SetUp.
    /// </summary>
    private readonly ReactiveProperty<GameSceneMedia?> _scene = new(null);
    /// <summary>
    /// True while a completion request is in flight; both outcomes clear it.
    /// </summary>
    private bool _isCompleting;
    /// <summary>
    /// Shared by the countdown loop, which tests it, and TickAsync, which clears it when the time
    /// is up.
    /// </summary>
    private bool _isTimerRunning = true;
    private Random _random = new();
    private Tween? _pulse;

    public GiftItemController(UserProgressService userProgressService, GameScenesService gameScenesService,
        ServerTimeService serverTimeService, SoundBank soundBank,
        ILogger<GiftItemController> logger)
    {
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _serverTimeService = serverTimeService;
        _soundBank = soundBank;
        _logger = logger;
    }

    public GameSceneMedia? Scene => _scene.Value;
    public bool IsCompleting => _isCompleting;

    /// <summary>Shows the gift of <paramref name="scene"/>.</summary>
    public void Init(GameSceneMedia scene) => _scene.Value = scene;

    protected override void Start()
    {
        _button?.OnClick.AddListener(CompleteScene);
        _random = new Random();
        // The property starts out null, so null is filtered out and SetUp always gets a scene
        // holder.
        _scene.Where(scene => scene != null).Subscribe(scene => SetUp(scene!)).AddTo(this);
    }

    private void SetUp(GameSceneMedia media)
    {
        var scene = media.Scene;
        if (scene == null)
            return;
        _icon?.SetTexture(_defaultIconTexture, owns: false);
        if (_button != null)
        {
            // Hidden and shrunk to zero, so that the tween in RenderProgress has a start to grow
            // from when the item is reused for another scene.
            _button.Node.SetActive(false);
            _button.Node.Rect.LocalScale = System.Numerics.Vector2.Zero;
        }
        if (_buttonTxt != null) _buttonTxt.Text = scene.IsLastScene ? RestartText : GiveText;
        _spinner?.SetActive(true);
        if (_text != null)
        {
            // The name comes from the backend: shown as typed, never read as markup.
            _text.RichText = false;
            _text.Text = scene.PresentName ?? "";
        }
        _isTimerRunning = true;
        // Not awaited: the countdown or progress shows without waiting for the picture.
        _ = LoadGiftPictureAsync(media);

        // Without a usable time the item goes straight to the progress. A time already past still
        // takes the timer path, where the first tick finds nothing left and ends it.
        if (scene.AvailableIn?.TryToUtc() is { } toTime)
        {
            StartCoroutine(StartTimer(toTime));
            return;
        }
        _renderItem();
    }

    private async Task LoadGiftPictureAsync(GameSceneMedia media)
    {
        byte[][] images;
        try
        {
            images = await media.LoadImages();
        }
        catch (Exception)
        {
            // The default picture and the spinner stay.
            return;
        }
        // The item may have been given another scene during the download; without the reference
        // check, a slow picture would replace the newer gift's.
        if (IsDestroyed || images.Length == 0 || !ReferenceEquals(_scene.Value, media))
            return;
        // The gift's picture is the last of the scene's images. If it is empty, the default
        // picture and the spinner stay.
        var gift = images[^1];
        if (gift.Length == 0)
            return;
        _icon?.SetBytes(gift);
        _spinner?.SetActive(false);
    }

    /// <summary>Shows the swipes counted toward the item's scene, or the button once they are enough.</summary>
    private void _renderItem()
    {
        var scene = _scene.Value?.Scene;
        if (scene == null)
            return;
        // A scene whose whole tag text is exactly "bonus" gets no entry: the item hides itself.
        if (scene.Tags == "bonus")
        {
            Node.SetActive(false);
            return;
        }
        _ = LoadAndBind(() => _userProgressService.GetWithCache(), progress => RenderProgress(scene, progress));
    }

    private void RenderProgress(GameSceneModel scene, UserProgressModel progress)
    {
        var p = progress.SceneProgress;
        var r = scene.ActionsRequired;
        // With 50 required, 49 shows "49/50" and 50 shows the button. A requirement of zero is met
        // at once.
        if (p >= r)
        {
            if (_button != null)
            {
                _button.Node.SetActive(true);
                _button.Node.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
            }
        }
        else if (_displayText != null)
        {
            _displayText.Text = SwipesText(p, r);
        }
    }

    /// <summary>The swipes line: "p/r", a line break, and the word at size 36.</summary>
    public static string SwipesText(int progress, int required) =>
        FormattableString.Invariant($"{progress}/{required} \n <size=36>свайпов</size>");

    /// <summary>Counts down to <paramref name="toTime"/> (UTC) once a second of game time.</summary>
    public IEnumerator StartTimer(DateTime toTime)
    {
        _isTimerRunning = true;
        var second = new WaitForSeconds(1f);
        while (_isTimerRunning)
        {
            // The first tick runs at once, not after a second. It is not awaited, so a slow time
            // request does not hold up the loop.
            _ = TickAsync(toTime);
            yield return second;
        }
    }

    private async Task TickAsync(DateTime toTime)
    {
        TimeSpan left;
        try
        {
            left = await _serverTimeService.GetTimeLeft(toTime);
        }
        catch (Exception)
        {
            // A failed time request only skips this update; the loop asks again a second later.
            return;
        }
        if (IsDestroyed)
            return;
        if (left.TotalMilliseconds <= 0)
        {
            // The loop sees this when it next wakes, so it ends up to a second later.
            _isTimerRunning = false;
            // Time being up is not enough: a scene that is not active yet shows the waiting text
            // instead of its progress.
            if (_scene.Value?.Scene?.Active == true)
                _renderItem();
            else if (_displayText != null)
                _displayText.Text = WaitingText;
        }
        else if (_displayText != null)
        {
            _displayText.Text = TimeLeftText.Format(left);
        }
    }

    /// <summary>Gives the gift: completes the current scene (whichever item was tapped).</summary>
    public void CompleteScene()
    {
        if (_isCompleting)
            return;
        _isCompleting = true;
        // The pulse loops without end, so its tween is kept for StopPulse to kill.
        _pulse = _button?.Node.DoScale(1.1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        _ = CompleteSceneAsync();
    }

    private async Task CompleteSceneAsync()
    {
        try
        {
            await _gameScenesService.CompleteCurrentScene();
        }
        catch (Exception e)
        {
            // The gift can be given again: the tap is no longer in flight and the button rests.
            _logger.LogWarning("Gift could not be given: {Message}", e.Message);
            StopPulse();
            // Killing the pulse leaves the button at whatever scale it had reached between 1 and
            // 1.1, so the scale is put back by hand.
            if (_button != null && !IsDestroyed) _button.Node.Rect.LocalScale = System.Numerics.Vector2.One;
            _isCompleting = false;
            return;
        }
        StopPulse();
        World.Popups.HideAll(GiftPopupName);
        _isCompleting = false;
        // The upper bound of Next is exclusive, so this plays thx1, thx2 or thx3.
        _soundBank.Play("Voice", string.Format(System.Globalization.CultureInfo.InvariantCulture, "thx{0}", _random.Next(1, 4)));
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
    }

    protected override void OnDestroy()
    {
        _scene.Dispose();
    }
}
