/*
 * Replaces the browser with objects that tests control by hand. The factory keeps each view it
 * hands to the game, so a test can pick it from Created and call BecomeReady, Report or Click on
 * it. The view passes these on through its task and events, and notes the addresses and back steps
 * the game asked for.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;

namespace Banknotes.Tests.Support;

/// <summary>Web views without a browser: the test says when one is ready, loads, or is clicked.</summary>
public sealed class FakeWebViewFactory : IWebViewFactory
{
    public List<FakeWebView> Created { get; } = new();

    public IWebView Create()
    {
        var view = new FakeWebView();
        Created.Add(view);
        return view;
    }
}

public sealed class FakeWebView : IWebView
{
    private readonly TaskCompletionSource _ready = new();

    public FakeWebView()
    {
        Node = new Node("WebView");
        // Anchors from (0,0) to (1,1) span the whole parent.
        Node.Rect.AnchorMin = Vector2.Zero;
        Node.Rect.AnchorMax = Vector2.One;
    }

    public Node Node { get; }
    public bool IsInitialized { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool ClickingEnabled { get; set; } = true;
    public bool Native2DMode { get; set; }
    public List<string> Loaded { get; } = new();
    public int Clicks { get; private set; }
    public int BackSteps { get; private set; }

    public event Action? Initialized;
    public event Action? Clicked;
    public event Action<WebViewLoadProgress>? LoadProgressChanged;

    public Task WaitUntilInitialized() => _ready.Task;

    /// <summary>
    /// Only notes the address; no progress follows until the test calls Report.
    /// </summary>
    public void LoadUrl(string url) => Loaded.Add(url);

    public void GoBack() => BackSteps++;

    public void BecomeReady()
    {
        // Set first, so code woken by the task or the event already sees true. TrySetResult
        // tolerates a repeated call, though Initialized is raised again.
        IsInitialized = true;
        _ready.TrySetResult();
        Initialized?.Invoke();
    }

    public void Report(WebViewLoadProgress kind) => LoadProgressChanged?.Invoke(kind);

    /// <summary>A player's click: it reaches the page and the event only while clicking is on.</summary>
    public void Click()
    {
        if (IsDisposed || !ClickingEnabled) return;
        Clicks++;
        Clicked?.Invoke();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // The node may already be gone, for instance destroyed by its owner before the view is
        // disposed.
        if (!Node.IsDestroyed) Node.Destroy(Node);
    }
}
