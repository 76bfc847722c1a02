using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.WebView;

/// <summary>Web views over the one shared Chromium, which starts with the first view.</summary>
public sealed class ChromiumWebViewFactory(ChromiumBrowser browser, ILogger<ChromiumWebView> logger) : IWebViewFactory
{
    public IWebView Create() => new ChromiumWebView(browser, logger);
}
