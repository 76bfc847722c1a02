namespace Banknotes.Desktop.WebView;

/// <summary>Settings of the browser engine behind the web views (configuration section "WebView").</summary>
public sealed class ChromiumSettings
{
    /// <summary>Path of the Chromium executable; when empty it is looked up on PATH.</summary>
    public string? ChromiumPath { get; set; }

    /// <summary>How long one page load may take before it counts as failed.</summary>
    public int NavigationTimeoutMs { get; set; } = 30_000;

    /// <summary>CSS pixels per canvas unit: pages are laid out for a phone-sized viewport and
    /// rendered at the canvas resolution through the device scale factor.</summary>
    public float DeviceScaleFactor { get; set; } = 2f;
}
