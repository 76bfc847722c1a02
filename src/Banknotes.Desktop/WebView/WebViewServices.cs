using Banknotes.Engine.Platform;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Desktop.WebView;

public static class WebViewServices
{
    /// <summary>Web views rendered by headless Chromium (settings from the "WebView" section).
    /// The browser is closed when the container is disposed.</summary>
    public static IServiceCollection AddChromiumWebViews(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = new ChromiumSettings();
        configuration.GetSection("WebView").Bind(settings);
        services.AddSingleton(settings);
        services.AddSingleton<ChromiumBrowser>();
        services.AddSingleton<IWebViewFactory, ChromiumWebViewFactory>();
        return services;
    }
}
