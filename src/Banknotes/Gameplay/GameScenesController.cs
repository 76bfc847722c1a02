using System.Collections;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using R3;

namespace Banknotes.Gameplay;

/// <summary>
/// Shows the story scene being played: for every new scene it loads the pictures, builds a view from
/// the template and cross-fades from the old view over 3 s with a pulse of the hologram effect.
/// </summary>
public sealed class GameScenesController : Behaviour
{
    public const float FadeSeconds = 3f;

    public GameSceneController _gameSceneTemplate = null!;
    public Node _container = null!;
    public Node _spinner = null!;
    public TutorialManager? _tutorialManager;

    readonly GameScenesService _gameScenesService;
    readonly ITextureFactory _textures;
    GameSceneMedia? _latest;

    public GameScenesController(GameScenesService gameScenesService, ITextureFactory textures)
    {
        _gameScenesService = gameScenesService;
        _textures = textures;
    }

    /// <summary>The view on screen; none until the first scene's pictures arrive.</summary>
    public GameSceneController? _currentScene { get; private set; }

    protected override void Start()
    {
        _gameScenesService.CurrentGameScene
            .Where(s => s is not null)
            .Subscribe(s => OnScene(s!))
            .AddTo(this);
    }

    async void OnScene(GameSceneMedia media)
    {
        _latest = media;
        _spinner.SetActive(true);
        byte[][] images;
        try
        {
            images = await media.LoadImages();
        }
        catch (Exception)
        {
            // The download logged its failure; the spinner stays and the previous view stays on screen.
            return;
        }
        OnPictures(media, images);
    }

    public Texture? CreateTextureFromBytes(byte[] bytes) =>
        bytes.Length == 0 ? null : _textures.FromBytes(bytes);

    void OnPictures(GameSceneMedia media, byte[][] images)
    {
        // Pictures of a scene that has been replaced meanwhile would bring the older scene back.
        if (IsDestroyed || media != _latest) return;
        _spinner.SetActive(false);

        var n = images.Length;
        var background = n >= 2 ? CreateTextureFromBytes(images[n - 2]) : null;
        var frames = new Texture?[Math.Max(1, n - 2)];
        for (var i = 0; i < n - 2; i++) frames[i] = CreateTextureFromBytes(images[i]);

        var view = Node.Instantiate(_gameSceneTemplate.Node, _container).GetBehaviour<GameSceneController>()!;
        view.Init(background, frames);

        if (_currentScene is { } outgoing)
        {
            outgoing.FadeOut(FadeSeconds).SetEase(Ease.InOutSine);
            StartCoroutine(ReplaceAfterFade(view));
        }
        else
        {
            _currentScene = view;
        }

        var pulsed = _currentScene!;
        pulsed._bg.Material?.DoFloat(GameSceneController.HologramProperty, 0.6f, 1.5f, World).SetEase(Ease.InOutElastic)
            .OnComplete(() =>
            {
                if (_currentScene is { IsDestroyed: false } held)
                    held._bg.Material?.DoFloat(GameSceneController.HologramProperty, 0f, 1.5f, World).SetEase(Ease.InOutElastic);
            });

        var scene = media.Scene;
        view.FadeIn(FadeSeconds).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            if (view.IsDestroyed || scene is null) return;
            view.Dialog.Text = scene.Phrase ?? "";
            view.Dialog.Animate();
            if (scene.Tags is "pre-bonus" or "bonus") _tutorialManager?.AnimateMoneySwipe();
            if (scene.Tags is "pre-bonus" or "bonus" or "tournament" or "upgrades")
            {
                view.Dialog.Node.SetActive(false);
                view.Dialog.AutoHide = false;
                view.Dialog.Node.SetActive(true);
                view.Dialog.Animate();
            }
        });
    }

    // The swap waits for the fade-out's length rather than for the tween itself, so that a second
    // fade-out of an outgoing view that is destroyed meanwhile still hands the screen on.
    IEnumerator ReplaceAfterFade(GameSceneController incoming)
    {
        yield return new WaitForSeconds(FadeSeconds);
        if (_currentScene is { } held) Node.DestroyImmediate(held.Node);
        _currentScene = incoming;
    }
}
