/*
 * Checks how Chromium is given its switches, found on disk, started once and ended. Three of the
 * tests run without an installed browser, since they use the argument list, empty files in a
 * temporary directory, or a path where nothing exists. The remaining test launches a real process
 * and is skipped where the PATH lookup finds none.
 */
using System.Diagnostics;
using Banknotes.Desktop.WebView;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.WebView;

public class ChromiumBrowserTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sandbox_is_turned_off_only_for_root(bool root, bool expectNoSandbox)
    {
        // The scale 2f has to be written into its switch as a plain 2.
        var args = ChromiumBrowser.BuildArgs(root, 2f);
        Assert.Equal(expectNoSandbox, args.Contains("--no-sandbox"));
        Assert.Contains("--headless", args);
        Assert.Contains("--disable-gpu", args);
        Assert.Contains("--disable-quic", args);
        Assert.Contains("--force-device-scale-factor=2", args);
    }

    [Fact]
    public void Chromium_is_found_by_the_setting_first_then_on_the_path()
    {
        var dir = Directory.CreateTempSubdirectory("bn-locate-");
        try
        {
            var onPath = Path.Combine(dir.FullName, "chromium");
            // An empty file is enough here, because the lookup only has to name a path and nothing
            // is run.
            File.WriteAllText(onPath, "");
            var elsewhere = Path.Combine(dir.FullName, "my-browser");
            File.WriteAllText(elsewhere, "");
            // The first entry does not exist, so the lookup must go on to the second one.
            var path = "/nonexistent-dir" + Path.PathSeparator + dir.FullName;

            Assert.Equal(onPath, ChromiumLocator.Find(null, path));
            // A blank setting counts as unset and falls back to PATH.
            Assert.Equal(onPath, ChromiumLocator.Find("  ", path));
            Assert.Equal(elsewhere, ChromiumLocator.Find(elsewhere, path));
            // A setting that names nothing is not silently replaced by whatever is on PATH.
            Assert.Null(ChromiumLocator.Find(Path.Combine(dir.FullName, "missing"), path));
            Assert.Null(ChromiumLocator.Find(null, "/nonexistent-dir"));
            Assert.Null(ChromiumLocator.Find(null, null));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public async Task A_missing_browser_fails_every_request_and_says_why_once()
    {
        var logger = new ListLogger<ChromiumBrowser>();
        await using var browser = new ChromiumBrowser(new ChromiumSettings { ChromiumPath = "/nonexistent/chromium" }, logger);

        await Assert.ThrowsAsync<WebViewUnavailableException>(() => browser.GetAsync());
        // This request must fail like the first, yet the log below may hold only one warning for
        // both.
        await Assert.ThrowsAsync<WebViewUnavailableException>(() => browser.GetAsync());

        var warnings = logger.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("/nonexistent/chromium", warnings[0].Text);
    }

    [ChromiumFact]
    public async Task The_browser_starts_on_first_use_and_is_gone_after_dispose()
    {
        var browser = new ChromiumBrowser(new ChromiumSettings(), new ListLogger<ChromiumBrowser>());
        Assert.False(browser.Started);
        var running = await browser.GetAsync();
        // A second request must hand back the same running browser instead of launching another.
        Assert.Same(running, await browser.GetAsync());
        var process = running.Process;
        Assert.NotNull(process);
        Assert.False(process.HasExited);

        await browser.DisposeAsync();

        Assert.True(process.WaitForExit(5000));
        Assert.DoesNotContain(Process.GetProcesses(), p => SafeId(p) == process.Id);
    }

    /// <summary>
    /// Gives -1, which matches no real id, for a process that ended after the list was taken, so
    /// the search in the caller does not fail on it.
    /// </summary>
    private static int SafeId(Process p)
    {
        try { return p.HasExited ? -1 : p.Id; }
        catch (InvalidOperationException) { return -1; }
    }
}
