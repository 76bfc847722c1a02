using System.Collections;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Scenes;
using R3;

namespace Banknotes.Features;

/// <summary>
/// Opens the popup poster: once the first real game scene is current it asks for the poster, waits
/// the poster's timeout, lets its slot make the web view, and when the page has loaded (or 10 s
/// after the view became ready) opens "PosterPopup" with the view inside.
/// </summary>
public sealed class PostersPopupManagerController : Behaviour
{
    public const string PopupName = "PosterPopup";
    public const string HolderPath = "Container/Body/PosterHolder";
    public const float FailLoadSeconds = 10f;
    public const float AllowClickSeconds = 1.5f;

    private readonly PostersService _posterService;
    private readonly GameScenesService _gameScenesService;

    public PosterController? _postersController;

    private bool _posterRequested;
    private bool _popupShown;
    private IWebView? _webView;
    private Popup? _popup;

    public PostersPopupManagerController(PostersService posterService, GameScenesService gameScenesService)
    {
        _posterService = posterService;
        _gameScenesService = gameScenesService;
    }

    public bool PosterRequested => _posterRequested;
    public bool PopupShown => _popupShown;

    // Start, not OnEnable: a screen builder sets the fields after adding the behaviour to a live node.
    protected override void Start()
    {
        _gameScenesService.CurrentGameScene
            .Where(scene => scene != null)
            .Subscribe(OnScene)
            .AddTo(this);
    }

    private void OnScene(GameSceneMedia? media)
    {
        if (media?.Scene?.Type != "game-scene" || _posterRequested)
            return;
        _posterRequested = true;
        _ = RequestPosterAsync();
    }

    private Task RequestPosterAsync()
    {
        return InteractivePosterFeed.FollowAsync(_posterService, this, poster => StartCoroutine(OpenPopup(poster)));
    }

    private bool IsPopupOpen => _popup is { IsDestroyed: false };

    private IEnumerator OpenPopup(PopupPosterModel poster)
    {
        yield return new WaitForSeconds(poster.Timeout);
        // The slot makes one view at a time: the popup still open keeps its page until it closes.
        while (IsPopupOpen)
            yield return null;
        if (_postersController == null)
            yield break;
        _popupShown = false;
        var view = _postersController.Init(poster);
        _webView = view;
        view.ClickingEnabled = false;
        view.Initialized += () => OnReady(view);
        view.Clicked += () => OnClicked(view);
    }

    private void OnReady(IWebView view)
    {
        view.LoadProgressChanged += OnLoadProgress;
        StartCoroutine(FailLoadCheck(view));
    }

    private void OnLoadProgress(WebViewLoadProgress kind)
    {
        if (kind == WebViewLoadProgress.Finished && !_popupShown && _webView != null)
            ShowPopup(_webView);
    }

    private IEnumerator FailLoadCheck(IWebView view)
    {
        yield return new WaitForSeconds(FailLoadSeconds);
        if (!_popupShown)
            ShowPopup(view);
    }

    private void ShowPopup(IWebView view)
    {
        _popupShown = true;
        var popup = World.Popups.Get(PopupName);
        _popup = popup;
        if (popup != null)
        {
            popup.CloseOnOutsideClick = false;
            popup.Show();
            var holder = popup.Node.FindPath(HolderPath);
            if (holder != null)
                PosterController.SetParentTransform(view, holder);
            popup.GetContent<PostersPopupController>()?.AttachWebView(view);
        }
        StartCoroutine(AllowClickLater());
    }

    private IEnumerator AllowClickLater()
    {
        yield return new WaitForSeconds(AllowClickSeconds);
        _allowCLick();
    }

    // Spelled as the step is named where the popup is described.
    private void _allowCLick()
    {
        if (_webView != null && !_webView.IsDisposed)
            _webView.ClickingEnabled = true;
    }

    private void OnClicked(IWebView view)
    {
        if (view.IsInitialized && !view.IsDisposed)
            view.Dispose();
        World.Popups.HideAll(PopupName);
    }
}
