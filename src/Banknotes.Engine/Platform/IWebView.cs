using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Platform;

/// <summary>An in-app web page drawn over a node's rectangle; clicks on it are forwarded to the page.</summary>
public interface IWebView : IDisposable
{
    bool IsInitialized { get; }
    bool IsDisposed { get; }
    /// <summary>Raised on the main thread once the view can load pages.</summary>
    event Action? Initialized;
    /// <summary>Raised on the main thread when the player clicks the page.</summary>
    event Action? Clicked;
    void LoadUrl(string url);
    void GoBack();
    /// <summary>The latest frame of the page, or null before the first.</summary>
    Texture? Frame { get; }
    /// <summary>The node whose rectangle the page covers.</summary>
    Node? Placement { get; set; }
}

/// <summary>Makes web views.</summary>
public interface IWebViewFactory
{
    IWebView Create();
}
