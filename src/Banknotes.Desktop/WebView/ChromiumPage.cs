using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using PuppeteerSharp;

namespace Banknotes.Desktop.WebView;

/// <summary>
/// One browser tab: a viewport of a given size, its painted frames (screencast, each frame
/// acknowledged so Chromium sends the next), its load events, clicks and back navigation.
/// Frames and events arrive on the protocol's threads; the owner takes them on its own thread
/// with <see cref="TakeFrame"/> and <see cref="TryTakeEvent"/>.
/// </summary>
public sealed class ChromiumPage : IAsyncDisposable
{
    private readonly IPage _page;
    private readonly ICDPSession _cdp;
    private readonly ILogger _logger;
    private readonly int _navigationTimeoutMs;
    private readonly ConcurrentQueue<PageLoadEvent> _events = new();
    private byte[]? _frame;
    private long _frameNumber;
    private bool _mainDocumentFailed;
    private int _closed;

    private ChromiumPage(IPage page, ICDPSession cdp, ILogger logger, int navigationTimeoutMs)
    {
        _page = page;
        _cdp = cdp;
        _logger = logger;
        _navigationTimeoutMs = navigationTimeoutMs;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double Scale { get; private set; }
    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>The number of the latest frame received; grows with each frame.</summary>
    public long FrameNumber => Interlocked.Read(ref _frameNumber);

    public static async Task<ChromiumPage> OpenAsync(IBrowser browser, int width, int height, double scale,
        int navigationTimeoutMs, ILogger logger)
    {
        var page = await browser.NewPageAsync().ConfigureAwait(false);
        try
        {
            await page.SetViewportAsync(new ViewPortOptions
            {
                Width = Math.Max(1, width), Height = Math.Max(1, height), DeviceScaleFactor = scale,
            }).ConfigureAwait(false);
            var cdp = await page.CreateCDPSessionAsync().ConfigureAwait(false);
            var result = new ChromiumPage(page, cdp, logger, navigationTimeoutMs)
            {
                Width = Math.Max(1, width), Height = Math.Max(1, height), Scale = scale,
            };
            result.Attach();
            await cdp.SendAsync("Page.enable").ConfigureAwait(false);
            await result.StartScreencastAsync().ConfigureAwait(false);
            return result;
        }
        catch
        {
            await page.CloseAsync().ConfigureAwait(false);
            throw;
        }
    }

    private void Attach()
    {
        _cdp.MessageReceived += OnProtocolMessage;
        _page.Request += (_, e) =>
        {
            if (IsMainDocument(e.Request))
            {
                _mainDocumentFailed = false;
                _events.Enqueue(PageLoadEvent.Started);
            }
        };
        _page.Response += (_, e) =>
        {
            if (IsMainDocument(e.Response.Request) && (int)e.Response.Status >= 400)
            {
                _mainDocumentFailed = true;
                _events.Enqueue(PageLoadEvent.Failed);
            }
        };
        _page.RequestFailed += (_, e) =>
        {
            if (IsMainDocument(e.Request) && !_mainDocumentFailed)
            {
                _mainDocumentFailed = true;
                _events.Enqueue(PageLoadEvent.Failed);
            }
        };
        _page.DOMContentLoaded += (_, _) =>
        {
            if (!_mainDocumentFailed) _events.Enqueue(PageLoadEvent.Updated);
        };
        _page.Load += (_, _) =>
        {
            if (!_mainDocumentFailed) _events.Enqueue(PageLoadEvent.Finished);
        };
    }

    private bool IsMainDocument(IRequest request) =>
        request.IsNavigationRequest && request.Frame == _page.MainFrame;

    private Task StartScreencastAsync() =>
        _cdp.SendAsync("Page.startScreencast", new Dictionary<string, object>
        {
            ["format"] = "png",
            ["everyNthFrame"] = 1,
            ["maxWidth"] = (int)Math.Ceiling(Width * Scale),
            ["maxHeight"] = (int)Math.Ceiling(Height * Scale),
        });

    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID != "Page.screencastFrame")
            return;
        var data = e.MessageData;
        try
        {
            var session = data.GetProperty("sessionId").GetInt32();
            // A frame painted for the viewport before a resize still arrives after it; shown, it
            // would be stretched to the new size, so only frames of the asked size are kept.
            if (IsOfCurrentSize(data))
            {
                var bytes = Convert.FromBase64String(data.GetProperty("data").GetString() ?? "");
                if (HasViewportShape(bytes))
                {
                    Interlocked.Exchange(ref _frame, bytes);
                    Interlocked.Increment(ref _frameNumber);
                }
            }
            if (!IsClosed)
                _ = Ack(session);
        }
        catch (Exception ex) when (ex is FormatException or KeyNotFoundException or InvalidOperationException)
        {
            _logger.LogDebug("Bad screencast frame: {Message}", ex.Message);
        }
    }

    private bool IsOfCurrentSize(JsonElement frame)
    {
        if (!frame.TryGetProperty("metadata", out var metadata)
            || !metadata.TryGetProperty("deviceWidth", out var width)
            || !metadata.TryGetProperty("deviceHeight", out var height))
            return true;
        return Math.Abs(width.GetDouble() - Width) < 0.5 && Math.Abs(height.GetDouble() - Height) < 0.5;
    }

    /// <summary>Whether the picture's own size has the viewport's shape; the frame's scale is the
    /// browser's, so only the ratio is checked.</summary>
    private bool HasViewportShape(byte[] png)
    {
        if (png.Length < 24) return false;
        var pixelWidth = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var pixelHeight = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (pixelWidth <= 0 || pixelHeight <= 0) return false;
        var expectedHeight = (double)pixelWidth * Height / Width;
        return Math.Abs(pixelHeight - expectedHeight) <= 1 + expectedHeight * 0.01;
    }

    private async Task Ack(int session)
    {
        try
        {
            await _cdp.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = session })
                .ConfigureAwait(false);
        }
        catch (Exception) { /* the page closed meanwhile */ }
    }

    /// <summary>The newest encoded frame (PNG) since the last call, or null when nothing new was painted.</summary>
    public byte[]? TakeFrame() => Interlocked.Exchange(ref _frame, null);

    public bool TryTakeEvent(out PageLoadEvent e) => _events.TryDequeue(out e);

    /// <summary>Starts loading an address. Load progress comes through the events; a load that
    /// cannot even start (bad address, timeout) is reported as failed.</summary>
    public async Task NavigateAsync(string url)
    {
        try
        {
            await _page.GoToAsync(url, new NavigationOptions
            {
                Timeout = _navigationTimeoutMs, WaitUntil = [WaitUntilNavigation.Load],
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (!IsClosed)
        {
            _logger.LogWarning("Web page failed to load: {Message}", e.Message);
            if (!_mainDocumentFailed)
            {
                _mainDocumentFailed = true;
                _events.Enqueue(PageLoadEvent.Failed);
            }
        }
        catch (Exception) { /* closed while loading */ }
    }

    public async Task GoBackAsync()
    {
        try { await _page.GoBackAsync().ConfigureAwait(false); }
        catch (Exception e) when (!IsClosed) { _logger.LogDebug("Go back failed: {Message}", e.Message); }
        catch (Exception) { }
    }

    /// <summary>A click at a point of the viewport in CSS pixels.</summary>
    public async Task ClickAsync(double x, double y)
    {
        try { await _page.Mouse.ClickAsync((decimal)x, (decimal)y).ConfigureAwait(false); }
        catch (Exception e) when (!IsClosed) { _logger.LogDebug("Click failed: {Message}", e.Message); }
        catch (Exception) { }
    }

    /// <summary>Lays the page out for a new viewport size (CSS pixels).</summary>
    public async Task ResizeAsync(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        try
        {
            await _page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = Scale })
                .ConfigureAwait(false);
            await _cdp.SendAsync("Page.stopScreencast").ConfigureAwait(false);
            await StartScreencastAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (!IsClosed) { _logger.LogDebug("Resize failed: {Message}", e.Message); }
        catch (Exception) { }
    }

    /// <summary>Encoded picture of the page as it is now (PNG), for callers that cannot wait for a frame.</summary>
    public Task<byte[]> ScreenshotAsync() => _page.ScreenshotDataAsync(new ScreenshotOptions { Type = ScreenshotType.Png });

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _cdp.MessageReceived -= OnProtocolMessage;
        try { await _page.CloseAsync().ConfigureAwait(false); }
        catch (Exception e) { _logger.LogDebug("Closing the page failed: {Message}", e.Message); }
    }
}
