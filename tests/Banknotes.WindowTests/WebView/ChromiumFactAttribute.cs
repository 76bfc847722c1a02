using Banknotes.Desktop.WebView;

namespace Banknotes.WindowTests.WebView;

/// <summary>A test that needs the chromium package; skipped with the reason where it is missing.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (ChromiumLocator.Find(null, Environment.GetEnvironmentVariable("PATH")) == null)
            Skip = "chromium is not installed (scripts/test.sh installs it)";
    }
}

/// <summary>The table form of <see cref="ChromiumFactAttribute"/>.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (ChromiumLocator.Find(null, Environment.GetEnvironmentVariable("PATH")) == null)
            Skip = "chromium is not installed (scripts/test.sh installs it)";
    }
}
