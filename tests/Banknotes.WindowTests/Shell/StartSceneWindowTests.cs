using System.Numerics;
using Banknotes.WindowTests.Support;
using static Banknotes.WindowTests.Support.ScreenRegion;

namespace Banknotes.WindowTests.Shell;

/// <summary>The game as a player first sees it: the start scene with its consent panel.</summary>
[Collection(WindowCollection.Name)]
public class StartSceneWindowTests(XvfbFixture display)
{
    // Canvas rectangles of the consent panel as the start screen lays it out.
    private static readonly Vector4 PanelInside = new(90, 1110, 60, 200);
    private static readonly Vector4 PanelLeftEdge = new(56, 1100, 10, 400);
    private static readonly Vector4 TitleBand = new(200, 1024, 680, 70);
    private static readonly Vector4 BodyBand = new(110, 1115, 860, 190);
    private static readonly Vector4 AcceptButton = new(340, 1460, 400, 80);

    // Gold as drawn: the outline is thin and blended, so its hue is checked rather than its value.
    private static bool Goldish((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < 90 && p.R > p.G;

    [Fact]
    public async Task First_start_shows_the_consent_panel_over_the_start_scene()
    {
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-start-{Guid.NewGuid():N}.png");
        var cache = Path.Combine(Path.GetTempPath(), $"banknotes-start-cache-{Guid.NewGuid():N}");
        try
        {
            var run = await ChildProcess.RunDotnetAsync(Programs.Desktop, ["--screenshot", png, "--after", "1.5"],
                display.Display, TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });
            Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
            Assert.Contains("App: Start", run.Output);
            Assert.Contains("local backend at http://127.0.0.1:", run.Output);

            var shot = PngImage.Load(png);
            var inside = Mean(shot, PanelInside);
            Assert.True(inside.R < 40 && inside.G < 70 && inside.B < 50, $"the panel is dark behind its text: {inside}");
            var edge = Share(shot, PanelLeftEdge, Goldish);
            Assert.True(edge > 0.15, $"the panel has its gold outline ({edge:P0})");

            var title = Share(shot, TitleBand, Bright);
            Assert.InRange(title, 0.03, 0.6);
            var body = Share(shot, BodyBand, p => p.G > 150 && p.R > 120);
            Assert.InRange(body, 0.02, 0.5);
            var button = Share(shot, AcceptButton, Goldish);
            Assert.True(button > 0.5, $"the accept button is gold ({button:P0})");
        }
        finally
        {
            File.Delete(png);
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
    }

    private static readonly string[] ExpectedLines =
        ["Welcome: ", "User logged in ", "pusherManager.Init", "client Subscribed", "tournament Subscribed"];

    /// <summary>Taps a window pixel every few seconds until the log shows what the tap should lead to (a minute at most).</summary>
    private static async Task<bool> TapUntilAsync(XdoTool xdo, ChildOutput output, string window, int x, int y, Func<string, bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            await xdo.ClickAsync(window, x, y);
            if (await output.WaitForAsync(done, TimeSpan.FromSeconds(3)))
                return true;
        }
        return false;
    }

    [Fact]
    public async Task Accepting_the_consent_logs_in_greets_and_reaches_the_main_screen()
    {
        if (!XdoTool.IsInstalled)
            Assert.Fail("xdotool is missing (scripts/test.sh installs it)");
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-play-{Guid.NewGuid():N}.png");
        var cache = Path.Combine(Path.GetTempPath(), $"banknotes-play-cache-{Guid.NewGuid():N}");
        var xdo = new XdoTool(display.Display);
        try
        {
            var shoot = png + ".go";
            var run = await ChildProcess.RunDotnetAsync(Programs.Desktop,
                ["--screenshot", png, "--after", "0", "--screenshot-when", shoot],
                display.Display, TimeSpan.FromSeconds(150), new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache },
                drive: async output =>
                {
                    try
                    {
                        var window = await xdo.WaitForWindowAsync("Banknotes", TimeSpan.FromSeconds(30));
                        if (!await output.WaitForAsync("App: Start", TimeSpan.FromSeconds(60)))
                            return;
                        // The panel may still be coming in: tap accept until the sign-in answers.
                        var (ax, ay) = ToPixel(AcceptButton.X + AcceptButton.Z / 2, AcceptButton.Y + AcceptButton.W / 2);
                        if (!await TapUntilAsync(xdo, output, window, ax, ay, log => log.Contains("Welcome: ", StringComparison.Ordinal)))
                            return;
                        // The bar fills and the greeting shows; a tap anywhere on it goes on to the main screen.
                        var (gx, gy) = ToPixel(540, 900);
                        await TapUntilAsync(xdo, output, window, gx, gy,
                            log => ExpectedLines.All(line => log.Contains(line, StringComparison.Ordinal)));
                    }
                    finally
                    {
                        File.WriteAllText(shoot, "");
                    }
                });
            File.Delete(shoot);
            Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
            foreach (var line in ExpectedLines)
                Assert.True(run.Output.Contains(line, StringComparison.Ordinal), $"missing \"{line}\" in the log:\n{run}");
            // The console renders the log's markup; a tag that reaches it raw is a fault of the formatter.
            Assert.False(run.Output.Contains("<b>", StringComparison.Ordinal) || run.Output.Contains("<color", StringComparison.Ordinal),
                $"markup shown raw in the log:\n{run}");

            // The start scene is gone: no consent panel where it stood.
            var shot = PngImage.Load(png);
            var inside = Mean(shot, PanelInside);
            Assert.False(inside.R < 40 && inside.G < 70 && inside.B < 50, $"the consent panel is still shown: {inside}");
        }
        finally
        {
            File.Delete(png);
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
    }
}
