/*
 * Drives real Chromium pages against a local page server and checks their load events, frames and
 * reaction to clicks. xUnit builds a new instance for each test, so server, browser and frame
 * records are not shared between tests. A test opens a page, navigates, then polls: DrainUntil
 * takes load events and WaitForPixel takes frames until a point has the expected colour.
 * WaitForPixel also records the frame sizes, so size checks must come after it.
 */
using Banknotes.Desktop.WebView;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;

namespace Banknotes.WindowTests.WebView;

public sealed class ChromiumPageTests : IAsyncLifetime
{
    /// <summary>
    /// Positions are CSS pixels: the button covers 10 to 110 across and 10 to 60 down, so a click
    /// at (40, 30) hits it, and the link starts at (150, 10). Frame point (400, 250) is CSS (200,
    /// 125) at scale 2, clear of both, so it shows the background. Moving an element means checking
    /// these points again.
    /// </summary>
    private const string ClickPage =
        "<html><body style='margin:0;background:#224466'>" +
        "<button id='b' style='position:absolute;left:10px;top:10px;width:100px;height:50px'" +
        " onclick=\"document.body.style.background='#ff0000'\">go</button>" +
        "<a id='next' href='/second' style='position:absolute;left:150px;top:10px'>next</a></body></html>";

    private readonly TinyPageServer _server = new(new()
    {
        ["/click"] = ClickPage,
        ["/second"] = "<html><body style='background:#00ff00'>second</body></html>",
    });
    private ChromiumBrowser _browser = null!;

    public Task InitializeAsync()
    {
        // No process starts here; the browser is launched by the first GetAsync, in OpenAsync.
        _browser = new ChromiumBrowser(new ChromiumSettings(), new ListLogger<ChromiumBrowser>());
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _browser.DisposeAsync();
        _server.Dispose();
    }

    /// <summary>
    /// At scale 2, a view of 270x150 CSS pixels gives frames of 540x300.
    /// </summary>
    private async Task<ChromiumPage> OpenAsync() =>
        await ChromiumPage.OpenAsync(await _browser.GetAsync(), 270, 150, 2, 10_000, NullLogger.Instance);

    [ChromiumFact]
    public async Task A_page_reports_its_load_and_paints_frames_at_the_scaled_size()
    {
        await using var page = await OpenAsync();
        await page.NavigateAsync(_server.BaseUrl + "/click");

        // The list stops at Finished, so the comparison covers the whole sequence up to it, and a
        // repeated or extra event before it fails the test.
        var events = await DrainUntil(page, PageLoadEvent.Finished);
        Assert.Equal([PageLoadEvent.Started, PageLoadEvent.Updated, PageLoadEvent.Finished], events);

        Assert.True(await WaitForPixel(page, 400, 250, new SKColor(0x22, 0x44, 0x66)));
        Assert.Equal((540, 300), _lastFrameSize);
    }

    [ChromiumFact]
    public async Task After_a_resize_only_frames_of_the_new_size_are_given()
    {
        await using var page = await OpenAsync();
        await page.NavigateAsync(_server.BaseUrl + "/click");
        await DrainUntil(page, PageLoadEvent.Finished);
        Assert.True(await WaitForPixel(page, 400, 250, new SKColor(0x22, 0x44, 0x66)));

        await page.ResizeAsync(200, 250);
        // Drops the sizes recorded before the resize, so the check below covers only frames taken
        // after it.
        _frameSizes.Clear();

        // The new frames are 400x500. Row 450 lies below the old 300-pixel height, so a frame of
        // the old size cannot match.
        Assert.True(await WaitForPixel(page, 350, 450, new SKColor(0x22, 0x44, 0x66)));
        // The matching frame was recorded too, so this list is not empty and the check cannot pass
        // for lack of frames.
        Assert.All(_frameSizes, size => Assert.Equal((400, 500), size));
    }

    [ChromiumFact]
    public async Task A_click_in_css_pixels_reaches_the_page()
    {
        await using var page = await OpenAsync();
        await page.NavigateAsync(_server.BaseUrl + "/click");
        await DrainUntil(page, PageLoadEvent.Finished);
        page.TakeFrame();

        await page.ClickAsync(40, 30);

        var red = await WaitForPixel(page, 400, 250, new SKColor(0xff, 0, 0));
        Assert.True(red, "the button's click handler did not run");
    }

    [ChromiumFact]
    public async Task Following_a_link_and_going_back_report_their_loads()
    {
        await using var page = await OpenAsync();
        await page.NavigateAsync(_server.BaseUrl + "/click");
        await DrainUntil(page, PageLoadEvent.Finished);

        await page.ClickAsync(160, 15);
        // The first load's Finished was already taken above, so this waits for another one.
        Assert.Contains(PageLoadEvent.Finished, await DrainUntil(page, PageLoadEvent.Finished));
        Assert.True(await WaitForPixel(page, 400, 250, new SKColor(0, 0xff, 0)));

        await page.GoBackAsync();
        Assert.True(await WaitForPixel(page, 400, 250, new SKColor(0x22, 0x44, 0x66)));
    }

    [ChromiumTheory]
    [InlineData("/missing")]          // the server answers 404
    [InlineData("unreachable")]        // nothing listens there
    public async Task A_page_that_cannot_load_reports_a_failed_load(string what)
    {
        await using var page = await OpenAsync();
        var url = what == "unreachable" ? "http://127.0.0.1:9/" : _server.BaseUrl + what;
        await page.NavigateAsync(url);

        var events = await DrainUntil(page, PageLoadEvent.Failed);
        Assert.Equal(PageLoadEvent.Started, events[0]);
        Assert.Equal(PageLoadEvent.Failed, events[^1]);
        // Leaves time for a late event: once a load has failed, no Finished may follow.
        await Task.Delay(200);
        while (page.TryTakeEvent(out var later))
            Assert.NotEqual(PageLoadEvent.Finished, later);
    }

    /// <summary>
    /// Returns the events in order, ending with the wanted one; later events stay with the page for
    /// the next call. Throws after 30 seconds, naming what was seen.
    /// </summary>
    private static async Task<List<PageLoadEvent>> DrainUntil(ChromiumPage page, PageLoadEvent last)
    {
        var seen = new List<PageLoadEvent>();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            while (page.TryTakeEvent(out var e))
            {
                seen.Add(e);
                if (e == last) return seen;
            }
            await Task.Delay(10);
        }
        throw new TimeoutException($"no {last}; saw {string.Join(",", seen)}");
    }

    private (int, int) _lastFrameSize;
    private readonly List<(int, int)> _frameSizes = [];

    /// <summary>
    /// The point is in frame pixels, not CSS pixels, and the colour must match exactly, alpha
    /// included. Returns false after 20 seconds, so the caller has to assert the result.
    /// </summary>
    private async Task<bool> WaitForPixel(ChromiumPage page, int x, int y, SKColor color)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            var bytes = page.TakeFrame();
            if (bytes != null)
            {
                using var frame = SKBitmap.Decode(bytes);
                _lastFrameSize = (frame.Width, frame.Height);
                _frameSizes.Add(_lastFrameSize);
                // Reading outside the picture gives whatever memory lies there, so such a point never matches.
                if (x < frame.Width && y < frame.Height && frame.GetPixel(x, y) == color) return true;
            }
            await Task.Delay(10);
        }
        return false;
    }
}
