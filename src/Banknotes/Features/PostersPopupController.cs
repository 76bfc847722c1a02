using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>
/// The content of "PosterPopup": counts down the poster's delay, then shows submit (opens the
/// poster's link) and cancel. Either closes the popup and releases the poster's web view.
/// </summary>
public sealed class PostersPopupController : Behaviour
{
    private readonly PostersService _posterService;
    private readonly IAnalytics _analytics;
    private readonly IUrlOpener _urlOpener;

    public Counter? _counter;
    public Node? _buttonsContainer;
    public Button? _buttonSubmit;
    public Button? _buttonCancel;
    public Popup? _popup;

    private PopupPosterModel? _poster;
    private IWebView? _webView;

    public PostersPopupController(PostersService posterService, IAnalytics analytics, IUrlOpener urlOpener)
    {
        _posterService = posterService;
        _analytics = analytics;
        _urlOpener = urlOpener;
    }

    /// <summary>The poster whose link submit opens: the latest that arrived.</summary>
    public PopupPosterModel? Poster => _poster;

    /// <summary>The web view shown in this popup; released when the popup closes by a button.</summary>
    public void AttachWebView(IWebView view) => _webView = view;

    // Start, not OnEnable: a screen builder sets the fields after adding the behaviour to a live node.
    protected override void Start()
    {
        _buttonsContainer?.SetActive(false);
        // One handler each, acting on the latest poster: a poster that arrives again must not
        // make one tap open its link twice.
        _buttonSubmit?.OnClick.AddListener(Submit);
        _buttonCancel?.OnClick.AddListener(Cancel);
        _popup ??= GetBehaviourInParent<Popup>();
        if (_counter != null)
            _counter.OnComplete += ShowButtons;
        _ = SubscribeAsync();
    }

    private Task SubscribeAsync()
    {
        return InteractivePosterFeed.FollowAsync(_posterService, this, poster =>
        {
            _poster = poster;
            _counter?.Run(poster.Delay);
        });
    }

    public void ShowButtons()
    {
        _counter?.Node.SetActive(false);
        _buttonsContainer?.SetActive(true);
    }

    private void Submit()
    {
        var link = _poster?.Link;
        if (link != null && PosterAddress.IsOpenableLink(link))
            _urlOpener.Open(link);
        _analytics.CustomEvent("adv_click", new Dictionary<string, object> { ["type"] = "rek_main" });
        Close();
    }

    private void Cancel() => Close();

    private void Close()
    {
        if (_webView is { IsDisposed: false })
            _webView.Dispose();
        _webView = null;
        _popup?.Hide();
    }

    protected override void OnDestroy()
    {
        if (_counter != null)
            _counter.OnComplete -= ShowButtons;
        _buttonSubmit?.OnClick.RemoveListener(Submit);
        _buttonCancel?.OnClick.RemoveListener(Cancel);
        // A popup closed any other way takes its view with it.
        if (_webView is { IsDisposed: false })
            _webView.Dispose();
    }
}
