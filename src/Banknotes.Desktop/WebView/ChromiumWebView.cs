using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;
using R3;

namespace Banknotes.Desktop.WebView;

/// <summary>
/// A web view whose page is rendered by the shared headless Chromium: the page's frames are drawn as
/// a texture where <see cref="Node"/> is, and clicks on the node go to the page at the same spot.
/// The page's viewport follows the node's size (canvas units divided by the device scale factor).
/// </summary>
public sealed class ChromiumWebView : IWebView
{
    private readonly ChromiumTab _tab;
    private readonly float _scale;
    private readonly RawImage _image;
    private readonly List<TabEvent> _events = new();
    private readonly IDisposable _frameLoop;
    private readonly TaskCompletionSource _initialized = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _disposed;

    public ChromiumWebView(ChromiumBrowser browser, ILogger logger)
    {
        _scale = Math.Max(0.1f, browser.Settings.DeviceScaleFactor);
        _tab = new ChromiumTab(browser, logger);
        Node = new Node("WebView");
        // Stretched over whatever parent it is placed in.
        Node.Rect.AnchorMin = Vector2.Zero;
        Node.Rect.AnchorMax = Vector2.One;
        Node.Rect.OffsetMin = Vector2.Zero;
        Node.Rect.OffsetMax = Vector2.Zero;
        _image = Node.AddBehaviour<RawImage>();
        // Nothing shows until the page has painted.
        _image.Color = Color.Clear;
        _image.RaycastTarget = true;
        var surface = Node.AddBehaviour<WebViewSurface>();
        surface.View = this;
        var (w, h) = ViewportFor(new Vector2(1000, 600));
        _tab.Open(w, h);
        _frameLoop = Observable.EveryUpdate(Node.World.FrameProvider).Subscribe(_ => Pump());
    }

    public Node Node { get; }
    public bool IsInitialized { get; private set; }
    public bool IsDisposed => _disposed;
    public bool ClickingEnabled { get; set; } = true;
    public bool Native2DMode { get; set; }

    public event Action? Initialized;
    public event Action? Clicked;
    public event Action<WebViewLoadProgress>? LoadProgressChanged;

    /// <summary>True when no browser could be had: the view stays empty and loads fail.</summary>
    public bool IsUnavailable => _tab.IsUnavailable;

    public Task WaitUntilInitialized() => _initialized.Task;

    public void LoadUrl(string url)
    {
        if (!_disposed) _tab.LoadUrl(url);
    }

    public void GoBack()
    {
        if (!_disposed) _tab.GoBack();
    }

    private (int Width, int Height) ViewportFor(Vector2 size) =>
        ((int)MathF.Max(1, MathF.Round(size.X / _scale)), (int)MathF.Max(1, MathF.Round(size.Y / _scale)));

    /// <summary>Once a frame on the main thread: readiness, load events, the newest picture, the size.</summary>
    private void Pump()
    {
        if (_disposed) return;
        if (Node.IsDestroyed)
        {
            Dispose();
            return;
        }
        var frame = _tab.Poll(_events);
        foreach (var e in _events)
        {
            if (_disposed) return;
            switch (e)
            {
                case TabEvent.Initialized:
                    IsInitialized = true;
                    _initialized.TrySetResult();
                    Initialized?.Invoke();
                    break;
                case TabEvent.LoadStarted: LoadProgressChanged?.Invoke(WebViewLoadProgress.Started); break;
                case TabEvent.LoadUpdated: LoadProgressChanged?.Invoke(WebViewLoadProgress.Updated); break;
                case TabEvent.LoadFinished: LoadProgressChanged?.Invoke(WebViewLoadProgress.Finished); break;
                case TabEvent.LoadFailed: LoadProgressChanged?.Invoke(WebViewLoadProgress.Failed); break;
            }
        }
        if (_disposed) return;
        if (frame != null) ShowFrame(frame);
        var size = Node.Rect.Size;
        if (size.X >= 1 && size.Y >= 1)
        {
            var (w, h) = ViewportFor(size);
            _tab.Resize(w, h);
        }
    }

    private void ShowFrame(byte[] png)
    {
        if (Node.IsDestroyed) return;
        _image.SetBytes(png);
        _image.Color = Color.White;
    }

    /// <summary>A click at a point of the node's rectangle (0..1 from its top-left corner).</summary>
    internal void ClickAt(Vector2 normalized)
    {
        if (_disposed || !IsInitialized || !ClickingEnabled) return;
        if (_tab.ViewportSize is { } viewport)
            _tab.Click(normalized.X * viewport.Width, normalized.Y * viewport.Height);
        Clicked?.Invoke();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _frameLoop.Dispose();
        _ = _tab.DisposeAsync().AsTask();
        if (!Node.IsDestroyed)
            Node.Destroy(Node);
    }
}
