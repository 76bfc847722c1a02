using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.WebView;

/// <summary>What a tab tells its owner on the owner's thread (see <see cref="ChromiumTab.Poll"/>).</summary>
public enum TabEvent
{
    Initialized,
    LoadStarted,
    LoadUpdated,
    LoadFinished,
    LoadFailed,
}

/// <summary>
/// A web view's tab as its owner on the game's main thread sees it: opening runs in the background,
/// and everything that happened since the last frame (readiness, load events, the newest painted
/// frame) is taken in one <see cref="Poll"/>. Without a browser the tab still becomes ready, and
/// every load it is asked for fails, so callers that wait for readiness or a load go on.
/// </summary>
public sealed class ChromiumTab : IAsyncDisposable
{
    private readonly ChromiumBrowser _browser;
    private readonly ILogger _logger;
    private readonly ConcurrentQueue<TabEvent> _events = new();
    private readonly object _gate = new();
    private Task? _opening;
    private ChromiumPage? _page;
    private bool _unavailable;
    private bool _disposed;
    private (int Width, int Height)? _pendingSize;

    public ChromiumTab(ChromiumBrowser browser, ILogger logger)
    {
        _browser = browser;
        _logger = logger;
    }

    /// <summary>The tab can take addresses (it may still fail to load them when there is no browser).</summary>
    public bool IsReady { get; private set; }

    /// <summary>True when no browser could be had; loads fail at once.</summary>
    public bool IsUnavailable { get { lock (_gate) return _unavailable; } }

    /// <summary>Begins opening the tab with a viewport of the given size in CSS pixels.</summary>
    public void Open(int width, int height)
    {
        lock (_gate)
        {
            if (_opening != null || _disposed) return;
            _opening = OpenAsync(width, height);
        }
    }

    private async Task OpenAsync(int width, int height)
    {
        ChromiumPage? page = null;
        try
        {
            var browser = await _browser.GetAsync().ConfigureAwait(false);
            page = await ChromiumPage.OpenAsync(browser, width, height, _browser.Settings.DeviceScaleFactor,
                _browser.Settings.NavigationTimeoutMs, _logger).ConfigureAwait(false);
        }
        catch (WebViewUnavailableException) { }
        catch (Exception e) when (e is not ObjectDisposedException)
        {
            _logger.LogWarning("Web view could not open a page: {Message}", e.Message);
        }
        catch (ObjectDisposedException) { }

        bool closeAgain;
        lock (_gate)
        {
            closeAgain = _disposed;
            if (!_disposed)
            {
                _page = page;
                _unavailable = page == null;
            }
        }
        if (closeAgain)
        {
            if (page != null) await page.DisposeAsync().ConfigureAwait(false);
            return;
        }
        _events.Enqueue(TabEvent.Initialized);
    }

    /// <summary>Takes, on the owner's thread, the events since the last call (in order) and the newest frame.</summary>
    public byte[]? Poll(List<TabEvent> events)
    {
        events.Clear();
        while (_events.TryDequeue(out var e))
        {
            if (e == TabEvent.Initialized) IsReady = true;
            events.Add(e);
        }
        var page = _page;
        if (page == null) return null;
        while (page.TryTakeEvent(out var load))
        {
            events.Add(load switch
            {
                PageLoadEvent.Started => TabEvent.LoadStarted,
                PageLoadEvent.Updated => TabEvent.LoadUpdated,
                PageLoadEvent.Finished => TabEvent.LoadFinished,
                _ => TabEvent.LoadFailed,
            });
        }
        var size = _pendingSize;
        if (size != null)
        {
            _pendingSize = null;
            _ = page.ResizeAsync(size.Value.Width, size.Value.Height);
        }
        return page.TakeFrame();
    }

    public void LoadUrl(string url)
    {
        var page = _page;
        if (page == null)
        {
            // Not ready or no browser: the load cannot happen, and the caller is told so.
            _events.Enqueue(TabEvent.LoadStarted);
            _events.Enqueue(TabEvent.LoadFailed);
            return;
        }
        _ = page.NavigateAsync(url);
    }

    public void GoBack() { var page = _page; if (page != null) _ = page.GoBackAsync(); }

    /// <summary>A click at a point of the viewport, in CSS pixels.</summary>
    public void Click(double x, double y) { var page = _page; if (page != null) _ = page.ClickAsync(x, y); }

    /// <summary>The viewport follows the view's size; the change is sent with the next poll.</summary>
    public void Resize(int width, int height)
    {
        var page = _page;
        if (page == null || (page.Width == width && page.Height == height)) return;
        _pendingSize = (width, height);
    }

    public (int Width, int Height)? ViewportSize => _page is { } p ? (p.Width, p.Height) : null;

    public async ValueTask DisposeAsync()
    {
        ChromiumPage? page;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            page = _page;
            _page = null;
        }
        if (page != null) await page.DisposeAsync().ConfigureAwait(false);
    }
}
