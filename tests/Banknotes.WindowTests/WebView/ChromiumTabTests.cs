/*
 * Checks a tab from opening to disposal, with and without a browser behind it. Open and LoadUrl
 * give nothing to await, so the tests learn of progress by calling Poll until the expected event
 * turns up. One test instead counts the browser's open pages, because its tab is disposed before
 * it is polled.
 */
using Banknotes.Desktop.WebView;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.WindowTests.WebView;

public class ChromiumTabTests
{
    /// <summary>
    /// The same batch list goes into each Poll and is appended whole, so the exact sequences
    /// expected below rely on Poll replacing its contents. Events after the wanted one in the same
    /// batch are returned as well.
    /// </summary>
    private static async Task<List<TabEvent>> PollUntil(ChromiumTab tab, TabEvent last)
    {
        var seen = new List<TabEvent>();
        var batch = new List<TabEvent>();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            tab.Poll(batch);
            seen.AddRange(batch);
            if (batch.Contains(last)) return seen;
            await Task.Delay(10);
        }
        throw new TimeoutException($"no {last}; saw {string.Join(",", seen)}");
    }

    [Fact]
    public async Task Without_a_browser_the_tab_still_gets_ready_and_its_loads_fail()
    {
        await using var browser = new ChromiumBrowser(new ChromiumSettings { ChromiumPath = "/nonexistent/chromium" },
            new ListLogger<ChromiumBrowser>());
        await using var tab = new ChromiumTab(browser, NullLogger.Instance);
        tab.Open(270, 150);

        // A missing browser must not keep the tab from getting ready; it shows in IsUnavailable
        // and in the failure of each load.
        Assert.Equal([TabEvent.Initialized], await PollUntil(tab, TabEvent.Initialized));
        Assert.True(tab.IsReady);
        Assert.True(tab.IsUnavailable);

        tab.LoadUrl("http://127.0.0.1:1/");
        Assert.Equal([TabEvent.LoadStarted, TabEvent.LoadFailed], await PollUntil(tab, TabEvent.LoadFailed));
    }

    [ChromiumFact]
    public async Task A_tab_opened_and_closed_at_once_leaves_no_page_behind()
    {
        await using var browser = new ChromiumBrowser(new ChromiumSettings(), new ListLogger<ChromiumBrowser>());
        var running = await browser.GetAsync();
        // The browser may already have a page of its own, so the test compares with this count and
        // not with zero.
        var before = (await running.PagesAsync()).Count(p => !p.IsClosed);
        var tab = new ChromiumTab(browser, NullLogger.Instance);
        tab.Open(270, 150);
        await tab.DisposeAsync();

        // The opening finishes after the dispose; the page it made must be closed again.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        int pages;
        do
        {
            await Task.Delay(50);
            pages = (await running.PagesAsync()).Count(p => !p.IsClosed);
        } while (pages > before && DateTime.UtcNow < deadline);
        Assert.Equal(before, pages);
    }

    [ChromiumFact]
    public async Task A_ready_tab_loads_a_page_and_hands_over_its_frames()
    {
        await using var browser = new ChromiumBrowser(new ChromiumSettings(), new ListLogger<ChromiumBrowser>());
        await using var tab = new ChromiumTab(browser, NullLogger.Instance);
        tab.Open(100, 50);
        await PollUntil(tab, TabEvent.Initialized);
        Assert.False(tab.IsUnavailable);

        // %23 is an escaped #; a bare one would start the URL's fragment and cut the page off
        // there.
        tab.LoadUrl("data:text/html,<body style='background:%23123456'>x</body>");
        var events = await PollUntil(tab, TabEvent.LoadFinished);
        Assert.Equal([TabEvent.LoadStarted, TabEvent.LoadUpdated, TabEvent.LoadFinished], events);
        // The size is in the units passed to Open, not multiplied by a scale.
        Assert.Equal((100, 50), tab.ViewportSize);
    }
}
