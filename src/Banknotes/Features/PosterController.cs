using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Features;

/// <summary>
/// One poster slot: shows a poster's page in a web view inside <see cref="_container"/>, reports its
/// showing and clicks, and opens the poster's link in the system browser when the view is clicked.
/// </summary>
public sealed class PosterController : Behaviour
{
    private readonly IWebViewFactory _webViewFactory;
    private readonly IAnalytics _analytics;
    private readonly IUrlOpener _urlOpener;
    private readonly AppConstants _appConstants;
    private readonly ILogger _logger;

    public Node? _container;
    public string _posterType = "";

    private PosterModel? _poster;
    private IWebView? _webView;

    public PosterController(IWebViewFactory webViewFactory, IAnalytics analytics, IUrlOpener urlOpener,
        AppConstants appConstants, ILogger<PosterController> logger)
    {
        _webViewFactory = webViewFactory;
        _analytics = analytics;
        _urlOpener = urlOpener;
        _appConstants = appConstants;
        _logger = logger;
    }

    /// <summary>The web view of the last <see cref="Init"/>, while it lives.</summary>
    public IWebView? WebView => _webView;

    public PosterModel? Poster => _poster;

    /// <summary>Creates the web view that shows <paramref name="poster"/> and returns it.</summary>
    public IWebView Init(PosterModel poster)
    {
        _poster = poster;
        // Each poster gets one view: an earlier one would keep drawing and open the link a second time.
        ReleaseWebView();
        var view = _webViewFactory.Create();
        _webView = view;
        SetParentTransform(view, _container ?? Node);
        view.Initialized += Initialized;
        view.Clicked += Clicked;
        return view;
    }

    /// <summary>The view is ready: load the poster's page and report the showing.</summary>
    public void Initialized()
    {
        if (_webView == null || _poster == null)
            return;
        var address = _appConstants.JoinUrl(_poster.ContentUrl);
        if (address == null)
        {
            _logger.LogWarning("Poster {Id} names a page off the backend's host; not loaded", _poster.Id);
            return;
        }
        _webView.LoadUrl(address);
        _analytics.CustomEvent("adv_show", new Dictionary<string, object> { ["type"] = _posterType });
    }

    /// <summary>The player clicked the view: report it and open the poster's link.</summary>
    public void Clicked()
    {
        _analytics.CustomEvent("adv_click", new Dictionary<string, object> { ["type"] = _posterType });
        var link = _poster?.Link;
        if (link == null)
            return;
        if (PosterAddress.IsOpenableLink(link))
            _urlOpener.Open(link);
        else
            _logger.LogWarning("Poster link is not an http(s) address; not opened");
    }

    protected override void OnDestroy()
    {
        _logger.LogInformation("DESTROY WebView");
        ReleaseWebView();
    }

    private void ReleaseWebView()
    {
        if (_webView == null)
            return;
        _webView.Initialized -= Initialized;
        _webView.Clicked -= Clicked;
        // A view that never finished initialising holds a page all the same.
        if (!_webView.IsDisposed)
            _webView.Dispose();
        _webView = null;
    }

    /// <summary>Lays <paramref name="webView"/> over <paramref name="parent"/>: the area its anchors mark out there.</summary>
    public static void SetParentTransform(IWebView webView, Node parent) => WebViewPlacement.SetParentTransform(webView, parent);
}
