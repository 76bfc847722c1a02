using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Platform;

/// <summary>The kinds of change a web view reports while it loads a page.</summary>
public enum WebViewLoadProgress
{
    Started,
    Updated,
    Finished,
    Failed,
}

/// <summary>
/// An in-app web view drawn in the game's interface: a page shown where its node is, taking the
/// pointer's clicks. Events are raised on the main thread.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>The node the page is drawn over; place it like any other interface object.</summary>
    Node Node { get; }

    /// <summary>The view can load addresses.</summary>
    bool IsInitialized { get; }

    bool IsDisposed { get; }

    /// <summary>While off, a click neither reaches the page nor raises <see cref="Clicked"/>.</summary>
    bool ClickingEnabled { get; set; }

    /// <summary>Draws the page natively over the game on platforms that can; nothing to do elsewhere.</summary>
    bool Native2DMode { get; set; }

    event Action? Initialized;
    event Action? Clicked;
    event Action<WebViewLoadProgress>? LoadProgressChanged;

    /// <summary>Completes once the view is initialised (at once when it already is).</summary>
    Task WaitUntilInitialized();

    void LoadUrl(string url);

    /// <summary>Goes back one page in the view's history.</summary>
    void GoBack();
}

/// <summary>Makes web views with default settings.</summary>
public interface IWebViewFactory
{
    /// <summary>A new view on a node of its own, stretched over its parent once placed.</summary>
    IWebView Create();
}
